/*
 * Sends the game's analytics events under fixed names. The public Log methods choose an event name
 * and parameters and pass them to the LogEvent overloads, which converge on the one taking a
 * parameter list; that one tests _firebaseInitialized before it reaches the client. Start's
 * dependency check leads to InitializeFirebase, which opens this gate and then starts the remote
 * configuration. The two become ready at different times: events flow as soon as the flag is set,
 * while the ad rules arrive in a later step, announced by loadConfigSuccess.
 */
using System.Globalization;
using Quillora;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;

/// <summary>
/// Connects the game to the analytics client: on its first frame it has the client check its
/// dependencies and, when they are available, switches collection on and starts remote configuration.
/// Every event operation is dropped, silently and whole, until then (and for the whole run when the check
/// failed). Events are not queued.
/// </summary>
public sealed partial class FirebaseManager : PersistentSingleton<FirebaseManager>
{
    public const string LEVEL_START = "level_start";
    public const string LEVEL_END = "level_end";
    public const string LEVEL_WIN = "level_win";
    public const string LEVEL_LOSE = "level_lose";
    public const string LEVEL_RETRY = "level_retry";
    public const string INTERSTITIAL_ADS = "interstitial_ads";
    public const string WATCH_VIDEO_ADS = "watch_video_ads";
    public const string EARN_WATCH_VIDEO_ADS = "earn_watch_video_ads";
    public const string HOME_BUTTON = "home_button";
    public const string SETTING_BUTTON = "setting_button";
    public const string BACKGROUND_MUSIC = "background_music";
    public const string SFX_MUSIC = "sfx_music";

    private bool _firebaseInitialized;

    /// <summary>Invoked on the main loop once new remote ad-showing rules are in force.</summary>
    public Action? loadConfigSuccess;

    /// <summary>
    /// The member names are sent as event text through ToString, so renaming one changes the
    /// reported data; the numbers are not sent by LogAdsRewardFor.
    /// </summary>
    public enum RewardFor
    {
        WatchAdsClaimGift = 0,
        WatchAdsRevive = 1,
        WatchAdsSkip = 2,
        WatchAdsBuySkin = 3,
        WatchAdsClaimSkin = 4,
        WatchAdsDoubleCoin = 5,
    }

    public enum RewardType
    {
        BuyLives = 0,
        Retry = 1,
    }

    /// <summary>True once the dependencies resolved and collection was switched on; never reset.</summary>
    public bool FirebaseInitialized => _firebaseInitialized;

    private IAnalyticsClient Client => AnalyticsServices.Get(Engine);

    /// <summary>First frame: the dependency check; its completion comes back on the main loop.</summary>
    protected override void Start()
    {
        Client.CheckAndFixDependencies(Engine.Scheduler, status =>
        {
            if (status == DependencyStatus.Available)
            {
                InitializeFirebase();
            }
            else
            {
                Log.Error("Error Could not resolve all Firebase dependencies: " + status.ToString());
            }
        });
    }

    /// <summary>
    /// Collection is switched on before the flag is set, so no event passes the gate ahead of it.
    /// InitRemoteConfig returns once its first step is requested; the last log line therefore does
    /// not mean that remote values have arrived.
    /// </summary>
    private void InitializeFirebase()
    {
        DebugLog("Enabling data collection.");
        Client.SetCollectionEnabled(true);
        _firebaseInitialized = true;
        InitRemoteConfig();
        DebugLog("Firebase RemoteConfig Initialized");
    }

    /// <summary>Starts the remote-configuration sequence (defaults, fetch, activation, hand-over of the ad rules).</summary>
    partial void InitRemoteConfig();

    private static void DebugLog(object s) => Log.Info(s);

    // ---- Senders -------------------------------------------------------------------------------

    public void LogEvent(string eventName) => LogEvent(eventName, Array.Empty<AnalyticsParameter>());

    /// <summary>
    /// Callers build their parameters before this test, so the arguments are evaluated even for an
    /// event that is dropped.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!_firebaseInitialized)
        {
            return;
        }

        Client.LogEvent(eventName, parameters);
    }

    public void LogEvent(string eventName, string parameterName, long parameterValue) =>
        LogEvent(eventName, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        LogEvent(eventName, [new AnalyticsParameter(parameterName, parameterValue)]);

    // ---- Events ----------------------------------------------------------------------------------

    public void LogAdsRewardFor(int level, RewardFor rewardFor) =>
        LogEvent("Ads_Reward", [
            new AnalyticsParameter("RewardFor", rewardFor.ToString()),
            new AnalyticsParameter("Level", Helpers.GetLevelStringFormat(level)),
        ]);

    public void LogLevelStart(int level) => LogLevel("level_start", "Level_Start_", level);

    public void LogLevelWin(int level) => LogLevel("level_win", "Level_Win_", level);

    public void LogLevelLose(int level) => LogLevel("level_lose", "Level_Lose_", level);

    public void LogLevelRetry(int level) => LogLevel("level_retry", "Level_retry_", level);

    public void LogShowInterSuccess() => LogEvent("ads_inter_show");

    public void LogShowInterFail(string errorMsg) => LogEvent("ads_inter_fail", "ErrorMsg", errorMsg ?? string.Empty);

    public void LogLoadInterSuccess() => LogEvent("ads_inter_load");

    public void LogClickInter() => LogEvent("ads_inter_click");

    /// <summary>
    /// The int count widens to long and selects the numeric overload, so it is sent as a number and
    /// not as text.
    /// </summary>
    public void LogLoadVideoFail(int count) => LogEvent("Load_Video", "count", count);

    public void LogLoadInterFail(int count) => LogEvent("Load_Inter", "count", count);

    /// <summary>
    /// Shares the event name "Ads_Reward" with LogAdsRewardFor; the two are told apart by their
    /// parameter, RewardType here and RewardFor there.
    /// </summary>
    public void LogShowReward(int level, RewardType rewardType) => LogReward("Ads_Reward", level, rewardType);

    public void LogShowRewardSuccess(int level, RewardType rewardType) => LogReward("Ads_Reward_Success", level, rewardType);

    public void LogShowRewardSuccess() => LogEvent("ads_reward_show");

    public void LogClickAdsReward() => LogEvent("ads_reward_click");

    public void LogShowRewardFail(string message) => LogEvent("ads_reward_fail", "ErrorMsg", message ?? string.Empty);

    public void LogEventUseBooster(int currentLevel, BoosterType booster) => LogUseBooster(currentLevel, booster.ToString());

    public void LogEventUseBooster(int currentLevel, string booster) => LogUseBooster(currentLevel, booster ?? string.Empty);

    public void LogShowAOA() => LogEvent("ads_app_open");

    /// <summary>
    /// Sends two events per call: a common one with the level as a parameter, and one with the
    /// level in its name. If the helper turns level 7 into the text T, LogLevelWin(7) sends
    /// "level_win" with Level = T, then "Level_Win_" followed by T.
    /// </summary>
    private void LogLevel(string eventName, string prefix, int level)
    {
        LogEvent(eventName, "Level", Helpers.GetLevelStringFormat(level));
        LogEvent(prefix + Helpers.GetLevelStringFormat(level));
    }

    /// <summary>
    /// Level is plain invariant digits here, 12 giving "12", and does not go through the helper
    /// that LogLevel uses.
    /// </summary>
    private void LogReward(string eventName, int level, RewardType rewardType) =>
        LogEvent(eventName, [
            new AnalyticsParameter("RewardType", rewardType.ToString()),
            new AnalyticsParameter("Level", level.ToString(CultureInfo.InvariantCulture)),
        ]);

    /// <summary>
    /// The early test saves building the parameters and the joined name, since LogEvent would drop
    /// both events anyway. Level is sent as a number here, unlike the text in the level and reward
    /// events.
    /// </summary>
    private void LogUseBooster(int currentLevel, string booster)
    {
        if (!_firebaseInitialized)
        {
            return;
        }

        LogEvent("use_booster", [
            new AnalyticsParameter("Level", (long)currentLevel),
            new AnalyticsParameter("BoosterType", booster),
        ]);
        // The booster text becomes part of the event name: "abc" gives "use_booster_abc". For the
        // enum overload, renaming a BoosterType member therefore changes this name.
        LogEvent("use_booster_" + booster);
    }
}
