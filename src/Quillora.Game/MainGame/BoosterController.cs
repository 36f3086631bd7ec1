using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>
/// Turns booster requests ("UseBooster") into their effects and keeps the undo list, oldest record first.
/// The hammer is passed on to the bar ("DoBoosterHammer"), extra time to the game controller
/// ("AddBonusTime" 30); the undo takes the newest move back, on the board and, for a block that reached
/// the bar, in the bar ("RemoveBlockInStack").
/// The undo is exact: it is refused (nothing happens, nothing is spent or given back) while a block of
/// the level holder is still moving, or while the arrival ledger has an arrival that the bar has not
/// placed yet, one it turned back that is not on the board again, or a flight whose record has not
/// reached the list. The special undo ("UseBoosterUndoSpecial", sent by the bar 0.5 s after it turned
/// an arrival back) takes the arrival turned back first from the ledger and puts back exactly its block,
/// removes only that block's exit record and never gives a booster. After a cleared triple
/// ("RemoveBlockUndoQueue") and after the hammer, the records of the blocks that are gone for good leave
/// the list. Once the level is won (or was never built) booster requests are refused; a lost level still
/// takes them, since the lose window's revive asks for a free hammer.
/// </summary>
public sealed class BoosterController : Behaviour
{
    /// <summary>Seconds the extra-time booster adds.</summary>
    public const float BonusSeconds = 30f;

    /// <summary>The scene's arrival ledger (set by the scene builder).</summary>
    public ArrivalLedger? arrivals;

    /// <summary>How the level stands (set by the scene builder).</summary>
    public LevelOutcome? outcome;

    /// <summary>The level holder, whose blocks must be at rest before an undo (set by the scene builder).</summary>
    public Transform? levelHolder;

    private List<Move>? _moves;

    /// <summary>The undo list, oldest record first (empty before the first frame).</summary>
    public IReadOnlyList<Move> Moves => _moves ?? (IReadOnlyList<Move>)[];

    /// <summary>
    /// Whether an undo would be carried out now: no block is moving, the bar has placed or turned back
    /// every exited block (and each turned-back one is back on the board), and every flight's record is in
    /// the list. Asked every frame by buttons; makes no garbage.
    /// </summary>
    public bool CanUndo => !AnyBlockActionRunning() && arrivals is not { AnyUnsettled: true };

    /// <summary>
    /// Whether a booster button may spend a booster of <paramref name="type"/> now: the level is being
    /// played (no outcome, not paused) and, for the undo, <see cref="CanUndo"/>. Runs in the frame's update.
    /// </summary>
    public bool CanUse(BoosterType type) =>
        outcome is not ({ HasOutcome: true } or { IsPaused: true }) && (type != BoosterType.Undo || CanUndo);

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

    private void OnUseBooster()
    {
        var value = Engine.Events.GetInt(EventName.UseBooster);
        if (outcome is { Phase: LevelPhase.Won or LevelPhase.BuildFailed })
        {
            Log.Info("[BoosterController] Booster " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " refused: the level is over.");
            return;
        }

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
            Engine.Events.Emit(EventName.RemoveBlockInStack, (int)(block.BlockData?.type ?? BlockType.Empty));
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

    /// <summary>The bar turned an arrival back: that very block returns to where it flew from, and only its exit record leaves the list.</summary>
    private void UndoTurnedBack()
    {
        if (arrivals is null || !arrivals.TryTakeTurnedBack(out var arrival))
        {
            Log.Warning("[BoosterController] A special undo came, but the bar has turned no block back; nothing was put back.");
            return;
        }

        if (arrival.Block is not { IsAlive: true } block)
        {
            Log.Warning("[BoosterController] The bar turned back a block that no block of the board sent; nothing was put back.");
            return;
        }

        var origin = block.ExitOrigin;
        if (arrival.Record is { } record)
        {
            origin = record.originPosition;
            _moves?.Remove(record);
        }

        PutBack(block, origin);
    }

    private static void PutBack(BlockController block, System.Numerics.Vector3 origin)
    {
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

        if (move.onStack && arrivals is not null && !arrivals.OnRecordDelivered(move))
        {
            Log.Info("[BoosterController] A flight's record came after its block was turned back; it was not kept.");
            return;
        }

        _moves ??= [];
        _moves.Add(move);
    }

    /// <summary>
    /// A triple of a kind was cleared: the three exits of that kind that were in the bar (the oldest
    /// three exits of the kind still in the list: later ones may still be waiting for their place) and
    /// every other record of those blocks leave the list.
    /// </summary>
    private void OnRemoveBlockUndoQueue()
    {
        PruneExits(Engine.Events.GetInt(EventName.RemoveBlockUndoQueue), 3);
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
        if (levelHolder is null || levelHolder.GameObject.IsDestroyed)
        {
            return false;
        }

        var children = levelHolder.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<BlockController>() is { IsAlive: true, IsActionRunning: true })
            {
                return true;
            }
        }

        return false;
    }
}
