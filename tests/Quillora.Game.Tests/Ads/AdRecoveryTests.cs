/*
 * Checks how the ad handlers recover when loads fail, shows never report back, ads are removed or
 * a format is switched off. AdsRig starts the game's ad code on a headless host with a fake ad
 * client, whose settings decide which loads fail and which shows stay silent. The tests then
 * advance time and compare the client's record of loads, shows and destroyed ads with the
 * handlers' state, the callbacks and the log.
 */
using Ads.GoogleAdmob;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Advertising;

public class AdRecoveryTests
{
    /// <summary>
    /// The wait doubles with each failure, 2 to the power of the count in seconds, up to a limit of
    /// 120: six failures give 64, and seven would give 128 but are cut to 120. The case of 40 shows
    /// that the limit also holds where doubling would be huge.
    /// </summary>
    [Theory]
    [InlineData(1, 2.0)]
    [InlineData(2, 4.0)]
    [InlineData(3, 8.0)]
    [InlineData(4, 16.0)]
    [InlineData(5, 32.0)]
    [InlineData(6, 64.0)]
    [InlineData(7, 120.0)]
    [InlineData(8, 120.0)]
    [InlineData(40, 120.0)]
    public void Each_failed_load_in_a_row_waits_longer_before_the_next_try(int failures, double seconds) =>
        Assert.Equal(seconds, RetryDelays.AfterFailures(failures));

    [Fact]
    public void A_format_without_fill_keeps_trying_on_the_growing_delays_and_recovers_when_fill_returns()
    {
        // Fill is switched off before the start, so the very first load already fails and begins
        // the series of delays.
        var rig = AdsRig.Start(c => c.NoFill.Add(AdFormat.Interstitial));
        var handler = rig.Ads._interstitialAdHandler!;
        var start = rig.Host.Engine.Time.UnscaledTimeAsDouble;
        var tries = new List<double>();
        var seen = rig.Client.LoadsOf(AdFormat.Interstitial).Count();

        while (rig.Host.Engine.Time.UnscaledTimeAsDouble - start < 31)
        {
            rig.Step();
            var now = rig.Client.LoadsOf(AdFormat.Interstitial).Count();
            if (now > seen)
            {
                // A retry happens on the first frame at or after its due time, so the time is
                // rounded to whole seconds.
                tries.Add(Math.Round(rig.Host.Engine.Time.UnscaledTimeAsDouble - start));
                seen = now;
            }
        }

        // These are sums of the delays: 2, 2 + 4, 6 + 8 and 14 + 16. The loop stops at 31 s,
        // before the fifth retry at 30 + 32 = 62 s.
        Assert.Equal([2.0, 6.0, 14.0, 30.0], tries);
        Assert.All(rig.Client.LoadsOf(AdFormat.Interstitial), l => Assert.True(l.NonPersonalized));

        rig.Client.NoFill.Clear();
        // Runs to about 64 s, just past the retry at 62 s that now succeeds. Success resets the
        // failure count, so a later failure starts again at the shortest delay.
        rig.Host.RunSeconds(33);
        Assert.True(handler.CanShowAd);
        Assert.Equal(0, handler.FailedLoadsInARow);
        Assert.Null(handler.RetryDueSeconds);
        Assert.Contains("[Admob] interstitial ad failed to load an ad with error : Code: 3, Message: No fill.", rig.Host.Log.Messages(LogLevel.Error));
        Assert.Contains("[Admob] The interstitial ad loads again in 4 s.", rig.Host.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_tried_again_into_the_same_view()
    {
        var rig = AdsRig.Start(c => c.NoFill.Add(AdFormat.Banner));
        rig.Client.NoFill.Clear();

        rig.Host.RunSeconds(2.1);

        // The retry after 2 s reuses the view: one banner with two loads, and not a second banner
        // on top of the first.
        var banner = Assert.Single(rig.Client.Banners);
        Assert.Equal(2, banner.LoadsNonPersonalized.Count);
        Assert.True(banner.IsShown);
        Assert.Contains(rig.Host.Log.Messages(LogLevel.Info), m => m.StartsWith("[Admob] Banner view loaded an ad with response : ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_show_that_never_reports_back_ends_after_the_time_limit(string format)
    {
        var kind = format == "interstitial" ? AdFormat.Interstitial : AdFormat.Rewarded;
        var rig = AdsRig.Start(c => c.SilentShow.Add(kind));
        rig.Rules();
        var answers = new List<string>();
        var closes = 0;
        rig.Host.Engine.Events.Listen(Quillora.EventName.CloseLoadAds, rig.Ads, () => closes++);
        if (kind == AdFormat.Interstitial)
        {
            rig.Ads.ShowInterstitialAd(shown => answers.Add(shown.ToString()));
        }
        else
        {
            rig.Ads.ShowRewardAd(r => answers.Add(r?.ToString() ?? "null"));
        }

        // Taken before the time limit, because afterwards the latest ad would be the replacement.
        var stale = rig.LatestAd(kind);
        CoveringAdHandler handler = kind == AdFormat.Interstitial ? rig.Ads._interstitialAdHandler! : rig.Ads._rewardAdHandler!;
        bool Running() => handler.IsRunning;

        // Stops 1 s short of the limit to show that the handler waits the full time; the next run
        // ends 0.1 s past it.
        rig.Host.RunSeconds(FullScreenAdHandler.OpenTimeoutSeconds - 1);
        Assert.True(Running());
        Assert.Empty(answers);

        rig.Host.RunSeconds(1.1);
        Assert.False(Running());
        Assert.Equal(1, closes);
        // The caller still gets one answer, so game code waiting on it can go on: False for an
        // interstitial that wasn't shown, null for no reward.
        Assert.Equal([kind == AdFormat.Interstitial ? "False" : "null"], answers);
        Assert.True(stale.IsDestroyed);
        // The first load is the ad that went silent, the second its replacement.
        Assert.Equal(2, rig.Client.LoadsOf(kind).Count());

        // The stale ad's late reports are not heard.
        stale.EarnReward();
        stale.Close();
        rig.Host.RunSeconds(1);
        Assert.Single(answers);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void An_ad_that_opened_and_never_closed_is_ended_as_closed_after_the_on_screen_limit()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        var answers = new List<bool>();
        rig.Ads.ShowInterstitialAd(answers.Add);
        // This step lets the ad open, so the longer on-screen limit applies. An ad that did open
        // is answered with true when time runs out, unlike one that never opened.
        rig.Step();

        rig.Host.RunSeconds(FullScreenAdHandler.OnScreenTimeoutSeconds + 0.1);

        Assert.Equal([true], answers);
        Assert.False(rig.Ads._interstitialAdHandler!.IsRunning);
        // Ending the show by time limit must also undo the muting, or the game would stay silent.
        Assert.Equal((1f, 1f), (rig.MusicVolume, rig.SoundVolume));
        Assert.Contains("[Admob] The interstitial ad did not report back in time; the show is ended.", rig.Host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Removing_ads_takes_the_banner_down_and_stops_interstitial_and_app_open_ads_at_once()
    {
        var rig = AdsRig.Start();
        rig.Rules(aoa: true);
        var banner = rig.Client.Banners.Single();
        Assert.True(banner.IsShown);

        rig.Data.RemoveAds();
        rig.Step();

        Assert.True(banner.IsDestroyed);
        Assert.Contains("[Admob] Destroying banner view.", rig.Host.Log.Messages(LogLevel.Info));
        // The total is taken after the removal; neither an interstitial request nor a pause and
        // resume may raise it.
        var shows = rig.Client.Ads.Sum(a => a.ShowCount);
        rig.Ads.ShowInterstitialAd(null);
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        rig.Host.RunSeconds(5);
        Assert.Equal(shows, rig.Client.Ads.Sum(a => a.ShowCount));
        Assert.True(rig.Client.Ads.Where(a => a.Format is AdFormat.Interstitial or AdFormat.AppOpen).All(a => a.IsDestroyed));

        // Rewarded ads are the exception: they can still be shown and pay out after ads are
        // removed.
        var answers = new List<Reward?>();
        rig.Ads.ShowRewardAd(answers.Add);
        rig.Step();
        rig.Client.Showing!.EarnReward();
        rig.Step(2);
        Assert.Single(answers);
        Assert.NotNull(answers[0]);
    }

    [Fact]
    public void A_reload_destroys_the_closed_ad_before_the_next_one_is_requested_and_a_late_load_is_dropped()
    {
        var rig = AdsRig.Start();
        // Loads now stay open until CompletePendingLoads, so two requests can overlap.
        rig.Client.AnswersLoads = false;
        var handler = rig.Ads._interstitialAdHandler!;
        var first = rig.LatestAd(AdFormat.Interstitial);

        handler.LoadAd(false);
        Assert.True(first.IsDestroyed);
        // This request replaces the one still open. When both are answered, the ad from the
        // earlier one has to be destroyed and only the later one kept.
        handler.LoadAd(false);
        rig.Client.CompletePendingLoads();
        rig.Step();

        // Skips the ad loaded at the start, which leaves the two late ones in request order.
        var loaded = rig.Client.Ads.Where(a => a.Format == AdFormat.Interstitial).Skip(1).ToList();
        Assert.Equal(2, loaded.Count);
        Assert.True(loaded[0].IsDestroyed);
        Assert.Same(loaded[1], handler.HeldAd);
    }

    [Fact]
    public void An_inactive_handler_logs_its_creation_and_nothing_else()
    {
        var rig = AdsRig.Start(configure: ads => ads._android_AdConfig.ActiveInterstitial = false);
        var handler = rig.Ads._interstitialAdHandler!;
        var lines = rig.Host.Log.Entries.Count;
        var answers = new List<bool>();

        handler.LoadAd(true);
        handler.ShowAd(answers.Add);
        handler.ShowAd();
        rig.Step(2);

        Assert.False(handler.CanShowAd);
        // The callback isn't called at all, not even with false, so callers can't rely on an
        // answer from an inactive handler.
        Assert.Empty(answers);
        Assert.Empty(rig.Client.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(lines, rig.Host.Log.Entries.Count);
        Assert.Single(rig.Host.Log.Messages(LogLevel.Info), m => m == "[Admob] Ads.GoogleAdmob.InterstitialAdHandler Load Ad ca-app-pub-3940256099942544/1033173712");
    }
}
