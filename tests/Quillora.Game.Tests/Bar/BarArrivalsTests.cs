/*
 * Follows arrivals through the bar by the state of their ledger entries. BarRig.Send opens an
 * entry, emits the block event and closes the entry, and the test then reads the returned Arrival
 * as the bar goes on working. Time moves only through Settle or Host.Step, so states read straight
 * after Send show what was decided at once, before any animation has run.
 */
using Quillora.Engine.Diagnostics;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Bar;

/// <summary>What the bar writes into the scene's arrival ledger: each arrival placed, turned back or dropped.</summary>
public class BarArrivalsTests
{
    /// <summary>
    /// Empties the ledger's queue of turned back arrivals, oldest first. Taking an entry also moves
    /// it from TurnedBack to Returned, so a second call finds nothing.
    /// </summary>
    private static List<Arrival> TakeAll(BarRig rig)
    {
        var taken = new List<Arrival>();
        while (rig.Arrivals.TryTakeTurnedBack(out var arrival))
        {
            taken.Add(arrival);
        }

        return taken;
    }

    [Fact]
    public void AnArrivalIsMarkedWhenPlacedOrTurnedBackAndTurnedBackOnesAreTakenOldestFirst()
    {
        var rig = new BarRig();
        // ToList runs the sends here and once; a lazy query would send the blocks again at each
        // enumeration.
        var placed = "ABCD".Select(c =>
        {
            var a = rig.Send(BarRig.Kind(c));
            rig.Settle();
            return a;
        }).ToList();
        Assert.All(placed, a => Assert.Equal(ArrivalState.Placed, a.State));
        Assert.False(rig.Arrivals.AnyUnsettled);

        var e = rig.Send(BlockType.E);
        var f = rig.Send(BlockType.F);
        // E takes the last of the rig's five slots while its show still runs, so F has to wait
        // until that show ends.
        Assert.Equal((ArrivalState.Placed, ArrivalState.Waiting), (e.State, f.State));
        Assert.True(rig.Arrivals.AnyUnsettled);

        // E's show ends on a full bar: the loss, then F is turned back, and so is every later arrival.
        rig.Settle();
        Assert.Equal(ArrivalState.TurnedBack, f.State);
        var g = rig.Send(BlockType.A);
        // A kind with no place in the game is dropped, not turned back, so it is absent from the
        // count of two below.
        var unknown = rig.Send((BlockType)9);
        Assert.Equal((ArrivalState.TurnedBack, ArrivalState.Dropped), (g.State, unknown.State));
        Assert.Equal(2, rig.Arrivals.TurnedBackWaiting);

        Assert.Equal([f, g], TakeAll(rig));
        Assert.All([f, g], a => Assert.Equal(ArrivalState.Returned, a.State));
        Assert.False(rig.Arrivals.AnyUnsettled);
        Assert.Equal("A,B,C,D,E", string.Join(",", rig.Panel.Blocks.Select(b => b.type)));
    }

    [Fact]
    public void ArrivalsTheHiddenBarMissesOrStopsWaitingForAreDroppedAndNeverPlaced()
    {
        var rig = new BarRig();
        var a = rig.Send(BlockType.A);
        var b = rig.Send(BlockType.B);

        // Hidden before any step: A is already placed, B is still waiting and C arrives too late,
        // which gives one placed and two dropped, each with its own warning.
        rig.Panel.GameObject.SetActive(false);
        var c = rig.Send(BlockType.C);
        rig.Host.Step();
        Assert.Equal([ArrivalState.Placed, ArrivalState.Dropped, ArrivalState.Dropped], new[] { a, b, c }.Select(x => x.State));
        Assert.False(rig.Arrivals.AnyUnsettled);

        rig.Panel.GameObject.SetActive(true);
        rig.Settle();
        Assert.Equal([BlockType.A], rig.Panel.Blocks.Select(x => x.type));
        Assert.Equal(2, rig.Host.Log.Messages(LogLevel.Warning).Count(m => m.Contains("not placed", StringComparison.Ordinal)));
        Assert.Empty(rig.Sent);
    }
}
