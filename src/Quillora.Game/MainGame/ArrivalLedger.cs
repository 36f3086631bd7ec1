using System.Diagnostics.CodeAnalysis;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>What became of one block sent to the bar.</summary>
public enum ArrivalState
{
    /// <summary>Heard by the bar and waiting there for its place.</summary>
    Waiting,

    /// <summary>Standing in the bar.</summary>
    Placed,

    /// <summary>Turned back by the bar; its special undo is on its way.</summary>
    TurnedBack,

    /// <summary>Turned back and put back on the board by the special undo.</summary>
    Returned,

    /// <summary>Never placed: no bar heard it, it had no known kind, or the bar was hidden while it waited.</summary>
    Dropped,
}

/// <summary>One block sent to the bar with "GetBlock": which block, its flight's undo record, and what became of it.</summary>
public sealed class Arrival
{
    internal Arrival(BlockController? block, Move? record, bool recordDelivered)
    {
        Block = block;
        Record = record;
        RecordDelivered = recordDelivered;
    }

    /// <summary>The block that flew out, or none when no block of the board sent this "GetBlock".</summary>
    public BlockController? Block { get; }

    /// <summary>The flight's undo record, the very one the block sends with "AddBlockMove".</summary>
    public Move? Record { get; }

    public ArrivalState State { get; internal set; } = ArrivalState.Waiting;

    /// <summary>Whether the flight's record has reached the undo list (always true without a record).</summary>
    public bool RecordDelivered { get; internal set; }

    internal bool Claimed { get; set; }

    /// <summary>Nothing more will happen to this arrival: it is settled in the bar (or dropped) and its record has come.</summary>
    internal bool IsDone => RecordDelivered && State is ArrivalState.Placed or ArrivalState.Returned or ArrivalState.Dropped;
}

/// <summary>
/// The game scene's one account of the blocks sent to the bar, handed by the scene builder to the
/// blocks, the bar and the boosters. A block opens an entry just before it sends "GetBlock" and closes it
/// right after; the bar claims the open entry while it hears that "GetBlock" (a "GetBlock" that no block
/// sent gets an entry of its own) and marks it placed, turned back or dropped; the booster controller
/// tells it when a flight's undo record reaches the undo list, and reads it to refuse an undo while an
/// arrival is unsettled and to put back exactly the block a special undo is for. An entry is forgotten
/// once nothing more can happen to it. Everything runs on the main loop; the queries make no garbage.
/// </summary>
public sealed class ArrivalLedger
{
    private readonly List<Arrival> _arrivals = [];
    private readonly List<Move> _recordsAhead = [];
    private readonly List<Arrival> _turnedBack = [];
    private Arrival? _opening;

    /// <summary>Entries not forgotten yet, oldest first.</summary>
    public IReadOnlyList<Arrival> Arrivals => _arrivals;

    /// <summary>Whether some arrival is still waiting in the bar, turned back and not yet put back, or missing its flight's record.</summary>
    public bool AnyUnsettled
    {
        get
        {
            for (var i = 0; i < _arrivals.Count; i++)
            {
                var a = _arrivals[i];
                if (a.State is ArrivalState.Waiting or ArrivalState.TurnedBack || !a.RecordDelivered)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Arrivals turned back whose special undo has not come yet.</summary>
    public int TurnedBackWaiting => _turnedBack.Count;

    /// <summary>
    /// The block is about to send "GetBlock" after its flight; <paramref name="record"/> is that flight's
    /// undo record. Runs in the tween phase, when the flight ends.
    /// </summary>
    public Arrival Open(BlockController? block, Move? record)
    {
        var delivered = record is null || _recordsAhead.Remove(record);
        var arrival = new Arrival(block, record, delivered);
        _arrivals.Add(arrival);
        _opening = arrival;
        return arrival;
    }

    /// <summary>The block's "GetBlock" has been delivered. An entry no bar claimed is dropped: that block is not in the bar.</summary>
    public void Close(Arrival arrival)
    {
        if (_opening == arrival)
        {
            _opening = null;
        }

        if (!arrival.Claimed)
        {
            Log.Warning("[Arrivals] The block " + (arrival.Block?.Name ?? "?") + " reached no stack bar; it is not placed.");
            arrival.Claimed = true;
            arrival.State = ArrivalState.Dropped;
        }

        ForgetIfDone(arrival);
    }

    /// <summary>The bar hears a "GetBlock": the entry the sending block opened, or a new one when no block opened it.</summary>
    public Arrival Claim()
    {
        var arrival = _opening is { Claimed: false } open ? open : Add(new Arrival(null, null, recordDelivered: true));
        arrival.Claimed = true;
        return arrival;
    }

    public void MarkPlaced(Arrival arrival) => Settle(arrival, ArrivalState.Placed);

    /// <summary>The bar turned the arrival back and sent its special undo; undos come in the order of these calls.</summary>
    public void MarkTurnedBack(Arrival arrival)
    {
        _turnedBack.Add(arrival);
        Settle(arrival, ArrivalState.TurnedBack);
    }

    public void MarkDropped(Arrival arrival) => Settle(arrival, ArrivalState.Dropped);

    /// <summary>
    /// A special undo came: takes the arrival that was turned back first (all special undos have the same
    /// delay, so its undo is the one due) and marks it returned. False when no arrival is turned back.
    /// </summary>
    public bool TryTakeTurnedBack([MaybeNullWhen(false)] out Arrival arrival)
    {
        if (_turnedBack.Count == 0)
        {
            arrival = null;
            return false;
        }

        arrival = _turnedBack[0];
        _turnedBack.RemoveAt(0);
        Settle(arrival, ArrivalState.Returned);
        return true;
    }

    /// <summary>
    /// A flight's undo record reached the undo list. Returns false when it must not be kept: its block
    /// was turned back and is already on the board again.
    /// </summary>
    public bool OnRecordDelivered(Move record)
    {
        for (var i = 0; i < _arrivals.Count; i++)
        {
            var a = _arrivals[i];
            if (a.Record == record && !a.RecordDelivered)
            {
                a.RecordDelivered = true;
                var keep = a.State != ArrivalState.Returned;
                ForgetIfDone(a);
                return keep;
            }
        }

        // The record came before its block sent "GetBlock" (the flight and its record end in one frame).
        _recordsAhead.Add(record);
        return true;
    }

    private Arrival Add(Arrival arrival)
    {
        _arrivals.Add(arrival);
        return arrival;
    }

    private void Settle(Arrival arrival, ArrivalState state)
    {
        arrival.State = state;
        ForgetIfDone(arrival);
    }

    private void ForgetIfDone(Arrival arrival)
    {
        if (arrival.IsDone && arrival != _opening)
        {
            _arrivals.Remove(arrival);
        }
    }
}
