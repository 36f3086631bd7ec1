using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// The banner format: one banner view (320 by 50 at the bottom of the screen) made by the first active
/// load and kept until <see cref="Destroy"/>; later loads go into the same view. A failed load is tried
/// again into the view after a growing delay. It has no sound handling, no bus keys and no analytics.
/// </summary>
public sealed class BannerAdHandler : BaseAdHandler
{
    private IBannerView? _ad;

    public BannerAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    /// <summary>A banner view exists.</summary>
    public override bool CanShowAd => _ad is not null;

    /// <summary>The banner view, if any (for tests and tools).</summary>
    public IBannerView? View => _ad;

    public override void LoadAd(bool isPersonalizeAds)
    {
        if (!_isActive)
        {
            return;
        }

        var request = BeginLoad(isPersonalizeAds);
        if (_ad is null)
        {
            _ad = Platform.Client.CreateBanner(_adUnitId, AdSize.Banner, AdPosition.Bottom);
            RegisterEvents();
        }

        Log.Info("[Admob] Loading banner ad.");
        _ad.LoadAd(request);
    }

    public override void RegisterEvents()
    {
        var view = _ad;
        if (view is null)
        {
            return;
        }

        view.OnBannerAdLoaded += () => Platform.OnMainLoop(() =>
        {
            if (view == _ad)
            {
                LoadSucceeded();
                Log.Info("[Admob] Banner view loaded an ad with response : " + view.GetResponseInfo()?.ToString());
            }
        });
        view.OnBannerAdLoadFailed += error => Platform.OnMainLoop(() =>
        {
            if (view == _ad)
            {
                Log.Error("[Admob] Banner view failed to load an ad with error : " + error?.ToString());
                RetryLoad("banner");
            }
        });
        view.OnAdPaid += value => Platform.OnMainLoop(() => { if (view == _ad) { Log.Info("[Admob] Banner view paid " + PaidText(value) + "."); } });
        view.OnAdImpressionRecorded += () => Platform.OnMainLoop(() => { if (view == _ad) { Log.Info("[Admob] Banner view recorded an impression."); } });
        view.OnAdClicked += () => Platform.OnMainLoop(() => { if (view == _ad) { Log.Info("[Admob] Banner view was clicked."); } });
        view.OnAdFullScreenContentOpened += () => Platform.OnMainLoop(() => { if (view == _ad) { Log.Info("[Admob] Banner view full screen content opened."); } });
        view.OnAdFullScreenContentClosed += () => Platform.OnMainLoop(() => { if (view == _ad) { Log.Info("[Admob] Banner view full screen content closed."); } });
    }

    public override void ShowAd()
    {
        if (_ad is null)
        {
            Log.Error("Banner ad is not ready yet.");
            return;
        }

        Log.Info("Showing banner ad.");
        _ad.Show();
    }

    /// <summary>Answers true at once and shows nothing.</summary>
    public override void ShowAd(Action<bool>? action) => action?.Invoke(true);

    /// <summary>Takes the banner off the screen for good; a later active load makes a new view.</summary>
    public override void Destroy()
    {
        CancelRetry();
        if (_ad is null)
        {
            return;
        }

        Log.Info("[Admob] Destroying banner view.");
        _ad.Destroy();
        _ad = null;
    }
}
