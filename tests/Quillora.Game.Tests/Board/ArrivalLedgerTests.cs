using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

/// <summary>The arrival ledger on its own: one flight's entry from its "GetBlock" to the bar's decision, and its undo record coming before or after.</summary>
public class ArrivalLedgerTests
{
    /// <summary>
    /// Steps for one flight with its undo record: open / close (the block around its "GetBlock"), claim
    /// (the bar hears it), place, back (turned back), take (the special undo takes it), record (the record
    /// reaches the undo list: noted "kept" or "dropped"). The result: the entry's state, "settled" or
    /// "unsettled" for the ledger as a whole, then the notes.
    /// </summary>
    [Theory]
    [InlineData("open claim close place record", "Placed settled kept")]
    [InlineData("record open claim close place", "Placed settled kept")]
    [InlineData("open claim place close", "Placed unsettled")]
    [InlineData("open claim close", "Waiting unsettled")]
    [InlineData("open close", "Dropped unsettled")]
    [InlineData("open close record", "Dropped settled kept")]
    [InlineData("open claim close back record", "TurnedBack unsettled kept")]
    [InlineData("open claim close back record take", "Returned settled kept")]
    [InlineData("open claim close back take", "Returned unsettled")]
    [InlineData("open claim close back take record", "Returned settled dropped")]
    public void An_entry_is_settled_once_the_bar_has_decided_and_its_record_has_come(string steps, string expected)
    {
        var ledger = new ArrivalLedger();
        var record = new Move { onStack = true };
        Arrival? arrival = null;
        var notes = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "open": arrival = ledger.Open(null, record); break;
                case "close": ledger.Close(arrival!); break;
                case "claim": Assert.Same(arrival, ledger.Claim()); break;
                case "place": ledger.MarkPlaced(arrival!); break;
                case "back": ledger.MarkTurnedBack(arrival!); break;
                case "take":
                    Assert.True(ledger.TryTakeTurnedBack(out var taken));
                    Assert.Same(arrival, taken);
                    break;
                case "record": notes.Add(ledger.OnRecordDelivered(record) ? "kept" : "dropped"); break;
                default: throw new ArgumentOutOfRangeException(nameof(step), step, "Unknown step.");
            }
        }

        var result = string.Join(" ", [arrival!.State.ToString(), ledger.AnyUnsettled ? "unsettled" : "settled", .. notes]);
        Assert.Equal(expected, result);
        Assert.Equal(expected.Contains(" settled", StringComparison.Ordinal), ledger.Arrivals.Count == 0);
    }

    [Fact]
    public void A_GetBlock_no_block_opened_gets_an_entry_of_its_own_and_special_undos_take_entries_in_the_order_they_were_turned_back()
    {
        var ledger = new ArrivalLedger();
        var first = ledger.Claim();
        var second = ledger.Claim();
        Assert.NotSame(first, second);
        Assert.Null(first.Block);

        ledger.MarkTurnedBack(second);
        ledger.MarkTurnedBack(first);
        Assert.Equal(2, ledger.TurnedBackWaiting);
        Assert.True(ledger.TryTakeTurnedBack(out var a));
        Assert.True(ledger.TryTakeTurnedBack(out var b));
        Assert.False(ledger.TryTakeTurnedBack(out _));
        Assert.Equal([second, first], new[] { a, b });
        Assert.False(ledger.AnyUnsettled);
    }
}
