/*
 * Checks when pausing the application puts an app-open ad on screen, and what becomes of an ad
 * that is too old or has been closed. A test starts an AdsRig, switches app-open ads on through
 * Rules because the start rules have them off, and then calls Host.Pause. The results are read
 * from the "ads_app_open" analytics events, the fake ad's ShowCount and AdsReady, which is false
 * while a capping window runs.
 */
using Ads.GoogleAdmob;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Advertising;

public class AppOpenRulesTests
{
    /// <summary>
    /// The application is paused (or resumed) with: running "-", "interstitial" or "rewarded" on screen;
    /// app-open ads on or off; app-open capping on or off; a capping window running or over; ads removed.
    /// → whether "ads_app_open" is sent, whether the app-open ad is asked to show, and the window after.
    /// </summary>
    [Theory]
    [InlineData(true, "-", true, false, false, false, true, false)]
    [InlineData(true, "-", true, false, true, false, true, true)]
    [InlineData(true, "-", true, true, false, false, true, true)]
    [InlineData(true, "-", true, true, true, false, false, true)]
    [InlineData(false, "-", true, false, false, false, false, false)]
    [InlineData(true, "-", false, false, false, false, false, false)]
    [InlineData(true, "interstitial", true, false, false, false, false, false)]
    [InlineData(true, "rewarded", true, false, false, false, false, false)]
    [InlineData(true, "-", true, false, false, true, false, false)]
    public void The_app_open_rule_decides_on_each_pause(bool paused, string running, bool aoa, bool capping, bool windowRunning, bool removed, bool shown, bool windowAfter)
    {
        var rig = AdsRig.Start(c =>
        {
            if (windowRunning)
            {
                // With no interstitial to serve, the request below opens a capping window but
                // leaves nothing on screen that would itself block the app-open ad.
                c.NoFill.Add(AdFormat.Interstitial);
            }
        });
        rig.Rules(aoa: aoa, aoaCapping: capping);
        // Replaced rules are taken in a frame and end a running window, so this frame must pass
        // before the window is opened.
        rig.Step();
        var appOpen = rig.LatestAd(AdFormat.AppOpen);
        if (windowRunning)
        {
            rig.Ads.ShowInterstitialAd(null);
        }

        if (running == "interstitial")
        {
            rig.Ads.ShowInterstitialAd(null);
        }
        else if (running == "rewarded")
        {
            rig.Ads.ShowRewardAd(null);
        }

        if (removed)
        {
            // Switched off after the start, when an app-open ad is already loaded; with ads off
            // from the beginning none would be loaded.
            rig.Data.EnableAds = false;
        }

        rig.Step();
        var eventsBefore = rig.AdEvents.Count(e => e == "ads_app_open");

        rig.Host.Pause(paused);

        Assert.Equal(shown ? 1 : 0, rig.AdEvents.Count(e => e == "ads_app_open") - eventsBefore);
        Assert.Equal(shown ? 1 : 0, appOpen.ShowCount);
        // With capping on and no window running, the shown ad opens one itself. With capping off,
        // a window already running neither blocks the ad nor ends.
        Assert.Equal(windowAfter, !rig.Ads.AdsReady);
    }

    [Fact]
    public void Before_the_handlers_are_built_a_pause_shows_nothing()
    {
        // Initialisation does not complete here, so waiting for IsInitialized could not succeed.
        var rig = AdsRig.Start(c => c.CompletesInitialization = false, waitForInit: false);
        rig.Step();
        rig.Rules(aoa: true);

        rig.Host.Pause(true);

        Assert.Empty(rig.AdEvents);
        Assert.Empty(rig.Client.Ads);
    }

    [Fact]
    public void An_app_open_ad_older_than_four_hours_is_not_shown_and_is_replaced()
    {
        var rig = AdsRig.Start();
        rig.Rules(aoa: true);
        var old = rig.LatestAd(AdFormat.AppOpen);
        rig.Host.Clock.Advance(TimeSpan.FromHours(AppOpenAdHandler.LifetimeHours) + TimeSpan.FromSeconds(1));

        rig.Host.Pause(true);
        rig.Step();

        Assert.Equal(0, old.ShowCount);
        Assert.True(old.IsDestroyed);
        Assert.Contains("[Admob] AOA  is not ready yet.", rig.Host.Log.Messages(LogLevel.Error));
        Assert.Equal(2, rig.Client.LoadsOf(AdFormat.AppOpen).Count());
        // The event marks the attempt: it is sent although the old ad did not reach the screen.
        Assert.Contains("ads_app_open", rig.AdEvents);

        // The pause above led to the replacement load but showed nothing, so a second pause is
        // needed to show the new ad.
        rig.Host.Pause(false);
        rig.Host.Pause(true);
        Assert.Equal(1, rig.LatestAd(AdFormat.AppOpen).ShowCount);
    }

    [Fact]
    public void A_shown_app_open_ad_leaves_sound_alone_and_loads_again_after_its_close()
    {
        var rig = AdsRig.Start();
        rig.Rules(aoa: true);
        rig.Host.Pause(true);
        rig.Step();

        Assert.Equal((1f, 1f), (rig.MusicVolume, rig.SoundVolume));
        rig.Client.Showing!.Close();
        rig.Step();

        Assert.Equal(2, rig.Client.LoadsOf(AdFormat.AppOpen).Count());
        // In the filter && binds tighter than ||, so "loaded" lines are dropped only from the "App
        // open ad" group.
        Assert.Equal(
            ["[Admob] Showing AOA ad.", "[Admob] App open ad full screen content opened.", "[Admob] App open ad recorded an impression.", "[Admob] App open ad full screen content closed."],
            rig.Host.Log.Messages(LogLevel.Info).Where(m => m.Contains("AOA ad", StringComparison.Ordinal) || m.StartsWith("[Admob] App open ad ", StringComparison.Ordinal) && !m.Contains("loaded", StringComparison.Ordinal)));
    }
}
