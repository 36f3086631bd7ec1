/*
 * Pins down when coroutines run, wait and stop, by stepping a HeadlessHost and comparing frame
 * numbers. A routine's first segment runs inside StartCoroutine, and later segments run in the
 * routine phase of later frames, which comes after Update and before tweens. The expected counts
 * rest on a default step of 1/64 second, so half a second of scaled time is 32 frames. Local
 * iterator functions write to captured variables or to a Journal, and the test body reads these
 * after stepping the host.
 */
using System.Collections;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class CoroutineTests
{
    /// <summary>
    /// At 64 frames a second, 0.5 seconds takes 32 frames at scale 1 and 64 at scale 0.5, and never
    /// ends at scale 0. The realtime wait ignores the scale, so 1 second at scale 2 still takes 64
    /// frames. A wait of zero seconds costs one frame, just as null does.
    /// </summary>
    public static TheoryData<string, float, float, int> Waits => new()
    {
        // what the routine yields, its seconds, the time scale, frames until it goes on (-1: not within 200 frames)
        { "null", 0f, 1f, 1 },
        { "null", 0f, 0f, 1 },
        { "WaitForSeconds", 0f, 1f, 1 },
        { "WaitForSeconds", 1f / 64f, 1f, 1 },
        { "WaitForSeconds", 3f / 64f, 1f, 3 },
        { "WaitForSeconds", 0.5f, 1f, 32 },
        { "WaitForSeconds", 1f, 1f, 64 },
        { "WaitForSeconds", 0.5f, 0.5f, 64 },
        { "WaitForSeconds", 0.5f, 0f, -1 },
        { "WaitForSecondsRealtime", 0.5f, 0f, 32 },
        { "WaitForSecondsRealtime", 1f, 2f, 64 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_the_routine_after_its_time_on_the_right_clock(string kind, float seconds, float timeScale, int frames)
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder();
        host.Step();
        host.Engine.Time.TimeScale = timeScale;
        // Stays at -1 until the routine goes on, which also ends the loop below early.
        var resumed = -1;
        var start = host.Frame;

        owner.StartCoroutine(Routine());
        for (var i = 0; i < 200 && resumed < 0; i++)
        {
            host.Step();
        }

        // Turns the resume frame into a distance from the start, but passes -1 through so that it
        // can match the row that never resumes.
        Assert.Equal(frames, resumed < 0 ? -1 : resumed - start);

        IEnumerator Routine()
        {
            yield return kind switch
            {
                "null" => null,
                "WaitForSeconds" => new WaitForSeconds(seconds),
                _ => new WaitForSecondsRealtime(seconds),
            };
            resumed = host.Frame;
        }
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("an application event")]
    public void The_first_segment_runs_inside_StartCoroutine_and_the_next_one_a_step_later(string where)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        // Numbers the steps so that the two segments can be compared. Started from Update, the
        // first segment and "returned" are logged in step 1 and the second segment in step 2;
        // started between frames, they get 0, 0 and 1.
        var steps = 0;
        var log = new List<(int Step, string What)>();
        var probe = new GameObject(e, "p").AddComponent(new Probe());
        host.Step();

        // Logging after the call shows that StartCoroutine came back only once the first segment
        // had run, since "returned" must be the second entry.
        void Begin(Probe p)
        {
            p.StartCoroutine(Routine());
            log.Add((steps, "returned"));
        }

        switch (where)
        {
            case "between frames":
                Begin(probe);
                break;
            case "Start":
                // The new component's Start hook waits for the next step, so Begin is called from
                // inside that frame and not here.
                new GameObject(e, "late").AddComponent(new Probe { WhenStarted = Begin });
                break;
            case "Update":
                probe.WhenUpdated = p =>
                {
                    Begin(p);
                    // The hook removes itself because the loop below runs three steps, and a
                    // routine begun in each would add more log entries than expected.
                    p.WhenUpdated = null;
                };
                break;
            case "LateUpdate":
                probe.WhenLateUpdated = p =>
                {
                    Begin(p);
                    p.WhenLateUpdated = null;
                };
                break;
            default:
                probe.WhenFocused = Begin;
                // The event is only queued here; the focus hook, and with it Begin, runs early in
                // the next step.
                e.QueueFocus(true);
                break;
        }

        for (var i = 0; i < 3; i++)
        {
            // Something done between two steps counts as part of the step before.
            steps++;
            host.Step();
        }

        Assert.Equal(["first segment", "returned", "second segment"], log.Select(x => x.What));
        // Entry 0 is the first segment and entry 2 the second, with "returned" between them.
        Assert.Equal(log[0].Step + 1, log[2].Step);

        IEnumerator Routine()
        {
            log.Add((steps, "first segment"));
            yield return null;
            log.Add((steps, "second segment"));
        }
    }

    [Fact]
    public void WaitUntil_is_tested_from_the_next_frame_on_and_resumes_in_the_frame_its_condition_turns_true()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        // The condition holds before the routine even starts, yet the wait must still cost one
        // frame.
        var flag = true;
        var setter = new GameObject(e, "setter").AddComponent(new Probe());
        host.Step();
        setter.StartCoroutine(Routine());
        var yieldFrame = host.Frame;
        host.Step();
        Assert.Equal(yieldFrame + 1, j.FrameOf("already true"));

        // Cleared while the routine is parked at its null yield, so the second WaitUntil meets a
        // false condition from its first test.
        flag = false;
        host.Step(5);
        Assert.DoesNotContain("turned true", j.All);
        // Update runs before the routines in a frame, so a flag set here is seen by the condition
        // in that same frame.
        setter.WhenUpdated = _ => flag = true;
        host.Step();

        Assert.Equal(host.Frame, j.FrameOf("turned true"));

        IEnumerator Routine()
        {
            yield return new WaitUntil(() => flag);
            j.Add("already true");
            yield return null;
            yield return new WaitUntil(() => flag);
            j.Add("turned true");
        }
    }

    [Fact]
    public void WaitWhile_resumes_once_its_condition_is_false()
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder();
        var busy = true;
        var done = false;
        owner.StartCoroutine(Routine());

        host.Step(10);
        Assert.False(done);
        busy = false;
        // The routine has been parked on its wait since StartCoroutine, so one step with a false
        // condition is enough to finish it.
        host.Step();
        Assert.True(done);

        IEnumerator Routine()
        {
            yield return new WaitWhile(() => busy);
            done = true;
        }
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_its_parent_goes_on_in_the_frame_it_ends()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var owner = host.Engine.MakeHolder();
        var start = host.Frame;

        owner.StartCoroutine(Outer());
        host.Step(3);

        Assert.Equal(["a", "b", "c", "d", "e"], j.All);
        // Entries a and b are both logged inside StartCoroutine. Inner ends one frame later, where
        // c and d share a frame because the parent goes on without a further wait, and e follows
        // after the parent's own null yield.
        Assert.Equal([start, start, start + 1, start + 1, start + 2], j.Entries.Select(x => x.Frame));

        IEnumerator Outer()
        {
            j.Add("a");
            // The bare enumerator is yielded without a StartCoroutine call of its own, and it runs
            // as part of the parent.
            yield return Inner();
            j.Add("d");
            yield return null;
            j.Add("e");
        }

        IEnumerator Inner()
        {
            j.Add("b");
            yield return null;
            j.Add("c");
        }
    }

    [Fact]
    public void Yielding_a_routine_a_tween_or_a_scene_load_waits_for_its_end()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        e.Scenes.Register("Other", _ => { });
        var owner = e.MakeHolder();
        // Loading "Other" tears down the current scene, and a destroyed owner would take its
        // routines with it before they could log anything.
        Component.DontDestroyOnLoad(owner.GameObject);
        host.Step();
        var start = host.Frame;

        var child = owner.StartCoroutine(Child());
        owner.StartCoroutine(WaitFor(child, "routine"));
        var tween = e.Tweens.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => j.Add("tween completed"));
        owner.StartCoroutine(WaitFor(tween, "tween"));
        var load = e.Scenes.LoadSceneAsync("Other");
        owner.StartCoroutine(WaitFor(load, "load"));
        host.Step(40);

        // A quarter of a second is 16 frames. The routine waiting on the child goes on in the same
        // frame in which the child ends.
        Assert.Equal(start + 16, j.FrameOf("child ended"));
        Assert.Equal(start + 16, j.FrameOf("routine over"));
        Assert.Equal(start + 32, j.FrameOf("tween completed"));
        // Tweens run after the routines in a frame, so the completion in frame 32 is first noticed
        // by the waiting routine in frame 33.
        Assert.Equal(start + 33, j.FrameOf("tween over"));
        // Scene loads are handled before the routines, so the waiting routine goes on in the
        // fourth frame, the same one that completes the load.
        Assert.Equal(start + 4, j.FrameOf("load over"));
        Assert.True(load.IsDone);

        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.25f);
            j.Add("child ended");
        }

        IEnumerator WaitFor(object what, string name)
        {
            yield return what;
            j.Add(name + " over");
        }
    }

    [Theory]
    [InlineData("component disabled")]
    [InlineData("object hidden")]
    [InlineData("object destroyed")]
    [InlineData("StopCoroutine")]
    [InlineData("StopAllCoroutines")]
    public void A_routine_stops_for_good_when_its_owner_stops_being_active(string how)
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder();
        var ticks = 0;
        var routine = owner.StartCoroutine(Count());
        host.Step(3);
        // One tick comes from the segment run inside StartCoroutine and three from the steps.
        Assert.Equal(4, ticks);

        switch (how)
        {
            case "component disabled":
                owner.Enabled = false;
                break;
            case "object hidden":
                owner.GameObject.SetActive(false);
                break;
            case "object destroyed":
                Component.Destroy(owner.GameObject);
                break;
            case "StopCoroutine":
                owner.StopCoroutine(routine);
                break;
            default:
                owner.StopAllCoroutines();
                break;
        }

        host.Step();
        // Read after a step, not before, because Destroy takes effect only at the end of the frame
        // and the routine still ticks once in it.
        var after = ticks;
        // Switching the owner back on must not revive the routine; being disabled or hidden ends
        // it and does not merely pause it.
        owner.Enabled = true;
        owner.GameObject.SetActive(true);
        host.Step(5);

        Assert.Equal(after, ticks);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, host.Engine.Coroutines.RunningCount);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        var host = new HeadlessHost();
        var owner = new GameObject(host.Engine, "hidden", active: false).AddComponent<Holder>();

        // The routine has an empty body, so the exception comes from starting it and not from
        // running it.
        Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Empty()));

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void An_unknown_yield_value_is_reported_as_an_error_and_ends_only_that_routine()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var owner = host.Engine.MakeHolder("owner");
        var reachedAfterBadYield = false;
        var healthyTicks = 0;
        // The bad value is yielded in the very first segment, yet the caller gets a routine handle
        // back and no exception.
        var bad = owner.StartCoroutine(Bad());
        owner.StartCoroutine(Healthy());

        host.Step(5);

        Assert.False(bad.IsRunning);
        Assert.False(reachedAfterBadYield);
        // One tick inside StartCoroutine and one for each of the five steps, so the failing
        // routine on the same owner cost this one nothing.
        Assert.Equal(6, healthyTicks);
        Assert.Equal(1, host.Engine.UnhandledErrorCount);
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Routine of Holder on 'owner' threw InvalidOperationException: Unknown yield value of type Int32.", error, StringComparison.Ordinal);

        IEnumerator Bad()
        {
            yield return 5;
            reachedAfterBadYield = true;
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                healthyTicks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void An_exception_inside_a_routine_is_reported_and_ends_it()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var owner = host.Engine.MakeHolder("owner");
        var routine = owner.StartCoroutine(Throws());

        host.Step(2);

        Assert.False(routine.IsRunning);
        // The braces in the message check that it is reported as plain text; treated as a format
        // string, "{x}" would not survive.
        Assert.Contains(host.Errors, m => m.StartsWith("Routine of Holder on 'owner' threw FormatException: bad {x}", StringComparison.Ordinal));

        static IEnumerator Throws()
        {
            yield return null;
            throw new FormatException("bad {x}");
        }
    }
}
