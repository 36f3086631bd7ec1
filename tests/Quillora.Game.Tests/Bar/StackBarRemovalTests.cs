/*
 * Checks the two ways entries leave the bar without a triple: the hammer, which picks a group
 * itself, and the undo, which is told a kind. Both are emitted as events on a settled bar, and the
 * tests compare the picture, the views' slots and the events sent in answer.
 */
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Bar;

public class StackBarRemovalTests
{
    [Theory]
    [InlineData("", "", "RemoveBlockFromLevel=-1/3")]
    [InlineData("ABC", "B:0,C:1", "RemoveBlockFromLevel=0/2")]
    [InlineData("AABB", "B:0,B:1", "RemoveBlockFromLevel=0/1")]
    [InlineData("ABBA", "B:0,B:1", "RemoveBlockFromLevel=0/1")]
    [InlineData("ABB", "A:0", "RemoveBlockFromLevel=1/1")]
    public void TheHammerClearsTheLargestGroupFirstInTheBarAndAsksTheClusterForTheRest(string arrivals, string picture, string sent)
    {
        // The expected event reads kind/remainder, where the remainder is three less the group's
        // size: two A give 0/1, a lone A gives 0/2 and an empty bar gives -1/3.
        var rig = new BarRig();
        rig.ArriveSettled(arrivals);
        rig.Bus.Emit(EventName.DoBoosterHammer);
        rig.Settle();
        Assert.Equal(picture, rig.Picture());
        Assert.Equal(sent, rig.SentText());
    }

    [Fact]
    public void ViewsAfterAHammeredGroupSlideLeftOnlyOnceTheHideHasRun()
    {
        var rig = new BarRig();
        rig.ArriveSettled("AABB");
        Assert.Equal("A:1,A:0,B:3,B:2", rig.Picture());
        var bViews = rig.Panel.Blocks.Skip(2).Select(b => b.blockTransform).ToList();
        rig.Bus.Emit(EventName.DoBoosterHammer);
        // The list shrinks at once while the views lag behind: the B views keep slots 3 and 2
        // through the hide, then take 0 and 1.
        Assert.Equal(2, rig.Panel.Blocks.Count);
        rig.Host.RunSeconds(0.55);
        Assert.Equal(["3", "2"], bViews.Select(rig.SlotOf));
        rig.Host.RunSeconds(0.3);
        Assert.Equal(["0", "1"], bViews.Select(rig.SlotOf));
    }

    [Theory]
    [InlineData("AAB", 'A', "A:0,B:1")]
    [InlineData("AB", 'A', "B:0")]
    [InlineData("AB", 'C', "A:0,B:1")]
    public void AnUndoTakesTheNewerEntryOfItsKindOutAndLeavesOtherKindsAlone(string arrivals, char undone, string picture)
    {
        var rig = new BarRig();
        rig.ArriveSettled(arrivals);
        var lastView = rig.Panel.Blocks.Count > 0 ? rig.Panel.Blocks[^1].blockTransform : null;
        // The last entry of a kind in the list is its oldest, since newcomers go in front of it;
        // with two A it is the one that must survive at slot 0.
        var olderOfKind = rig.Panel.Blocks.LastOrDefault(b => b.type == BarRig.Kind(undone))?.blockTransform;
        rig.Bus.Emit(EventName.RemoveBlockInStack, (int)BarRig.Kind(undone));
        rig.Settle();
        Assert.Equal(picture, rig.Picture());
        Assert.Empty(rig.Sent);
        if (arrivals.Count(c => c == undone) == 2)
        {
            Assert.Contains(rig.Panel.Blocks, b => b.blockTransform == olderOfKind);
            Assert.Equal("0", rig.SlotOf(olderOfKind!));
        }

        if (!arrivals.Contains(undone, StringComparison.Ordinal))
        {
            Assert.Contains(rig.Host.Log.Messages(LogLevel.Info), m => m.Contains("No block of kind " + BarRig.Kind(undone), StringComparison.Ordinal));
            // With no C to remove, B must keep slot 1; a slide here would mean the failed undo had
            // still moved views.
            Assert.Equal("1", rig.SlotOf(lastView!));
        }
    }
}
