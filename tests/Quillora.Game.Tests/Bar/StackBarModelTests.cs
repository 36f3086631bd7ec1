using Quillora.UI;

namespace Quillora.Game.Tests.Bar;

/// <summary>The bar's rules on their own: where an arrival goes, which arrivals are turned back, the first triple, the hammer's group and the undo's removal.</summary>
public class StackBarModelTests
{
    /// <summary>
    /// Runs a script on a bar: a letter is an arrival of that kind (placed, or noted "K:back" when the bar
    /// turns it back and "K:waits" when a full bar's triple has yet to clear, both left out; "K:will" when
    /// its placement fills the bar without a triple); "*" is the end of the
    /// shows, which clears the first triple ("*K" noted); "h" the hammer ("hK2": kind and group size, "h-"
    /// on an empty bar); "-K" the undo's removal of one K ("-K:none" when the bar has none); "t" and "T"
    /// the countdown running out and bonus time. Returns the bar as kind:slot in list order, "|", the notes.
    /// </summary>
    private static string Run(string script, int maxLength = 5)
    {
        var bar = new StackBarModel { MaxLength = maxLength };
        var notes = new List<string>();
        for (var i = 0; i < script.Length; i++)
        {
            var c = script[i];
            switch (c)
            {
                case '*':
                    var triple = bar.FirstTripleIndex();
                    if (triple >= 0)
                    {
                        notes.Add("*" + bar.Entries[triple].type);
                        bar.RemoveRange(triple, 3);
                    }

                    break;
                case 'h':
                    if (bar.TryGetHammerGroup(out var kind, out var size))
                    {
                        notes.Add("h" + kind + size);
                        Assert.True(bar.TryFindRun(kind, size, out var index, out var length));
                        Assert.Equal(size, length);
                        bar.RemoveRange(index, length);
                    }
                    else
                    {
                        notes.Add("h-");
                    }

                    break;
                case '-':
                    var undone = BarRig.Kind(script[++i]);
                    if (bar.TryFindRun(undone, 1, out var at, out var n))
                    {
                        bar.RemoveRange(at, n);
                    }
                    else
                    {
                        notes.Add("-" + undone + ":none");
                    }

                    break;
                case 't':
                    bar.TimeOver = true;
                    break;
                case 'T':
                    bar.TimeOver = false;
                    break;
                default:
                    var arriving = BarRig.Kind(c);
                    if (bar.TurnsBack)
                    {
                        notes.Add(arriving + ":back");
                    }
                    else if (bar.IsFullWithTriple)
                    {
                        notes.Add(arriving + ":waits");
                    }
                    else if (bar.Place(arriving).FillsWithoutTriple)
                    {
                        notes.Add(arriving + ":will");
                    }

                    break;
            }
        }

        return string.Join(",", bar.Entries.Select(e => e.type + ":" + e.Slot)) + "|" + string.Join(" ", notes);
    }

    [Theory]
    [InlineData("A", 5, "A:0|")]
    [InlineData("AA", 5, "A:1,A:0|")]
    [InlineData("AAB", 5, "A:1,A:0,B:2|")]
    [InlineData("AABA", 5, "A:1,A:2,A:0,B:3|")]
    [InlineData("ABC", 5, "A:0,B:1,C:2|")]
    [InlineData("ABCA", 5, "A:1,A:0,B:2,C:3|")]
    [InlineData("ABCAA", 5, "A:1,A:2,A:0,B:3,C:4|")]
    [InlineData("ABBAB", 5, "A:1,A:0,B:2,B:4,B:3|")]
    [InlineData("ABCDE", 5, "A:0,B:1,C:2,D:3,E:4|E:will")]
    [InlineData("ABCDEF", 5, "A:0,B:1,C:2,D:3,E:4|E:will F:back")]
    [InlineData("ABCDA", 5, "A:1,A:0,B:2,C:3,D:4|A:will")]
    [InlineData("AABCA", 5, "A:1,A:2,A:0,B:3,C:4|")]
    [InlineData("AABAC", 5, "A:1,A:2,A:0,B:3,C:4|")]
    [InlineData("AABACD", 5, "A:1,A:2,A:0,B:3,C:4|D:waits")]
    [InlineData("ABCDE", 6, "A:0,B:1,C:2,D:3,E:4|")]
    [InlineData("ABCDEF", 6, "A:0,B:1,C:2,D:3,E:4,F:5|F:will")]
    [InlineData("AtAB", 5, "A:0|A:back B:back")]
    [InlineData("AtATA", 5, "A:1,A:0|A:back")]
    public void An_arrival_stands_right_after_its_kind_or_at_the_end_and_one_that_finds_no_room_is_turned_back(string script, int maxLength, string expected) =>
        Assert.Equal(expected, Run(script, maxLength));

    [Theory]
    [InlineData("AABA*", "B:0|*A")]
    [InlineData("ABCAA*", "B:0,C:1|*A")]
    [InlineData("ABBAB*", "A:1,A:0|*B")]
    [InlineData("BAAA*", "B:0|*A")]
    [InlineData("AABAC*", "B:0,C:1|*A")]
    [InlineData("AB*", "A:0,B:1|")]
    [InlineData("AABACD*D", "B:0,C:1,D:2|D:waits *A")]
    [InlineData("h", "|h-")]
    [InlineData("AABBh", "B:0,B:1|hA2")]
    [InlineData("ABBh", "A:0|hB2")]
    [InlineData("ABCh", "B:0,C:1|hA1")]
    [InlineData("ABCDEhF", "B:0,C:1,D:2,E:3,F:4|E:will hA1 F:will")]
    [InlineData("AABAh", "B:0|hA3")]
    [InlineData("AAB-A", "A:0,B:1|")]
    [InlineData("ABA-A", "A:0,B:1|")]
    [InlineData("AB-C", "A:0,B:1|-C:none")]
    [InlineData("ABC-A", "B:0,C:1|")]
    [InlineData("ABCDE-BF", "A:0,C:1,D:2,E:3,F:4|E:will F:will")]
    public void The_first_triple_clears_the_hammer_takes_the_largest_group_and_the_undo_the_newest_of_its_kind(string script, string expected) =>
        Assert.Equal(expected, Run(script));

    [Fact]
    public void The_tests_that_waiting_arrivals_run_every_frame_make_no_garbage()
    {
        var bar = new StackBarModel();
        foreach (var c in "AABCD")
        {
            bar.Place(BarRig.Kind(c));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var answers = 0;
        for (var i = 0; i < 100; i++)
        {
            answers += (bar.TurnsBack ? 1 : 0) + (bar.IsFullWithTriple ? 1 : 0) + bar.FirstTripleIndex();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(100 * (1 + 0 - 1), answers);
    }
}
