using Quillora.Engine.Diagnostics;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Bar;

/// <summary>What the bar tells the board about its arrivals: counted when heard, decided when placed, turned back or dropped.</summary>
public class BarArrivalsTests
{
    private static (int Heard, int Decided, int TurnedBack) Counts(IBarArrivals bar) => (bar.ArrivalsHeard, bar.ArrivalsDecided, bar.TurnedBackWaiting);

    private static List<int> TakeAll(IBarArrivals bar)
    {
        var taken = new List<int>();
        while (bar.TryTakeTurnedBack(out var ordinal))
        {
            taken.Add(ordinal);
        }

        return taken;
    }

    [Fact]
    public void AnArrivalIsDecidedWhenPlacedOrTurnedBackAndTurnedBackOrdinalsAreTakenOldestFirst()
    {
        var rig = new BarRig();
        IBarArrivals bar = rig.Panel;
        rig.ArriveSettled("ABCD");
        Assert.Equal((4, 4, 0), Counts(bar));

        rig.Arrive(BlockType.E);
        rig.Arrive(BlockType.F);
        Assert.Equal((6, 5, 0), Counts(bar));

        // E's show ends on a full bar: the loss, then F is turned back, and so is every later arrival.
        rig.Settle();
        Assert.Equal((6, 6, 1), Counts(bar));
        rig.Arrive(BlockType.A);
        rig.Bus.Emit(EventName.GetBlock, 9);
        Assert.Equal((8, 8, 2), Counts(bar));

        Assert.Equal([6, 7], TakeAll(bar));
        Assert.Equal((8, 8, 0), Counts(bar));
        Assert.Equal("A,B,C,D,E", string.Join(",", rig.Panel.Blocks.Select(b => b.type)));
    }

    [Fact]
    public void ArrivalsTheHiddenBarMissesOrStopsWaitingForAreDecidedAndNeverPlaced()
    {
        var rig = new BarRig();
        IBarArrivals bar = rig.Panel;
        rig.Arrive(BlockType.A);
        rig.Arrive(BlockType.B);

        rig.Panel.GameObject.SetActive(false);
        rig.Arrive(BlockType.C);
        rig.Host.Step();
        Assert.Equal((3, 3, 0), Counts(bar));

        rig.Panel.GameObject.SetActive(true);
        rig.Settle();
        Assert.Equal([BlockType.A], rig.Panel.Blocks.Select(b => b.type));
        Assert.Equal(2, rig.Host.Log.Messages(LogLevel.Warning).Count(m => m.Contains("not placed", StringComparison.Ordinal)));
        Assert.Empty(rig.Sent);
    }
}
