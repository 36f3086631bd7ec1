/*
 * Plays whole levels in which blocks fly out to the bar, and checks when undo is allowed and which
 * block it puts back. A flight ends with GetBlock; the bar then places the block, makes it wait or
 * turns it back, and a turned-back block returns through a later special undo. CanUndo has to stay
 * false until the bar has decided and the flight's record is in Moves. Most tests stop at one
 * exact moment of that path with StepUntil, since the answer changes from frame to frame.
 */
using System.Globalization;
using Quillora.Engine.Diagnostics;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.Board;

/// <summary>The undo against the bar's own account of the blocks it receives: refused while one waits, exact when one is turned back.</summary>
public class BarArrivalUndoTests
{
    /// <summary>
    /// Limits each wait, so that a condition that does not come true fails the test instead of
    /// hanging it.
    /// </summary>
    private const int MaxFrames = 400;

    /// <summary>A row of blocks along x, all facing up, so every one can fly out at once.</summary>
    private static string Row(string kinds, int duration = 90) =>
        kinds.Length.ToString(CultureInfo.InvariantCulture) + "|1|1|6|" + duration.ToString(CultureInfo.InvariantCulture) + "|"
        + string.Join("|", kinds.Select(k => k + "4"));

    // x0: an A facing +Z with an empty cell before a B (a slide); x1 and x2: A..F facing up.
    private const string SlideAndSix = "3|1|3|6|90|A0|0|B4|A4|B4|C4|D4|E4|F4";
    /// <summary>
    /// The level holds two A blocks, so the slider is looked up by object name, not by kind.
    /// </summary>
    private const string Slider = "Block-0-0-0";

    private static UIMainGamePanel Bar(GameRig rig) => rig.Host.Engine.FindObjectOfType<UIMainGamePanel>()!;

    private static int UndoStock(GameRig rig) => rig.UserData.BoosterCount[(int)BoosterType.Undo];

    private static void Undo(GameRig rig) => rig.Events.Emit(EventName.UseBooster, (int)BoosterType.Undo);

    private static string Kinds(GameRig rig) => string.Concat(Bar(rig).Blocks.Select(b => b.type.ToString()));

    /// <summary>
    /// The target alone is not enough: only a record flagged onStack counts as an exit to the bar.
    /// </summary>
    private static bool HasExitOf(GameRig rig, BlockController block) => rig.Booster.Moves.Any(m => m.onStack && m.blockTarget == block);

    private static void FlyOutSettled(GameRig rig, BlockController block)
    {
        block.OnSelect(null);
        rig.Settle();
    }

    [Theory]
    [InlineData("ABC", 0)]
    [InlineData("AAABC", 3)]
    public void Undo_is_refused_while_an_arrival_waits_behind_a_show_or_a_clear_and_allowed_the_frame_it_is_placed(string kinds, int tripleFirst)
    {
        var rig = new GameRig(Row(kinds));
        rig.StartCountdown();
        var bar = Bar(rig);
        BlockController waiting;
        if (tripleFirst > 0)
        {
            for (var i = 0; i < tripleFirst; i++)
            {
                FlyOutSettled(rig, rig.Blocks[i]);
            }

            // Stopping when the clear begins lets the next flight end while the clear is still
            // running, which makes its block wait.
            rig.Host.StepUntil(() => bar.IsMatching, MaxFrames, "clear started");
            waiting = rig.Blocks[tripleFirst];
        }
        else
        {
            rig.Blocks[0].OnSelect(null);
            rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 1, MaxFrames, "first arrival");
            waiting = rig.Blocks[1];
        }

        var placedBefore = bar.Blocks.Count;
        var heardBefore = rig.Bus.Count(EventName.GetBlock);
        waiting.OnSelect(null);
        var stock = UndoStock(rig);
        var framesWaiting = 0;
        for (var frame = 0; bar.Blocks.Count == placedBefore; frame++)
        {
            Assert.True(frame < MaxFrames, "the arrival was never placed");
            Assert.False(rig.Booster.CanUndo);
            // The increment runs only once the arrival has been heard, and comparing its old value
            // with zero lets the body run in the first waiting frame alone.
            if (rig.Bus.Count(EventName.GetBlock) > heardBefore && framesWaiting++ == 0)
            {
                Assert.False(waiting.IsActionRunning, "the flight is over; only the bar keeps the block waiting");
                Assert.True(bar.IsAdding || bar.IsMatching);
                Undo(rig);
                // The refused undo must take nothing out of the bar: the waiting block has no
                // entry yet, so a removal could hit another block of its kind.
                Assert.Equal(0, rig.Bus.Count(EventName.RemoveBlockInStack));
                Assert.False(waiting.GameObject.ActiveSelf);
            }

            rig.Host.Step();
        }

        // Guards the test itself: had the bar placed the block at once, the refusals above would
        // have covered only the flight.
        Assert.True(framesWaiting > 1, "the arrival waited in the bar");
        Assert.True(rig.Booster.CanUndo);
        // The refused undo must not have used up a booster.
        Assert.Equal(stock, UndoStock(rig));

        Undo(rig);
        Assert.Equal([(int)waiting.BlockData!.type], rig.Bus.Of(EventName.RemoveBlockInStack).Select(h => h.Datum));
        Assert.True(waiting.GameObject.ActiveSelf);
        Assert.True(waiting.IsSelectable);
    }

    [Fact]
    public void A_second_arrival_turned_back_at_a_full_bar_is_the_one_put_back_whatever_the_newest_record()
    {
        var rig = new GameRig(SlideAndSix);
        rig.StartCountdown();
        // A and B occur twice in this level; Last takes the later one, which leaves the slider in
        // place for its own move.
        var flier = (char kind) => rig.ActiveBlocks.Last(b => b.BlockData!.type == (BlockType)(kind - 'A'));
        foreach (var kind in "ABCD")
        {
            FlyOutSettled(rig, flier(kind));
        }

        var first = flier('E');
        var second = flier('F');
        var slider = rig.Block(Slider);
        var secondOrigin = second.Transform.LocalPosition;
        var sliderStart = slider.Transform.LocalPosition;
        first.OnSelect(null);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 5, MaxFrames, "first arrival");
        second.OnSelect(null);
        // E is the fifth kind in a bar of five, so it fills the bar and loses the game, and F
        // behind it finds no room.
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.FinishGame) == 1, MaxFrames, "the first arrival fills the bar");
        rig.Host.StepUntil(() => rig.Arrivals.TurnedBackWaiting == 1, MaxFrames, "second arrival turned back");
        Assert.False(rig.Booster.CanUndo);

        // While the special undo is on its way the newest record becomes another block's slide.
        slider.OnSelect(null);
        // This makes the newest record the wrong one to undo: a special undo that simply took the
        // last move would send the slider back and leave F hidden.
        Assert.Same(slider, rig.Booster.Moves[^1].blockTarget);
        var stock = UndoStock(rig);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.UseBoosterUndoSpecial) == 1, MaxFrames, "special undo");

        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(secondOrigin, second.Transform.LocalPosition);
        Assert.True(second.IsSelectable);
        Assert.False(HasExitOf(rig, second));
        // E was placed, so it stays in the bar and keeps its exit record, although it left the
        // board just before F.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(HasExitOf(rig, first));
        Assert.Same(slider, rig.Booster.Moves[^1].blockTarget);
        Assert.NotEqual(sliderStart, slider.Transform.LocalPosition);
        Assert.Equal("ABCDE", Kinds(rig));
        // F had no entry in the bar, so putting it back must not remove one.
        Assert.Equal(0, rig.Bus.Count(EventName.RemoveBlockInStack));
        Assert.Equal(stock, UndoStock(rig));
        rig.Settle();
        Assert.Equal(stock, UndoStock(rig));
    }

    [Theory]
    [InlineData(0.25, false)]
    [InlineData(0.05, true)]
    public void Each_special_undo_puts_back_its_own_block_while_a_later_exit_still_flies_or_waits_for_its_own(double lateStart, bool lateHeardFirst)
    {
        var rig = new GameRig(Row("ABC", duration: 1));
        rig.StartCountdown();
        // Once time is up the bar turns arrivals back even when empty, so two refusals can overlap
        // without filling it first.
        rig.Host.StepUntil(() => rig.Outcome.IsLost, MaxFrames, "time up");
        var early = rig.Blocks[0];
        var late = rig.Blocks[1];
        var earlyOrigin = early.Transform.LocalPosition;
        var lateOrigin = late.Transform.LocalPosition;
        var stock = UndoStock(rig);

        early.OnSelect(null);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 1, MaxFrames, "early arrival");
        rig.Host.RunSeconds(lateStart);
        late.OnSelect(null);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.UseBoosterUndoSpecial) == 1, MaxFrames, "early special undo");

        // These two checks prove the delay produced the intended case: started 0.25 s after the
        // early arrival, the late block is still flying; started after 0.05 s, it has been heard
        // and waits for its own special undo.
        Assert.Equal(lateHeardFirst, rig.Bus.Count(EventName.GetBlock) == 2);
        Assert.Equal(!lateHeardFirst, late.IsActionRunning);
        Assert.NotEqual(lateOrigin, late.Transform.LocalPosition);
        Assert.True(early.GameObject.ActiveSelf);
        Assert.Equal(earlyOrigin, early.Transform.LocalPosition);
        Assert.False(HasExitOf(rig, early));
        // The early block is back, but the late one is still undecided or not yet returned, and
        // that alone keeps undo refused.
        Assert.False(rig.Booster.CanUndo);

        rig.Host.StepUntil(() => rig.Bus.Count(EventName.UseBoosterUndoSpecial) == 2, MaxFrames, "late special undo");
        Assert.True(late.GameObject.ActiveSelf);
        Assert.Equal(lateOrigin, late.Transform.LocalPosition);
        Assert.True(rig.Booster.CanUndo);
        // Both exit records are gone as well, so a later undo cannot put either block back a
        // second time.
        Assert.Empty(rig.Booster.Moves);
        Assert.Empty(Bar(rig).Blocks);
        Assert.Equal(stock, UndoStock(rig));
    }

    [Fact]
    public void A_flight_cut_short_keeps_undo_refused_until_its_record_is_in_the_list()
    {
        var rig = new GameRig(Row("AB"));
        rig.StartCountdown();
        var block = rig.Blocks[0];
        var origin = block.Transform.LocalPosition;

        block.OnSelect(null);
        // Completing the tween by hand sends GetBlock within this call, while the record reaches
        // Moves only some frames later; the bar therefore decides first.
        rig.Host.Engine.Tweens.Kill(block.GameObject, complete: true);
        Assert.Equal(1, rig.Bus.Count(EventName.GetBlock));
        Assert.False(block.IsActionRunning);
        rig.Host.StepUntil(() => Bar(rig).Blocks.Count == 1, MaxFrames, "placed");
        Assert.Empty(rig.Booster.Moves);
        // The bar has its block, but there is no record to undo yet, so a placed block alone must
        // not be enough.
        Assert.False(rig.Booster.CanUndo);

        rig.Host.StepUntil(() => rig.Booster.Moves.Count == 1, MaxFrames, "record");
        Assert.True(rig.Booster.CanUndo);
        Undo(rig);
        Assert.True(block.GameObject.ActiveSelf);
        Assert.Equal(origin, block.Transform.LocalPosition);
        Assert.Equal([(int)BlockType.A], rig.Bus.Of(EventName.RemoveBlockInStack).Select(h => h.Datum));
    }

    [Fact]
    public void Without_a_bar_undo_waits_only_for_the_blocks_and_a_special_undo_puts_nothing_back()
    {
        var rig = new BoardRig();
        var arrivals = new ArrivalLedger();
        var block = rig.Add("Solo", System.Numerics.Vector3.Zero, BlockDirection.Up, arrivals: arrivals);
        var booster = new Engine.GameObject(rig.Host.Engine, "Boosters").AddComponent<BoosterController>();
        // Block and booster must share one ledger; with separate ones the booster would not see
        // the flight and would allow undo too early.
        booster.arrivals = arrivals;
        booster.levelHolder = rig.Holder;
        rig.Host.Step();

        block.OnSelect(null);
        Assert.False(booster.CanUndo);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 1, MaxFrames, "arrival");
        // With no bar to claim the arrival, nothing is left to decide after the flight, so a few
        // frames are enough.
        rig.Host.StepUntil(() => booster.CanUndo, 4, "allowed once the flight is over");

        rig.Host.Engine.Events.Emit(EventName.UseBoosterUndoSpecial, (int)BoosterType.Undo);
        Assert.False(block.GameObject.ActiveSelf);
        // No block was turned back, so the special undo only logs a warning and leaves the exit
        // record for the ordinary undo below.
        Assert.Single(booster.Moves);
        Assert.Contains(rig.Host.Log.Messages(LogLevel.Warning), m => m.Contains("no stack bar", StringComparison.Ordinal));

        booster.UseBoosterUndo(special: false);
        Assert.True(block.GameObject.ActiveSelf);
        Assert.Empty(booster.Moves);
    }
}
