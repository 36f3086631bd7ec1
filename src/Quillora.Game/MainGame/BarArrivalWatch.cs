namespace Quillora.MainGame;

/// <summary>
/// The board's account of the blocks that have left the cluster and are on their way into the bar.
/// The bar takes arrivals one after another in the order of their "GetBlock" events, each once no
/// earlier show (0.5 s, after a slide of 0.2 s when it lands in the middle) or clear (900 ms) is
/// running, and turns an arrival back (with a special undo 0.5 s later) when it has no room or the time
/// is over. The bar does not report a placement, so this account keeps, for every arrival, the latest
/// moment by which the bar must have decided it (from those timings, with a margin for frame steps).
/// An arrival counts as settled once its record is in the undo list and no turn-back can still come for
/// it; until then an undo would not know where that block ends up.
/// </summary>
internal sealed class BarArrivalWatch
{
    public const double ShowSeconds = 0.5;
    public const double SlideSeconds = 0.2;
    public const double ClearSeconds = 0.9;
    public const double TurnBackSeconds = 0.5;

    /// <summary>Margin for the frames between a bar step and the next one that sees it.</summary>
    public const double SlackSeconds = 0.1;

    /// <summary>A record that is not in the undo list this long after its arrival is taken as lost.</summary>
    public const double RecordWaitSeconds = 2.0;

    private const int Kinds = 6;

    private readonly List<Arrival> _pending = [];
    private readonly List<BlockController> _recordsAhead = [];
    private readonly int[] _inBar = new int[Kinds];
    private double _barFreeAt = double.NegativeInfinity;

    private sealed class Arrival(BlockController block, int kind, double arrivedAt, double decidedBy)
    {
        public BlockController Block { get; } = block;

        public int Kind { get; } = kind;

        public double ArrivedAt { get; } = arrivedAt;

        public double DecidedBy { get; } = decidedBy;

        public bool RecordSeen { get; set; }
    }

    /// <summary>A block has left the cluster and its kind is on its way to the bar.</summary>
    public void OnArrival(BlockController block, double now)
    {
        var kind = (int)(block.BlockData?.type ?? BlockType.Empty);
        var decidedBy = Math.Max(now, _barFreeAt);
        var arrival = new Arrival(block, kind, now, decidedBy);
        // The flight's record and its end fall in the same frame; the record is often delivered first.
        arrival.RecordSeen = _recordsAhead.Remove(block);
        _pending.Add(arrival);
        var busy = SlideSeconds + ShowSeconds + SlackSeconds;
        if (IsKind(kind) && ++_inBar[kind] >= 3)
        {
            busy += ClearSeconds + SlackSeconds;
        }

        _barFreeAt = decidedBy + busy;
    }

    /// <summary>The flight's undo record has reached the undo list.</summary>
    public void OnRecord(BlockController block)
    {
        foreach (var a in _pending)
        {
            if (a.Block == block && !a.RecordSeen)
            {
                a.RecordSeen = true;
                return;
            }
        }

        _recordsAhead.Add(block);
    }

    /// <summary>Whether some arrival may still be waiting for the bar or be turned back.</summary>
    public bool AnyUnsettled(double now)
    {
        Prune(now);
        return _pending.Count > 0;
    }

    /// <summary>
    /// A special undo has come: the arrival the bar turned back 0.5 s ago. That is the oldest arrival
    /// not settled yet that had already arrived then. Returns none when no arrival fits.
    /// </summary>
    public BlockController? TakeTurnedBack(double now)
    {
        Prune(now);
        var latestArrival = now - TurnBackSeconds + 1e-3;
        for (var i = 0; i < _pending.Count; i++)
        {
            var a = _pending[i];
            if (a.ArrivedAt <= latestArrival)
            {
                _pending.RemoveAt(i);
                if (IsKind(a.Kind))
                {
                    _inBar[a.Kind] = Math.Max(0, _inBar[a.Kind] - 1);
                }

                return a.Block;
            }
        }

        return null;
    }

    /// <summary>A triple of the kind was cleared from the bar.</summary>
    public void OnCleared(int kind) => Remove(kind, 3);

    /// <summary><paramref name="count"/> entries of the kind were taken out of the bar (undo, hammer).</summary>
    public void Remove(int kind, int count)
    {
        if (IsKind(kind))
        {
            _inBar[kind] = Math.Max(0, _inBar[kind] - Math.Max(0, count));
        }
    }

    /// <summary>The whole group of the kind left the bar (hammer).</summary>
    public void RemoveAll(int kind)
    {
        if (IsKind(kind))
        {
            _inBar[kind] = 0;
        }
    }

    /// <summary>The block is back on the board: nothing of it is on its way to the bar any more.</summary>
    public void Forget(BlockController block)
    {
        _recordsAhead.RemoveAll(b => b == block);
        _pending.RemoveAll(a => a.Block == block);
    }

    private void Prune(double now) =>
        _pending.RemoveAll(a => now > a.DecidedBy + TurnBackSeconds + SlackSeconds
            && (a.RecordSeen || now > a.ArrivedAt + RecordWaitSeconds));

    private static bool IsKind(int kind) => kind is >= 0 and < Kinds;
}
