/*
 * Fixes the order of work within one engine frame and the life cycle of objects, components and
 * scenes. Probes write each hook call to a Journal together with its frame and time, and a test
 * sets up work between steps, steps the HeadlessHost and compares the entries of that frame. Hooks
 * run in creation order within a phase, waking happens at once, Start waits for the next frame's
 * start phase, and destruction waits for the end of the frame. Scene loads, quitting and errors
 * thrown by hooks are checked against the same rules.
 */
using System.Collections;
using System.Numerics;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_host_events_clock_scene_start_input_update_routines_scheduler_tweens_late_update_then_destroys()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        // Lets the asynchronous load finish in the very next step, so that building the scene
        // falls into the one frame under test.
        e.Scenes.LoadFrames = 0;
        e.Scenes.Register("Next", _ =>
        {
            j.Add("scene built");
            new GameObject(e, "c").AddProbe(j, "C");
        });

        var a = new GameObject(e, "a").AddProbe(j, "A");
        var victim = new GameObject(e, "v").AddProbe(j, "V");
        var canvas = e.MakeCanvas();
        var button = canvas.Transform.AddButton("button", new Vector2(400, 200), Vector2.Zero);
        button.AddListener(() => j.Add("button click"));
        // These objects have to outlive the load of "Next", which tears down the scene they were
        // created in.
        Component.DontDestroyOnLoad(a.GameObject);
        Component.DontDestroyOnLoad(victim.GameObject);
        Component.DontDestroyOnLoad(canvas.GameObject);
        // Gets waking and Start of the first objects out of the way, so that the frame under test
        // holds only B.Start and C.Start.
        host.Step(2);
        var previousTime = e.Time.Time;
        var frame = host.Frame + 1;

        // Everything below is arranged between two frames and comes due in the next one.
        e.QueueFocus(false);
        e.Scenes.LoadSceneAsync("Next");
        // B wakes right here, between frames, so its Awake and OnEnable are logged outside the
        // frame under test and only its Start falls into it.
        var b = new GameObject(e, "b").AddProbe(j, "B");
        Component.DontDestroyOnLoad(b.GameObject);
        host.Press(button.ScreenCentre());
        host.Release();
        // The first segment runs now and stops at its null yield, so the rest is due in the
        // routine phase of the next frame.
        a.StartCoroutine(Resume());
        e.Scheduler.Schedule(0f, () => j.Add("delayed call"));
        e.Events.Listen("Ping", a, () => j.Add("event delivered"));
        // One millisecond is shorter than a frame, so the delivery is due in the next one. It
        // shares the scheduler phase with the delayed call above and follows it.
        e.Events.Emit("Ping", 1, 0.001f);
        e.Tweens.Value(0f, 1f, 1f, _ => j.Add("tween"));
        // V is destroyed while A updates but still gets its Update and LateUpdate, because the
        // destruction is carried out when the frame ends.
        a.WhenUpdated = _ => Component.Destroy(victim.GameObject);
        host.Step();

        string[] expected =
        [
            "A.OnApplicationFocus(False)", "V.OnApplicationFocus(False)", "B.OnApplicationFocus(False)",
            "scene built", "C.Awake", "C.OnEnable",
            "B.Start", "C.Start",
            "button click",
            "A.Update", "V.Update", "B.Update", "C.Update",
            "routine resumed",
            "delayed call", "event delivered",
            "tween",
            "A.LateUpdate", "V.LateUpdate", "B.LateUpdate", "C.LateUpdate",
            "V.OnDisable", "V.OnDestroy",
        ];
        Assert.Equal(expected, j.Of(frame));
        // Host events still see the time of the last frame, while the scene is built after the
        // clock has moved on. This places the clock between the two.
        Assert.Equal(previousTime, j.TimeOf("A.OnApplicationFocus(False)"));
        Assert.Equal(previousTime + HeadlessHost.DefaultStep, j.TimeOf("scene built"));

        IEnumerator Resume()
        {
            yield return null;
            j.Add("routine resumed");
        }
    }

    [Fact]
    public void Start_runs_before_the_first_update_in_creation_order_even_when_enabled_in_another_order()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var first = new GameObject(host.Engine, "first", active: false);
        first.AddProbe(j, "P1");
        new GameObject(host.Engine, "second").AddProbe(j, "P2");
        // P1 was created first but wakes second, so waking order and creation order differ, and
        // Start and Update can be seen to follow creation.
        first.SetActive(true);
        Assert.Equal(["P2.Awake", "P2.OnEnable", "P1.Awake", "P1.OnEnable"], j.All);

        host.Step();

        Assert.Equal(["P1.Start", "P2.Start", "P1.Update", "P2.Update", "P1.LateUpdate", "P2.LateUpdate"], j.Of(host.Frame));
    }

    [Fact]
    public void A_component_added_during_update_wakes_at_once_and_starts_in_the_next_frame()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var spawner = new GameObject(host.Engine, "spawner").AddProbe(j, "P");
        host.Step();
        // Q wakes inside P's Update, after the start phase of this frame has passed. It therefore
        // gets no Update or LateUpdate either until its Start has run in the next frame.
        spawner.WhenUpdated = p =>
        {
            p.GameObject.AddProbe(j, "Q");
            p.WhenUpdated = null;
        };

        host.Step();
        Assert.Equal(["P.Update", "Q.Awake", "Q.OnEnable", "P.LateUpdate"], j.Of(host.Frame));

        host.Step();
        Assert.Equal(["Q.Start", "P.Update", "Q.Update", "P.LateUpdate", "Q.LateUpdate"], j.Of(host.Frame));
    }

    [Fact]
    public void Instantiate_builds_an_inactive_root_then_wakes_the_whole_copy_before_it_returns()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var parent = new GameObject(e, "parent");
        // Nullable so that a build function that never ran is not mistaken for one that saw an
        // inactive root.
        bool? activeDuringBuild = null;
        var prefab = new Prefab("Thing", root =>
        {
            activeDuringBuild = root.ActiveSelf;
            root.AddProbe(j, "Root");
            var child = new GameObject(e, "child");
            // The child goes under the inactive root before it gets its probe. In the other order
            // the probe would sit on an active object and wake at once, ahead of "built".
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            child.AddProbe(j, "Child");
            j.Add("built");
        });

        var copy = e.Instantiate(prefab, parent.Transform);
        j.Add("returned");

        Assert.False(activeDuringBuild);
        // The whole copy wakes inside Instantiate, parent before child, so the caller gets an
        // object whose Awake hooks have already run.
        Assert.Equal(["built", "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "returned"], j.All);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("Thing", copy.Name);

        host.Step();
        Assert.Equal(["Root.Start", "Child.Start"], j.Of(host.Frame).Where(s => s.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_inactive_template_stays_asleep_until_it_is_shown()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var copy = host.Engine.Instantiate(new Prefab("Hidden", root => root.AddProbe(j, "P"), active: false));

        Assert.Empty(j.All);
        Assert.False(copy.ActiveSelf);

        // A template marked inactive is built in full but stays asleep, and its first Awake comes
        // from this call.
        copy.SetActive(true);
        Assert.Equal(["P.Awake", "P.OnEnable"], j.All);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_object_and_its_children()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var target = new GameObject(e, "target");
        var probe = target.AddProbe(j, "T");
        var child = new GameObject(e, "child");
        child.Transform.SetParent(target.Transform);
        child.AddProbe(j, "Kid");
        var killer = new GameObject(e, "killer").AddProbe(j, "K");
        host.Step();
        var seenRightAfterDestroy = new List<bool>();
        killer.WhenUpdated = _ =>
        {
            Component.Destroy(target);
            // The second call is there to show that a repeated Destroy in one frame still gives a
            // single OnDisable and OnDestroy.
            Component.Destroy(target);
            seenRightAfterDestroy.Add(target.IsDestroyed);
            seenRightAfterDestroy.Add(target.GetComponent<Probe>() is null);
            killer.WhenUpdated = null;
        };

        host.Step();

        // Until the frame ends the target does not count as destroyed, and its component can still
        // be found.
        Assert.Equal([false, false], seenRightAfterDestroy);
        // Both objects still get their LateUpdate. Then the target is disabled and destroyed in
        // full before its child is, so the hooks do not alternate between the two.
        Assert.Equal(
            ["T.Update", "Kid.Update", "K.Update", "T.LateUpdate", "Kid.LateUpdate", "K.LateUpdate",
             "T.OnDisable", "T.OnDestroy", "Kid.OnDisable", "Kid.OnDestroy"],
            j.Of(host.Frame));
        Assert.True(target.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(probe.IsAlive);
        // The target's probe was created earlier, so finding the killer shows that the search
        // leaves out destroyed components.
        Assert.Same(killer, e.FindObjectOfType<Probe>());
        Assert.DoesNotContain(target, e.Scenes.ActiveScene.RootObjects);

        host.Step();
        Assert.Equal(["K.Update", "K.LateUpdate"], j.Of(host.Frame));
    }

    [Fact]
    public void Hiding_a_parent_disables_its_children_and_showing_it_again_wakes_only_children_that_are_shown_themselves()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var parent = new GameObject(e, "parent");
        parent.AddProbe(j, "P");
        var child = new GameObject(e, "child");
        child.Transform.SetParent(parent.Transform);
        child.AddProbe(j, "C");
        var hidden = new GameObject(e, "hidden", active: false);
        hidden.Transform.SetParent(child.Transform);
        hidden.AddProbe(j, "H");
        host.Step();
        j.Entries.Clear();

        parent.SetActive(false);
        // H is missing here because its object was never active, so it has not woken and has
        // nothing to disable.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], j.All);
        // Hiding the parent leaves the child's own flag alone; only its state in the hierarchy
        // changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        host.Step();
        Assert.Empty(j.Of(host.Frame));

        j.Entries.Clear();
        parent.SetActive(true);
        // Awake does not run a second time, and H stays asleep because its own object is still
        // switched off.
        Assert.Equal(["P.OnEnable", "C.OnEnable"], j.All);

        j.Entries.Clear();
        hidden.SetActive(true);
        Assert.Equal(["H.Awake", "H.OnEnable"], j.All);
        host.Step();
        // P and C had their Start before they were hidden and do not get it again, while H, awake
        // for the first time, starts ahead of the updates.
        Assert.Equal(["H.Start", "P.Update", "C.Update", "H.Update"], j.Of(host.Frame).Where(s => !s.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reparenting_under_a_hidden_parent_disables_and_back_out_enables()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var hiddenParent = new GameObject(e, "hiddenParent", active: false);
        var go = new GameObject(e, "go");
        go.AddProbe(j, "G");
        j.Entries.Clear();

        // No object's own flag is changed here; the move alone makes the object inactive in the
        // hierarchy, and moving it back to the root undoes that.
        go.Transform.SetParent(hiddenParent.Transform);
        Assert.Equal(["G.OnDisable"], j.All);

        go.Transform.SetParent(null);
        Assert.Equal(["G.OnDisable", "G.OnEnable"], j.All);
    }

    [Fact]
    public void A_component_disabled_before_it_is_added_wakes_but_is_not_enabled_or_started()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        // Enabled is cleared before the component has an object, so it never passes through an
        // enabled state when it is added.
        var probe = new Probe { Journal = j, Label = "P", Enabled = false };

        new GameObject(host.Engine, "go").AddComponent(probe);
        host.Step();

        Assert.Equal(["P.Awake"], j.All);
        // Enabling makes up for what was held back: OnEnable runs, then Start and the first Update
        // follow in the next frame, without another Awake.
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate"], j.All);
    }

    [Fact]
    public void Work_started_by_an_application_event_begins_counting_in_the_next_frame()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var probe = new GameObject(e, "p").AddComponent(new Probe());
        host.Step();
        probe.WhenFocused = p =>
        {
            p.StartCoroutine(Routine());
            // The tween lasts two frames. Routines and tweens come later in the same frame as the
            // event, yet that frame does not count, so the tween ends two frames after it and the
            // routine goes on one frame after it.
            e.Tweens.Value(0f, 1f, 2f / 64f, _ => { }).SetEase(Tweening.Ease.Linear).OnComplete(() => j.Add("tween done"));
        };
        var focusFrame = host.Frame + 1;

        host.Focus(false);
        host.Step(3);

        Assert.Equal(focusFrame + 1, j.FrameOf("routine resumed"));
        Assert.Equal(focusFrame + 2, j.FrameOf("tween done"));

        IEnumerator Routine()
        {
            yield return null;
            j.Add("routine resumed");
        }
    }

    [Fact]
    public void Quit_reaches_every_awake_component_once_and_ends_the_run_at_the_end_of_that_frame()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        new GameObject(e, "a").AddProbe(j, "A");
        // B's object is inactive and so never woke, which is why it must not hear about the end of
        // the run.
        new GameObject(e, "b", active: false).AddProbe(j, "B");
        host.Step();

        e.QueueQuit();
        // Two requests before one step must still give a single OnApplicationQuit.
        e.QueueQuit();
        // The request is only queued, so nothing changes until the next step handles it.
        Assert.False(e.IsQuitting);
        host.Step();

        Assert.Single(j.All, s => s.EndsWith("OnApplicationQuit", StringComparison.Ordinal));
        Assert.Contains("A.OnApplicationQuit", j.All);
        Assert.True(e.IsQuitting);
        Assert.True(e.HasQuit);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_counted_and_the_frame_goes_on()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var j = new Journal(host.Engine);
        var bad = new GameObject(host.Engine, "bad").AddProbe(j, "Bad");
        new GameObject(host.Engine, "good").AddProbe(j, "Good");
        bad.WhenUpdated = _ => throw new InvalidOperationException("boom {0}");

        host.Step();

        Assert.Contains("Good.Update", j.Of(host.Frame));
        // The failing component keeps its later hooks in the same frame; only the Update that
        // threw is cut short.
        Assert.Contains("Bad.LateUpdate", j.Of(host.Frame));
        Assert.Equal(1, host.Engine.UnhandledErrorCount);
        Assert.Contains(host.Errors, m => m.StartsWith("Probe.Update on 'bad' threw InvalidOperationException: boom {0}", StringComparison.Ordinal));
    }
}

public class SceneTests
{
    /// <summary>
    /// Registers two scenes that each build one object, and loads neither, so every test chooses
    /// its own first scene.
    /// </summary>
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("Menu", _ => new GameObject(e, "menu object"));
        e.Scenes.Register("Level", _ => new GameObject(e, "level object"));
        return host;
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_over_frames_and_is_done_in_the_frame_that_builds_the_scene()
    {
        var host = HostWithScenes();
        host.Engine.Scenes.LoadScene("Menu");

        var op = host.Engine.Scenes.LoadSceneAsync("Level");
        var seen = new List<(float Progress, bool Done, string Scene)>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            seen.Add((op.Progress, op.IsDone, host.Engine.Scenes.ActiveScene.Name));
        }

        // Progress grows by 0.3 a frame for three frames while the old scene stays active. The
        // fourth step switches the scene and sets done and full progress together. Rounding keeps
        // float error out of the comparison.
        Assert.Equal(
            [(0.3f, false, "Menu"), (0.6f, false, "Menu"), (0.9f, false, "Menu"), (1f, true, "Level"), (1f, true, "Level")],
            seen.Select(s => (MathF.Round(s.Progress, 3), s.Done, s.Scene)));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_while_the_old_scene_is_torn_down_and_the_new_one_starts_in_its_first_frame()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        e.Scenes.Register("Level", _ =>
        {
            j.Add("Level built");
            new GameObject(e, "level object").AddProbe(j, "L");
        });
        var sceneObject = new GameObject(e, "scene object");
        sceneObject.AddProbe(j, "S");
        var keeper = new GameObject(e, "keeper");
        keeper.AddProbe(j, "K");
        var keeperChild = new GameObject(e, "keeper child");
        keeperChild.Transform.SetParent(keeper.Transform);
        // Asked for on the child only, yet the checks below show that its parent is kept as well
        // and belongs to the persistent scene.
        Component.DontDestroyOnLoad(keeperChild);
        host.Step();

        var op = e.Scenes.LoadSceneAsync("Level");
        host.StepUntil(() => op.IsDone, 10);

        Assert.True(sceneObject.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.False(keeperChild.IsDestroyed);
        Assert.True(keeper.Scene.IsPersistent);
        Assert.Equal("Level", e.Scenes.ActiveScene.Name);
        Assert.Equal(["level object"], e.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        // The old scene is gone before the new one is built, and L starts and updates within that
        // same frame. K updates first, as it was created earlier, and does not get a second Start.
        Assert.Equal(["S.OnDisable", "S.OnDestroy", "Level built", "L.Awake", "L.OnEnable", "L.Start", "K.Update", "L.Update"],
            j.Of(host.Frame).Where(s => !s.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loading_a_scene_that_is_not_registered_throws_and_changes_nothing()
    {
        var host = HostWithScenes();
        host.Engine.Scenes.LoadScene("Menu");

        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadSceneAsync("Nowhere"));
        // Scene names are compared by case, so "menu" does not find the registered "Menu".
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("menu"));
        // A load takes four frames, so five steps would bring out one that had been begun in spite
        // of the exception.
        host.Step(5);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(["menu object"], host.Engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
    }
}
