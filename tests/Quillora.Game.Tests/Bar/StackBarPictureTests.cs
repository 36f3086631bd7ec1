/*
 * Emits arrivals, removals and game events on a BarRig's bus and checks that the views shown still
 * agree with the panel's list of entries. Several tests let only 0.1 s pass, or no time at all,
 * between two events so that the second meets work the first has left unfinished; settling there
 * would take away the overlap. Picture() then gives kind:slot in list order and SentText() the
 * events in the order they went out.
 */
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Bar;

/// <summary>The bar's picture keeps matching its list when moves, removals and placements overlap.</summary>
public class StackBarPictureTests
{
    [Fact]
    public void AViewThatGetsANewMoveDropsItsPendingSlideSoNoViewsOverlap()
    {
        var rig = new BarRig();
        rig.ArriveSettled("ABC");
        rig.Bus.Emit(EventName.RemoveBlockInStack, (int)BlockType.A);
        rig.Host.RunSeconds(0.1);
        // Without A, C is due at slot 1; this second B makes it due at slot 2 instead. If the
        // earlier slide still ran, C would end on slot 1, where the new B stands.
        rig.Arrive(BlockType.B);
        rig.Settle();
        Assert.Equal("B:1,B:0,C:2", rig.Picture());
    }

    [Theory]
    [InlineData(EventName.RemoveBlockInStack, "A:0,B:1", "")]
    [InlineData(EventName.DoBoosterHammer, "B:0", "RemoveBlockFromLevel=0/1")]
    public void AnEntryRemovedBeforeItsViewWasShownIsNeverShown(string removal, string picture, string sent)
    {
        var rig = new BarRig();
        rig.ArriveSettled("AB");
        rig.Arrive(BlockType.A);
        // A newcomer is listed in front of the last entry of its kind, so index 0 holds the second
        // A, still hidden, and not the settled one.
        var pending = rig.Panel.Blocks[0].blockTransform;
        Assert.False(pending.GameObject.ActiveSelf);
        rig.Host.RunSeconds(0.1);
        if (removal == EventName.RemoveBlockInStack)
        {
            rig.Bus.Emit(removal, (int)BlockType.A);
        }
        else
        {
            rig.Bus.Emit(removal);
        }

        // Looking after each step catches a view that appears briefly and is hidden again, which a
        // check at the end would miss.
        for (var frame = 0; frame < 128; frame++)
        {
            rig.Host.Step();
            Assert.False(pending.GameObject.ActiveSelf, "a removed entry's view appeared");
        }

        Assert.Equal(picture, rig.Picture());
        Assert.Equal(sent, rig.SentText());
        // Views taken from the pools must equal the entries left, so a removed entry has to give
        // its view back even though it was not shown.
        Assert.Equal(rig.Panel.Blocks.Count, rig.Panel.pools.TakenCount);
    }

    [Fact]
    public void WhenEveryViewOfAKindIsBusyOneMoreIsMadeAndNoBlockIsLost()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AB");
        for (var i = 0; i < 4; i++)
        {
            rig.Arrive(BlockType.A);
        }

        rig.Settle();
        // Five A and one B arrive in all; one triple of A clears, which leaves two A and the B.
        Assert.Equal("A:1,A:0,B:2", rig.Picture());
        Assert.Equal("RemoveBlockUndoQueue=0,CheckWinGame", rig.SentText());
        Assert.Equal(5, rig.ViewsOf(BlockType.A).Count());
        Assert.Single(rig.Host.Log.Messages(LogLevel.Warning), m => m.Contains("busy", StringComparison.Ordinal));
        var shown = rig.Panel.Blocks.Select(b => b.blockTransform).ToList();
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Fact]
    public void NoFullBarWarningWhileAPlacedTripleWaitsForItsClear()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AAB");
        rig.Arrive(BlockType.A);
        rig.Arrive(BlockType.C);
        rig.Settle();
        Assert.Equal("B:0,C:1", rig.Picture());
        // C is the fifth entry in a bar of five, yet no WillFinishGame goes out, because the three
        // A are about to make room.
        Assert.Equal("RemoveBlockUndoQueue=0,CheckWinGame", rig.SentText());
    }

    [Fact]
    public void ALateClearAfterTimeUpAsksForNoWinTestUntilARevive()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AAB");
        rig.Arrive(BlockType.A);
        rig.TimeLeft(0f);
        rig.Bus.Emit(EventName.FinishGame, (int)GameResult.GameOverTimeUp);
        rig.Settle();
        // The triple still clears and reports its kind, but CheckWinGame is missing because the
        // game has already finished. FinishGame=1 is the test's own emit.
        Assert.Equal("FinishGame=1,RemoveBlockUndoQueue=0", rig.SentText());

        rig.TimeLeft(30f);
        rig.Bus.Emit(EventName.Revive);
        rig.ArriveSettled("BB");
        Assert.Equal("FinishGame=1,RemoveBlockUndoQueue=0,RemoveBlockUndoQueue=1,CheckWinGame", rig.SentText());
    }

    [Fact]
    public void AWonLevelIsNeverLostByAFullBar()
    {
        var rig = new BarRig();
        rig.Bus.Emit(EventName.FinishGame, (int)GameResult.GameWin);
        rig.ArriveSettled("ABCDE");
        // The test itself emits FinishGame=2. Filling the bar still announces WillFinishGame, but
        // the FinishGame=0 and PauseGame of a loss must not follow.
        Assert.Equal("FinishGame=2,WillFinishGame", rig.SentText());
        Assert.DoesNotContain(rig.Host.Audio.Plays, p => p.Clip == "Lose");
    }
}
