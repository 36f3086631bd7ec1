/*
 * Checks how the headless host turns an exception thrown inside game code into a test result.
 * Arrange plants one throwing callback behind the entry point its argument names, without running
 * a frame, and both theories feed it the same eight names. By default the error leaves the running
 * call as an UnexpectedErrorException that carries its origin; with ErrorsExpected set it is
 * logged and counted, and the frames carry on. Two further tests cover an error raised outside a
 * step and one that game code catches itself.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class HeadlessHostTests
{
    /// <summary>Sets up one piece of game code that throws "broken" in the next frame.</summary>
    private static void Arrange(HeadlessHost host, string what)
    {
        var e = host.Engine;
        var owner = e.MakeHolder("owner");
        switch (what)
        {
            case "Update hook":
                new GameObject(e, "bad").AddComponent(new Probe { WhenUpdated = _ => throw new InvalidOperationException("broken") });
                break;
            case "Start hook":
                new GameObject(e, "bad").AddComponent(new Probe { WhenStarted = _ => throw new InvalidOperationException("broken") });
                break;
            case "event handler":
                e.Events.Listen("Ping", owner, () => throw new InvalidOperationException("broken"));
                // A plain Emit runs its handlers inside the call. With these arguments the handler
                // waits for the first step; otherwise the exception would leave Arrange before
                // Assert.Throws is watching.
                e.Events.Emit("Ping", 1, 0.001f);
                break;
            case "routine":
                owner.StartCoroutine(Breaks());
                break;
            case "tween callback":
                e.Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("broken"));
                break;
            case "delayed call":
                e.Tweens.DelayedCall(0f, () => throw new InvalidOperationException("broken"));
                break;
            case "scheduled call":
                e.Scheduler.Schedule(0f, () => throw new InvalidOperationException("broken"));
                break;
            case "button":
                var button = e.MakeCanvas().Transform.AddButton("Play", new Vector2(300, 300), Vector2.Zero);
                button.AddListener(() => throw new InvalidOperationException("broken"));
                // Press and release take effect in the next step, so the listener throws in frame
                // 1 and not here.
                host.Press(button.ScreenCentre());
                host.Release();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }

        static IEnumerator Breaks()
        {
            // A routine's first segment runs inside StartCoroutine, so this yield is what moves
            // the throw into frame 1.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// The second column is the origin the engine reports. Tweens.DelayedCall is reported as a
    /// tween callback, while the text "Delayed call" belongs to the scheduler.
    /// </summary>
    [Theory]
    [InlineData("Update hook", "Probe.Update on 'bad'")]
    [InlineData("Start hook", "Probe.Start on 'bad'")]
    [InlineData("event handler", "Handler of 'Ping' on 'owner (Holder)'")]
    [InlineData("routine", "Routine of Holder on 'owner'")]
    [InlineData("tween callback", "Tween callback")]
    [InlineData("delayed call", "Tween callback")]
    [InlineData("scheduled call", "Delayed call")]
    [InlineData("button", "Button 'Play'")]
    public void An_error_thrown_by_game_code_fails_the_test_in_the_frame_it_happens(string what, string where)
    {
        var host = new HeadlessHost();
        Arrange(host, what);

        var error = Assert.Throws<UnexpectedErrorException>(() => host.Step(3));

        // Three frames were asked for, but the exception left Step during the first, so the other
        // two did not run.
        Assert.Equal(1, host.Frame);
        Assert.Equal(where, error.Where);
        Assert.Equal("broken", error.InnerException!.Message);
        Assert.Equal(1, host.Engine.UnhandledErrorCount);
    }

    [Fact]
    public void An_error_raised_between_frames_fails_the_call_that_ran_it()
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder("owner");
        host.Engine.Events.Listen("Ping", owner, () => throw new InvalidOperationException("broken"));

        var error = Assert.Throws<UnexpectedErrorException>(() => host.Engine.Events.Emit("Ping"));

        Assert.Equal("Handler of 'Ping' on 'owner (Holder)' threw InvalidOperationException: broken", error.Message);
    }

    /// <summary>Game code that catches everything around a call whose handler breaks.</summary>
    private sealed class Swallower : Behaviour
    {
        protected override void Update()
        {
            try
            {
                Engine.Events.Emit("Ping");
            }
            catch (Exception)
            {
                // Deliberately swallowed, as a careless caller would.
            }
        }
    }

    [Fact]
    public void An_error_that_game_code_swallows_still_fails_the_test_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder("owner");
        host.Engine.Events.Listen("Ping", owner, () => throw new InvalidOperationException("broken"));
        var j = new Journal(host.Engine);
        new GameObject(host.Engine, "swallower").AddComponent<Swallower>();
        // Created after the swallower, so its LateUpdate entry for frame 1 shows that the frame
        // ran on to its late phase before Step threw.
        new GameObject(host.Engine, "later").AddProbe(j, "Later");

        var error = Assert.Throws<UnexpectedErrorException>(() => host.Step(3));

        Assert.Equal(1, host.Frame);
        Assert.Contains("Later.LateUpdate", j.Of(1));
        Assert.Equal("Handler of 'Ping' on 'owner (Holder)'", error.Where);
    }

    /// <summary>
    /// The Update hook throws in all three frames, hence 3. The others fire once; the tween's 1
    /// also shows that a tween whose callback throws is not called again.
    /// </summary>
    [Theory]
    [InlineData("Update hook", 3)]
    [InlineData("Start hook", 1)]
    [InlineData("event handler", 1)]
    [InlineData("routine", 1)]
    [InlineData("tween callback", 1)]
    [InlineData("delayed call", 1)]
    [InlineData("scheduled call", 1)]
    [InlineData("button", 1)]
    public void A_test_that_expects_errors_sees_them_logged_and_counted_while_the_frames_go_on(string what, int errors)
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        Arrange(host, what);

        host.Step(3);

        Assert.Equal(3, host.Frame);
        Assert.Equal(errors, host.Engine.UnhandledErrorCount);
        // The origin differs by row, so the shared tail of the message is matched; one log entry
        // is expected per counted error.
        Assert.Equal(errors, host.Errors.Count(m => m.Contains(" threw InvalidOperationException: broken", StringComparison.Ordinal)));
    }
}
