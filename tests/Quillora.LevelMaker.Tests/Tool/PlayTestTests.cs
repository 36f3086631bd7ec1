/*
 * Steps play test sessions frame by frame on a single level line and checks how they end. One test
 * taps a small board clear as a player would and compares the player's record before and after, so
 * that a win in the tool costs and earns nothing. The other covers the two endings without a win:
 * a stop by the designer and a level that cannot be built. Time moves only through Step, so waits
 * are counted in frames.
 */
using System.Numerics;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Storage;
using Quillora.MainGame;

namespace Quillora.LevelMaker.Tests.Tool;

public class PlayTestTests
{
    /// <summary>
    /// A power of two is exact in binary, so adding up frames brings no rounding drift; 400 frames
    /// are 6.25 seconds.
    /// </summary>
    private const float Step = 1f / 64f;

    private static PlayTestSession Start(string line, MemoryLogSink log)
    {
        var handed = new GameParams();
        handed.SetData(0, line);
        return PlayTestSession.Start(handed, new PlayTestOptions { LogSink = log, ScreenWidth = 540, ScreenHeight = 960 });
    }

    private static void StepUntil(PlayTestSession session, Func<bool> done, int maxFrames, string what)
    {
        // The condition is asked before each step and once more at the end, so it must bear being
        // called repeatedly.
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            session.Step(Step);
        }

        Assert.True(done(), what + " did not happen within " + maxFrames + " frames");
    }

    private static void Tap(PlayTestSession session, Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        var at = new Vector2(screen.X, screen.Y);
        // Press and release each get a frame of their own; with both set before one step, the game
        // would see only the release.
        session.Engine.Input.SetPointer(at, true);
        session.Step(Step);
        session.Engine.Input.SetPointer(at, false);
        session.Step(Step);
    }

    [Fact]
    public void A_cleared_board_ends_the_play_test_and_nothing_of_the_player_is_spent_or_sent()
    {
        var log = new MemoryLogSink();
        var session = Start("1|1|3|1|60|A4|A4|A4", log);
        var controller = (GameController?)null;
        // The condition also stores the controller it finds, which is null until the game scene
        // has one.
        StepUntil(session, () => (controller = session.Engine.FindObjectOfType<GameController>()) is { IsCountdownStarted: true }, 400, "the countdown");

        Assert.Equal(0, session.Assets.GameParams.Level);
        Assert.IsType<NullAnalyticsClient>(AnalyticsServices.Get(session.Engine));
        Assert.IsType<MemoryPreferenceStore>(session.Engine.Preferences);
        Assert.False(session.Record!.EnableAds);
        var before = session.Record.ToJson();

        // The children are copied first, so a tap that takes a block out of the holder cannot
        // upset the loop.
        foreach (var block in controller!.levelHolder!.Children.ToArray())
        {
            Tap(session, block.Position);
            // Gives the tapped block up to 40 frames, 0.625 seconds, before the next tap, but
            // stops once the test has ended.
            for (var i = 0; i < 40 && session.State == PlayTestState.Running; i++)
            {
                session.Step(Step);
            }
        }

        StepUntil(session, () => session.State != PlayTestState.Running, 400, "the end of the test");
        Assert.Equal(PlayTestState.Cleared, session.State);
        Assert.Equal("Play test cleared", session.EndMessage);

        var record = session.Record!;
        Assert.Equal((1, UserData.DefaultCoin, UserData.MaxHeart), (record.CurrentLevel, record.Coin, record.Heart));
        Assert.Equal(before, record.ToJson());
        // The session reports Cleared by itself; the game's own outcome stays not won.
        Assert.False(controller.Outcome.IsWon);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_designer_can_stop_a_play_test_and_a_level_that_cannot_be_built_ends_it()
    {
        var session = Start("1|1|3|1|60|A4|A4|A4", new MemoryLogSink());
        session.Step(Step);
        session.Stop();
        Assert.Equal((PlayTestState.Ended, "Play test stopped"), (session.State, session.EndMessage));

        // The only cell is empty, so there is nothing to clear, and this must end as Ended, not as
        // Cleared.
        var empty = Start("1|1|1|1|60|0", new MemoryLogSink());
        StepUntil(empty, () => empty.State != PlayTestState.Running, 600, "the end of an empty level's test");
        Assert.Equal((PlayTestState.Ended, "Play test ended: the level could not be built"), (empty.State, empty.EndMessage));
    }
}
