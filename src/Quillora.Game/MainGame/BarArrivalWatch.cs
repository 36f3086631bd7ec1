namespace Quillora.MainGame;

/// <summary>
/// The board's account of the blocks it has sent to the bar. Every "GetBlock" gets the next ordinal
/// (1, 2, 3, ... in the order the event is heard, as the bar numbers them) and, when a block of the
/// board sent it, that block. Each exit also waits for its flight's undo record, which the block sends
/// with a delay equal to the flight time, so it lands just before or just after the "GetBlock".
/// Exits are kept until every arrival is settled; then they are forgotten, the count goes on.
/// </summary>
internal sealed class BarArrivalWatch
{
    private readonly List<Exit> _exits = [];
    private readonly List<Move> _recordsAhead = [];
    private readonly List<BlockController> _lateRecordsToDrop = [];
    private BlockController? _leaving;
    private int _firstOrdinal = 1;

    private sealed class Exit(BlockController? block)
    {
        public BlockController? Block { get; set; } = block;

        public Move? Record { get; set; }

        /// <summary>Whether the undo list still has to receive this exit's record.</summary>
        public bool AwaitsRecord => Block is not null && Record is null;
    }

    /// <summary>"GetBlock" events heard this level.</summary>
    public int Heard { get; private set; }

    /// <summary>Whether some exit's undo record has not reached the undo list yet.</summary>
    public bool AnyRecordOutstanding
    {
        get
        {
            foreach (var exit in _exits)
            {
                if (exit.AwaitsRecord)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The block is about to send its "GetBlock".</summary>
    public void OnLeaving(BlockController block) => _leaving = block;

    /// <summary>A "GetBlock" was heard: the next ordinal goes to the block that just left, if one did.</summary>
    public void OnHeard()
    {
        Heard++;
        var exit = new Exit(_leaving);
        _leaving = null;
        if (exit.Block is { } block)
        {
            // A record that came first: the newest one of the block is its flight's; older ones are stale.
            for (var i = _recordsAhead.Count - 1; i >= 0; i--)
            {
                if (_recordsAhead[i].blockTarget == block)
                {
                    exit.Record ??= _recordsAhead[i];
                    _recordsAhead.RemoveAt(i);
                }
            }
        }

        _exits.Add(exit);
    }

    /// <summary>
    /// A flight's record reached the undo list. Returns false when it must not be kept: its block is
    /// already back on the board.
    /// </summary>
    public bool OnRecord(Move move)
    {
        if (move.blockTarget is not { } block)
        {
            return true;
        }

        if (_lateRecordsToDrop.Remove(block))
        {
            return false;
        }

        foreach (var exit in _exits)
        {
            if (exit.Block == block && exit.Record is null)
            {
                exit.Record = move;
                return true;
            }
        }

        _recordsAhead.Add(move);
        return true;
    }

    /// <summary>
    /// Takes the exit with the ordinal: its block and its undo record (none when the record has not come
    /// yet; it is then dropped when it comes). False when no block of the board left with that ordinal.
    /// </summary>
    public bool TryTake(int ordinal, out BlockController? block, out Move? record)
    {
        block = null;
        record = null;
        var index = ordinal - _firstOrdinal;
        if (index < 0 || index >= _exits.Count || _exits[index].Block is not { } taken)
        {
            return false;
        }

        var exit = _exits[index];
        block = taken;
        record = exit.Record;
        if (record is null)
        {
            _lateRecordsToDrop.Add(taken);
        }

        exit.Block = null;
        exit.Record = null;
        return true;
    }

    /// <summary>Every arrival is settled: the exits heard so far are no longer needed.</summary>
    public void ForgetSettled()
    {
        _firstOrdinal += _exits.Count;
        _exits.Clear();
    }
}
