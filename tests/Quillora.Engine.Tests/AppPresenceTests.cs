/*
 * Plays the host's part against AppPresence: each test feeds it made-up window states once per
 * frame and obeys the step it answers with. Advance steps the engine by the default step,
 * DeliverOnly steps it by zero seconds, and Hold skips the step altogether. A Recorder component
 * in the same engine collects the focus and pause calls that arrive along the way.
 */
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class AppPresenceTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Moments { get; } = [];

        protected override void OnApplicationFocus(bool hasFocus) => Moments.Add("focus " + hasFocus);

        protected override void OnApplicationPause(bool pauseStatus) => Moments.Add("pause " + pauseStatus);
    }

    // Each frame: window focused? minimised? -> the step the host should take.
    [Theory]
    [InlineData("FN FN", "Advance Advance", "")]
    [InlineData("FN -N -N FN", "Advance DeliverOnly Hold Advance", "focus False|focus True")]
    [InlineData("FN FM -M FN", "Advance DeliverOnly DeliverOnly Advance", "pause True|focus False|pause False|focus True")]
    [InlineData("FN -M -M -N FN", "Advance DeliverOnly Hold DeliverOnly Advance", "pause True|focus False|pause False|focus True")]
    public void Window_state_becomes_focus_and_pause_moments_and_the_game_waits_while_away(string frames, string steps, string moments)
    {
        var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        var presence = new AppPresence(host.Engine);
        var seen = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            // In "FN -N -N FN" the second frame loses focus and gives DeliverOnly, the third
            // brings nothing new and gives Hold, and the fourth regains focus and gives Advance.
            var step = presence.Update(focused: f[0] == 'F', minimized: f[1] == 'M');
            seen.Add(step.ToString());
            if (step != PresenceStep.Hold)
            {
                // A step of zero seconds still runs the engine, so focus and pause calls can
                // arrive without game time moving.
                host.Engine.Step(step == PresenceStep.Advance ? HeadlessHost.DefaultStep : 0f);
            }
        }

        Assert.Equal(steps, string.Join(' ', seen));
        Assert.Equal(moments, string.Join('|', recorder.Moments));
    }

    [Fact]
    public void Time_does_not_pass_while_the_window_is_away()
    {
        var host = new HeadlessHost();
        var presence = new AppPresence(host.Engine);
        var before = host.Engine.Time.Time;
        // A single Advance in these 100 passes would move the clock and break the comparison at
        // the end.
        for (var i = 0; i < 100; i++)
        {
            var step = presence.Update(focused: false, minimized: false);
            if (step != PresenceStep.Hold)
            {
                host.Engine.Step(step == PresenceStep.Advance ? HeadlessHost.DefaultStep : 0f);
            }
        }

        Assert.Equal(before, host.Engine.Time.Time);
    }

    [Fact]
    public void An_automated_run_advances_even_without_focus()
    {
        var host = new HeadlessHost();
        var presence = new AppPresence(host.Engine, holdWhileAway: false);
        Assert.Equal(PresenceStep.Advance, presence.Update(focused: false, minimized: false));
        // The second call matters because a presence that holds would answer Hold to an unchanged
        // away state.
        Assert.Equal(PresenceStep.Advance, presence.Update(focused: false, minimized: false));
    }
}
