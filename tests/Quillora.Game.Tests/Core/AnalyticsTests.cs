/*
 * Tests the analytics path from the game's FirebaseManager down to the clients that receive its
 * events. In AnalyticsTests a recording client is set on the engine, the manager starts up on the
 * first host step, and the recorded events are compared as text. JsonLinesAnalyticsClientTests
 * drives the file-writing client directly and reads back its file. Start-up comes first in both
 * the game and the tests, because the manager drops events until the dependency check has
 * succeeded.
 */
using Quillora.Engine;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

public class AnalyticsTests
{
    /// <summary>
    /// The client is set before the manager is added, so that start-up finds it. No frame is
    /// stepped here: the caller decides what happens before start-up, which runs on the first Step.
    /// With completes false the dependency check never reports back.
    /// </summary>
    private static (HeadlessHost Host, RecordingAnalyticsClient Client, FirebaseManager Manager) Host(
        DependencyStatus status = DependencyStatus.Available, bool completes = true)
    {
        var host = new HeadlessHost();
        var client = new RecordingAnalyticsClient { Status = status, CompletesCheck = completes };
        AnalyticsServices.Set(host.Engine, client);
        var manager = new GameObject("Firebase").AddComponent<FirebaseManager>();
        return (host, client, manager);
    }

    /// <summary>An event as text; integer values are marked with '#'.</summary>
    private static string Text(RecordingAnalyticsClient.RecordedEvent e) =>
        e.Parameters.Count == 0
            ? e.Name
            : e.Name + "(" + string.Join(",", e.Parameters.Select(p => p.Name + "=" + (p.IsInteger ? "#" + p.ValueText : p.ValueText))) + ")";

    [Fact]
    public void Start_up_checks_the_dependencies_and_then_switches_collection_on()
    {
        var (host, client, manager) = Host();

        Assert.False(manager.FirebaseInitialized);
        host.Step();

        Assert.True(manager.FirebaseInitialized);
        Assert.Equal(1, client.CheckCount);
        Assert.Equal([true], client.CollectionSwitches);
        // The log is filtered to the lines on collection and RemoteConfig, so other start-up
        // messages may change freely, but the order of these three is fixed.
        Assert.Equal(
            ["Enabling data collection.", "start Init RemoteConfig", "Firebase RemoteConfig Initialized"],
            host.Log.Messages(LogLevel.Info).Where(m => m.Contains("collection", StringComparison.Ordinal) || m.Contains("RemoteConfig", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_asked_for_before_start_up_are_dropped_not_queued()
    {
        var (host, client, manager) = Host();

        manager.LogLevelStart(3);
        manager.LogEventUseBooster(3, BoosterType.Undo);
        host.Step();
        manager.LogLevelWin(3);

        // One win makes two events, a general one with the level as a parameter and one with the
        // level in its name. Nothing of level start 3 or the undo booster appears, even after
        // start-up.
        Assert.Equal(["level_win(Level=0003)", "Level_Win_0003"], client.Events.Select(Text));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing, true)]
    [InlineData(DependencyStatus.UnavailableOther, true)]
    [InlineData(DependencyStatus.Available, false)]
    public void Without_resolved_dependencies_the_game_runs_on_and_sends_no_events(DependencyStatus status, bool completes)
    {
        var (host, client, manager) = Host(status, completes);

        host.Step(5);
        manager.LogLevelStart(1);
        manager.LogShowAOA();

        Assert.False(manager.FirebaseInitialized);
        Assert.Empty(client.Events);
        Assert.Empty(client.CollectionSwitches);
        // A check that reports a bad status logs one error naming it. A check that never completes
        // logs none, and the manager just stays uninitialised.
        var expectedErrors = completes ? new[] { "Error Could not resolve all Firebase dependencies: " + status } : [];
        Assert.Equal(expectedErrors, host.Log.Messages(LogLevel.Error));
        Assert.Equal(0, host.Engine.UnhandledErrorCount);
    }

    /// <summary>
    /// Each row holds a label, a call and the events it must send, in order. Level texts are padded
    /// with zeros: 7 gives 0007 and 123 gives 0123, while 1000 gives 01000 and -4 gives 9999. The
    /// booster events send the level as an integer (#12) and the show-reward ones as unpadded text
    /// (8). Letter case is part of the contract, as in Level_Start_0007 beside Level_retry_0012.
    /// LogShowRewardSuccess sends a different event with arguments than without.
    /// </summary>
    public static TheoryData<string, Action<FirebaseManager>, string[]> EventTable => new()
    {
        { "level start 7", m => m.LogLevelStart(7), ["level_start(Level=0007)", "Level_Start_0007"] },
        { "level win 123", m => m.LogLevelWin(123), ["level_win(Level=0123)", "Level_Win_0123"] },
        { "level lose 1000", m => m.LogLevelLose(1000), ["level_lose(Level=01000)", "Level_Lose_01000"] },
        { "level retry 12", m => m.LogLevelRetry(12), ["level_retry(Level=0012)", "Level_retry_0012"] },
        { "level start -4", m => m.LogLevelStart(-4), ["level_start(Level=9999)", "Level_Start_9999"] },
        { "hammer on 12", m => m.LogEventUseBooster(12, BoosterType.Hammer), ["use_booster(Level=#12,BoosterType=Hammer)", "use_booster_Hammer"] },
        { "extra slot", m => m.LogEventUseBooster(5, "Unlock_slot"), ["use_booster(Level=#5,BoosterType=Unlock_slot)", "use_booster_Unlock_slot"] },
        { "reward for", m => m.LogAdsRewardFor(8, FirebaseManager.RewardFor.WatchAdsRevive), ["Ads_Reward(RewardFor=WatchAdsRevive,Level=0008)"] },
        { "show reward", m => m.LogShowReward(8, FirebaseManager.RewardType.BuyLives), ["Ads_Reward(RewardType=BuyLives,Level=8)"] },
        { "show reward ok", m => m.LogShowRewardSuccess(42, FirebaseManager.RewardType.Retry), ["Ads_Reward_Success(RewardType=Retry,Level=42)"] },
        { "reward shown", m => m.LogShowRewardSuccess(), ["ads_reward_show"] },
        { "reward click", m => m.LogClickAdsReward(), ["ads_reward_click"] },
        { "reward fail", m => m.LogShowRewardFail(string.Empty), ["ads_reward_fail(ErrorMsg=)"] },
        { "inter shown", m => m.LogShowInterSuccess(), ["ads_inter_show"] },
        { "inter fail", m => m.LogShowInterFail("No fill"), ["ads_inter_fail(ErrorMsg=No fill)"] },
        { "inter loaded", m => m.LogLoadInterSuccess(), ["ads_inter_load"] },
        { "inter click", m => m.LogClickInter(), ["ads_inter_click"] },
        { "video load fail", m => m.LogLoadVideoFail(3), ["Load_Video(count=#3)"] },
        { "inter load fail", m => m.LogLoadInterFail(2), ["Load_Inter(count=#2)"] },
        { "app open", m => m.LogShowAOA(), ["ads_app_open"] },
        { "integer sender", m => m.LogEvent("custom", "n", 9), ["custom(n=#9)"] },
        { "text sender", m => m.LogEvent("custom", "s", "nine"), ["custom(s=nine)"] },
    };

    [Theory]
    [MemberData(nameof(EventTable))]
    public void Every_event_operation_sends_its_names_and_parameters_exactly(string what, Action<FirebaseManager> send, string[] expected)
    {
        var (host, client, manager) = Host();
        // Without this step the manager is not initialised and would drop the event under test.
        host.Step();

        send(manager);

        // The label and the events actually sent go into the message, since the delegate in a row
        // does not tell which case failed.
        Assert.True(expected.SequenceEqual(client.Events.Select(Text)), what + ": " + string.Join(" | ", client.Events.Select(Text)));
    }

    [Fact]
    public void The_manager_constants_are_the_lower_case_event_texts()
    {
        // The two lists are compared by position, so a constant added to one needs its text at the
        // same place in the other.
        Assert.Equal(
            ["level_start", "level_end", "level_win", "level_lose", "level_retry", "interstitial_ads", "watch_video_ads",
             "earn_watch_video_ads", "home_button", "setting_button", "background_music", "sfx_music"],
            new[]
            {
                FirebaseManager.LEVEL_START, FirebaseManager.LEVEL_END, FirebaseManager.LEVEL_WIN, FirebaseManager.LEVEL_LOSE,
                FirebaseManager.LEVEL_RETRY, FirebaseManager.INTERSTITIAL_ADS, FirebaseManager.WATCH_VIDEO_ADS,
                FirebaseManager.EARN_WATCH_VIDEO_ADS, FirebaseManager.HOME_BUTTON, FirebaseManager.SETTING_BUTTON,
                FirebaseManager.BACKGROUND_MUSIC, FirebaseManager.SFX_MUSIC,
            });
    }

    [Fact]
    public void An_engine_without_a_client_gets_one_that_drops_events()
    {
        var host = new HeadlessHost();
        var manager = new GameObject("Firebase").AddComponent<FirebaseManager>();

        host.Step();
        manager.LogLevelStart(1);

        // No client was set on this engine, so Get supplies a NullAnalyticsClient. The manager
        // still initialises through it, and logging a level start does not fail.
        Assert.IsType<NullAnalyticsClient>(AnalyticsServices.Get(host.Engine));
        Assert.True(manager.FirebaseInitialized);
    }
}

/// <summary>
/// Each test works on files below its own temporary directory. xUnit makes a new instance for every
/// test and disposes it afterwards, so the directory name is unique per test and the clean-up runs
/// even when an assertion fails.
/// </summary>
public sealed class JsonLinesAnalyticsClientTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, and a test that logs no event may never
        // have created one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Events_are_appended_in_order_one_json_line_each()
    {
        // The directory does not exist yet; the client has to create it before its first line can
        // be written.
        var client = new JsonLinesAnalyticsClient(Path.Combine(_dir, "events.jsonl"));

        client.LogEvent("level_start", [new AnalyticsParameter("Level", "0007")]);
        client.LogEvent("use_booster", [new AnalyticsParameter("Level", 12), new AnalyticsParameter("BoosterType", "Hammer")]);
        client.LogEvent("ads_app_open", []);

        // A parameter made from text is written in quotes ("0007") and one made from an integer
        // without (12); an event with no parameters still gets an empty params object.
        Assert.Equal(
            [
                "{\"name\":\"level_start\",\"params\":{\"Level\":\"0007\"}}",
                "{\"name\":\"use_booster\",\"params\":{\"Level\":12,\"BoosterType\":\"Hammer\"}}",
                "{\"name\":\"ads_app_open\",\"params\":{}}",
            ],
            File.ReadAllLines(client.FilePath));
        // ReadAllLines would silently skip a byte order mark, so the first raw byte is checked to
        // show that the file starts with the JSON itself.
        Assert.Equal((byte)'{', File.ReadAllBytes(client.FilePath)[0]);
    }

    [Fact]
    public void Events_logged_while_collection_is_off_are_dropped()
    {
        // Collection starts switched off here; the test above, without options, shows that it is
        // otherwise on from the start. Dropped events are not kept for later, so switching on
        // brings back nothing.
        var client = new JsonLinesAnalyticsClient(Path.Combine(_dir, "events.jsonl"), new JsonLinesAnalyticsOptions { CollectionEnabledAtStart = false });

        client.LogEvent("dropped", []);
        client.SetCollectionEnabled(true);
        client.LogEvent("kept", []);
        client.SetCollectionEnabled(false);
        client.LogEvent("dropped too", []);

        Assert.Equal(["{\"name\":\"kept\",\"params\":{}}"], File.ReadAllLines(client.FilePath));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_reports_its_configured_status_on_the_main_loop_not_inside_the_call(DependencyStatus status)
    {
        var host = new HeadlessHost();
        var client = new JsonLinesAnalyticsClient(Path.Combine(_dir, "events.jsonl"), new JsonLinesAnalyticsOptions { DependencyStatus = status });
        var reported = new List<DependencyStatus>();

        // The callback must not run inside the call. It is queued on the engine's scheduler and
        // arrives with the next step, exactly once.
        client.CheckAndFixDependencies(host.Engine.Scheduler, reported.Add);
        Assert.Empty(reported);
        host.Step();

        Assert.Equal([status], reported);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        // A directory already occupies the path the client is given as its file, so every attempt
        // to write there fails.
        Directory.CreateDirectory(Path.Combine(_dir, "taken"));
        var client = new JsonLinesAnalyticsClient(Path.Combine(_dir, "taken"));

        client.LogEvent("a", []);
        client.LogEvent("b", []);

        // Two events fail but one error is logged, and neither LogEvent call lets the exception
        // through.
        Assert.Single(host.Log.Messages(LogLevel.Error));
    }
}
