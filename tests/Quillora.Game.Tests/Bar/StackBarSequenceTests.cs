/*
 * Plays arrivals into a bar panel and checks both the order of what follows and its timing: slide,
 * show, triple clear, loss and turning back. Tests that settle after an arrival look at end
 * states, while those that run a fixed number of seconds look inside the sequence. The time
 * windows are a few hundredths of a second wide because events fall on whole frames.
 */
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Bar;

public class StackBarSequenceTests
{
    // Each arrival lands after the previous one has settled. After each: the bar as seen (kind:slot in list order).
    [Theory]
    [InlineData(5, "AABA", "A:0|A:1,A:0|A:1,A:0,B:2|B:0", "RemoveBlockUndoQueue=0,CheckWinGame")]
    [InlineData(5, "ABCAA", "A:0|A:0,B:1|A:0,B:1,C:2|A:1,A:0,B:2,C:3|B:0,C:1", "RemoveBlockUndoQueue=0,CheckWinGame")]
    [InlineData(5, "ABCDE", "A:0|A:0,B:1|A:0,B:1,C:2|A:0,B:1,C:2,D:3|A:0,B:1,C:2,D:3,E:4", "WillFinishGame,FinishGame=0,PauseGame=True")]
    [InlineData(6, "ABCDE", "A:0|A:0,B:1|A:0,B:1,C:2|A:0,B:1,C:2,D:3|A:0,B:1,C:2,D:3,E:4", "")]
    [InlineData(6, "ABCDEF", "A:0|A:0,B:1|A:0,B:1,C:2|A:0,B:1,C:2,D:3|A:0,B:1,C:2,D:3,E:4|A:0,B:1,C:2,D:3,E:4,F:5", "WillFinishGame,FinishGame=0,PauseGame=True")]
    [InlineData(5, "ABBAB", "A:0|A:0,B:1|A:0,B:2,B:1|A:1,A:0,B:2,B:3|A:1,A:0", "RemoveBlockUndoQueue=1,CheckWinGame")]
    public void ArrivalsStandBesideTheirKindAndTriplesClear(int maxLength, string arrivals, string pictures, string sent)
    {
        var rig = new BarRig(maxLength);
        var seen = new List<string>();
        foreach (var c in arrivals)
        {
            rig.Arrive(BarRig.Kind(c));
            // Settling outlasts a triple's clear, so the picture taken after a third A already
            // lacks all three: AABA ends at B:0 and does not show four entries.
            rig.Settle();
            seen.Add(rig.Picture());
        }

        Assert.Equal(pictures, string.Join("|", seen));
        Assert.Equal(sent, rig.SentText());
    }

    [Fact]
    public void AFullBarLosesOnceWithTheLoseSoundAndTurnsBackTheNextArrival()
    {
        var rig = new BarRig();
        rig.ArriveSettled("ABCDE");
        Assert.Single(rig.Host.Audio.Plays, p => p.Clip == "Lose");
        var willFinish = rig.Sent.Single(s => s.Key == EventName.WillFinishGame);
        var finish = rig.Sent.Single(s => s.Key == EventName.FinishGame);
        // The small tolerance absorbs rounding in the summed frame times.
        Assert.True(finish.Time - willFinish.Time >= 0.5 - 1e-9, "the loss comes when the fifth show ends");

        var before = rig.Picture();
        rig.Arrive(BlockType.F);
        var sentAt = rig.Now;
        rig.Host.RunSeconds(1.0);
        var back = Assert.Single(rig.Sent, s => s.Key == EventName.UseBoosterUndoSpecial);
        Assert.Equal(2, back.Datum);
        // The special undo follows about half a second after the refused arrival, not in the same
        // frame.
        Assert.InRange(back.Time - sentAt, 0.49, 0.52);
        Assert.Equal(before, rig.Picture());
        Assert.All(rig.ViewsOf(BlockType.F), v => Assert.False(v.GameObject.ActiveSelf));
        // Still one: the refused arrival must not lose the game a second time.
        Assert.Equal(1, rig.Count(EventName.FinishGame));
    }

    [Fact]
    public void AReviveHammerOnTheFullBarTakesTheFirstOfTheEqualGroups()
    {
        var rig = new BarRig();
        rig.ArriveSettled("ABCDE");
        rig.Bus.Emit(EventName.Revive);
        rig.Bus.Emit(EventName.DoBoosterHammer);
        rig.Settle();
        // All five groups have size one, so the tie goes to the first in the bar, A, and the level
        // is asked for the two A still missing.
        Assert.Equal("B:0,C:1,D:2,E:3", rig.Picture());
        Assert.EndsWith("RemoveBlockFromLevel=0/2", rig.SentText());
    }

    [Fact]
    public void AThirdBlockIntoTheMiddleSlidesShowsClearsAndHoldsArrivalsFor900Ms()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AAB");
        var b = rig.Panel.Blocks[2].blockTransform;
        rig.Arrive(BlockType.A);
        var t0 = rig.Now;

        rig.Host.RunSeconds(0.1);
        // The question mark means B stands on no slot: it is on its way from 2 to 3 to make room
        // for the third A.
        Assert.Equal("?", rig.SlotOf(b));
        rig.Host.RunSeconds(0.15);
        Assert.Equal("A:1,A:2,A:0,B:3", rig.Picture());
        Assert.True(rig.Panel.IsAdding);

        rig.Host.StepUntil(() => rig.Count(EventName.RemoveBlockUndoQueue) == 1, 100);
        var clear = rig.Sent.Single(s => s.Key == EventName.RemoveBlockUndoQueue).Time;
        // Measured from the arrival, so slide and show together take about 0.7 s before the triple
        // clears.
        Assert.InRange(clear - t0, 0.69, 0.74);
        Assert.Equal(EventName.CheckWinGame, rig.Sent[^1].Key);

        // C arrives as the clear begins and has to wait for its end.
        rig.Arrive(BlockType.C);
        rig.Host.RunSeconds(0.55);
        // The list has already closed up, but B's view stays at slot 3 for over half a second
        // before sliding to 0.
        Assert.Equal("3", rig.SlotOf(b));
        rig.Host.RunSeconds(0.3);
        Assert.Equal("B:0", rig.Picture());
        Assert.True(rig.Panel.IsMatching);

        rig.Host.StepUntil(() => rig.Panel.Blocks.Count == 2, 200);
        // The second entry is C being placed, so this measures how long the clear held it back:
        // about 0.9 s.
        Assert.InRange(rig.Now - clear, 0.89, 0.94);
        rig.Settle();
        Assert.Equal("B:0,C:1", rig.Picture());
    }

    [Fact]
    public void TwoArrivalsInOneFrameArePlacedOneAfterTheOther()
    {
        var rig = new BarRig();
        rig.Arrive(BlockType.A);
        rig.Arrive(BlockType.B);
        rig.Host.RunSeconds(0.25);
        // B came in the same frame but is not in the list yet; it waits for A's show to end.
        Assert.Equal("A:0", rig.Picture());
        rig.Host.RunSeconds(0.3);
        Assert.Equal("A:0,B:1", rig.Picture());
    }

    [Fact]
    public void ArrivalsAfterTimeUpAreTurnedBackUntilBonusTime()
    {
        var rig = new BarRig();
        rig.TimeLeft(0f);
        rig.Arrive(BlockType.A);
        rig.Settle();
        Assert.Equal(string.Empty, rig.Picture());
        Assert.Equal("UseBoosterUndoSpecial=2", rig.SentText());

        rig.TimeLeft(30f);
        rig.Arrive(BlockType.A);
        rig.Settle();
        Assert.Equal("A:0", rig.Picture());
        // The count stays at the one from the first arrival, so the second was placed and not
        // turned back.
        Assert.Equal(1, rig.Count(EventName.UseBoosterUndoSpecial));
    }

    [Fact]
    public void AnArrivalOfNoKnownKindIsLoggedAndIgnored()
    {
        var rig = new BarRig();
        rig.Bus.Emit(EventName.GetBlock, 9);
        rig.Settle();
        Assert.Equal(string.Empty, rig.Picture());
        Assert.Contains(rig.Host.Log.Messages(LogLevel.Error), m => m.Contains("unknown kind 9", StringComparison.Ordinal));
        // An unknown kind is not turned back either: no special undo is sent for it.
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void TheTripleTestThatWaitingArrivalsRunEveryFrameMakesNoGarbage()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AABC");
        // Three kinds without a triple make the test look through the whole bar, and this first
        // call keeps one-time costs out of the measurement below.
        Assert.False(rig.Panel.IsMatchable());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = rig.Panel.IsMatchable();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
