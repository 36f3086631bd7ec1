using System.Globalization;
using Ads;
using Quillora.Engine;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;

/// <summary>
/// The remote ad-showing rules: local defaults for the four keys, a fetch that always asks the service,
/// activation, and the rules read into a new <see cref="AdsShowConfig"/> that replaces the ad service's,
/// followed by <see cref="loadConfigSuccess"/>. Runs once per run, started by the analytics start-up;
/// every completion of the client is continued on the main loop (queue phase). Values that are not usable
/// (not a number, infinite, beyond the integer range) are logged and replaced by safe ones.
/// </summary>
public sealed partial class FirebaseManager
{
    public const string InterAdCappingTimeKey = "inter_ad_capping_time";
    public const string OpenAdOnOffKey = "open_ad_on_off";
    public const string OpenAdCappingTimeKey = "open_ad_capping_time";
    public const string LevelShowRateKey = "level_show_rate";

    // The local defaults, also what a remote value that cannot be used falls back to.
    private const int DefaultInterAdCappingSeconds = 30;
    private const bool DefaultOpenAdCapping = true;
    private const bool DefaultOpenAdOn = false;
    private const int DefaultLevelShowRate = 1;

    private ConfigInfo? _fetchInfo;
    private MainLoopQueue? _mainLoop;

    private IRemoteConfigClient Remote => RemoteConfigServices.Get(Engine);

    /// <summary>The record of the latest fetch, kept from the fetch's completion to the apply step.</summary>
    public ConfigInfo? LastFetchInfo => _fetchInfo;

    partial void InitRemoteConfig()
    {
        _mainLoop = MainLoopQueue.Of(Engine);
        Log.Info("start Init RemoteConfig");
        List<KeyValuePair<string, object>> defaults =
        [
            new(InterAdCappingTimeKey, DefaultInterAdCappingSeconds),
            new(OpenAdCappingTimeKey, DefaultOpenAdCapping),
            new(OpenAdOnOffKey, DefaultOpenAdOn),
            new(LevelShowRateKey, DefaultLevelShowRate),
        ];
        Remote.SetDefaults(defaults, _ => OnMainLoop(FetchDataAsync));
    }

    private void OnMainLoop(Action action) => _mainLoop!.Post(action);

    private void FetchDataAsync()
    {
        Log.Info("Set Default finish");
        Remote.Fetch(TimeSpan.Zero, outcome => OnMainLoop(() => FetchComplete(outcome)));
        Remote.FetchAndActivate(_ => { });
    }

    private void FetchComplete(TaskOutcome fetchTask)
    {
        switch (fetchTask)
        {
            case TaskOutcome.Canceled:
                Log.Info("Fetch canceled.");
                break;
            case TaskOutcome.Faulted:
                Log.Info("Fetch encountered an error.");
                break;
            default:
                Log.Info("Fetch completed successfully!");
                break;
        }

        var info = Remote.Info;
        _fetchInfo = info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Remote.Activate(_ => OnMainLoop(ApplyRemoteConfig));
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }

                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private void ApplyRemoteConfig()
    {
        var fetchTime = _fetchInfo?.FetchTime ?? default;
        Log.Info("Remote data loaded and ready (last fetch time " + fetchTime.ToString(CultureInfo.InvariantCulture) + ").");
        var values = Remote.AllValues;
        var admob = GoogleAdmobManager.Instance;
        var config = new AdsShowConfig
        {
            adsCappingTime = ReadCappingSeconds(values),
            enableAOA = ReadSwitch(values, OpenAdOnOffKey, DefaultOpenAdOn),
            enableAOACapping = ReadSwitch(values, OpenAdCappingTimeKey, DefaultOpenAdCapping),
            levelShowRate = ReadLevel(values),
        };
        if (admob is not null)
        {
            admob.AdsShowConfig = config;
        }

        loadConfigSuccess?.Invoke();
    }

    /// <summary>Seconds between full-screen ads, narrowed to float; 0 or less means no window. Not a number or infinite: the default.</summary>
    private static float ReadCappingSeconds(IReadOnlyDictionary<string, ConfigValue> values)
    {
        if (!values.TryGetValue(InterAdCappingTimeKey, out var value) || !value.TryDouble(out var seconds) || !float.IsFinite((float)seconds))
        {
            Unusable(InterAdCappingTimeKey, values, Num(DefaultInterAdCappingSeconds));
            return DefaultInterAdCappingSeconds;
        }

        return (float)seconds;
    }

    private static bool ReadSwitch(IReadOnlyDictionary<string, ConfigValue> values, string key, bool fallback)
    {
        if (values.TryGetValue(key, out var value) && value.TryBoolean(out var on))
        {
            return on;
        }

        Unusable(key, values, fallback ? "true" : "false");
        return fallback;
    }

    /// <summary>The first level with interstitials; a value beyond the integer range is held at its end, a fraction rounded down.</summary>
    private static int ReadLevel(IReadOnlyDictionary<string, ConfigValue> values)
    {
        if (values.TryGetValue(LevelShowRateKey, out var value))
        {
            if (value.TryLong(out var level) && level is >= int.MinValue and <= int.MaxValue)
            {
                return (int)level;
            }

            if (value.TryDouble(out var number) && !double.IsNaN(number))
            {
                var held = (int)Math.Clamp(Math.Floor(number), int.MinValue, int.MaxValue);
                Log.Warning("[RemoteConfig] " + LevelShowRateKey + " = " + value.Text + " is not a whole number in range; using " + Num(held) + ".");
                return held;
            }
        }

        Unusable(LevelShowRateKey, values, Num(DefaultLevelShowRate));
        return DefaultLevelShowRate;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Unusable(string key, IReadOnlyDictionary<string, ConfigValue> values, string fallback)
    {
        var text = values.TryGetValue(key, out var v) ? v.Text : "(missing)";
        Log.Warning("[RemoteConfig] " + key + " = " + text + " cannot be used; using " + fallback + ".");
    }
}
