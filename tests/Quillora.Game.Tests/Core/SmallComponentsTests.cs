/*
 * Checks two small components against a headless host. For the self-hiding one, a helper plays a
 * timed script of showing and hiding and reports when the object went inactive without being told
 * to. The pause logger is checked through the exact list of messages it writes.
 */
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Core;

public class SmallComponentsTests
{
    /// <summary>Shows and hides the object at the given seconds and returns the times at which it hid itself.</summary>
    private static List<double> HideTimes(float showSeconds, (double At, bool Show)[] script, double until)
    {
        var host = new HeadlessHost();
        // Starts inactive so that the delay is set before the component is first enabled.
        var go = new GameObject("note", active: false);
        go.AddComponent<HideOnEnable>().time = showSeconds;
        var hidden = new List<double>();
        var i = 0;
        var wasActive = false;
        while (host.Engine.Time.TimeAsDouble < until)
        {
            var now = host.Engine.Time.TimeAsDouble;
            var scripted = false;
            // The tolerance lets an entry run in its intended frame even when summed frame times
            // fall a hair short of it. The loop applies several entries that are due in the same
            // frame.
            while (i < script.Length && script[i].At <= now + 1e-9)
            {
                go.SetActive(script[i].Show);
                scripted = true;
                i++;
            }

            wasActive = go.ActiveSelf;
            host.Step();
            // A frame in which the script acted is left out, so only a change made by the
            // component counts.
            if (wasActive && !go.ActiveSelf && !scripted)
            {
                hidden.Add(Math.Round(host.Engine.Time.TimeAsDouble, 4));
            }
        }

        return hidden;
    }

    /// <summary>
    /// Each row holds the delay, the script and the expected hiding times. In the second, hiding at
    /// 1 cancels the first countdown, so nothing happens at 2, and the showing at 1.5 ends at 3.5.
    /// In the last, showing an already visible object at 2.5 does not restart the count: it hides
    /// at 3, not 3.5.
    /// </summary>
    public static TheoryData<float, (double, bool)[], double[]> HideTable => new()
    {
        { 2f, [(0, true), (3, true)], [2, 5] },
        { 2f, [(0, true), (1, false), (1.5, true)], [3.5] },
        { 0.5f, [(0, true), (0.25, false), (0.75, true), (1, false)], [] },
        { 1f, [(0, true), (2, true), (2.5, true)], [1, 3] },
    };

    [Theory]
    [MemberData(nameof(HideTable))]
    public void HideOnEnable_hides_its_object_a_set_time_after_each_showing(float seconds, (double, bool)[] script, double[] expected) =>
        Assert.Equal(expected, HideTimes(seconds, script, 6));

    [Fact]
    public void HideOnEnable_waits_two_seconds_by_default() =>
        Assert.Equal(2f, new HideOnEnable().time);

    /// <summary>
    /// The messages must match in order and number. Disabling is logged during SetActive, with no
    /// further frame, and the prefix in the text differs from the class name.
    /// </summary>
    [Fact]
    public void The_pause_logger_writes_its_life_and_every_pause_change()
    {
        var host = new HeadlessHost();
        var go = new GameObject("pause logger");
        go.AddComponent<OnPauseHandler>();

        host.Step();
        host.Pause(true);
        host.Pause(false);
        go.SetActive(false);

        Assert.Equal(
            [
                "ApplicationPauseHandler enabled",
                "ApplicationPauseHandler started",
                "OnApplicationPause called with pauseStatus: True",
                "OnApplicationPause called with pauseStatus: False",
                "ApplicationPauseHandler disabled",
            ],
            host.Log.Messages(LogLevel.Info));
    }
}
