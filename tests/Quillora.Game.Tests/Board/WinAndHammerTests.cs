/*
 * Checks which blocks the hammer event hides and when an emptied board counts as a win. Levels are
 * mostly single rows built by Row, and a RemoveBlockFromLevel or CheckWinGame event is emitted
 * straight to the rig. The results are read from the blocks' active flags, the events recorded on
 * rig.Bus and rig.Outcome. A win is announced by FinishGame only after a delay, so tests that
 * expect one run the host for a second first.
 */
using System.Globalization;

namespace Quillora.Game.Tests.Board;

public class WinAndHammerTests
{
    /// <summary>
    /// An event can only be seen on a frame, so a delay may end up to one frame late; the 1e-6
    /// absorbs rounding.
    /// </summary>
    private const double Tolerance = BoardRig.Frame + 1e-6;

    /// <summary>A row of blocks along x, all facing up (so every one can fly out): "ABAB" gives A at x 0, B at x 1, ...</summary>
    private static string Row(string kinds, int duration = 60) =>
        kinds.Length.ToString(CultureInfo.InvariantCulture) + "|1|1|" + kinds.Distinct().Count().ToString(CultureInfo.InvariantCulture) + "|"
        + duration.ToString(CultureInfo.InvariantCulture) + "|" + string.Join("|", kinds.Select(k => k + "4"));

    /// <summary>
    /// Gives the indices of the inactive blocks as text, such as "0,2,4", which the theory can hold
    /// as a plain string.
    /// </summary>
    private static string Hidden(GameRig rig) =>
        string.Join(",", rig.Blocks.Select((b, i) => (b, i)).Where(p => !p.b.GameObject.ActiveSelf).Select(p => p.i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Switches the blocks off without the hammer, so that the test decides when CheckWinGame is
    /// sent; a hammer that empties the board leads to the win by itself.
    /// </summary>
    private static void HideAll(GameRig rig)
    {
        foreach (var b in rig.Blocks)
        {
            b.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A type of -1 means the kind of the first block that is not flying out: "ABABAB" loses 0,2,4,
    /// but 1,3,5 when block 0 is on its way. The count is an upper limit, so "ABABB" gives up only
    /// its two A's. In "AABBAA" with block 1 flying, a count of 3 skips it and takes 0, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData("ABABAB", -1, 3, -1, "0,2,4")]
    [InlineData("ABABB", -1, 3, -1, "0,2")]
    [InlineData("ABA", 1, 2, -1, "1")]
    [InlineData("ABABAB", 0, 2, -1, "0,2")]
    [InlineData("ABABAB", 0, 0, -1, "")]
    [InlineData("ABABAB", -1, 3, 0, "1,3,5")]
    [InlineData("ABABAB", 0, 2, 0, "2,4")]
    [InlineData("AABBAA", 0, 3, 1, "0,4,5")]
    public void The_hammer_hides_blocks_of_the_kind_in_cell_order_and_never_one_that_is_flying_out(string kinds, int type, int count, int flying, string hidden)
    {
        var rig = new GameRig(Row(kinds));
        rig.StartCountdown();
        if (flying >= 0)
        {
            rig.Blocks[flying].OnSelect(null);
            // Three frames start the flight but do not finish it; the block must still be active
            // for the hammer to have a chance of taking it.
            rig.Host.Step(3);
            Assert.True(rig.Blocks[flying].GameObject.ActiveSelf, "the block is still on its way out");
        }

        rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = type, count = count });

        Assert.Equal(hidden, Hidden(rig));
        if (flying >= 0)
        {
            rig.Host.RunSeconds(1.0);
            // The spared block completes its flight and reaches the bar exactly once.
            Assert.Equal(1, rig.Bus.Count(EventName.GetBlock));
        }

        // Every row of the table keeps at least one block that was not hidden, so none may end in
        // a win.
        Assert.Equal(0, rig.Bus.Count(EventName.FinishGame));
    }

    [Fact]
    public void A_bumped_block_the_hammer_hides_before_its_bump_effect_plays_stays_hidden()
    {
        // An A facing +Z with an empty cell before a B: the slide takes 0.2 s, then B is bumped.
        var rig = new GameRig("1|1|3|2|60|A0|0|B4");
        rig.StartCountdown();
        var slider = rig.Block("Block-0-0-0");
        var bumped = rig.Block("Block-0-0-2");

        slider.OnSelect(null);
        rig.Host.RunSeconds(0.1);
        // At 0.1 s the slide is half done, so the B is hidden before the bump that falls due at
        // 0.2 s.
        rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = (int)BlockType.B, count = 1 });
        Assert.False(bumped.GameObject.ActiveSelf);
        rig.Host.RunSeconds(1.0);

        Assert.False(bumped.GameObject.ActiveSelf, "the bump effect brought the hidden block back");
        Assert.Equal(0, bumped.CollisionFx!.PlayCount);
        Assert.True(slider.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hammer_that_takes_the_last_blocks_wins_the_level()
    {
        var rig = new GameRig(Row("AAA"));
        rig.StartCountdown();

        // No CheckWinGame is emitted here: hiding the last blocks has to set off the win test on
        // its own.
        rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = 0, count = 3 });
        rig.Host.RunSeconds(1.0);

        Assert.Equal("0,1,2", Hidden(rig));
        Assert.Equal([(int)GameResult.GameWin], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
    }

    [Fact]
    public void A_win_plays_the_win_sound_raises_the_level_pauses_at_once_and_sends_FinishGame_2_after_0_75_s()
    {
        var rig = new GameRig(Row("AB"), level: 4);
        rig.StartCountdown();
        HideAll(rig);

        var t0 = rig.Now;
        rig.Events.Emit(EventName.CheckWinGame);

        // The level, the sound and the pause are checked before any frame is stepped, so they must
        // happen inside the event; only FinishGame waits.
        Assert.Equal(5, rig.UserData.CurrentLevel);
        Assert.Contains(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.Win));
        Assert.True(rig.Outcome.IsPaused);
        Assert.Equal(0, rig.Bus.Count(EventName.FinishGame));
        rig.Host.RunSeconds(1.0);
        var finish = Assert.Single(rig.Bus.Of(EventName.FinishGame));
        Assert.Equal((int)GameResult.GameWin, finish.Datum);
        Assert.True(finish.Time - t0 >= 0.75 - 1e-6 && finish.Time - t0 <= 0.75 + Tolerance);
        Assert.True(rig.Outcome.IsWon);

        // The board is still empty, yet a second check must neither send FinishGame again nor
        // raise the level to 6.
        rig.Events.Emit(EventName.CheckWinGame);
        rig.Host.RunSeconds(1.0);
        Assert.Single(rig.Bus.Of(EventName.FinishGame));
        Assert.Equal(5, rig.UserData.CurrentLevel);
    }

    public enum Board
    {
        OneBlockLeft,
        OneBlockFlyingOut,
        AllGonePlayTest,
    }

    [Theory]
    [InlineData(Board.OneBlockLeft)]
    [InlineData(Board.OneBlockFlyingOut)]
    [InlineData(Board.AllGonePlayTest)]
    public void The_win_test_fails_while_a_block_is_in_the_cluster_or_on_its_way_out_and_for_a_play_test(Board board)
    {
        // A params level of 0 makes the run a play test. That board is completely empty, so the
        // play test is the only thing that holds back the win.
        var rig = new GameRig(Row("AB"), paramsLevel: board == Board.AllGonePlayTest ? 0 : 1);
        rig.StartCountdown();
        rig.Blocks[0].GameObject.SetActive(false);
        // OneBlockLeft needs no case: hiding block 0 above already leaves just block 1 in place.
        switch (board)
        {
            case Board.OneBlockFlyingOut:
                rig.Blocks[1].OnSelect(null);
                rig.Host.Step(3);
                break;
            case Board.AllGonePlayTest:
                rig.Blocks[1].GameObject.SetActive(false);
                break;
        }

        rig.Events.Emit(EventName.CheckWinGame);
        rig.Host.RunSeconds(1.0);

        Assert.Equal(0, rig.Bus.Count(EventName.FinishGame));
        Assert.False(rig.Outcome.IsWon);
        Assert.DoesNotContain(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.Win));
    }
}
