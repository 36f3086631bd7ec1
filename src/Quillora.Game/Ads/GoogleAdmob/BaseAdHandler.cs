using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// Base of the four ad format handlers. A handler holds at most one ad of its format, loads it by ad unit
/// id, reacts to its reports and shows it on request. Everything a handler does runs on the main loop: the
/// client's reports are handed over through <see cref="AdPlatform.OnMainLoop"/> first (queue phase), and
/// retries and time limits run in the scheduler phase. A failed load is tried again after
/// <see cref="RetryDelays"/>, with the personalisation choice of the load that failed.
/// </summary>
public abstract class BaseAdHandler
{
    protected string _adUnitId;
    protected bool _isActive;

    private ScheduledCall? _retry;

    /// <param name="adUnit">The ad unit id every load of this handler requests.</param>
    /// <param name="isActive">The format's switch: an inactive handler never loads and never shows.</param>
    /// <param name="platform">The ad client and the main-loop services the handler uses.</param>
    protected BaseAdHandler(string adUnit, bool isActive, AdPlatform platform)
    {
        _adUnitId = adUnit ?? string.Empty;
        _isActive = isActive;
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Log.Info("[Admob] " + GetType().FullName + " Load Ad " + _adUnitId);
    }

    public string AdUnitId => _adUnitId;

    public bool IsActive => _isActive;

    /// <summary>Failed loads since the last one that succeeded.</summary>
    public int FailedLoadsInARow { get; private set; }

    /// <summary>When the next retry of a failed load is due (engine unscaled seconds), or null when none is waiting.</summary>
    public double? RetryDueSeconds => _retry is { IsPending: true } r ? r.Due : null;

    /// <summary>Whether the ad of the latest load is personalised; reloads and retries repeat it.</summary>
    public bool LastLoadPersonalized { get; private set; }

    protected AdPlatform Platform { get; }

    /// <summary>Whether the held ad can be shown now.</summary>
    public abstract bool CanShowAd { get; }

    /// <summary>Releases the held ad.</summary>
    public abstract void Destroy();

    /// <summary>Requests a new ad; false marks the request non-personalised ("npa" = "1").</summary>
    public abstract void LoadAd(bool isPersonalizeAds);

    /// <summary>Attaches the handler's reactions to the held ad's reports.</summary>
    public abstract void RegisterEvents();

    /// <summary>Shows the held ad; no result.</summary>
    public abstract void ShowAd();

    /// <summary>Shows the held ad; <paramref name="action"/> gets the outcome as the handler's format says.</summary>
    public abstract void ShowAd(Action<bool>? action);

    /// <summary>Turns the format off for the rest of the run (ads removed): nothing loads or shows again and the held ad is released.</summary>
    public void Deactivate()
    {
        _isActive = false;
        CancelRetry();
        Destroy();
    }

    /// <summary>Starts a load: remembers its personalisation, drops a waiting retry, and builds the request.</summary>
    protected AdRequest BeginLoad(bool isPersonalizeAds)
    {
        LastLoadPersonalized = isPersonalizeAds;
        CancelRetry();
        var request = new AdRequest();
        if (!isPersonalizeAds)
        {
            request.Extras[AdRequest.NonPersonalizedKey] = "1";
        }

        return request;
    }

    protected void LoadSucceeded() => FailedLoadsInARow = 0;

    /// <summary>After a failed load: tries again after a delay that grows with each failure in a row.</summary>
    protected void RetryLoad(string format)
    {
        FailedLoadsInARow++;
        var delay = RetryDelays.AfterFailures(FailedLoadsInARow);
        Log.Info("[Admob] The " + format + " ad loads again in " + delay.ToString(CultureInfo.InvariantCulture) + " s.");
        _retry = Platform.After(delay, () =>
        {
            _retry = null;
            if (_isActive)
            {
                LoadAd(LastLoadPersonalized);
            }
        });
    }

    protected void CancelRetry()
    {
        _retry?.Cancel();
        _retry = null;
    }

    protected static FirebaseManager? Analytics => FirebaseManager.Instance;

    /// <summary>"{value} {currency}" of a paid report, the value as a whole number.</summary>
    protected static string PaidText(AdValue value) => value.Value.ToString(CultureInfo.InvariantCulture) + " " + value.CurrencyCode;
}
