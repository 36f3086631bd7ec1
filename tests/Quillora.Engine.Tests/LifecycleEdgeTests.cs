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
        host.Step(2);
        journal.Entries.Clear();

        host.Quit();

        Assert.Equal(["p.OnApplicationQuit"], journal.All.Where(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList());
        Assert.True(host.Engine.HasQuit);
    }
}

public class RoutineFromAwakeTests
{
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
        Assert.Equal(1, c.Steps);
        host.Step();
        Assert.Equal(2, c.Steps);
        Assert.Equal(0, host.Engine.UnhandledErrorCount);
    }
}
