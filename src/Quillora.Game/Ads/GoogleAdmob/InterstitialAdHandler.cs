using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// The interstitial format: loads one ad at a time, mutes music and sound while it is on screen and gives
/// them back afterwards (each only where the player's setting has it on), emits "OpenLoadAds" and
/// "CloseLoadAds", reports clicks, shows and failures to analytics and loads a new ad after each close or
/// failure. A show request is answered at most once: true after the ad closed, false when no ad was
/// ready (at once), the ad failed to show, or another interstitial is still on screen.
/// </summary>
public sealed class InterstitialAdHandler : CoveringAdHandler
{
    private bool _isAdLoaded;
    private OnceCallback<bool>? adCallback;

    public InterstitialAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    /// <summary>True after a successful load, false after a failed load and after <see cref="Destroy"/>.</summary>
    public bool IsAdLoaded => _isAdLoaded;

    protected override AdFormat Format => AdFormat.Interstitial;

    protected override string FormatName => "interstitial";

    public override void LoadAd(bool isPersonalizeAds) => ReplaceAd(isPersonalizeAds, "[Admob] Loading the interstitial ad.");

    public override void Destroy()
    {
        ReleaseAd();
        _isAdLoaded = false;
    }

    /// <summary>Shows the ad with its answer to <paramref name="action"/>; an inactive handler returns without answering.</summary>
    public override void ShowAd(Action<bool>? action)
    {
        if (!_isActive)
        {
            return;
        }

        if (IsRunning)
        {
            // The request in progress keeps its answer; this one is not served.
            Log.Error("Interstitial ad is not ready yet.");
            action?.Invoke(false);
            return;
        }

        adCallback = new OnceCallback<bool>(action);
        if (CanShowAd)
        {
            Show();
            return;
        }

        Log.Error("Interstitial ad is not ready yet.");
        adCallback.TryAnswer(false);
    }

    public override void ShowAd()
    {
        if (!_isActive)
        {
            return;
        }

        if (!CanShowAd || IsRunning)
        {
            Log.Error("Interstitial ad is not ready yet.");
            return;
        }

        adCallback = null;
        Show();
    }

    protected override void OnLoadFailed(AdError? error)
    {
        _isAdLoaded = false;
        Log.Error("[Admob] interstitial ad failed to load an ad with error : " + error?.ToString());
    }

    protected override void OnLoadSucceeded(IFullScreenAd ad)
    {
        Log.Info("[Admob] Interstitial ad loaded with response : " + ad.GetResponseInfo()?.ToString());
        _isAdLoaded = true;
    }

    protected override void OnPaid(AdValue value) => Log.Info("Interstitial ad paid " + PaidText(value) + ".");

    protected override void OnImpression() => Log.Info("Interstitial ad recorded an impression.");

    protected override void OnClicked() => Analytics?.LogClickInter();

    protected override void OnOpened()
    {
        Log.Info("Interstitial ad full screen content opened.");
        CoverOpened();
    }

    protected override void OnClosed()
    {
        Log.Info("Interstitial ad full screen content closed.");
        adCallback?.TryAnswer(true);
        LoadAd(LastLoadPersonalized);
        EndCover();
        Analytics?.LogShowInterSuccess();
    }

    protected override void OnFailed(AdError error)
    {
        Log.Error("Interstitial ad failed to open full screen content with error : " + error.ToString());
        adCallback?.TryAnswer(false);
        LoadAd(LastLoadPersonalized);
        EndCover();
        Analytics?.LogShowInterFail(error.Message);
    }

    private void Show()
    {
        Log.Info("Showing interstitial ad.");
        ShowCovering();
    }
}
