using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillora.Engine.Ads;

/// <summary>When a rewarded ad that was watched to its end reports the reward, relative to its close.</summary>
public enum RewardOrder
{
    /// <summary>The reward at the end of the countdown, the close when the player closes the ad.</summary>
    RewardThenClose = 0,

    /// <summary>The close first, the reward right after it (as some networks do).</summary>
    CloseThenReward = 1,

    /// <summary>Never a reward, even when watched to the end.</summary>
    CloseOnly = 2,
}

/// <summary>Per-format overrides of the failure settings; a missing value takes the general one.</summary>
public sealed class AdFormatSettings
{
    public double? FillRate { get; set; }

    public bool? FailLoads { get; set; }

    public bool? FailShows { get; set; }

    public bool? ShowsNeverReport { get; set; }
}

/// <summary>
/// How the local ad client behaves, so a tester can make each failure happen: fill rate, load and show
/// failures, shows that never report back, consent errors, whether consent is asked at all, and the order
/// of the reward and close reports. Read from a small JSON file in the data folder ("ads.json"); every
/// key is optional, and a missing or unreadable file gives the defaults.
/// </summary>
public sealed class AdSimulationSettings
{
    public const string FileName = "ads.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Share of load requests that get an ad, 0 to 1; the others fail with "No fill.".</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Every load fails with a network error.</summary>
    public bool FailLoads { get; set; }

    /// <summary>Every show of a loaded ad fails to open.</summary>
    public bool FailShows { get; set; }

    /// <summary>A show reports nothing at all: neither opened, nor closed, nor failed.</summary>
    public bool ShowsNeverReport { get; set; }

    /// <summary>Seconds a load (and the client's start) takes before it reports.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Countdown of an interstitial or app-open ad before its close button appears.</summary>
    public float FullScreenSeconds { get; set; } = 5f;

    /// <summary>Length of a rewarded ad: the reward is earned only when it has played to its end.</summary>
    public float RewardedSeconds { get; set; } = 8f;

    public RewardOrder RewardOrder { get; set; } = RewardOrder.RewardThenClose;

    /// <summary>Consent is asked (a player in a region that needs it); false reports "not required" and no form.</summary>
    public bool ConsentRequired { get; set; } = true;

    public bool ConsentUpdateError { get; set; }

    public bool ConsentFormLoadError { get; set; }

    public bool ConsentDismissError { get; set; }

    /// <summary>Reports come from a worker thread of the client, as a phone client's do.</summary>
    public bool ReportFromWorkerThread { get; set; } = true;

    /// <summary>Nobody watches (headless runs): full-screen ads close by themselves at the end of their countdown.</summary>
    public bool AutoClose { get; set; }

    /// <summary>Nobody watches: the consent form answers itself with this choice (true consents) instead of waiting for the player.</summary>
    public bool? AutoConsent { get; set; }

    /// <summary>Seed of the fill-rate draws.</summary>
    public int Seed { get; set; } = 7;

    /// <summary>Overrides by format name: "banner", "interstitial", "rewarded", "appOpen".</summary>
    public Dictionary<string, AdFormatSettings> Formats { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public double FillRateOf(AdFormat format) => Clamp01(Override(format)?.FillRate ?? FillRate);

    public bool FailLoadsOf(AdFormat format) => Override(format)?.FailLoads ?? FailLoads;

    public bool FailShowsOf(AdFormat format) => Override(format)?.FailShows ?? FailShows;

    public bool ShowsNeverReportOf(AdFormat format) => Override(format)?.ShowsNeverReport ?? ShowsNeverReport;

    /// <summary>The format's key in <see cref="Formats"/>.</summary>
    public static string KeyOf(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "appOpen",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown ad format."),
    };

    /// <summary>
    /// Reads the settings from <paramref name="path"/>. A missing file gives the defaults silently; a file
    /// that cannot be read or parsed gives the defaults and one warning; values out of range are brought
    /// into range with a warning each.
    /// </summary>
    public static AdSimulationSettings Load(string path, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (!File.Exists(path))
        {
            return new AdSimulationSettings();
        }

        AdSimulationSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<AdSimulationSettings>(File.ReadAllText(path), JsonOptions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            warn("[Ads] The ad settings '" + path + "' could not be read (" + e.Message + "); using the defaults.");
            return new AdSimulationSettings();
        }

        settings ??= new AdSimulationSettings();
        settings.Normalise(warn);
        return settings;
    }

    /// <summary>Brings every value into its range (fill rates 0 to 1, non-negative seconds), warning about each change.</summary>
    public void Normalise(Action<string> warn)
    {
        FillRate = Checked("fillRate", FillRate, warn);
        LoadSeconds = Seconds("loadSeconds", LoadSeconds, warn);
        FullScreenSeconds = Seconds("fullScreenSeconds", FullScreenSeconds, warn);
        RewardedSeconds = Seconds("rewardedSeconds", RewardedSeconds, warn);
        Formats ??= new(StringComparer.OrdinalIgnoreCase);
        var known = new Dictionary<string, AdFormatSettings>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in Formats)
        {
            if (value is null || !Enum.GetValues<AdFormat>().Any(f => string.Equals(KeyOf(f), name, StringComparison.OrdinalIgnoreCase)))
            {
                warn("[Ads] The ad settings name no format '" + name + "'; it is ignored.");
                continue;
            }

            if (value.FillRate is { } rate)
            {
                value.FillRate = Checked("formats." + name + ".fillRate", rate, warn);
            }

            known[name] = value;
        }

        Formats = known;
    }

    private AdFormatSettings? Override(AdFormat format) => Formats.GetValueOrDefault(KeyOf(format));

    private static double Clamp01(double v) => double.IsNaN(v) ? 1.0 : Math.Clamp(v, 0.0, 1.0);

    private static double Checked(string name, double value, Action<string> warn)
    {
        var fixedValue = Clamp01(value);
        if (!fixedValue.Equals(value))
        {
            warn("[Ads] The ad setting " + name + " = " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; using " + fixedValue.ToString(CultureInfo.InvariantCulture) + ".");
        }

        return fixedValue;
    }

    private static float Seconds(string name, float value, Action<string> warn)
    {
        var fixedValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 600f) : 0f;
        if (!fixedValue.Equals(value))
        {
            warn("[Ads] The ad setting " + name + " = " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; using " + fixedValue.ToString(CultureInfo.InvariantCulture) + ".");
        }

        return fixedValue;
    }
}
