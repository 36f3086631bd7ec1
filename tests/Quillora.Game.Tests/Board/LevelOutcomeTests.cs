using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

/// <summary>How a level stands after a run of events: one end per level, the held countdown, and when taps count.</summary>
public class LevelOutcomeTests
{
    /// <summary>
    /// Steps: start (the countdown starts), fail (the build failed), pause / resume, will (a full bar is
    /// announced), room (an undo or hammer took a block out of the bar), timeup / full (a loss), win (a
    /// successful win test), revive. The result reads "Phase", "+paused" when paused, "(cause)" when lost,
    /// then "counts" when the countdown runs and "taps" when a selection is accepted.
    /// </summary>
    [Theory]
    [InlineData("", "Building")]
    [InlineData("start", "Playing counts taps")]
    [InlineData("pause start", "Playing+paused taps")]
    [InlineData("pause revive start", "Playing counts taps")]
    [InlineData("win timeup will", "Building")]
    [InlineData("fail", "BuildFailed")]
    [InlineData("fail start revive win", "BuildFailed")]
    [InlineData("start pause resume", "Playing counts taps")]
    [InlineData("start will", "HeldByFullBar taps")]
    [InlineData("start will room", "Playing counts taps")]
    [InlineData("start will pause room", "Playing+paused taps")]
    [InlineData("start will full", "Lost(GameOverNoMove)")]
    [InlineData("start will full room", "Lost(GameOverNoMove)")]
    [InlineData("start will full revive", "Playing counts taps")]
    [InlineData("start will revive", "Playing counts taps")]
    [InlineData("start timeup pause", "Lost(GameOverTimeUp)+paused")]
    [InlineData("start timeup pause room", "Lost(GameOverTimeUp)+paused")]
    [InlineData("start timeup full", "Lost(GameOverTimeUp)")]
    [InlineData("start timeup pause revive", "Playing counts taps")]
    [InlineData("start timeup win", "Lost(GameOverTimeUp)")]
    [InlineData("start timeup pause revive win", "Won")]
    [InlineData("start will full pause win revive win", "Won")]
    [InlineData("start will win", "Won")]
    [InlineData("start win pause timeup full revive resume", "Won")]
    [InlineData("start win pause revive", "Won+paused")]
    [InlineData("start win will room", "Won")]
    public void A_level_ends_once_and_takes_taps_only_while_it_is_played(string steps, string expected)
    {
        var outcome = new LevelOutcome();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Apply(outcome, step);
        }

        Assert.Equal(expected, Describe(outcome));
    }

    private static void Apply(LevelOutcome outcome, string step)
    {
        switch (step)
        {
            case "start": outcome.StartCountdown(); break;
            case "fail": outcome.FailBuild(); break;
            case "pause": outcome.Pause(true); break;
            case "resume": outcome.Pause(false); break;
            case "will": outcome.AnnounceFullBar(); break;
            case "room": outcome.RoomMade(); break;
            case "timeup": outcome.Lose(GameResult.GameOverTimeUp); break;
            case "full": outcome.Lose(GameResult.GameOverNoMove); break;
            case "win": outcome.Win(); break;
            case "revive": outcome.Revive(); break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, "Unknown step.");
        }
    }

    private static string Describe(LevelOutcome o) =>
        o.Phase + (o.IsLost ? "(" + o.LossCause + ")" : string.Empty) + (o.IsPaused ? "+paused" : string.Empty)
        + (o.CountdownRuns ? " counts" : string.Empty) + (o.AcceptsSelection ? " taps" : string.Empty);
}
