/*
 * Checks how the remote configuration fetch turns into the AdsShowConfig that the ad manager
 * follows. FirebaseManager registers defaults, fetches and, when the last fetch status is a
 * success, activates the values and replaces the manager's rules; otherwise the start rules stay
 * in force. The ad manager takes a replaced config in a frame of its own, so tests step before
 * reading LevelCD or AdsReady. Tests that need the ad manager to be created late, or analytics to
 * be unavailable, build their host by hand instead of using AdsRig.
 */
using Ads;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Advertising;

public class RemoteRulesTests
{
    /// <summary>
    /// The action runs after the rig has set its failing status, so a test can override it. Start
    /// waits only for the ad service, and the fetch results are read once that wait is over.
    /// </summary>
    private static AdsRig Rig(Action<FakeRemoteConfigClient> remote) => AdsRig.Start(remote: remote);

    /// <summary>
    /// Puts the four rules into one comparable text. Invariant formatting keeps 12.5 from being
    /// written with a comma under another culture.
    /// </summary>
    private static string Rules(AdsShowConfig c) =>
        FormattableString.Invariant($"{c.adsCappingTime}s aoa={c.enableAOA} capping={c.enableAOACapping} level={c.levelShowRate}");

    /// <summary>task outcome / last status / failure reason → the log lines of the fetch and whether the rules were replaced.</summary>
    [Theory]
    [InlineData(TaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid, "Fetch completed successfully!|Remote data loaded and ready (last fetch time 03/02/2026 09:00:00).", true)]
    [InlineData(TaskOutcome.Faulted, LastFetchStatus.Success, FetchFailureReason.Invalid, "Fetch encountered an error.|Remote data loaded and ready (last fetch time 03/02/2026 09:00:00).", true)]
    [InlineData(TaskOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Throttled, "Fetch completed successfully!|Fetch throttled until 03/02/2026 10:00:00", false)]
    [InlineData(TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch encountered an error.|Fetch failed for unknown reason", false)]
    [InlineData(TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Invalid, "Fetch encountered an error.", false)]
    [InlineData(TaskOutcome.Canceled, LastFetchStatus.Pending, FetchFailureReason.Invalid, "Fetch canceled.|Latest Fetch call still pending.", false)]
    public void Each_fetch_outcome_logs_its_lines_and_only_a_successful_status_replaces_the_rules(TaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason, string lines, bool applied)
    {
        // The task outcome and the fetch status are set independently: a faulted task with a
        // successful status still replaces the rules, and a completed task with a failed status
        // does not.
        var rig = Rig(r => { r.FetchOutcome = outcome; r.Status = status; r.FailureReason = reason; });

        // Keeps what follows the defaults step and leaves out the marker line itself.
        var fetchLines = rig.Host.Log.Messages(LogLevel.Info).SkipWhile(m => m != "Set Default finish").Skip(1).ToList();
        Assert.Equal(lines.Split('|'), fetchLines.Where(m => m.StartsWith("Fetch", StringComparison.Ordinal) || m.StartsWith("Remote data", StringComparison.Ordinal) || m.StartsWith("Latest", StringComparison.Ordinal)));
        // The two rule sets differ in capping and level, so the text shows which is in force: the
        // registered defaults end in level=1, the start rules in level=5.
        Assert.Equal(applied ? "30s aoa=False capping=True level=1" : "30s aoa=False capping=False level=5", Rules(rig.Ads.AdsShowConfig));
        Assert.Equal(["SetDefaults", "Fetch(0)", "FetchAndActivate"], rig.Remote.Calls.Take(3));
        // An exact match, so "FetchAndActivate" is not counted as an activation.
        Assert.Equal(applied ? 1 : 0, rig.Remote.Calls.Count(c => c == "Activate"));
    }

    [Fact]
    public void The_defaults_are_registered_in_order_with_their_kinds()
    {
        var rig = Rig(_ => { });

        // The values are compared as text, so booleans appear in lower case, and the sequence
        // fixes the order of registration.
        Assert.Equal(
            ["inter_ad_capping_time=30", "open_ad_capping_time=true", "open_ad_on_off=false", "level_show_rate=1"],
            rig.Remote.Defaults.Select(d => d.Key + "=" + d.Value.Text));
        Assert.Equal(["start Init RemoteConfig", "Set Default finish"], rig.Host.Log.Messages(LogLevel.Info).Where(m => m is "start Init RemoteConfig" or "Set Default finish"));
    }

    /// <summary>Remote values as the service sends them → the rules in force; unusable values fall back with a warning.</summary>
    [Theory]
    [InlineData("12.5", "true", "false", "3", "12.5s aoa=True capping=False level=3", 0)]
    [InlineData("0", "false", "true", "1", "0s aoa=False capping=True level=1", 0)]
    [InlineData("-5", "1", "0", "-2", "-5s aoa=True capping=False level=-2", 0)]
    [InlineData("NaN", "false", "true", "1", "30s aoa=False capping=True level=1", 1)]
    [InlineData("1e300", "false", "true", "1", "30s aoa=False capping=True level=1", 1)]
    [InlineData("abc", "maybe", "true", "x", "30s aoa=False capping=True level=1", 3)]
    [InlineData("30", "false", "true", "99999999999", "30s aoa=False capping=True level=2147483647", 1)]
    [InlineData("30", "false", "true", "-99999999999999999999", "30s aoa=False capping=True level=-2147483648", 1)]
    [InlineData("30", "false", "true", "2.7", "30s aoa=False capping=True level=2", 1)]
    public void Remote_values_become_the_rules_and_bad_ones_fall_back_safely(string capping, string aoa, string aoaCapping, string level, string rules, int warnings)
    {
        var rig = Rig(r =>
        {
            // Needed because the rig's default status is a failure, under which the server values
            // would be ignored.
            r.Status = LastFetchStatus.Success;
            r.ServerValues["inter_ad_capping_time"] = capping;
            r.ServerValues["open_ad_on_off"] = aoa;
            // Despite its name this key carries a switch, not a duration: it becomes
            // enableAOACapping.
            r.ServerValues["open_ad_capping_time"] = aoaCapping;
            r.ServerValues["level_show_rate"] = level;
        });
        rig.Step(3);

        // Text that cannot be used falls back to the registered default, so "abc", "maybe" and "x"
        // give 30, False and 1. A level outside the int range is held at its limit and 2.7 is cut
        // to 2. Negative numbers such as -5 are taken as sent.
        Assert.Equal(rules, Rules(rig.Ads.AdsShowConfig));
        // One warning is expected for each value that had to be changed, and none for values taken
        // as sent.
        Assert.Equal(warnings, rig.Host.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[RemoteConfig] ", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Host.Engine.UnhandledErrorCount);
    }

    [Fact]
    public void Rules_from_a_slow_service_reach_an_ad_service_that_started_long_before_and_end_its_window()
    {
        var rig = AdsRig.Start(
            c => c.NoFill.Add(Quillora.Engine.Ads.AdFormat.Interstitial),
            remote: r => { r.HoldsFetch = true; r.Status = LastFetchStatus.Success; r.ServerValues["level_show_rate"] = "9"; });
        // The start rules ask for level 5 and the rig's player is at level 5, so the request gets
        // through and opens a window of 30 s.
        rig.Ads.ShowInterstitialAd(null);
        rig.Host.RunSeconds(3);
        Assert.False(rig.Ads.AdsReady);
        // The old object is kept to show that the rules are replaced as a whole and that the
        // earlier set is left unchanged.
        var before = rig.Ads.AdsShowConfig;

        rig.Remote.ReleaseFetch();
        rig.Step(2);

        Assert.NotSame(before, rig.Ads.AdsShowConfig);
        Assert.Equal(9, rig.Ads.AdsShowConfig.levelShowRate);
        Assert.Equal(9, rig.Ads.LevelCD);
        // Only about three of the 30 seconds have passed, so the window was ended by the new rules
        // and not by time.
        Assert.True(rig.Ads.AdsReady);
        Assert.Equal("30s aoa=False capping=False level=5", Rules(before));
    }

    [Fact]
    public void Rules_applied_before_the_ad_service_started_are_taken_on_its_first_frame()
    {
        var record = new UserData(new Quillora.Engine.ManualDateClock(Core.CoreTestSupport.Start)).ToJson();
        var host = Core.CoreTestSupport.GameHost(record);
        var remote = new FakeRemoteConfigClient();
        remote.ServerValues["level_show_rate"] = "4";
        RemoteConfigServices.Set(host.Engine, remote);
        AnalyticsServices.Set(host.Engine, new RecordingAnalyticsClient());
        Quillora.Engine.Ads.AdServices.Set(host.Engine, new FakeAdClient());
        host.Engine.Scenes.Register("Bare", _ => { });
        host.Engine.Scenes.LoadScene("Bare");
        // The ad manager is left out here, unlike in AdsRig.Start, because the apply step has to
        // be the one that creates it.
        _ = GameDataManager.Instance;
        _ = FirebaseManager.Instance;

        // The apply step makes the ad service (its creation gives it the start rules) and then replaces them,
        // all before the service's first frame.
        host.StepUntil(() => host.Log.Messages(LogLevel.Info).Any(m => m.StartsWith("Remote data loaded", StringComparison.Ordinal)), 20);
        var ads = GoogleAdmobManager.Instance!;
        // The manager copies the level rate into LevelCD in its own frame, so the check needs
        // frames after the rules were applied.
        host.Step(2);

        Assert.Equal(4, ads.AdsShowConfig.levelShowRate);
        Assert.Equal(4, ads.LevelCD);
    }

    [Fact]
    public void Without_resolved_analytics_nothing_is_fetched_and_the_start_rules_stay()
    {
        var record = new UserData(new Quillora.Engine.ManualDateClock(Core.CoreTestSupport.Start)).ToJson();
        var host = Core.CoreTestSupport.GameHost(record);
        var remote = new FakeRemoteConfigClient();
        RemoteConfigServices.Set(host.Engine, remote);
        // An unavailable dependency keeps analytics from resolving, and the fetch depends on that.
        AnalyticsServices.Set(host.Engine, new RecordingAnalyticsClient { Status = DependencyStatus.UnavailableOther });
        Quillora.Engine.Ads.AdServices.Set(host.Engine, new FakeAdClient());
        host.Engine.Scenes.Register("Bare", _ => { });
        host.Engine.Scenes.LoadScene("Bare");
        _ = GameDataManager.Instance;
        _ = FirebaseManager.Instance;
        // Asked for directly, since without a fetch no apply step creates it.
        var ads = GoogleAdmobManager.Instance!;

        host.Step(20);

        // Not even the defaults are registered, while the ad service still starts on its own.
        Assert.Empty(remote.Calls);
        Assert.True(ads.IsInitialized);
        Assert.Equal("30s aoa=False capping=False level=5", Rules(ads.AdsShowConfig));
    }
}
