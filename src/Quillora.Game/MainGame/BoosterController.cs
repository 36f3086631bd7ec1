using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>
/// Turns booster requests ("UseBooster") into their effects and keeps the undo list, oldest record first.
/// The hammer is passed on to the bar ("DoBoosterHammer"), extra time to the game controller
/// ("AddBonusTime" 30); the undo takes the newest move back, on the board and, for a block that reached
/// the bar, in the bar ("RemoveBlockInStack").
/// The undo is exact: it is refused (nothing happens, nothing is spent or given back) while a block is
/// still moving or an exited block may still be waiting for the bar; the booster buttons ask
/// <see cref="CanUndo"/> before they spend one. The special undo ("UseBoosterUndoSpecial", sent by the
/// bar 0.5 s after it turned an arrival back) puts back exactly the block that was turned back and never
/// gives a booster. After a cleared triple ("RemoveBlockUndoQueue") and after the hammer, the records of
/// the blocks that are gone for good leave the list.
/// </summary>
public sealed class BoosterController : Behaviour
{
    /// <summary>Seconds the extra-time booster adds.</summary>
    public const float BonusSeconds = 30f;

    private List<Move>? _moves;
    private readonly BarArrivalWatch _watch = new();

    /// <summary>The undo list, oldest record first (empty before the first frame).</summary>
    public IReadOnlyList<Move> Moves => _moves ?? (IReadOnlyList<Move>)[];

    /// <summary>Whether an undo would be carried out now: no block is moving and every exited block has settled in the bar.</summary>
    public bool CanUndo => !AnyBlockActionRunning() && !_watch.AnyUnsettled(Now);

    private double Now => Engine.Time.UnscaledTimeAsDouble;

    protected override void Start()
    {
        var bus = Engine.Events;
        bus.Listen(EventName.UseBooster, this, OnUseBooster);
        bus.Listen(EventName.UseBoosterUndoSpecial, this, OnUseBoosterUndoSpecial);
        bus.Listen(EventName.AddBlockMove, this, OnAddBlockMove);
        bus.Listen(EventName.RemoveBlockUndoQueue, this, OnRemoveBlockUndoQueue);
        bus.Listen(EventName.RemoveBlockFromLevel, this, OnRemoveBlockFromLevel);
        _moves = [];
    }

    /// <summary>A block finished its flight out and is about to be handed to the bar.</summary>
    internal void NoteArrival(BlockController block) => _watch.OnArrival(block, Now);

    private void OnUseBooster()
    {
        var value = Engine.Events.GetInt(EventName.UseBooster);
        switch ((BoosterType)value)
        {
            case BoosterType.Hammer:
                Engine.Events.Emit(EventName.DoBoosterHammer);
                break;
            case BoosterType.AddTime:
                Engine.Events.Emit(EventName.AddBonusTime, BonusSeconds);
                break;
            case BoosterType.Undo:
                UseBoosterUndo(special: false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a booster.");
        }
    }

    private void OnUseBoosterUndoSpecial() => UseBoosterUndo(special: true);

    /// <summary>Takes back the newest move; the special undo takes back the block the bar turned back.</summary>
    public void UseBoosterUndo(bool special)
    {
        if (special)
        {
            UndoTurnedBack();
            return;
        }

        if (!CanUndo)
        {
            Log.Info("[BoosterController] Undo refused: a block is still moving or on its way into the bar.");
            return;
        }

        var move = PopLiveRecord();
        if (move?.blockTarget is not { } block)
        {
            GameDataManager.Instance?.UserData.AddBooster(BoosterType.Undo, 1);
            return;
        }

        if (move.onStack)
        {
            var kind = (int)(block.BlockData?.type ?? BlockType.Empty);
            _watch.Remove(kind, 1);
            Engine.Events.Emit(EventName.RemoveBlockInStack, kind);
        }

        PutBack(block, move.originPosition);
    }

    /// <summary>The newest record whose block is still in play (the hammer's blocks are gone for good).</summary>
    private Move? PopLiveRecord()
    {
        while (_moves is { Count: > 0 })
        {
            var move = Utilities.Pop(_moves);
            if (move?.blockTarget is { IsAlive: true, IsRemovedByHammer: false })
            {
                return move;
            }
        }

        return null;
    }

    private void UndoTurnedBack()
    {
        var block = _watch.TakeTurnedBack(Now);
        if (block is null || !block.IsAlive)
        {
            Log.Warning("[BoosterController] The bar turned a block back, but no block is on its way there; nothing was put back.");
            return;
        }

        var origin = block.ExitOrigin;
        if (_moves is not null)
        {
            var index = _moves.FindLastIndex(m => m.onStack && m.blockTarget == block);
            if (index >= 0)
            {
                origin = _moves[index].originPosition;
                _moves.RemoveAt(index);
            }
        }

        PutBack(block, origin);
    }

    private void PutBack(BlockController block, System.Numerics.Vector3 origin)
    {
        _watch.Forget(block);
        block.Transform.LocalPosition = origin;
        block.GameObject.SetActive(true);
        block.ResetState();
    }

    private void OnAddBlockMove()
    {
        if (Engine.Events.Get<Move>(EventName.AddBlockMove) is not { } move)
        {
            Log.Warning("[BoosterController] A move record came without its data; it was not kept.");
            return;
        }

        _moves ??= [];
        _moves.Add(move);
        if (move.onStack && move.blockTarget is not null)
        {
            _watch.OnRecord(move.blockTarget);
        }
    }

    /// <summary>
    /// A triple of a kind was cleared: the three exits of that kind that were in the bar (the oldest
    /// three exits of the kind still in the list: later ones may still be waiting for their place) and
    /// every other record of those blocks leave the list.
    /// </summary>
    private void OnRemoveBlockUndoQueue()
    {
        var kind = Engine.Events.GetInt(EventName.RemoveBlockUndoQueue);
        _watch.OnCleared(kind);
        PruneExits(kind, 3);
    }

    /// <summary>
    /// The hammer took the bar's whole group of a kind (3 − count entries) and blocks off the board: none of
    /// those blocks can be taken back any more.
    /// </summary>
    private void OnRemoveBlockFromLevel()
    {
        if (Engine.Events.Get<RemoveBlockFromLevelData>(EventName.RemoveBlockFromLevel) is { } data
            && data.type != (int)BlockType.Empty)
        {
            _watch.RemoveAll(data.type);
            PruneExits(data.type, 3 - data.count);
        }

        _moves?.RemoveAll(m => m.blockTarget is null || m.blockTarget.IsRemovedByHammer);
    }

    private void PruneExits(int kind, int count)
    {
        if (_moves is null || count <= 0)
        {
            return;
        }

        var blocks = new HashSet<BlockController>();
        foreach (var m in _moves)
        {
            if (blocks.Count >= count)
            {
                break;
            }

            if (m.onStack && m.blockTarget?.BlockData is { } data && (int)data.type == kind)
            {
                blocks.Add(m.blockTarget);
            }
        }

        if (blocks.Count > 0)
        {
            _moves.RemoveAll(m => m.blockTarget is not null && blocks.Contains(m.blockTarget));
        }
    }

    private bool AnyBlockActionRunning()
    {
        foreach (var block in Engine.FindObjectsOfType<BlockController>(includeInactive: true))
        {
            if (block.IsActionRunning)
            {
                return true;
            }
        }

        return false;
    }
}
