/*
 * Checks that Tweens.Rearm schedules a delayed call again, both from inside its own action, where
 * the same object is reused, and while it is still pending.
 */
using Quillora.Engine.Testing;
using Quillora.Engine.Tweening;

namespace Quillora.Engine.Tests;

public class RearmTests
{
    [Fact]
    public void A_delayed_call_rearmed_from_its_own_action_runs_on_time_again_and_is_reused()
    {
        var host = new HeadlessHost();
        var times = new List<float>();
        DelayedCall? call = null;
        void Tick()
        {
            times.Add(host.Engine.Time.Time);
            if (times.Count < 3)
            {
                call = host.Engine.Tweens.Rearm(call, 0.25f, Tick);
            }
        }

        call = host.Engine.Tweens.Rearm(null, 0.25f, Tick);
        var first = call;
        host.RunSeconds(2);

        // Rounding to 1/64 second absorbs small errors in the summed frame times.
        Assert.Equal([0.25f, 0.5f, 0.75f], times.Select(t => MathF.Round(t * 64f) / 64f));
        Assert.Same(first, call);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Rearming_a_pending_call_drops_its_old_action()
    {
        var host = new HeadlessHost();
        var ran = new List<string>();
        var call = host.Engine.Tweens.Rearm(null, 0.5f, () => ran.Add("old"));
        host.RunSeconds(0.25);
        // The old action was due at 0.5 s; the run goes on to 1.25 s, so it would have shown up.
        host.Engine.Tweens.Rearm(call, 0.5f, () => ran.Add("new"));
        host.RunSeconds(1);

        Assert.Equal(["new"], ran);
    }
}
