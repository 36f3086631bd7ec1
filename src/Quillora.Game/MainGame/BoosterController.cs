using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>
/// Turns booster requests ("UseBooster") into their effects and keeps the undo list, oldest record first.
/// The hammer is passed on to the bar ("DoBoosterHammer"), extra time to the game controller
/// ("AddBonusTime" 30); the undo takes the newest move back, on the board and, for a block that reached
/// the bar, in the bar ("RemoveBlockInStack").
/// The undo is exact: it is refused (nothing happens, nothing is spent or given back) while a block is
/// still moving, an exited block's arrival is not yet placed or turned back by the bar, or a flight's
/// record has not reached the list; the booster buttons ask <see cref="CanUndo"/> before they spend one.
/// The board numbers its exits in the order of their "GetBlock" events, as the bar does
/// (<see cref="IBarArrivals"/>), so the special undo ("UseBoosterUndoSpecial", sent by the bar 0.5 s
/// after it turned an arrival back) puts back exactly the block that was turned back, removes only that
/// block's exit record and never gives a booster. After a cleared triple ("RemoveBlockUndoQueue") and
/// after the hammer, the records of the blocks that are gone for good leave the list.
/// </summary>
public sealed class BoosterController : Behaviour
{
    /// <summary>Seconds the extra-time booster adds.</summary>
    public const float BonusSeconds = 30f;

    private List<Move>? _moves;
    private readonly BarArrivalWatch _watch = new();
    private IBarArrivals? _bar;
    private bool _started;

    /// <summary>The undo list, oldest record first (empty before the first frame).</summary>
    public IReadOnlyList<Move> Moves => _moves ?? (IReadOnlyList<Move>)[];

    /// <summary>
    /// Whether an undo would be carried out now: no block is moving, the bar has placed or turned back
    /// every exited block (and each turned-back one is back on the board), and every flight's record is in
    /// the list. Without a bar in the scene only the blocks and their records count.
    /// </summary>
    public bool CanUndo => !AnyBlockActionRunning() && !AnyArrivalUnsettled();

    protected override void Start()
    {
        // The scene's one bar; both sides hear every "GetBlock" of the level from the first frame on.
        _bar = Engine.FindObjectsOfType<IBarArrivals>(includeInactive: true).FirstOrDefault();
        _started = true;
        var bus = Engine.Events;
        bus.Listen(EventName.UseBooster, this, OnUseBooster);
        bus.Listen(EventName.UseBoosterUndoSpecial, this, OnUseBoosterUndoSpecial);
        bus.Listen(EventName.AddBlockMove, this, OnAddBlockMove);
        bus.Listen(EventName.RemoveBlockUndoQueue, this, OnRemoveBlockUndoQueue);
        bus.Listen(EventName.RemoveBlockFromLevel, this, OnRemoveBlockFromLevel);
        bus.Listen(EventName.GetBlock, this, OnGetBlock);
        _moves = [];
    }

    /// <summary>A block finished its flight out and is about to send its "GetBlock".</summary>
    internal void NoteArrival(BlockController block)
    {
        if (_started)
        {
            _watch.OnLeaving(block);
        }
    }

    private void OnGetBlock() => _watch.OnHeard();

    private bool AnyArrivalUnsettled()
    {
        if (_bar is Component { IsAlive: false })
        {
            Log.Warning("[BoosterController] The stack bar is gone; arrivals are no longer waited for.");
            _bar = null;
        }

        if (_bar is not null
            && (_bar.ArrivalsHeard != _watch.Heard || _bar.ArrivalsDecided != _bar.ArrivalsHeard || _bar.TurnedBackWaiting > 0))
        {
            return true;
        }

        if (_watch.AnyRecordOutstanding)
        {
            return true;
        }

        _watch.ForgetSettled();
        return false;
    }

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
        if (_bar is null)
        {
            Log.Warning("[BoosterController] A special undo came, but the scene has no stack bar; nothing was put back.");
            return;
        }

        if (!_bar.TryTakeTurnedBack(out var ordinal))
        {
            Log.Warning("[BoosterController] A special undo came, but the bar has turned no block back; nothing was put back.");
            return;
        }

        if (!_watch.TryTake(ordinal, out var block, out var record) || block is not { IsAlive: true })
        {
            Log.Warning("[BoosterController] The bar turned back arrival " + ordinal.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", but no block of the board left with it; nothing was put back.");
            return;
        }

        var origin = block.ExitOrigin;
        if (record is not null)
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

        if (move.onStack && !_watch.OnRecord(move))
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
        // Walks the live components directly, so buttons may ask every frame without making garbage.
        var all = Engine.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is BlockController { IsDestroyed: false, IsActionRunning: true })
            {
                return true;
            }
        }

        return false;
    }
}
