/*
 * Pins down the order of engine events at the edges of an object's life: quitting, routines
 * started in Awake, choosing the current engine, pending destruction and the per-frame visiting
 * order. Most of these tests let probes write labelled entries to a Journal, step the host and
 * compare the entries with an exact list. Journals are cleared after the warm-up frames where only
 * the last frame matters. Objects made without an engine argument belong to the thread's current
 * engine, which creating a HeadlessHost sets.
 */
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class QuitTests
{
    [Fact]
    public void The_quit_frame_delivers_the_quit_moment_and_runs_nothing_after_it()
    {
        var host = new HeadlessHost();
        var journal = new Journal(host.Engine);
        var go = new GameObject("p");
        go.AddComponent(new Probe { Journal = journal, Label = "p" });
        // Gets the start-up entries out of the way, so that after the clear the journal holds only
        // what quitting causes.
        host.Step(2);
        journal.Entries.Clear();

        host.Quit();

        // OnDisable entries are filtered out and so may or may not occur; an Update, LateUpdate or
        // OnDestroy entry would fail the comparison.
        Assert.Equal(["p.OnApplicationQuit"], journal.All.Where(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList());
        Assert.True(host.Engine.HasQuit);
    }
}

public class RoutineFromAwakeTests
{
    /// <summary>
    /// Steps counts the routine's segments: 1 up to the yield, 2 once it has been resumed.
    /// </summary>
    private sealed class StartsInAwake : Behaviour
    {
        public int Steps { get; private set; }

        protected override void Awake() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
        }
    }

    [Fact]
    public void A_routine_started_in_Awake_runs_its_first_segment_at_once_and_resumes_next_frame()
    {
        var host = new HeadlessHost();
        var c = new GameObject("a").AddComponent<StartsInAwake>();
        // No frame has run yet: AddComponent calls Awake before it returns, and StartCoroutine
        // runs up to the first yield.
        Assert.Equal(1, c.Steps);
        host.Step();
        Assert.Equal(2, c.Steps);
        Assert.Equal(0, host.Engine.UnhandledErrorCount);
    }
}

public class CurrentEngineTests
{
    [Fact]
    public void A_new_engine_takes_over_the_thread_only_when_it_steps_or_is_made_current()
    {
        var running = new HeadlessHost().Engine;

        // Construction alone must not change the current engine, so the unnamed object created
        // below lands in the first engine's scene.
        var other = new GameEngine();
        Assert.Same(running, GameEngine.Current);
        Assert.Equal("GameObject", new GameObject().Name);
        Assert.Single(running.Scenes.ActiveScene.RootObjects);
        Assert.Empty(other.Scenes.ActiveScene.RootObjects);

        other.Step(HeadlessHost.DefaultStep);
        Assert.Same(other, GameEngine.RequireCurrent());

        running.MakeCurrent();
        Assert.Same(running, GameEngine.RequireCurrent());
    }

    [Fact]
    public void Asking_for_the_running_engine_on_a_thread_without_one_fails_loudly()
    {
        Exception? caught = null;
        // The current engine is kept per thread, so a fresh thread has none. The exception is
        // recorded inside the thread, since an unhandled one there would end the process, and Join
        // makes the result ready to read.
        var thread = new Thread(() => caught = Record.Exception(() => new GameObject("orphan")));
        thread.Start();
        thread.Join();

        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Equal("No engine is running on this thread.", error.Message);
    }
}

public class WaitingForDestructionTests
{
    /// <summary>
    /// The last entry has no case label of its own and is handled by the inner switch's default
    /// branch.
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "destroys itself while its scene is built",
        "object destroyed between frames",
        "parent destroyed between frames",
        "component destroyed between frames",
        "object destroyed in a host event",
        "object destroyed by an earlier Start",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_component_waiting_for_destruction_gets_no_Start_Update_or_LateUpdate_before_it_goes(string way)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var parent = new GameObject(e, "parent");
        var killer = new GameObject(e, "killer").AddProbe(j, "K");
        // Loading "Level" must not take the killer away, because its LateUpdate entry is expected
        // in the checked frame for all the ways.
        Component.DontDestroyOnLoad(killer.GameObject);
        Probe? victim = null;
        e.Scenes.Register("Level", _ =>
        {
            var go = new GameObject(e, "victim");
            victim = go.AddComponent(new Probe { Journal = j, Label = "V" });
            Component.Destroy(go);
        });

        if (way == "destroys itself while its scene is built")
        {
            e.Scenes.LoadSceneAsync("Level");
            // Stops after the frame in which the scene was built, so host.Frame is the very frame
            // in which the victim was created and destroyed.
            host.StepUntil(() => victim is not null, 10);
        }
        else
        {
            var go = new GameObject(e, "victim");
            // Needed for the case that destroys the parent; the victim must then go with it.
            go.Transform.SetParent(parent.Transform);
            victim = go.AddProbe(j, "V");
            switch (way)
            {
                case "object destroyed between frames":
                    Component.Destroy(go);
                    break;
                case "parent destroyed between frames":
                    Component.Destroy(parent);
                    break;
                case "component destroyed between frames":
                    Component.Destroy(victim);
                    break;
                case "object destroyed in a host event":
                    // The focus event is queued and delivered during the next step, so the
                    // destruction happens inside that frame.
                    killer.WhenFocused = _ => Component.Destroy(go);
                    e.QueueFocus(false);
                    break;
                default:
                    // The killer was created before the victim, so its Start runs first and the
                    // victim's own Start is still due when Destroy is called.
                    killer.WhenStarted = _ => Component.Destroy(go);
                    break;
            }

            host.Step();
        }

        // Earlier hooks such as Awake are left out of the comparison. Destroy only marks the
        // victim: OnDisable and OnDestroy arrive in the frame that is stepped, even when Destroy
        // was called before it.
        Assert.Equal(["V.OnDisable", "V.OnDestroy"], j.Of(host.Frame).Where(s => s is "V.Start" or "V.Update" or "V.LateUpdate" or "V.OnDisable" or "V.OnDestroy"));
        // Proves that the frame ran through its late phase, so the victim's silence is not due to
        // a frame cut short.
        Assert.Contains("K.LateUpdate", j.Of(host.Frame));
        Assert.False(victim!.IsAlive);
    }
}

public class FramePhaseListTests
{
    private class UpdatesOnly : Behaviour
    {
        public Journal? Journal { get; init; }

        public string Label { get; init; } = "";

        protected override void Update() => Journal?.Add(Label + ".Update");
    }

    private sealed class LateOnly : Behaviour
    {
        public Journal? Journal { get; init; }

        public string Label { get; init; } = "";

        protected override void LateUpdate() => Journal?.Add(Label + ".LateUpdate");
    }

    /// <summary>Overrides nothing itself: its per-frame hook comes from its base class.</summary>
    private sealed class InheritsUpdate : UpdatesOnly
    {
    }

    [Fact]
    public void Only_components_with_per_frame_hooks_are_visited_and_they_keep_creation_order_across_classes()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        // Created first but activated last, which separates creation order from activation order.
        var late = new GameObject(e, "late", active: false);
        late.AddComponent(new LateOnly { Journal = j, Label = "L" });
        new GameObject(e, "plain").AddComponent<Holder>();
        new GameObject(e, "update").AddComponent(new UpdatesOnly { Journal = j, Label = "U" });
        new GameObject(e, "inherits").AddComponent(new InheritsUpdate { Journal = j, Label = "I" });
        new GameObject(e, "probe").AddProbe(j, "P");
        late.SetActive(true);
        host.Step();
        j.Entries.Clear();

        host.Step();

        Assert.Equal(["U.Update", "I.Update", "P.Update", "L.LateUpdate", "P.LateUpdate"], j.All);
    }
}
