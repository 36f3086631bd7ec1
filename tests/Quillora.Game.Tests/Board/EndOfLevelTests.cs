/*
 * Checks which events stop, restart or end a level in the running game scene, mostly by putting
 * them straight on the event bus instead of playing up to them. A loss holds until Revive, while a
 * win is final, and late or repeated events are tried against both. The evidence is the rig's
 * outcome, the recorded FinishGame events and the player's current level, which a win raises by
 * one.
 */
using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

/// <summary>How a level ends: the countdown's stops and restarts around a full bar, and one end per level.</summary>
public class EndOfLevelTests
{
    /// <summary>
    /// The fifth field gives 90 seconds, so time cannot run out during the test unless the "timeup"
    /// step is sent.
    /// </summary>
    private const string Line = "6|1|1|2|90|A4|B4|A4|B4|A4|B4";

    /// <summary>Two A blocks on the board, and a bar that holds the kinds given, which no block of the board sent.</summary>
    private static GameRig TwoABlocksAndABarOf(string kinds)
    {
        var rig = new GameRig("2|1|1|1|60|A4|A4");
        rig.StartCountdown();
        foreach (var kind in kinds)
        {
            // Subtracting the characters gives the kind as an int, so 'C' - 'A' is 2. The event
            // arrives as if a block had flown out, which fills the bar while both A blocks stay on
            // the board.
            rig.Events.Emit(EventName.GetBlock, kind - 'A');
            // Gives each arrival time to settle before the next; with five kinds the level is
            // already lost when the last wait ends.
            rig.Host.RunSeconds(0.6);
        }

        return rig;
    }

    private static void Send(GameRig rig, string step)
    {
        // A step sends only the event, not the situation it reports: "full" loses the level
        // although no block has gone into the bar.
        switch (step)
        {
            case "will":
                rig.Events.Emit(EventName.WillFinishGame);
                break;
            case "full":
                rig.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverNoMove);
                break;
            case "timeup":
                rig.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverTimeUp);
                break;
            case "undo":
                rig.Events.Emit(EventName.RemoveBlockInStack, (int)BlockType.A);
                break;
            case "hammer":
                rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = (int)BlockType.A, count = 1 });
                break;
            case "hammer-empty-bar":
                // Type -1 stands for a hammer that found nothing in the bar, so it makes no room
                // and must not restart the countdown.
                rig.Events.Emit(EventName.RemoveBlockFromLevel, new RemoveBlockFromLevelData { type = -1, count = 3 });
                break;
            case "revive":
                rig.Events.Emit(EventName.Revive);
                break;
            default:
                // A misspelt step fails the test instead of passing as one that changed nothing.
                throw new ArgumentOutOfRangeException(nameof(step), step, "Unknown step.");
        }
    }

    /// <summary>
    /// Making room restarts the countdown only between the warning and the loss: "will undo" runs
    /// on, while "will full undo" stays lost until a revive. "undo" alone shows that the event
    /// leaves a running countdown going.
    /// </summary>
    [Theory]
    [InlineData("will", false)]
    [InlineData("will undo", true)]
    [InlineData("will hammer", true)]
    [InlineData("will hammer-empty-bar", false)]
    [InlineData("will full undo", false)]
    [InlineData("will full undo revive", true)]
    [InlineData("timeup undo", false)]
    [InlineData("undo", true)]
    public void The_countdown_stopped_by_a_coming_full_bar_runs_again_when_room_is_made_before_the_loss(string steps, bool runs)
    {
        var rig = new GameRig(Line);
        rig.StartCountdown();
        rig.Host.RunSeconds(0.3);
        foreach (var step in steps.Split(' '))
        {
            Send(rig, step);
        }

        var since = rig.Now;
        rig.Host.RunSeconds(2.1);

        // With 0.3 s of the current second used, ticks are due about 0.7 and 1.7 s from here, so
        // 2.1 s hold two if the countdown runs. The strict comparison leaves out updates sent
        // during the steps themselves.
        var steps2 = rig.Bus.Of(EventName.UpdateGameDurationUI).Count(h => h.Time > since);
        Assert.Equal(runs, steps2 >= 2);
        Assert.Equal(runs, rig.Outcome.Phase == LevelPhase.Playing);
    }

    [Fact]
    public void A_level_lost_at_time_up_is_not_won_by_a_late_clear_until_it_is_revived()
    {
        var rig = new GameRig("2|1|1|1|1|A4|A4");
        rig.StartCountdown();
        rig.Host.RunSeconds(1.5);
        Assert.True(rig.Outcome.IsLost);
        foreach (var b in rig.Blocks)
        {
            b.GameObject.SetActive(false);
        }

        rig.Events.Emit(EventName.CheckWinGame);
        rig.Host.RunSeconds(1.0);
        Assert.Equal([(int)GameResult.GameOverTimeUp], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
        Assert.Equal(1, rig.UserData.CurrentLevel);

        // The countdown stands at 0 after the loss, so time is added before the revive to give it
        // something to count.
        rig.Events.Emit(EventName.AddBonusTime, 30f);
        rig.Events.Emit(EventName.Revive);
        rig.Events.Emit(EventName.CheckWinGame);
        rig.Host.RunSeconds(1.0);
        Assert.Equal([(int)GameResult.GameOverTimeUp, (int)GameResult.GameWin], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
        Assert.Equal(2, rig.UserData.CurrentLevel);
    }

    [Fact]
    public void A_level_lost_with_a_full_bar_is_not_won_by_a_late_clear()
    {
        var rig = new GameRig("2|1|1|1|60|A4|A4");
        rig.StartCountdown();
        // No revive follows, so the loss must hold even once the board is empty, and the player
        // stays on level 1.
        rig.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverNoMove);
        foreach (var b in rig.Blocks)
        {
            b.GameObject.SetActive(false);
        }

        rig.Events.Emit(EventName.CheckWinGame);
        rig.Host.RunSeconds(1.0);

        Assert.False(rig.Outcome.IsWon);
        Assert.Equal(1, rig.UserData.CurrentLevel);
    }

    [Fact]
    public void A_won_level_is_not_lost_by_a_revive_a_resumed_countdown_or_a_late_loss()
    {
        var rig = new GameRig("1|1|1|1|2|A4");
        rig.StartCountdown();
        rig.Blocks[0].GameObject.SetActive(false);
        rig.Events.Emit(EventName.CheckWinGame);
        rig.Events.Emit(EventName.PauseGame, false);
        rig.Events.Emit(EventName.Revive);
        var since = rig.Now;
        // Four seconds exceed the level's two, so a countdown brought back by the events above
        // would reach zero within this run.
        rig.Host.RunSeconds(4.0);
        rig.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverNoMove);

        Assert.Equal(0, rig.Bus.Of(EventName.UpdateGameDurationUI).Count(h => h.Time > since));
        Assert.DoesNotContain(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.Lose));
        Assert.True(rig.Outcome.IsWon);
        Assert.False(rig.Outcome.IsLost);
        // First rather than Single, because the recorder also hears the loss that the test itself
        // sends above.
        Assert.Equal((int)GameResult.GameWin, rig.Bus.Of(EventName.FinishGame).First().Datum);
    }

    [Fact]
    public void A_hammer_that_wins_the_level_is_not_followed_by_a_full_bar_loss_before_the_win_is_announced()
    {
        var rig = TwoABlocksAndABarOf("ABCD");

        // E fills the bar; F lands while E's show runs; the hammer takes A from the bar and both A from the board.
        rig.Events.Emit(EventName.GetBlock, (int)BlockType.E);
        rig.Host.RunSeconds(0.4);
        rig.Events.Emit(EventName.GetBlock, (int)BlockType.F);
        rig.Events.Emit(EventName.DoBoosterHammer);
        // The win is settled within the call, before another frame runs; the two seconds after it
        // give a late loss time to show.
        Assert.True(rig.Outcome.IsWon);
        rig.Host.RunSeconds(2.0);

        Assert.Equal([(int)GameResult.GameWin], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
        Assert.DoesNotContain(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.Lose));
    }

    [Fact]
    public void A_full_bar_revived_with_the_free_hammer_that_clears_the_board_is_won()
    {
        var rig = TwoABlocksAndABarOf("ABCDE");
        Assert.True(rig.Outcome.IsLost);

        // The lose window's revive: a free hammer takes the bar's A and both A blocks, then play comes back.
        rig.Events.Emit(EventName.UseBooster, (int)BoosterType.Hammer);
        Assert.Empty(rig.ActiveBlocks);
        // Clearing the board does not lift a loss: the win waits for Revive, and comes then
        // without a CheckWinGame from the test.
        Assert.True(rig.Outcome.IsLost);
        rig.Events.Emit(EventName.Revive);
        rig.Host.RunSeconds(1.0);

        Assert.True(rig.Outcome.IsWon);
        Assert.Equal([(int)GameResult.GameOverNoMove, (int)GameResult.GameWin], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
        Assert.Equal(2, rig.UserData.CurrentLevel);
    }

    [Theory]
    [InlineData("timeup", true)]
    [InlineData("full", true)]
    [InlineData("win", false)]
    public void Once_the_level_has_an_outcome_a_selection_request_moves_no_block_until_a_revive(string end, bool revivable)
    {
        var rig = new GameRig("2|1|1|1|60|A4|A4");
        rig.StartCountdown();
        var block = rig.Blocks[0];
        // Found once while the block is in view; it serves both taps because nothing may move
        // before the revive.
        var point = rig.ScreenPointOf(block);
        var tap = () => rig.Events.Emit(EventName.TrySelectBlock, new System.Numerics.Vector3(point.X, point.Y, 0f));
        rig.Events.Emit(EventName.FinishGame, (int)(end switch
        {
            "timeup" => GameResult.GameOverTimeUp,
            "full" => GameResult.GameOverNoMove,
            _ => GameResult.GameWin,
        }));

        tap();
        rig.Host.RunSeconds(1.0);
        Assert.True(block.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Bus.Count(EventName.AddBlockMove) + rig.Bus.Count(EventName.GetBlock));

        rig.Events.Emit(EventName.Revive);
        tap();
        rig.Host.RunSeconds(1.0);
        // After a loss the revived tap sends the block off, which hides it and gives one GetBlock;
        // after a win the revive changes nothing and the block stays.
        Assert.Equal(revivable, !block.GameObject.ActiveSelf);
        Assert.Equal(revivable ? 1 : 0, rig.Bus.Count(EventName.GetBlock));
    }
}
