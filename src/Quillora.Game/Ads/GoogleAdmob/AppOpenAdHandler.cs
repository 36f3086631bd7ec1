using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// The app-open format: one ad at a time, shown for at most <see cref="LifetimeHours"/> hours after its load;
/// an ad found expired when asked to show is replaced by a new load. It leaves sound alone, emits no bus key
/// and reports nothing to analytics itself. Its show answer, when one is asked for, is given at most once.
/// </summary>
public sealed class AppOpenAdHandler : FullScreenAdHandler
{
    public const double LifetimeHours = 4.0;

    private DateTime _expireTime;
    private OnceCallback<bool>? callback;

    public AppOpenAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    /// <summary>The local time from which the held ad is no longer shown.</summary>
    public DateTime ExpireTime => _expireTime;

    public override bool CanShowAd => base.CanShowAd && Platform.Now < _expireTime;

    protected override AdFormat Format => AdFormat.AppOpen;

    protected override string FormatName => "app open";

    public override void LoadAd(bool isPersonalizeAds)
    {
        if (!_isActive)
        {
            return;
        }

        ReleaseAd();
        RequestAd(isPersonalizeAds, "[Admob] Loading the app open ad - " + _adUnitId);
    }

    public override void Destroy()
    {
        if (_ad is not null)
        {
            Log.Info("[Admob] Destroying AppOpenAd");
        }

        ReleaseAd();
    }

    public override void ShowAd()
    {
        if (!_isActive)
        {
            return;
        }

        if (!CanShowAd)
        {
            Log.Error("[Admob] AOA  is not ready yet.");
            ReplaceIfExpired();
            return;
        }

        callback = null;
        Log.Info("[Admob] Showing AOA ad.");
        ShowHeldAd();
    }

    public override void ShowAd(Action<bool>? action)
    {
        if (!_isActive)
        {
            return;
        }

        callback = new OnceCallback<bool>(action);
        if (!CanShowAd)
        {
            Log.Error(" [Admob] App Open ad is not ready yet.");
            ReplaceIfExpired();
            return;
        }

        Log.Info("[Admob] Showing App Open ad.");
        ShowHeldAd();
    }

    protected override void OnLoadFailed(AdError? error) =>
        Log.Error("[Admob] app open ad failed to load an ad with error : " + error?.ToString());

    protected override void OnLoadSucceeded(IFullScreenAd ad)
    {
        Log.Info("[Admob] App open ad loaded with response : " + ad.GetResponseInfo()?.ToString());
        _expireTime = Platform.Now.AddHours(LifetimeHours);
    }

    protected override void OnPaid(AdValue value) => Log.Info("[Admob] App open ad paid " + PaidText(value) + ".");

    protected override void OnImpression() => Log.Info("[Admob] App open ad recorded an impression.");

    protected override void OnClicked() => Log.Info("[Admob] App open ad was clicked.");

    protected override void OnOpened() => Log.Info("[Admob] App open ad full screen content opened.");

    protected override void OnClosed()
    {
        callback?.TryAnswer(true);
        Log.Info("[Admob] App open ad full screen content closed.");
        LoadAd(LastLoadPersonalized);
    }

    protected override void OnFailed(AdError error)
    {
        callback?.TryAnswer(false);
        Log.Error("[Admob] App open ad failed to open full screen content with error : " + error.ToString());
        LoadAd(LastLoadPersonalized);
    }

    /// <summary>An ad held past its lifetime is dropped and a new one requested.</summary>
    private void ReplaceIfExpired()
    {
        if (_ad is not null && Platform.Now >= _expireTime)
        {
            LoadAd(LastLoadPersonalized);
        }
    }
}
