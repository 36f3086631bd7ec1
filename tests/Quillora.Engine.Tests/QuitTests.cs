/*
 * Steps a probe through two frames, quits and checks that the quit callback is the only entry
 * journalled besides OnDisable.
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
        host.Step(2);
        // Drops the entries of the two ordinary frames.
        journal.Entries.Clear();

        host.Quit();

        Assert.Equal(["p.OnApplicationQuit"], journal.All.Where(e => !e.EndsWith("OnDisable", StringComparison.Ordinal)).ToList());
        Assert.True(host.Engine.HasQuit);
    }
}
