/*
 * Pins down when work posted to the main-loop queue runs relative to the engine's frame. Tests
 * post from this or other threads, step the headless host, and look at a journal, list or counter
 * to see what ran and in which frame. A post only stores the report; the next step's drain runs it
 * on the loop, after host events such as focus and before Start and Update.
 */
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests.Ads;

public class MainLoopQueueTests
{
    /// <summary>
    /// Join makes the post complete before this returns, so the tests get a real cross-thread post
    /// with a fixed order.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void A_report_from_another_thread_changes_nothing_until_the_next_frame_and_runs_right_after_the_host_events()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal(e);
        var queue = MainLoopQueue.Of(e);
        var probe = new GameObject(e, "p").AddProbe(j, "P");
        probe.WhenFocused = _ => j.Add("focus");
        // This step gets the probe's own start-up out of the way, so it does not appear in the
        // frame checked below.
        host.Step();

        // Posted from another thread in the middle of a frame: not in that frame.
        probe.WhenUpdated = _ => OnOtherThread(() => queue.Post(() => j.Add("report")));
        host.Step();
        // Without this the probe would post a second report during the next frame's Update, and
        // PendingCount would not be 0.
        probe.WhenUpdated = null;
        var postedIn = host.Frame;
        Assert.DoesNotContain("report", j.All);

        // The focus change is queued before the second probe exists, yet that probe hears it too,
        // even ahead of its own Start.
        e.QueueFocus(false);
        var late = new GameObject(e, "late").AddProbe(j, "L");
        host.Step();

        Assert.Equal(postedIn + 1, j.FrameOf("report"));
        Assert.Equal(["P.OnApplicationFocus(False)", "focus", "L.OnApplicationFocus(False)", "report", "L.Start", "P.Update", "L.Update", "P.LateUpdate", "L.LateUpdate"], j.Of(postedIn + 1));
        Assert.Equal(0, queue.PendingCount);
        GC.KeepAlive(late);
    }

    [Fact]
    public void Reports_run_in_post_order_and_one_posted_while_draining_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var j = new Journal(host.Engine);
        var queue = MainLoopQueue.Of(host.Engine);

        OnOtherThread(() =>
        {
            queue.Post(() => j.Add("first"));
            queue.Post(() =>
            {
                j.Add("second");
                // This post happens while the queue is being drained. It must wait a frame,
                // otherwise a report that keeps reposting itself could hold one frame forever.
                queue.Post(() => j.Add("chained"));
            });
        });
        host.Step();
        var frame = host.Frame;
        host.Step();

        Assert.Equal(["first", "second"], j.Of(frame));
        Assert.Equal(["chained"], j.Of(frame + 1));
    }

    [Fact]
    public void A_report_that_throws_is_logged_and_the_others_still_run()
    {
        var host = new HeadlessHost { ErrorsExpected = true };
        var ran = new List<string>();
        var queue = MainLoopQueue.Of(host.Engine);
        // The "{0}" checks that the exception text is logged literally and not treated as a format
        // placeholder.
        queue.Post(() => throw new InvalidOperationException("bad report {0}"));
        queue.Post(() => ran.Add("after"));

        host.Step();

        Assert.Equal(["after"], ran);
        Assert.Equal(1, host.Engine.UnhandledErrorCount);
        Assert.Contains(host.Errors, m => m.StartsWith("Main-loop report threw InvalidOperationException: bad report {0}", StringComparison.Ordinal));
    }

    [Fact]
    public void Many_threads_posting_at_once_lose_no_report()
    {
        var host = new HeadlessHost();
        var queue = MainLoopQueue.Of(host.Engine);
        var count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // The increment is not atomic, so the total is exact only because the reports run
                // one after another on the loop, not on the posting threads.
                queue.Post(() => count++);
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        // All posts must be in before the single step: 8 threads times 500 reports gives the 4000
        // expected.
        threads.ForEach(t => t.Join());
        host.Step();

        Assert.Equal(4000, count);
    }

    [Fact]
    public void After_the_quit_moment_no_report_runs()
    {
        var host = new HeadlessHost();
        var ran = false;
        MainLoopQueue.Of(host.Engine).Post(() => ran = true);

        // The report is still pending here because no step has run since the post. Quitting must
        // drop it, not drain it.
        host.Quit();

        Assert.False(ran);
    }
}
