/*
 * Checks the level countdown in the whole game scene through the times and values of the
 * UpdateGameDurationUI events it sends. The level has one block that no test taps, so only time
 * can end it. After StartCountdown the tests send pause, bonus, revive or ad events while the host
 * runs, and Shown gives the updates relative to a chosen moment.
 */
using System.Globalization;

namespace Quillora.Game.Tests.Board;

public class CountdownTests
{
    private const double Tolerance = BoardRig.Frame + 1e-6;

    private static string OneBlock(int duration) => "1|1|1|1|" + duration.ToString(CultureInfo.InvariantCulture) + "|A4";

    /// <summary>
    /// The margin keeps an update sent at the very moment of since despite rounding. The cast
    /// unboxes, so a datum that is not a float throws.
    /// </summary>
    private static List<(double At, float Value)> Shown(GameRig rig, double since) =>
        rig.Bus.Of(EventName.UpdateGameDurationUI).Where(h => h.Time >= since - 1e-9).Select(h => (h.Time - since, (float)h.Datum!)).ToList();

    private static void AssertAt(double expected, double actual) =>
        Assert.True(actual >= expected - 1e-6 && actual <= expected + Tolerance,
            "expected " + expected.ToString("F4", CultureInfo.InvariantCulture) + " s, got " + actual.ToString("F4", CultureInfo.InvariantCulture) + " s");

    /// <summary>
    /// A start value of 0 is not lost at once: it shows 0, then -1 a second later, and loses there.
    /// A start of 3 loses at second 3.
    /// </summary>
    [Theory]
    [InlineData(3, new float[] { 3, 2, 1, 0 })]
    [InlineData(1, new float[] { 1, 0 })]
    [InlineData(0, new float[] { 0, -1 })]
    public void The_countdown_shows_its_start_value_then_one_less_each_second_and_loses_in_the_frame_it_reaches_zero(int duration, float[] values)
    {
        var rig = new GameRig(OneBlock(duration));
        var start = rig.StartCountdown();
        // The four spare seconds would reveal a further tick or a second FinishGame.
        rig.Host.RunSeconds(duration + 4);

        var shown = Shown(rig, start);
        Assert.Equal(values, shown.Select(s => s.Value));
        for (var i = 0; i < shown.Count; i++)
        {
            AssertAt(i, shown[i].At);
        }

        var finish = Assert.Single(rig.Bus.Of(EventName.FinishGame));
        Assert.Equal((int)GameResult.GameOverTimeUp, finish.Datum);
        Assert.Equal(start + shown[^1].At, finish.Time);
        Assert.Equal(true, rig.Bus.Of(EventName.PauseGame).Last().Datum);
        Assert.True(rig.Outcome.IsLost);
        Assert.Contains(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.Lose));
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_second_keeps_the_rest_of_that_second_for_after_the_pause()
    {
        var rig = new GameRig(OneBlock(10));
        var start = rig.StartCountdown();
        rig.Host.RunSeconds(0.5);
        rig.Events.Emit(EventName.PauseGame, true);
        rig.Host.RunSeconds(3.0);
        Assert.Equal([10f], Shown(rig, start).Select(s => s.Value));

        var resumed = rig.Now;
        rig.Events.Emit(EventName.PauseGame, false);
        rig.Host.RunSeconds(1.6);

        // Half a second was played before the pause, so half is left: 9 is due 0.5 s after
        // resuming and 8 at 1.5 s. The run of 1.6 s ends before 7 at 2.5 s.
        var after = Shown(rig, resumed);
        Assert.Equal([9f, 8f], after.Select(s => s.Value));
        AssertAt(0.5, after[0].At);
        AssertAt(1.5, after[1].At);
    }

    [Fact]
    public void Bonus_time_while_paused_is_shown_at_once_and_the_countdown_stays_paused()
    {
        var rig = new GameRig(OneBlock(10));
        var start = rig.StartCountdown();
        rig.Events.Emit(EventName.PauseGame, true);
        rig.Host.RunSeconds(0.25);

        var added = rig.Now;
        rig.Events.Emit(EventName.AddBonusTime, 30f);
        rig.Host.RunSeconds(3.0);

        // The sum 10 + 30 appears once, at offset 0 because no frame runs before it, and the three
        // seconds that follow bring no tick.
        Assert.Equal([(0.0, 40f)], Shown(rig, added));
        Assert.Equal(40f, rig.Controller.GameDuration);
        Assert.True(rig.Outcome.IsPaused);
        Assert.Equal([10f, 40f], Shown(rig, start).Select(s => s.Value));
    }

    [Fact]
    public void A_time_up_revived_with_bonus_time_counts_on_from_thirty()
    {
        var rig = new GameRig(OneBlock(1));
        rig.StartCountdown();
        rig.Host.RunSeconds(1.5);
        Assert.True(rig.Outcome.IsLost);

        var revived = rig.Now;
        rig.Events.Emit(EventName.AddBonusTime, 30f);
        rig.Events.Emit(EventName.Revive);
        rig.Host.RunSeconds(2.1);

        // The countdown stood at 0 when the level was lost, so the bonus alone gives 30; the 2.1 s
        // after the revive then cover 29 and 28.
        Assert.Equal([30f, 29f, 28f], Shown(rig, revived).Select(s => s.Value));
        Assert.False(rig.Outcome.IsLost);
    }

    [Fact]
    public void The_countdown_holds_while_a_full_screen_ad_covers_the_board_and_goes_on_after_it_closes()
    {
        var rig = new GameRig(OneBlock(10));
        var start = rig.StartCountdown();
        rig.Host.RunSeconds(0.5);
        rig.Events.Emit(EventName.OpenLoadAds);
        rig.Host.RunSeconds(5.0);
        Assert.Equal([10f], Shown(rig, start).Select(s => s.Value));

        var closed = rig.Now;
        rig.Events.Emit(EventName.CloseLoadAds);
        rig.Host.RunSeconds(1.6);

        // The ad holds the countdown as a pause does, although the test sends no PauseGame: the
        // unused half second is still due after closing.
        var after = Shown(rig, closed);
        Assert.Equal([9f, 8f], after.Select(s => s.Value));
        AssertAt(0.5, after[0].At);
    }
}
