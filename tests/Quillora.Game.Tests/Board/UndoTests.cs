/*
 * Plays small levels through a GameRig to pin down how moves are recorded and taken back. Taps and
 * emitted events add records to rig.Booster.Moves, newest last. An undo event, a cleared triple,
 * the hammer or a block turned back by the bar then removes some of them, and the tests compare
 * what is left with the blocks, the bar and the undo stock. The countdown is started before any
 * move, and Settle lets a move finish when the next step depends on its result.
 */
using System.Numerics;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.Board;

public class UndoTests
{
    // Cells (x, z): x0: A facing +Z with an empty cell before B (up); x1: C up, A up, B up.
    private const string Slider = "Block-0-0-0";
    /// <summary>
    /// Block names carry the cell indices x-y-z. This is the C at x 1, z 0, which faces up in a
    /// level one cell high, so a tap sends it straight to the bar.
    /// </summary>
    private const string Exit = "Block-1-0-0";

    /// <summary>
    /// The fields are the sizes 2, 1 and 3 in x, y and z, the number of kinds, the seconds, then
    /// one entry per cell with z running fastest. In an entry the letter is the kind and the digit
    /// the facing (0 is +Z, 4 is up); a bare 0 is an empty cell.
    /// </summary>
    private static string Level(int duration = 90) => "2|1|3|3|" + duration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|A0|0|B4|C4|A4|B4";

    private static int UndoStock(GameRig rig) => rig.UserData.BoosterCount[(int)BoosterType.Undo];

    /// <summary>
    /// Emits the event directly, so the test itself spends nothing from the stock; a booster given
    /// back shows as a stock one higher than before.
    /// </summary>
    private static void Undo(GameRig rig) => rig.Events.Emit(EventName.UseBooster, (int)BoosterType.Undo);

    private static UIMainGamePanel Bar(GameRig rig) => rig.Host.Engine.FindObjectOfType<UIMainGamePanel>()!;

    /// <summary>
    /// Records written as "sA1" (a slide of block A1) or "xA1" (its exit) on blocks A1..A4 (kind A) and
    /// B1, B2 (kind B).
    /// </summary>
    [Theory]
    [InlineData("sA1 xA1 xB1 xA2 sA3 xA3", BlockType.A, "xB1")]
    [InlineData("sA1 xA1 xB1 xA2 sB2", BlockType.A, "xB1 sB2")]
    [InlineData("sA1 xA1 sB1", BlockType.B, "sA1 xA1 sB1")]
    [InlineData("xA1 xA2 xA3 xA4", BlockType.A, "xA4")]
    [InlineData("xB1 sA4 xA1 xB2 xA2", BlockType.B, "sA4 xA1 xA2")]
    public void A_cleared_triple_drops_the_exits_of_its_kind_and_every_other_record_of_those_blocks(string records, BlockType cleared, string left)
    {
        var rig = new GameRig("6|1|1|2|90|A4|A4|A4|A4|B4|B4");
        rig.StartCountdown();
        // The blocks come in cell order, so indices 0 to 3 are the four A's of the level text and
        // 4 and 5 the two B's.
        var names = new Dictionary<string, BlockController>
        {
            ["A1"] = rig.Blocks[0], ["A2"] = rig.Blocks[1], ["A3"] = rig.Blocks[2], ["A4"] = rig.Blocks[3], ["B1"] = rig.Blocks[4], ["B2"] = rig.Blocks[5],
        };
        var byBlock = names.ToDictionary(p => p.Value, p => p.Key);
        foreach (var r in records.Split(' '))
        {
            // Records are emitted instead of played, so any order can be built. "xA1" splits into
            // 'x', which sets onStack, and the key "A1".
            rig.Events.Emit(EventName.AddBlockMove, new Move { blockTarget = names[r[1..]], onStack = r[0] == 'x' });
        }

        // At most three exits of the cleared kind go, oldest first, each together with the slides
        // of the same block. Clearing A in "sA1 xA1 xB1 xA2 sA3 xA3" leaves only xB1, four A exits
        // leave xA4, and a slide sB1 without an exit survives the clearing of B.
        rig.Events.Emit(EventName.RemoveBlockUndoQueue, (int)cleared);

        Assert.Equal(left, string.Join(" ", rig.Booster.Moves.Select(m => (m.onStack ? "x" : "s") + byBlock[m.blockTarget!])));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_undo_with_nothing_to_take_back_gives_the_booster_back_and_a_special_undo_gives_nothing(bool special, int stockGain)
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();
        var stock = UndoStock(rig);

        if (special)
        {
            rig.Events.Emit(EventName.UseBoosterUndoSpecial, (int)BoosterType.Undo);
        }
        else
        {
            Undo(rig);
        }

        Assert.Equal(stock + stockGain, UndoStock(rig));
        Assert.Equal(0, rig.Bus.Count(EventName.RemoveBlockInStack));
        Assert.All(rig.Blocks, b => Assert.True(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Undo_takes_back_the_newest_move_first_on_the_board_and_in_the_bar()
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();
        var slider = rig.Block(Slider);
        var exit = rig.Block(Exit);
        var sliderStart = slider.Transform.LocalPosition;
        var exitStart = exit.Transform.LocalPosition;
        rig.TapBlock(slider);
        rig.Settle();
        // The slider starts at z -1, crosses the one empty cell and stops at z 0, in front of the
        // B at z 1.
        Assert.Equal(sliderStart.Z + 1f, slider.Transform.LocalPosition.Z, 3);
        rig.TapBlock(exit);
        rig.Settle();
        Assert.Equal([BlockType.C], Bar(rig).Blocks.Select(b => b.type));
        var stock = UndoStock(rig);

        Undo(rig);
        // The bar is told a kind to give up, not a block, so the datum is the number of C.
        Assert.Equal([(int)BlockType.C], rig.Bus.Of(EventName.RemoveBlockInStack).Select(h => h.Datum));
        Assert.True(exit.GameObject.ActiveSelf);
        Assert.Equal(exitStart, exit.Transform.LocalPosition);
        Assert.Equal(BlockState.Idle, exit.BlockState);
        Assert.True(exit.IsSelectable);
        Assert.False(exit.HasLeftCluster);
        // The block is back on its cell as soon as the event returns, whereas the bar is given a
        // second before it is expected to be empty.
        rig.Host.RunSeconds(1.0);
        Assert.Empty(Bar(rig).Blocks);

        Undo(rig);
        Assert.Equal(sliderStart, slider.Transform.LocalPosition);
        // Taking back a slide does not concern the bar, so the count stays at the one request made
        // for the exit.
        Assert.Single(rig.Bus.Of(EventName.RemoveBlockInStack));
        Assert.Empty(rig.Booster.Moves);
        Assert.Equal(stock, UndoStock(rig));

        // The block taken back can be played again.
        rig.TapBlock(exit);
        rig.Settle();
        Assert.False(exit.GameObject.ActiveSelf);
    }

    [Fact]
    public void Undo_is_refused_while_a_block_moves_and_nothing_is_spent_or_given_back()
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();
        var slider = rig.Block(Slider);
        rig.TapBlock(slider);
        // The tap is not settled here, because the undo has to arrive while the slide is still
        // running.
        Assert.True(slider.IsActionRunning);
        var stock = UndoStock(rig);
        var records = rig.Booster.Moves.Count;

        Assert.False(rig.Booster.CanUndo);
        Undo(rig);

        Assert.Equal(stock, UndoStock(rig));
        Assert.Equal(records, rig.Booster.Moves.Count);
        rig.Settle();
        // Cell z 0 is the normal end of the slide, so the refused undo has neither stopped nor
        // reversed it.
        Assert.Equal(0f, slider.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void The_special_undo_puts_back_exactly_the_block_the_bar_turned_back()
    {
        var rig = new GameRig(Level(duration: 1));
        rig.StartCountdown();
        rig.Host.StepUntil(() => rig.Outcome.IsLost, 200, "time up");
        var turnedBack = rig.Block(Exit);
        var slider = rig.Block(Slider);
        var origin = turnedBack.Transform.LocalPosition;
        var stock = UndoStock(rig);

        // Blocks still on their way when the level is lost: the selector takes no taps any more.
        turnedBack.OnSelect(null);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 1, 200, "arrival");
        slider.OnSelect(null);
        // The slide is now the newest record and the exit an older one, so taking back simply the
        // last record would restore the slider and fail the checks below.
        Assert.Same(slider, rig.Booster.Moves[^1].blockTarget);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.UseBoosterUndoSpecial) == 1, 200, "turned back");

        Assert.True(turnedBack.GameObject.ActiveSelf);
        Assert.Equal(origin, turnedBack.Transform.LocalPosition);
        Assert.True(turnedBack.IsSelectable);
        Assert.Equal([slider], rig.Booster.Moves.Select(m => m.blockTarget));
        Assert.Empty(Bar(rig).Blocks);
        Assert.Equal(stock, UndoStock(rig));
        // A plain undo of an exit sends RemoveBlockInStack; on this path the bar ends up empty
        // without that request.
        Assert.Equal(0, rig.Bus.Count(EventName.RemoveBlockInStack));
    }

    [Fact]
    public void The_hammer_drops_the_records_of_the_blocks_it_takes()
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();
        var slider = rig.Block(Slider);
        var start = slider.Transform.LocalPosition;
        rig.TapBlock(slider);
        rig.Settle();
        rig.TapBlock(rig.Block(Exit));
        rig.Settle();

        // The bar gives up its one C; the board gives the slid A, the first A in cell order.
        rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = (int)BlockType.A, count = 1 });
        Assert.False(slider.GameObject.ActiveSelf);
        // The level has a single C, already in the bar, so a count of 2 finds only that one, and
        // its exit record goes with it.
        rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = (int)BlockType.C, count = 2 });

        Assert.Empty(rig.Booster.Moves);
        var stock = UndoStock(rig);
        // With no records left the undo has nothing to take back: the hidden slider stays where it
        // slid to and the booster is returned.
        Undo(rig);
        Assert.False(slider.GameObject.ActiveSelf);
        Assert.NotEqual(start, slider.Transform.LocalPosition);
        Assert.Equal(stock + 1, UndoStock(rig));
    }

    [Fact]
    public void Extra_time_asks_for_30_seconds_and_the_hammer_is_passed_to_the_bar()
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();

        rig.Events.Emit(EventName.UseBooster, (int)BoosterType.AddTime);
        rig.Events.Emit(EventName.UseBooster, (int)BoosterType.Hammer);
        rig.Host.ErrorsExpected = true;
        // No booster is handled under 7. The exception surfaces in the host's Errors and not in
        // this test, which is why errors are declared expected before the event is sent.
        rig.Events.Emit(EventName.UseBooster, 7);

        // The level starts with 90 seconds, so 30 more make 120.
        Assert.Equal(120f, rig.Controller.GameDuration);
        // An empty bar asks the board for three blocks of the first block's kind: all A's go.
        Assert.Equal(["Block-0-0-0", "Block-1-0-1"], rig.Blocks.Where(b => !b.GameObject.ActiveSelf).Select(b => b.Name));
        Assert.Contains(rig.Host.Errors, e => e.Contains("ArgumentOutOfRangeException", StringComparison.Ordinal));
    }

    [Fact]
    public void Block_positions_are_centred_on_the_holder()
    {
        var rig = new GameRig(Level());
        rig.StartCountdown();

        // Each coordinate is the cell index minus half of (size - 1): x 0 of 2 gives -0.5 and z 0
        // of 3 gives -1, while x 1 gives 0.5 and z 2 gives 1.
        Assert.Equal(new Vector3(-0.5f, 0f, -1f), rig.Block(Slider).Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0f, 1f), rig.Block("Block-1-0-2").Transform.LocalPosition);
    }
}
