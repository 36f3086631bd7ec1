using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// What the interstitial, rewarded and app-open handlers share: one ad held at a time (a load still on
/// its way when another starts is dropped, and its ad destroyed, when it arrives), reports taken only from
/// the ad the handler holds, and a time limit on every show: an ad that has not opened (or failed)
/// <see cref="OpenTimeoutSeconds"/> after it was asked to show is treated as failed, and one that has not
/// closed <see cref="OnScreenTimeoutSeconds"/> after it opened is treated as closed, so a client that
/// never reports back cannot leave a show running.
/// </summary>
public abstract class FullScreenAdHandler : BaseAdHandler
{
    /// <summary>Longest wait, in unscaled seconds, for a shown ad to report that it opened or failed.</summary>
    public const double OpenTimeoutSeconds = 15.0;

    /// <summary>Longest time, in unscaled seconds, an opened ad may stay without reporting its close.</summary>
    public const double OnScreenTimeoutSeconds = 180.0;

    protected IFullScreenAd? _ad;

    private AdRequest? _pendingLoad;
    private Quillora.Engine.ScheduledCall? _showWatch;
    private bool _openedThisShow;

    protected FullScreenAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    /// <summary>The ad held now, if any (for tests and tools).</summary>
    public IFullScreenAd? HeldAd => _ad;

    /// <summary>An ad is held and the client says it can be shown.</summary>
    public override bool CanShowAd => _ad is not null && _ad.CanShowAd();

    protected abstract AdFormat Format { get; }

    /// <summary>The format's name in the retry line: "interstitial", "rewarded", "app open".</summary>
    protected abstract string FormatName { get; }

    public sealed override void RegisterEvents()
    {
        var ad = _ad;
        if (ad is null)
        {
            return;
        }

        ad.OnAdPaid += value => Platform.OnMainLoop(() => { if (ad == _ad) { OnPaid(value); } });
        ad.OnAdImpressionRecorded += () => Platform.OnMainLoop(() => { if (ad == _ad) { OnImpression(); } });
        ad.OnAdClicked += () => Platform.OnMainLoop(() => { if (ad == _ad) { OnClicked(); } });
        ad.OnAdFullScreenContentOpened += () => Platform.OnMainLoop(() =>
        {
            if (ad == _ad)
            {
                _openedThisShow = true;
                WatchShow(OnScreenTimeoutSeconds);
                OnOpened();
            }
        });
        ad.OnAdFullScreenContentClosed += () => Platform.OnMainLoop(() =>
        {
            if (ad == _ad)
            {
                StopShowWatch();
                OnClosed();
            }
        });
        ad.OnAdFullScreenContentFailed += error => Platform.OnMainLoop(() =>
        {
            if (ad == _ad)
            {
                StopShowWatch();
                OnFailed(error);
            }
        });
    }

    /// <summary>A load of an active handler: the held ad is destroyed (by the handler's own <see cref="BaseAdHandler.Destroy"/>), then a new one requested.</summary>
    protected void ReplaceAd(bool isPersonalizeAds, string loadingLine)
    {
        if (!_isActive)
        {
            return;
        }

        if (_ad is not null)
        {
            Destroy();
        }

        RequestAd(isPersonalizeAds, loadingLine);
    }

    /// <summary>Asks the client for an ad; the held one must have been released first.</summary>
    protected void RequestAd(bool isPersonalizeAds, string loadingLine)
    {
        var request = BeginLoad(isPersonalizeAds);
        _pendingLoad = request;
        Log.Info(loadingLine);
        Platform.Client.Load(Format, _adUnitId, request, (ad, error) => Platform.OnMainLoop(() => Loaded(request, ad, error)));
    }

    /// <summary>Destroys the held ad and forgets a load still on its way; no log.</summary>
    protected void ReleaseAd()
    {
        _pendingLoad = null;
        StopShowWatch();
        if (_ad is not null)
        {
            _ad.Destroy();
            _ad = null;
        }
    }

    /// <summary>Shows the held ad under the time limit; a rewarded ad passes its reward listener.</summary>
    protected void ShowHeldAd(Action<Reward>? onUserEarnedReward = null)
    {
        _openedThisShow = false;
        WatchShow(OpenTimeoutSeconds);
        _ad!.Show(onUserEarnedReward);
    }

    protected abstract void OnLoadFailed(AdError? error);

    protected abstract void OnLoadSucceeded(IFullScreenAd ad);

    protected abstract void OnPaid(AdValue value);

    protected abstract void OnImpression();

    protected abstract void OnClicked();

    protected abstract void OnOpened();

    protected abstract void OnClosed();

    protected abstract void OnFailed(AdError error);

    private void Loaded(AdRequest request, IFullScreenAd? ad, AdError? error)
    {
        if (request != _pendingLoad || !_isActive)
        {
            ad?.Destroy();
            return;
        }

        _pendingLoad = null;
        if (ad is null || error is not null)
        {
            ad?.Destroy();
            OnLoadFailed(error);
            RetryLoad(FormatName);
            return;
        }

        LoadSucceeded();
        _ad = ad;
        OnLoadSucceeded(ad);
        RegisterEvents();
    }

    private void WatchShow(double seconds)
    {
        StopShowWatch();
        _showWatch = Platform.After(seconds, ShowTimedOut);
    }

    private void StopShowWatch()
    {
        _showWatch?.Cancel();
        _showWatch = null;
    }

    private void ShowTimedOut()
    {
        _showWatch = null;
        var opened = _openedThisShow;
        Log.Warning("[Admob] The " + FormatName + " ad did not report back in time; the show is ended.");

        // Whatever the ad reports from now on is not heard: it is no longer the held ad.
        ReleaseAd();
        if (opened)
        {
            OnClosed();
        }
        else
        {
            OnFailed(new AdError(AdError.TimedOut, "The ad did not report back."));
        }
    }
}
