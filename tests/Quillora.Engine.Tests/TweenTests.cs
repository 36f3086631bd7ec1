/*
 * Checks the engine's tweens, its delayed-call scheduler and how their timing agrees with events
 * and coroutines. Each test builds its own HeadlessHost, starts work on its engine, steps frames
 * by hand and then compares values, callback order or the value of host.Frame at which a callback
 * ran. The expected frame counts rest on a default step of 1/64 s, so 0.5 s is 32 frames; a
 * different step would invalidate nearly all the tables. Work begun between frames counts from the
 * next step, while work begun inside a frame first counts in the following one.
 */
using System.Numerics;
using Quillora.Engine.Testing;
using Quillora.Engine.Tweening;

namespace Quillora.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Frames are delay plus duration times 64, for example (0.5 + 0.25) * 64 = 48. The minimum is
    /// 1, because even a tween of zero length completes in a step and not inside the call that
    /// creates it.
    /// </summary>
    public static TheoryData<float, float, int> Timings => new()
    {
        // duration, delay, frames from creation (between frames) to completion
        { 0f, 0f, 1 },
        { 1f / 64f, 0f, 1 },
        { 0.5f, 0f, 32 },
        { 1f, 0f, 64 },
        { 0.5f, 0.25f, 48 },
        { 0f, 0.5f, 32 },
    };

    /// <summary>
    /// One loop is 32 frames, so frames / 32 gives the finished loops and the position in the
    /// current one. At 40 frames that is 1.25: Restart gives 2.5, Yoyo runs backwards to 7.5 and
    /// Incremental adds the finished loop for 12.5. A count of -1 never finishes: 360 / 32 = 11.25
    /// puts Yoyo a quarter into a backward leg, again 7.5. A finished Yoyo with an even count rests
    /// at the start value, with an odd count at the end value.
    /// </summary>
    public static TheoryData<int, LoopType, int, float, bool> LoopTable => new()
    {
        // loops, loop type, frames run, value (0 to 10 over 0.5 s, linear), still active
        { 1, LoopType.Restart, 16, 5f, true },
        { 1, LoopType.Restart, 32, 10f, false },
        { 2, LoopType.Restart, 40, 2.5f, true },
        { 2, LoopType.Restart, 64, 10f, false },
        { 2, LoopType.Yoyo, 40, 7.5f, true },
        { 2, LoopType.Yoyo, 64, 0f, false },
        { 3, LoopType.Yoyo, 96, 10f, false },
        { 2, LoopType.Incremental, 40, 12.5f, true },
        { 2, LoopType.Incremental, 64, 20f, false },
        { -1, LoopType.Restart, 328, 2.5f, true },
        { -1, LoopType.Yoyo, 360, 7.5f, true },
        { -1, LoopType.Incremental, 72, 22.5f, true },
    };

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Back eases leave the 0 to 1 range on purpose, so callers of Easing.Evaluate can't assume a
    /// clamped result. In and Out forms mirror each other: OutBounce gives 0.765625 at the middle,
    /// so InBounce gives 1 - 0.765625 = 0.234375.
    /// </summary>
    public static TheoryData<Ease, float, float> MidValues => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InSine, 0.5f, 0.29289f },
        { Ease.OutSine, 0.5f, 0.70711f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.OutCirc, 0.5f, 0.86603f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_tween_completes_after_its_delay_and_duration_and_runs_OnComplete_once(float duration, float delay, int frames)
    {
        var host = new HeadlessHost();
        var completions = new List<int>();
        var value = 0f;

        // Recording the frame number in a list, instead of setting a flag, lets one assertion
        // prove both when the completion ran and that it ran once.
        host.Engine.Tweens.To(() => value, v => value = v, 10f, duration).SetDelay(delay).OnComplete(() => completions.Add(host.Frame));
        // The 20 extra frames would expose a second completion or a tween that stays in the active
        // list.
        host.Step(frames + 20);

        Assert.Equal([frames], completions);
        Assert.Equal(10f, value);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// With a delay of 2/64 s, a call made in frame N is due in N + 2. If the frame that made it
    /// were counted too, it would already run in N + 1.
    /// </summary>
    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_in_the_next_one()
    {
        var host = new HeadlessHost();
        var maker = new GameObject(host.Engine, "maker").AddComponent(new Probe());
        host.Step();
        var done = -1;
        var made = -1;
        maker.WhenUpdated = p =>
        {
            made = host.Frame;
            host.Engine.Tweens.DelayedCall(2f / 64f, () => done = host.Frame);
            // Clearing the hook keeps this to one call; otherwise each later frame would overwrite
            // the recorded frame and schedule another.
            p.WhenUpdated = null;
        };

        host.Step(5);

        Assert.Equal(made + 2, done);
    }

    [Theory]
    [MemberData(nameof(LoopTable))]
    public void Loops_restart_go_back_and_forth_or_build_on_each_other(int loops, LoopType type, int frames, float expected, bool active)
    {
        var host = new HeadlessHost();
        // Starts outside the range of the tween, so a setter that never ran can't pass for a value
        // of 0.
        var value = -1f;
        var tween = host.Engine.Tweens.Value(0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type);

        host.Step(frames);

        Assert.Equal(expected, value, 4);
        Assert.Equal(active, tween.IsActive);
    }

    /// <summary>
    /// The tween lasts 16 of the 20 frames. The end value is compared without tolerance, so the
    /// last update has to land on 7 itself and not on a rounded result of the curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_the_start_value_to_exactly_the_end_value(Ease ease)
    {
        var host = new HeadlessHost();
        var value = 2f;
        var seen = new List<float>();
        host.Engine.Tweens.To(() => value, v => value = v, 7f, 0.25f).SetEase(ease).OnUpdate(() => seen.Add(value));

        host.Step(20);

        Assert.Equal(7f, value);
        // OnUpdate has to run after the setter, also in the completing frame, or the last value
        // seen would be short of 7.
        Assert.Equal(7f, seen[^1]);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Sampling just inside both ends catches a curve that is right at 0 and 1 only because
        // those are special cases and jumps next to them.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [MemberData(nameof(MidValues))]
    public void Eases_follow_their_standard_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Eases built from two halves switch formula at 0.5. The samples lie 0.000002 apart, so a
    /// difference above 0.01 means that the halves don't meet.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_is_continuous_at_the_middle(Ease ease)
    {
        var left = Easing.Evaluate(ease, 0.499999f);
        var right = Easing.Evaluate(ease, 0.500001f);

        Assert.InRange(right - left, -0.01f, 0.01f);
    }

    [Fact]
    public void The_default_ease_is_OutQuad()
    {
        var host = new HeadlessHost();
        var value = 0f;
        host.Engine.Tweens.Value(0f, 1f, 0.5f, v => value = v);

        // Half of the 32 frames gives t = 0.5, where OutQuad is 1 - 0.5 * 0.5 = 0.75; a linear
        // default would give 0.5 and InQuad 0.25.
        host.Step(16);

        Assert.Equal(0.75f, value, 5);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_OnStart_runs_then()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host.Engine, "mover");
        var started = new List<int>();
        var tween = go.Transform.MoveTo(new Vector3(10, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear).OnStart(() => started.Add(host.Frame));

        host.Step(8);
        // Moved halfway through the 16-frame delay. The tween has to pick up x = 4 as its start
        // and must not write the position while it waits.
        go.Transform.Position = new Vector3(4, 0, 0);
        host.Step(7);
        Assert.False(tween.IsStarted);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);

        // Frame 16 ends the delay: OnStart runs and the start value is captured, with no part of
        // the duration used yet.
        host.Step();
        Assert.Equal([16], started);
        Assert.Equal(new Vector3(4, 0, 0), ((Vector3Tween)tween).StartValue);

        // Halfway through the duration the position is 4 + (10 - 4) * 0.5 = 7; a start value read
        // at creation would give 5.
        host.Step(16);
        Fixtures.AssertNear(new Vector3(7, 0, 0), go.Transform.Position);
        host.Step(16);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
        Assert.Equal([16], started);
    }

    /// <summary>
    /// The kill comes after 16 of 64 frames, at 2.5. A plain kill leaves the value there and skips
    /// OnComplete; a completing kill writes 10 and runs OnComplete once.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_the_tween_and_with_complete_jumps_to_the_end_once(bool complete, float expectedValue, int expectedCompletions)
    {
        var host = new HeadlessHost();
        var value = 0f;
        var completions = 0;
        var tween = host.Engine.Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(16);

        tween.Kill(complete);
        // A second kill on a dead tween must do nothing, even when it asks for completion. In the
        // first case it would otherwise move the value from 2.5 to 10.
        tween.Kill(complete: true);
        host.Step(64);

        Assert.Equal(expectedValue, value, 4);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_goes_on_from_there_when_played()
    {
        var host = new HeadlessHost();
        var value = 0f;
        var done = -1;
        var tween = host.Engine.Tweens.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => done = host.Frame);
        host.Step(16);

        tween.Pause();
        host.Step(32);
        Assert.Equal(2.5f, value, 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step(16);
        Assert.Equal(5f, value, 4);
        // The 32 paused frames push completion back by the same amount, from frame 64 to 64 + 32 =
        // 96. In total 104 frames run, so completion falls inside them.
        host.Step(40);
        Assert.Equal(96, done);
    }

    /// <summary>
    /// A time scale of 0 freezes the scaled clock, so the normal tween and call make no progress.
    /// Those that ignore the scale finish their 0.5 s in 32 frames, within the 33 that run.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 10f, true)]
    public void Only_tweens_that_ignore_the_time_scale_run_while_it_is_zero(bool ignore, float expectedValue, bool expectCallDone)
    {
        var host = new HeadlessHost();
        var value = 0f;
        var callDone = false;
        host.Engine.Time.TimeScale = 0f;
        host.Engine.Tweens.Value(0f, 10f, 0.5f, v => value = v).SetIgnoreTimeScale(ignore);
        host.Engine.Tweens.DelayedCall(0.5f, () => callDone = true, ignoreTimeScale: ignore);

        host.Step(33);

        Assert.Equal(expectedValue, value);
        Assert.Equal(expectCallDone, callDone);
    }

    [Fact]
    public void A_tween_dies_silently_when_its_target_is_destroyed()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host.Engine, "mover");
        var owner = host.Engine.MakeHolder();
        var events = new List<string>();
        var move = go.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => events.Add("move complete")).OnUpdate(() => events.Add("move"));
        // This tween has no object of its own to move, so passing the owner is what ties its life
        // to that component.
        var value = host.Engine.Tweens.Value(0f, 1f, 1f, _ => events.Add("value"), owner).OnComplete(() => events.Add("value complete"));
        host.Step(4);

        Component.Destroy(go);
        Component.Destroy(owner.GameObject);
        host.Step();
        // The step before this lets the destruction take effect. Whatever was recorded up to here
        // is discarded, so only callbacks from later frames fail the test.
        events.Clear();
        host.Step(80);

        // The 80 frames outlast the 64-frame tweens, so an empty list shows that neither updates
        // nor completions ran. Being killed by a destroyed target doesn't count as completing.
        Assert.Empty(events);
        Assert.True(move.IsKilled);
        Assert.True(value.IsKilled);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Hiding differs from destroying: the object is inactive from before the first frame, yet the
    /// tween runs its 32 frames and completes.
    /// </summary>
    [Fact]
    public void A_tween_keeps_running_on_a_hidden_object()
    {
        var host = new HeadlessHost();
        var go = new GameObject(host.Engine, "mover");
        var done = false;
        go.Transform.ScaleTo(3f, 0.5f).OnComplete(() => done = true);
        go.SetActive(false);

        host.Step(32);

        Assert.True(done);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
    }

    /// <summary>
    /// Three entries are due in frame 32 and finish in the order they were made, with plain tweens
    /// and delayed calls sharing one order. The call due in frame 16 comes first although it was
    /// made second.
    /// </summary>
    [Fact]
    public void Tweens_completing_in_the_same_frame_complete_in_creation_order()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.Engine.Tweens.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => order.Add("first"));
        host.Engine.Tweens.DelayedCall(0.25f, () => order.Add("early"));
        host.Engine.Tweens.Value(0f, 1f, 0.5f, _ => { }).OnComplete(() => order.Add("second"));
        host.Engine.Tweens.DelayedCall(0.5f, () => order.Add("third"));

        host.Step(32);

        Assert.Equal(["early", "first", "second", "third"], order);
    }

    [Fact]
    public void By_moves_a_value_relative_to_where_it_is_when_the_tween_starts()
    {
        var host = new HeadlessHost();
        var value = 3f;
        host.Engine.Tweens.By(() => value, v => value = v, 2f, 0.25f).SetDelay(0.25f);
        host.Step(8);
        // Changed during the delay, before the base value is read in frame 16. The result is 10 +
        // 2 = 12; a base read at creation would end at 3 + 2 = 5.
        value = 10f;

        host.Step(40);

        Assert.Equal(12f, value);
    }
}

public class SchedulerTests
{
    [Fact]
    public void Due_calls_run_by_due_time_then_in_the_order_they_were_scheduled()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        var s = host.Engine.Scheduler;
        s.Schedule(0.5f, () => order.Add("late"));
        s.Schedule(0.25f, () => order.Add("middle 1"));
        s.Schedule(0.25f, () => order.Add("middle 2"));
        s.Schedule(0.1f, () => order.Add("first"));
        s.Schedule(0.75f, () => order.Add("not yet"));

        // One long frame makes four calls due together, so their order comes from sorting and not
        // from separate frames. A call due at exactly 0.5 s runs, and the one at 0.75 s stays
        // pending.
        host.Engine.Step(0.5f);

        Assert.Equal(["first", "middle 1", "middle 2", "late"], order);
        Assert.Equal(1, s.PendingCount);
    }

    /// <summary>
    /// A call waits delay / time scale seconds unless it ignores the scale: 0.5 s at scale 0.5
    /// takes 64 frames. At scale 0 the scaled clock stands still and the call stays pending.
    /// </summary>
    public static TheoryData<float, bool, float, int> Delays => new()
    {
        // delay, ignore time scale, time scale, frames until the call runs (-1: not within 200)
        { 0f, false, 1f, 1 },
        { 1f / 64f, false, 1f, 1 },
        { 0.5f, false, 1f, 32 },
        { 0.5f, false, 0.5f, 64 },
        { 0.5f, false, 0f, -1 },
        { 0.5f, true, 0f, 32 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_delayed_call_runs_once_when_its_clock_reaches_the_due_time(float delay, bool ignoreTimeScale, float timeScale, int frames)
    {
        var host = new HeadlessHost();
        host.Engine.Time.TimeScale = timeScale;
        var runs = new List<int>();

        var call = host.Engine.Scheduler.Schedule(delay, () => runs.Add(host.Frame), ignoreTimeScale: ignoreTimeScale);
        host.Step(200);

        Assert.Equal(frames < 0 ? Array.Empty<int>() : [frames], runs);
        // IsPending has to turn false once the call has run, and stay true for the call whose
        // clock never moves.
        Assert.Equal(frames < 0, call.IsPending);
    }

    [Theory]
    [InlineData("owner destroyed", false)]
    [InlineData("owning object destroyed", false)]
    [InlineData("cancelled", false)]
    [InlineData("owner hidden", true)]
    [InlineData("owner disabled", true)]
    public void A_call_is_dropped_when_cancelled_or_its_owner_is_destroyed_but_not_when_it_is_hidden(string what, bool runs)
    {
        var host = new HeadlessHost();
        var owner = host.Engine.MakeHolder();
        var ran = false;
        // The owner may be a component or its whole object. Both destroy cases below destroy the
        // same object and differ only in which of the two was registered here.
        var call = host.Engine.Scheduler.Schedule(0.25f, () => ran = true, what == "owning object destroyed" ? owner.GameObject : owner);
        host.Step();

        switch (what)
        {
            case "owner destroyed":
            case "owning object destroyed":
                Component.Destroy(owner.GameObject);
                break;
            case "cancelled":
                call.Cancel();
                break;
            case "owner hidden":
                owner.GameObject.SetActive(false);
                break;
            default:
                owner.Enabled = false;
                break;
        }

        // With the step above, 31 frames pass, well over the 16 that the call needs, so a call
        // that hasn't run by now was dropped.
        host.Step(30);

        Assert.Equal(runs, ran);
        // A dropped call must also leave the queue, so the count is 0 whether it ran or not.
        Assert.Equal(0, host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void A_call_scheduled_by_a_due_call_runs_in_a_later_frame_and_a_failing_call_does_not_stop_the_others()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var log = new List<(string, int)>();
        var s = host.Engine.Scheduler;
        s.Schedule(0f, () =>
        {
            log.Add(("outer", host.Frame));
            // Scheduled with no delay while frame 1 is running its due calls, this waits for frame
            // 2. A call that reschedules itself therefore can't keep one frame busy forever.
            s.Schedule(0f, () => log.Add(("inner", host.Frame)));
        });
        s.Schedule(0f, () => throw new InvalidOperationException("broken"));
        s.Schedule(0f, () => log.Add(("after the broken one", host.Frame)));

        host.Step(3);

        Assert.Equal([("outer", 1), ("after the broken one", 1), ("inner", 2)], log);
        // The exception is caught for each call on its own: it is counted and logged, and the next
        // due call still runs in the same frame.
        Assert.Equal(1, host.Engine.UnhandledErrorCount);
        Assert.Contains(host.Errors, m => m.StartsWith("Delayed call threw InvalidOperationException: broken", StringComparison.Ordinal));
    }
}

/// <summary>
/// Pins down that tweens, scheduled calls, delayed events and coroutine waits share one rule for
/// when a delay ends, so game code can mix them without being a frame off.
/// </summary>
public class DelayModelTests
{
    /// <summary>
    /// Work begun between frames is due 3 frames after the last finished one. The other moments lie
    /// inside the next frame, which isn't counted, so the result is 1 + 3 = 4.
    /// </summary>
    public static TheoryData<string, int> Moments => new()
    {
        // where the work begins, frames from the last finished frame until it is all due (3/64 s of delay)
        { "between frames", 3 },
        { "in a host event", 4 },
        { "in Update", 4 },
        { "in LateUpdate", 4 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Every_kind_of_delay_begun_at_one_moment_comes_due_in_the_same_frame(string moment, int framesUntilDue)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var probe = new GameObject(e, "p").AddComponent(new Probe());
        host.Step(2);
        var due = new Dictionary<string, int>();
        const float delay = 3f / 64f;

        // Starts one of each kind with the same delay. The probe owns the event listener and runs
        // the coroutine, so it has to stay alive until everything is due.
        void BeginAll(Probe p)
        {
            e.Tweens.DelayedCall(delay, () => due["delayed call"] = host.Frame);
            e.Tweens.Value(0f, 1f, delay, _ => { }).OnComplete(() => due["tween"] = host.Frame);
            e.Scheduler.Schedule(delay, () => due["scheduled call"] = host.Frame);
            e.Events.Listen("Late", p, () => due["delayed event"] = host.Frame);
            e.Events.Emit("Late", 1, delay);
            p.StartCoroutine(Wait());
        }

        System.Collections.IEnumerator Wait()
        {
            yield return new Coroutines.WaitForSeconds(delay);
            due["routine wait"] = host.Frame;
        }

        var lastFrame = host.Frame;
        switch (moment)
        {
            case "between frames":
                BeginAll(probe);
                break;
            case "in a host event":
                probe.WhenFocused = p => BeginAll(p);
                // The focus change is only queued here; the probe's handler, and with it all the
                // work, runs during the next step.
                e.QueueFocus(false);
                break;
            case "in Update":
                // The hook removes itself after one batch, since a second batch would overwrite
                // the recorded frames with later ones.
                probe.WhenUpdated = p => { BeginAll(p); p.WhenUpdated = null; };
                break;
            default:
                probe.WhenLateUpdated = p => { BeginAll(p); p.WhenLateUpdated = null; };
                break;
        }

        host.Step(10);

        // Comparing the sorted keys proves that all five callbacks ran; the frame check alone
        // would pass over one that is missing.
        Assert.Equal(["delayed call", "delayed event", "routine wait", "scheduled call", "tween"], due.Keys.Order());
        Assert.All(due.Values, frame => Assert.Equal(lastFrame + framesUntilDue, frame));
    }

    /// <summary>
    /// Elapsed time adds up as 1/8 + 1/16 = 0.1875 s, and 0.1875 / 0.5 * 8 = 3. These fractions are
    /// exact in binary, which is why the values are compared without tolerance.
    /// </summary>
    [Fact]
    public void A_tween_is_evaluated_from_its_start_on_the_clock_whatever_the_frame_lengths()
    {
        var host = new HeadlessHost();
        var value = 0f;
        var done = -1;
        var tween = host.Engine.Tweens.Value(0f, 8f, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => done = host.Frame);

        host.StepSeconds = 1f / 8f;
        host.Step();
        host.StepSeconds = 1f / 16f;
        host.Step();
        Assert.Equal(3f, value);
        Assert.Equal(0.1875, tween.Elapsed);

        // Elapsed is now 0.4375 s, giving 0.4375 / 0.5 * 8 = 7. The next frame overshoots the end
        // at 0.9375 s, and the value stops at 8.
        host.StepSeconds = 1f / 4f;
        host.Step();
        Assert.Equal(7f, value);

        host.StepSeconds = 1f / 2f;
        host.Step();
        Assert.Equal(8f, value);
        Assert.Equal(4, done);
    }
}
