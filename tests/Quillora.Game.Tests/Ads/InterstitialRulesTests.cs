/*
 * Checks when an interstitial request is served, refused or ignored, and when its caller is
 * answered. Four conditions decide it: a capping window that must be over, the player's level, the
 * ads switch and whether the format is active. Reports from the fake client reach the handler in
 * the next frame and the caller hears one frame later, so the tests step frames between an action
 * and its check. The results come from the callbacks, the "ads_" events and AdsReady.
 */
using Ads;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Advertising;

public class InterstitialRulesTests
{
    /// <summary>
    /// Capping window on the 1/64 s test step: a request answered (no ad ready) starts a window of
    /// <paramref name="cappingSeconds"/>; a second request after <paramref name="frames"/> frames is served or refused.
    /// </summary>
    [Theory]
    [InlineData(1f, 64, false)]
    [InlineData(1f, 65, true)]
    [InlineData(0.5f, 32, false)]
    [InlineData(0.5f, 33, true)]
    [InlineData(12.5f, 800, false)]
    [InlineData(12.5f, 801, true)]
    [InlineData(0f, 0, false)]
    [InlineData(0f, 1, true)]
    [InlineData(-3f, 1, true)]
    public void A_capping_window_keeps_interstitials_apart_for_its_length_in_frames(float cappingSeconds, int frames, bool served)
    {
        // An unfilled format keeps ads off the screen, so the capping window alone decides about
        // the second request.
        var rig = AdsRig.Start(c => c.NoFill.Add(AdFormat.Interstitial));
        rig.Rules(cappingSeconds);
        rig.Step();

        rig.Ads.ShowInterstitialAd(null);
        Assert.False(rig.Ads.AdsReady);
        // The window ends only after more than cappingSeconds * 64 frames: 0.5 s is 32 frames, so
        // a request after 32 is refused and one after 33 is served. A zero or negative length is
        // over by the next frame.
        rig.Step(frames);
        var before = rig.AdEvents.Count;
        rig.Ads.ShowInterstitialAd(null);

        // A served request sends one failure event even with no ad ready, while a refused one
        // sends none, so the event count tells them apart.
        Assert.Equal(served ? 1 : 0, rig.AdEvents.Count - before);
    }

    [Fact]
    public void A_new_capping_time_applies_to_the_next_window()
    {
        var rig = AdsRig.Start(c => c.NoFill.Add(AdFormat.Interstitial));
        rig.Rules(1f);
        rig.Step();
        rig.Rules(0.25f);
        rig.Step();

        rig.Ads.ShowInterstitialAd(null);
        // The new 0.25 s window is 16 frames, so 17 are enough; under the old 1 s it would take 65
        // and the second request would be refused.
        rig.Step(17);
        rig.Ads.ShowInterstitialAd(null);

        Assert.Equal(2, rig.AdEvents.Count);
    }

    /// <summary>
    /// outcome → when the caller hears (frames after the test's last step: the request, or the close of the
    /// ad), what it hears, whether a capping window started, and the ad analytics in order.
    /// </summary>
    [Theory]
    [InlineData("shown", 2, true, true, "ads_inter_show|ads_inter_show")]
    [InlineData("not ready", 1, false, true, "ads_inter_fail(ErrorMsg=)")]
    [InlineData("failed", 2, false, true, "ads_inter_fail(ErrorMsg=)|ads_inter_fail(ErrorMsg=show failed)")]
    [InlineData("missing", 1, false, true, "ads_inter_fail(ErrorMsg=)")]
    [InlineData("inactive", null, null, false, "")]
    [InlineData("removed", null, null, false, "")]
    [InlineData("below level", 0, false, false, "")]
    public void Each_interstitial_outcome_answers_the_caller_at_most_once_at_its_moment(string outcome, int? frameOfAnswer, bool? answer, bool window, string analytics)
    {
        var rig = AdsRig.Start(
            c =>
            {
                if (outcome == "not ready")
                {
                    c.NoFill.Add(AdFormat.Interstitial);
                }

                if (outcome == "failed")
                {
                    c.FailShow.Add(AdFormat.Interstitial);
                }

                // Without a finished initialisation the handlers are not built, which is the
                // "missing" case.
                c.CompletesInitialization = outcome != "missing";
            },
            level: outcome == "below level" ? 2 : 5,
            configure: ads => ads._android_AdConfig.ActiveInterstitial = outcome != "inactive",
            waitForInit: outcome != "missing");
        // With a rate of 3, level 2 is held back and level 5 passes.
        rig.Rules(levelShowRate: 3);
        rig.Step();
        if (outcome == "removed")
        {
            // The ad is already loaded at this point, so the switch alone has to stop the request.
            rig.Data.EnableAds = false;
            rig.Step();
        }

        var answers = new List<(int Frame, bool Shown)>();
        var mark = rig.Host.Frame;
        rig.Ads.ShowInterstitialAd(shown => answers.Add((rig.Host.Frame, shown)));
        if (outcome == "shown")
        {
            rig.Step();
            Assert.True(rig.Ads._interstitialAdHandler!.IsRunning);
            rig.Client.Showing!.Close();
            // The answer to a shown ad is counted from its close: the handler hears it one frame
            // later and the caller one frame after that, giving 2.
            mark = rig.Host.Frame;
        }

        // Five frames go past the latest expected answer at 2, so a second answer would be caught.
        rig.Step(5);

        if (frameOfAnswer is null)
        {
            Assert.Empty(answers);
        }
        else
        {
            Assert.Equal([(mark + frameOfAnswer.Value, answer!.Value)], answers);
        }

        Assert.Equal(!window, rig.Ads.AdsReady);
        // Splitting an empty text gives one empty entry, not none, so the case without events is
        // handled apart.
        Assert.Equal(analytics.Length == 0 ? [] : analytics.Split('|'), rig.AdEvents);
        // In the "missing" case there is no handler at all, which counts as not running.
        Assert.False(rig.Ads._interstitialAdHandler?.IsRunning ?? false);
    }

    [Fact]
    public void A_shown_interstitial_tells_the_bus_and_loads_the_next_ad_after_its_close()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        var keys = new List<string>();
        rig.Host.Engine.Events.Listen(EventName.OpenLoadAds, rig.Ads, () => keys.Add("open"));
        rig.Host.Engine.Events.Listen(EventName.CloseLoadAds, rig.Ads, () => keys.Add("close"));
        // Kept before the show, because LatestAd returns the replacement once the next load has
        // been made.
        var first = rig.LatestAd(AdFormat.Interstitial);

        rig.Ads.ShowInterstitialAd(null);
        rig.Step();
        first.Close();
        rig.Step();

        Assert.Equal(["open", "close"], keys);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, rig.Client.LoadsOf(AdFormat.Interstitial).Count());
        Assert.NotSame(first, rig.LatestAd(AdFormat.Interstitial));
        Assert.Equal(
            ["Showing interstitial ad.", "Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.", "Interstitial ad full screen content closed."],
            rig.Host.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Showing interstitial", StringComparison.Ordinal) || m.StartsWith("Interstitial ad ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_request_while_an_interstitial_is_on_screen_is_refused_and_the_first_keeps_its_answer()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        var first = new List<bool>();
        var second = new List<bool>();

        rig.Ads.ShowInterstitialAd(first.Add);
        rig.Step();
        rig.Ads.ShowInterstitialAd(second.Add);
        rig.Step();
        rig.Client.Showing!.Close();
        rig.Step(3);

        // The refused caller hears false, and the first caller's true still depends on its own ad
        // being closed.
        Assert.Equal([false], second);
        Assert.Equal([true], first);
    }

    [Fact]
    public void A_client_that_reports_both_a_failure_and_a_close_answers_the_request_once()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        var answers = new List<bool>();

        rig.Ads.ShowInterstitialAd(answers.Add);
        rig.Step();
        var ad = rig.Client.Showing!;
        // Both reports are made without a frame between them, so they wait together; the failure
        // came first and settles the answer.
        ad.Fail("late failure");
        ad.Close();
        rig.Step(3);

        Assert.Equal([false], answers);
    }

    [Fact]
    public void Clicks_and_paid_reports_are_logged_and_counted()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        rig.Ads.ShowInterstitialAd(null);
        rig.Step();

        rig.Client.Showing!.Click();
        rig.Client.Showing!.Paid(1234, "USD");
        rig.Step();

        Assert.Contains("ads_inter_click", rig.AdEvents);
        // The amount is logged just as the client reported it, with no conversion to whole
        // currency units.
        Assert.Contains("Interstitial ad paid 1234 USD.", rig.Host.Log.Messages(LogLevel.Info));
    }
}
