using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;

namespace Quillora.MainGame;

/// <summary>
/// One block of the cluster. On a select request it looks along its own facing (its local +Z):
/// with a clear way it flies 50 units out in world space, hides and hands its kind to the bar
/// ("GetBlock"); with a blocked way it slides up to the first block in its way, bumps that block and
/// the unbroken line behind it one after another, and stays. Every move it makes is recorded for the
/// undo ("AddBlockMove"). Just before its "GetBlock" it opens an entry in the scene's arrival ledger
/// with its flight's record, so the bar and the undo know exactly which block arrived. It also holds its
/// character's state and reports every write of it.
/// All its work is driven by tweens and delayed calls; it has no per-frame work of its own.
/// </summary>
public class BlockController : Behaviour, ISelector
{
    /// <summary>The layer every block object lies on, and no other object.</summary>
    public const int BlockLayerIndex = 6;

    /// <summary>Distance a block flies out of the cluster, in world units.</summary>
    public const float ExitDistance = 50f;

    /// <summary>Length of the settle after a touch, of each bump and of each bump's return, in seconds.</summary>
    public const float BumpSeconds = 0.2f;

    /// <summary>How far a bumped block is nudged along the move, in holder units.</summary>
    public const float BumpDistance = 0.05f;

    /// <summary>Longest line of blocks behind the first blocker that a bump walks.</summary>
    public const int MaxBumpLine = 100;

    private const float MinDirectionLength = 1e-5f;

    // A slide that ends next to a blocker that was right beside it travels no distance; positions that
    // have been through a slide carry float noise, so "more than one unit" allows for it.
    private const float AdjacentTolerance = 1e-3f;

    private static readonly int _blockLayer = 1 << BlockLayerIndex;

    private BlockData? blockData;

    /// <summary>Slide speed of a blocked move, in units per second.</summary>
    public float speed = 10f;

    /// <summary>Duration of the flight out, in seconds, and the delay of its undo record.</summary>
    public float blockMoveTime = 0.35f;

    /// <summary>Ease of the flight out.</summary>
    public Ease blockExitEase = Ease.InQuad;

    /// <summary>Ease of the slide, the settle, and every bump and return.</summary>
    public Ease blockNotExitEase = Ease.OutQuad;

    /// <summary>Effect played on this block when another block bumps into it.</summary>
    public ParticleEffect? collisionFx;

    private BlockState _state = BlockState.Idle;
    private bool _selectable;
    private GameObject? _trail;
    private BoxCollider? _boxCollider;
    private bool _actionRunning;
    private ArrivalLedger? _arrivals;
    private Move? _exitRecord;

    /// <summary>Told of every write of <see cref="BlockState"/>, also when the value does not change.</summary>
    public Action<BlockState>? OnStateChangeEvent;

    /// <summary>The block's cell record (the very entry of the level parameters' block list).</summary>
    public BlockData? BlockData => blockData;

    public ParticleEffect? CollisionFx => collisionFx;

    /// <summary>The character's state; every write notifies <see cref="OnStateChangeEvent"/>.</summary>
    public BlockState BlockState
    {
        get => _state;
        set
        {
            _state = value;
            OnStateChangeEvent?.Invoke(value);
        }
    }

    /// <summary>Whether a select request would be accepted now.</summary>
    public bool IsSelectable => _selectable && _state != BlockState.Move;

    /// <summary>True from an accepted request until its move has ended (the flight's end, or the last bump's return).</summary>
    public bool IsActionRunning => _actionRunning;

    /// <summary>True while the block's collider is off: it is flying out or has left the cluster.</summary>
    public bool HasLeftCluster => _boxCollider is not null && !_boxCollider.Enabled;

    /// <summary>Set when the hammer took this block off the board.</summary>
    public bool IsRemovedByHammer { get; internal set; }

    /// <summary>Local position in the level holder from which the block last flew out.</summary>
    public Vector3 ExitOrigin { get; private set; }

    /// <summary>The trail object given by <see cref="Init"/>.</summary>
    public GameObject? Trail => _trail;

    protected override void Awake()
    {
        _boxCollider = GetComponent<BoxCollider>();
    }

    protected override void Start()
    {
        // A request that came before the first frame keeps its move.
        if (!_actionRunning)
        {
            BlockState = BlockState.Idle;
        }
    }

    /// <summary>
    /// Takes the block's cell record, its trail and the scene's arrival ledger (none for a block on its
    /// own); hides the trail and makes the block selectable.
    /// </summary>
    public void Init(BlockData data, GameObject? trail, ArrivalLedger? arrivals = null)
    {
        blockData = data;
        _arrivals = arrivals;
        BlockState = BlockState.Idle;
        _trail = trail;
        _selectable = true;
        IsRemovedByHammer = false;
        _trail?.SetActive(false);
    }

    /// <summary>Back to the board after an undo: selectable, collider on, trail hidden, idle.</summary>
    public void ResetState()
    {
        _selectable = true;
        _actionRunning = false;
        IsRemovedByHammer = false;
        if (_boxCollider is not null)
        {
            _boxCollider.Enabled = true;
        }

        _trail?.SetActive(false);
        BlockState = BlockState.Idle;
    }

    /// <summary>Runs one move and calls <paramref name="callback"/> when it ends (at once when the request is refused).</summary>
    public void OnSelect(Action? callback)
    {
        if (!_selectable || _state == BlockState.Move || blockData is null)
        {
            callback?.Invoke();
            return;
        }

        var p = Transform.Position;
        var f = Normalised(Transform.Forward);
        BlockState = BlockState.Move;
        _selectable = false;
        _actionRunning = true;

        if (!Engine.Physics.Raycast(p, f, out var hit, float.PositiveInfinity, _blockLayer)
            || hit.GameObject.GetComponent<BlockController>() is not { } first)
        {
            FlyOut(p, f, callback);
            return;
        }

        var line = GetListBlockCollided(f, first);
        DoMoveBlockedWay(line, callback);
    }

    private void FlyOut(Vector3 p, Vector3 f, Action? callback)
    {
        _trail?.SetActive(true);
        if (_boxCollider is not null)
        {
            _boxCollider.Enabled = false;
        }

        ExitOrigin = Transform.LocalPosition;
        _exitRecord = new Move { blockTarget = this, originPosition = ExitOrigin, onStack = true };
        Engine.Events.Emit(EventName.AddBlockMove, _exitRecord, blockMoveTime);

        Transform.MoveTo(p + ExitDistance * f, blockMoveTime)
            .SetEase(blockExitEase)
            .OnComplete(() => OnBlockExited(callback));
    }

    /// <summary>The flight has ended: hide, tell the bar, then end the request.</summary>
    private void OnBlockExited(Action? callback)
    {
        GameObject.SetActive(false);
        _actionRunning = false;
        var arrival = _arrivals?.Open(this, _exitRecord);
        _exitRecord = null;
        Engine.Events.Emit(EventName.GetBlock, (int)(blockData?.type ?? BlockType.Empty));
        if (arrival is not null)
        {
            _arrivals!.Close(arrival);
        }

        callback?.Invoke();
    }

    /// <summary>The first blocker followed by the unbroken run of blocks directly behind it along <paramref name="direction"/>.</summary>
    private List<BlockController> GetListBlockCollided(Vector3 direction, BlockController first)
    {
        var list = new List<BlockController> { first };
        var dir = Normalised(direction);
        var stopped = false;
        for (var i = 0; i < MaxBumpLine; i++)
        {
            var last = list[^1];
            if (!Engine.Physics.Raycast(last.Transform.Position, dir, out var hit, 1f, _blockLayer))
            {
                stopped = true;
                break;
            }

            var next = hit.GameObject.GetComponent<BlockController>();
            if (next is null || next._state == BlockState.Move)
            {
                stopped = true;
                break;
            }

            list.Add(next);
        }

        if (!stopped)
        {
            Log.Info("while loop error");
        }

        return list;
    }

    /// <summary>
    /// Slides to the first blocker, settles one unit short of it, and bumps the line behind it, block i
    /// starting t + 0.2·i seconds after the request (t = distance / speed). The request ends when the
    /// last bumped block is back in place.
    /// </summary>
    private void DoMoveBlockedWay(List<BlockController> list, Action? callback)
    {
        var s = Transform.LocalPosition;
        var e = list[0].Transform.LocalPosition;
        var d = Vector3.Distance(s, e);
        var t = speed > 0f ? d / speed : 0f;
        var (touch, rest) = FindPosition(s, e);

        if (d > 1f + AdjacentTolerance)
        {
            _trail?.SetActive(true);
            Engine.Events.Emit(EventName.AddBlockMove, new Move { blockTarget = this, originPosition = s, onStack = false });
        }

        Transform.LocalMoveTo(touch, t)
            .SetEase(blockNotExitEase)
            .OnComplete(() =>
            {
                _trail?.SetActive(false);
                BlockState = BlockState.Collision;
                PlayCollisionSound();
            });

        // The settle starts where the slide ends (its start value is read when its delay is over).
        Transform.LocalMoveTo(rest, BumpSeconds)
            .SetDelay(t)
            .SetEase(blockNotExitEase);

        var u = Normalised(e - s);
        for (var i = 0; i < list.Count; i++)
        {
            var bumped = list[i];
            var origin = bumped.Transform.LocalPosition;
            var delay = t + BumpSeconds * i;
            var isLast = i == list.Count - 1;

            Engine.Tweens.DelayedCall(delay, bumped.PlayCollisionFx, ignoreTimeScale: true, target: bumped.GameObject);

            bumped.Transform.LocalMoveTo(origin + BumpDistance * u, BumpSeconds)
                .SetDelay(delay)
                .SetEase(blockNotExitEase)
                .OnComplete(PlayCollisionSound);

            var back = bumped.Transform.LocalMoveTo(origin, BumpSeconds)
                .SetDelay(delay + BumpSeconds)
                .SetEase(blockNotExitEase);
            if (isLast)
            {
                back.OnComplete(() =>
                {
                    _selectable = true;
                    _actionRunning = false;
                    callback?.Invoke();
                });
            }
        }
    }

    /// <summary>(touch, rest): 0.95 and 1 unit short of the blocker's centre <paramref name="end"/>.</summary>
    public static (Vector3 Touch, Vector3 RestPoint) FindPosition(Vector3 start, Vector3 end)
    {
        var delta = end - start;
        var d = delta.Length();
        if (d <= MinDirectionLength)
        {
            return (start, start);
        }

        var touch = start + delta * MathF.Min(MathF.Abs((d - 0.95f) / d), 1f);
        var rest = start + delta * MathF.Min(MathF.Abs((d - 1f) / d), 1f);
        return (touch, rest);
    }

    /// <summary>
    /// Plays the bump effect on a block that is still shown. It never changes the block's own state: an
    /// effect object of its own is shown for the burst, an effect on the block itself is only played, so a
    /// block that was hidden meanwhile (by the hammer, say) stays hidden.
    /// </summary>
    private void PlayCollisionFx()
    {
        if (collisionFx is null || !collisionFx.IsAlive || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        var fxObject = collisionFx.GameObject;
        if (fxObject != GameObject && !fxObject.ActiveSelf)
        {
            fxObject.SetActive(true);
        }

        collisionFx.Play();
    }

    private static void PlayCollisionSound() => AudioClipManager.Instance?.PlaySound(SoundName.Collision);

    private static Vector3 Normalised(Vector3 v)
    {
        var length = v.Length();
        return length <= MinDirectionLength ? Vector3.Zero : v / length;
    }
}
