/*
 * Checks that a rewarded request is answered with the reward or with null, and when. Client
 * reports are queued until the next frame, where the handler hears them, and the caller is told
 * one frame later. A close without a reward does not answer at once: the handler waits
 * RewardAdHandler.LateRewardSeconds for a reward that arrives late. Rewarded ads pass the ads
 * switch, the level rule and the capping window, but a granted reward starts a window that holds
 * back interstitials.
 */
using Ads;
using Ads.GoogleAdmob;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Quillora.Game.Tests.Advertising;

public class RewardedRulesTests
{
    /// <summary>
    /// A recognisable reward, so an answer can be matched to the one that was reported.
    /// </summary>
    private static readonly Reward Coins = new("coins", 10);

    /// <summary>
    /// What the client reports after the show, in order: "reward", "close", "fail", "wait" (one second of
    /// frames), or "not ready" (no ad loaded). The caller hears exactly once: the reward or null.
    /// </summary>
    [Theory]
    [InlineData("reward close", true, "ads_reward_show|ads_reward_show")]
    [InlineData("close", false, "ads_reward_show|ads_reward_fail(ErrorMsg=)")]
    [InlineData("close reward", true, "ads_reward_show|ads_reward_show")]
    [InlineData("close wait reward", false, "ads_reward_show|ads_reward_fail(ErrorMsg=)")]
    [InlineData("reward reward close", true, "ads_reward_show|ads_reward_show")]
    [InlineData("fail", false, "ads_reward_fail(ErrorMsg=)|ads_reward_fail(ErrorMsg=show failed)")]
    [InlineData("fail close reward", false, "ads_reward_fail(ErrorMsg=)|ads_reward_fail(ErrorMsg=show failed)")]
    [InlineData("not ready", false, "ads_reward_fail(ErrorMsg=)")]
    public void Every_rewarded_request_is_answered_exactly_once(string reports, bool rewarded, string analytics)
    {
        var rig = AdsRig.Start(c =>
        {
            if (reports == "not ready")
            {
                c.NoFill.Add(AdFormat.Rewarded);
            }
        });
        var answers = new List<Reward?>();

        rig.Ads.ShowRewardAd(answers.Add);
        if (reports != "not ready")
        {
            // The ad has to be on screen before the client can report on it.
            rig.Step();
            var ad = rig.LatestAd(AdFormat.Rewarded);
            // Without "wait" the reports fall in the same frame. That is why "close reward" is
            // granted, while in "close wait reward" a second passes, the late-reward wait runs out
            // and null has already been sent.
            foreach (var report in reports.Split(' '))
            {
                switch (report)
                {
                    case "reward": ad.EarnReward(Coins); break;
                    case "close": ad.Close(); break;
                    case "fail": ad.Fail("show failed"); break;
                    case "wait": rig.Host.RunSeconds(1); break;
                }
            }
        }

        // Outlasts the late-reward wait, so a slow null has arrived and any second answer would
        // show up in the list.
        rig.Host.RunSeconds(2);

        var answer = Assert.Single(answers);
        Assert.Equal(rewarded ? Coins : null, answer);

        // Only a granted reward starts a capping window (30 s: still running two seconds later).
        Assert.Equal(rewarded, !rig.Ads.AdsReady);
        Assert.Equal(analytics.Split('|'), rig.AdEvents);
        Assert.False(rig.Ads._rewardAdHandler!.IsRunning);
    }

    [Fact]
    public void The_reward_reaches_the_caller_one_frame_after_the_handler_heard_it()
    {
        var rig = AdsRig.Start();
        var heard = new List<int>();
        rig.Ads.ShowRewardAd(_ => heard.Add(rig.Host.Frame));
        rig.Step();

        rig.LatestAd(AdFormat.Rewarded).EarnReward();
        var reported = rig.Host.Frame;
        rig.Step();
        Assert.Empty(heard);
        rig.Step();

        // With the report made in frame n, the handler hears it in n + 1 and the caller in n + 2,
        // so the list is still empty after the first step.
        Assert.Equal([reported + 2], heard);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_answers_null_after_the_late_reward_wait()
    {
        var rig = AdsRig.Start();
        var heard = new List<(double At, Reward? Reward)>();
        rig.Ads.ShowRewardAd(r => heard.Add((rig.Host.Engine.Time.UnscaledTimeAsDouble, r)));
        rig.Step();
        rig.LatestAd(AdFormat.Rewarded).Close();
        rig.Step();
        // Read after the step in which the handler hears the close, because its wait is counted
        // from there.
        var closedAt = rig.Host.Engine.Time.UnscaledTimeAsDouble;

        rig.Host.RunSeconds(1);

        var (at, reward) = Assert.Single(heard);
        Assert.Null(reward);
        // The upper bound allows three frames of 1/64 s, about 0.047 s, for the wait to be noticed
        // and the answer passed on.
        Assert.InRange(at - closedAt, RewardAdHandler.LateRewardSeconds, RewardAdHandler.LateRewardSeconds + 3 * (1.0 / 64));
    }

    [Fact]
    public void A_rewarded_ad_is_served_with_ads_removed_during_a_capping_window_and_below_the_level()
    {
        // Level 1 is far below the rate of 50 set next and ads are off, so an interstitial would
        // be turned down on both counts.
        var rig = AdsRig.Start(level: 1, adsOn: false);
        rig.Rules(levelShowRate: 50);
        rig.Ads.ShowRewardAd(null);
        rig.Step();
        rig.LatestAd(AdFormat.Rewarded).EarnReward();
        rig.LatestAd(AdFormat.Rewarded).Close();
        rig.Step(3);
        // The first reward has opened a window, which puts the third obstacle in place for the
        // second request.
        Assert.False(rig.Ads.AdsReady);

        var answers = new List<Reward?>();
        rig.Ads.ShowRewardAd(answers.Add);
        rig.Step();
        rig.Client.Showing!.EarnReward(Coins);
        // Two frames are enough although the ad is still open: a reward is passed on without
        // waiting for the close.
        rig.Step(2);

        Assert.Equal([Coins], answers);
    }

    [Fact]
    public void A_granted_reward_starts_a_capping_window_that_holds_back_the_next_interstitial()
    {
        var rig = AdsRig.Start();
        rig.Rules(cappingSeconds: 30f);
        rig.Ads.ShowRewardAd(null);
        rig.Step();
        rig.LatestAd(AdFormat.Rewarded).EarnReward();
        rig.Client.Showing!.Close();
        rig.Step(2);
        // Summed over all interstitials handed out, so a show of any of them would change the
        // number.
        var interstitialShows = rig.Client.Ads.Where(a => a.Format == AdFormat.Interstitial).Sum(a => a.ShowCount);

        rig.Ads.ShowInterstitialAd(null);

        Assert.Equal(interstitialShows, rig.Client.Ads.Where(a => a.Format == AdFormat.Interstitial).Sum(a => a.ShowCount));
    }

    [Fact]
    public void Each_request_to_an_active_handler_logs_the_reward_line_literally_and_an_inactive_one_answers_null_silently()
    {
        var active = AdsRig.Start(c => c.NoFill.Add(AdFormat.Rewarded));
        active.Ads.ShowRewardAd(null);
        active.Ads.ShowRewardAd(null);
        // The format is switched off before the first frame, so its handler is built inactive.
        var inactive = AdsRig.Start(configure: ads => ads._android_AdConfig.ActiveReward = false);
        var answers = new List<Reward?>();
        inactive.Ads.ShowRewardAd(answers.Add);
        inactive.Step(2);

        // The placeholders are part of the logged text and are not filled in. The line comes with
        // the request itself, here twice although no ad was loaded.
        Assert.Equal(2, active.Host.Log.Messages(LogLevel.Info).Count(m => m == "[Admob] Rewarded ad rewarded the user. Type: {0}, amount: {1}."));
        Assert.DoesNotContain(inactive.Host.Log.Messages(LogLevel.Info), m => m.Contains("rewarded the user", StringComparison.Ordinal));
        Assert.Equal([null], answers);
        // An inactive handler does not ask the client for an ad.
        Assert.Empty(inactive.Client.LoadsOf(AdFormat.Rewarded));
    }

    [Fact]
    public void Before_the_handlers_are_built_a_rewarded_request_is_answered_null_a_frame_later()
    {
        var rig = AdsRig.Start(c => c.CompletesInitialization = false, waitForInit: false);
        rig.Step();
        var answers = new List<Reward?>();

        rig.Ads.ShowRewardAd(answers.Add);
        // The null is not given inside the call, so a caller can rely on its own code after the
        // request running first.
        Assert.Empty(answers);
        rig.Step();

        Assert.Equal([null], answers);
    }

    [Fact]
    public void A_reward_reported_from_another_thread_changes_nothing_until_the_next_frame()
    {
        var rig = AdsRig.Start();
        var answers = new List<Reward?>();
        rig.Ads.ShowRewardAd(answers.Add);
        rig.Step();
        // Turned on after the ad is on screen, so the reward and the close are what arrive from
        // the other thread.
        rig.Client.ReportFromOtherThread = true;
        var handler = rig.Ads._rewardAdHandler!;
        var readyBefore = rig.Ads.AdsReady;

        rig.LatestAd(AdFormat.Rewarded).EarnReward(Coins);
        rig.LatestAd(AdFormat.Rewarded).Close();

        // Both reports have been made, yet the handler, the window and the analytics are untouched
        // until the main loop runs.
        Assert.True(handler.IsRunning);
        Assert.Equal(readyBefore, rig.Ads.AdsReady);
        Assert.Empty(rig.AdEvents);
        Assert.Contains(rig.Client.ReportThreads, id => id != Environment.CurrentManagedThreadId);

        rig.Step();
        // This frame lets the handler take the reward and open the window; the caller is answered
        // in the following one.
        Assert.False(handler.IsRunning);
        Assert.False(rig.Ads.AdsReady);
        rig.Step();
        Assert.Equal([Coins], answers);
    }
}
