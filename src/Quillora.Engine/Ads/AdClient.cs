using System.Globalization;

namespace Quillora.Engine.Ads;

/// <summary>
/// The mobile advertising client, a platform service: initialisation that reports its adapters, a
/// consent module, the mediation consent setter, banner views and full-screen ads (interstitial, rewarded,
/// app-open) loaded by ad unit id. Every completion and every per-ad event may be reported on any thread,
/// also inside the call that caused it; the game hands each report to the main loop before it reacts.
/// </summary>
public interface IAdClient
{
    /// <summary>Asks the client to pause the application while it is in the background (a phone option; desktop clients ignore it).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Starts the client; <paramref name="onInitialized"/> gets the state of each mediation adapter.</summary>
    void Initialize(Action<InitializationStatus> onInitialized);

    /// <summary>The consent module (consent information update, form, status).</summary>
    IConsentModule Consent { get; }

    /// <summary>Hands a consent flag to the mediation adapters under <paramref name="key"/> (the game uses "gdpr.consent").</summary>
    void SetMediationConsent(string key, bool value);

    /// <summary>Creates a banner view for a unit; it shows nothing until it has loaded and been shown.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads one full-screen ad of <paramref name="format"/> (not <see cref="AdFormat.Banner"/>); the completion gets the ad, or an error.</summary>
    void Load(AdFormat format, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded);
}

public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    AppOpen = 3,
}

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner => new(320, 50);
}

/// <summary>The initialisation report: each mediation adapter's state, in the client's order.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterState>> adapters)
{
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; } = adapters ?? [];
}

/// <summary>One ad request: the string extras ("npa" = "1" marks it non-personalised) and nothing else.</summary>
public sealed class AdRequest
{
    public const string NonPersonalizedKey = "npa";

    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public bool IsNonPersonalized => Extras.TryGetValue(NonPersonalizedKey, out var v) && v == "1";
}

/// <summary>A failure reported by the client: a code and a message; its text form names both.</summary>
public sealed class AdError(int code, string message)
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int ShowFailed = 4;
    public const int TimedOut = 5;

    public int Code { get; } = code;

    public string Message { get; } = message ?? string.Empty;

    public override string ToString() => "Code: " + Code.ToString(CultureInfo.InvariantCulture) + ", Message: " + Message;
}

/// <summary>What the client says about the ad that answered a request.</summary>
public sealed class ResponseInfo(string responseId, string adapterName)
{
    public string ResponseId { get; } = responseId ?? string.Empty;

    public string AdapterName { get; } = adapterName ?? string.Empty;

    public override string ToString() => "{ Response ID: " + ResponseId + ", Adapter: " + AdapterName + " }";
}

/// <summary>The reward of a rewarded ad, as the client reports it; the game passes it on untouched.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The value an ad earned, reported with the paid event.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>A loaded interstitial, rewarded or app-open ad.</summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }

    string AdUnitId { get; }

    /// <summary>Whether the ad can be shown now (false once it has been shown or destroyed).</summary>
    bool CanShowAd();

    /// <summary>Shows the ad; a rewarded ad reports the reward to <paramref name="onUserEarnedReward"/> once the player has earned it.</summary>
    void Show(Action<Reward>? onUserEarnedReward = null);

    /// <summary>Releases the ad; it reports nothing afterwards.</summary>
    void Destroy();

    ResponseInfo? GetResponseInfo();

    event Action<AdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;
}

/// <summary>A banner view: created once for a unit, loaded with requests, shown, hidden and destroyed.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();

    ResponseInfo? GetResponseInfo();

    event Action? OnBannerAdLoaded;

    event Action<AdError>? OnBannerAdLoadFailed;

    event Action<AdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;
}

/// <summary>The consent module's view of the player's consent, by the names the game logs.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

public sealed class ConsentRequestParameters
{
    /// <summary>The player is marked as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>A failure of the consent module.</summary>
public sealed class FormError(int code, string message)
{
    public int ErrorCode { get; } = code;

    public string Message { get; } = message ?? string.Empty;

    public override string ToString() => "Code: " + ErrorCode.ToString(CultureInfo.InvariantCulture) + ", Message: " + Message;
}

/// <summary>The consent module: update the consent information, whether a form is available, the status, and the form.</summary>
public interface IConsentModule
{
    /// <summary>Refreshes the consent information; the completion gets an error or null.</summary>
    void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    bool IsConsentFormAvailable();

    ConsentStatus ConsentStatus { get; }

    /// <summary>Loads the consent form; the completion gets the form, or an error.</summary>
    void LoadForm(Action<IConsentForm?, FormError?> onLoaded);
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; the completion runs once the player has dismissed it, with an error or null.</summary>
    void Show(Action<FormError?> onDismissed);
}

/// <summary>Where an engine keeps its ad client: a per-engine service slot.</summary>
public static class AdServices
{
    /// <summary>The engine's client; without one set, a local client that asks no consent, fills every request and plays each ad to its end by itself.</summary>
    public static IAdClient Get(GameEngine engine)
    {
        return ServiceSlot.Get<IAdClient>(engine, () =>
            new SimulatedAdClient(engine, new AdSimulationSettings { AutoClose = true, LoadSeconds = 0f, ReportFromWorkerThread = false, ConsentRequired = false }));
    }

    /// <summary>Gives the engine its client (hosts do this before the game starts).</summary>
    public static void Set(GameEngine engine, IAdClient client)
    {
        ServiceSlot.Set(engine, client);
    }
}
