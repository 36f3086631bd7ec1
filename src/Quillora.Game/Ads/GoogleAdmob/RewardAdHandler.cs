using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads.GoogleAdmob;

/// <summary>
/// The rewarded format: like the interstitial (one ad at a time, sound muted while on screen, "OpenLoadAds"
/// and "CloseLoadAds", analytics, a new ad after each close or failure), and every request served by
/// <see cref="ShowAd(Action{Reward})"/> is answered exactly once: with the client's reward record when the
/// player earned it, or with null when no ad was ready (at once), the ad failed to show, or it closed
/// without a reward. A reward reported shortly after the close (within <see cref="LateRewardSeconds"/>)
/// still counts, since some networks report it after the close.
/// </summary>
public sealed class RewardAdHandler : CoveringAdHandler
{
    /// <summary>How long after a close without a reward a late reward is still waited for, in unscaled seconds.</summary>
    public const double LateRewardSeconds = 0.5;

    /// <summary>The request shown by the ad on screen, until it has been answered.</summary>
    private OnceCallback<Reward?>? _request;

    public RewardAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    protected override AdFormat Format => AdFormat.Rewarded;

    protected override string FormatName => "rewarded";

    public override void LoadAd(bool isPersonalizeAds) => ReplaceAd(isPersonalizeAds, "[Admob] Loading the rewarded ad.");

    public override void Destroy() => ReleaseAd();

    /// <summary>
    /// Shows the ad for a reward. <paramref name="callback"/> gets the reward record or null, exactly once,
    /// on the main loop; when no ad can be shown (inactive, none ready, or another rewarded ad on screen) it
    /// gets null at once, inside this call.
    /// </summary>
    public void ShowAd(Action<Reward?>? callback)
    {
        if (_isActive)
        {
            // Written literally, braces and all.
            Log.Info("[Admob] Rewarded ad rewarded the user. Type: {0}, amount: {1}.");
        }

        if (_isActive && CanShowAd && !IsRunning)
        {
            var request = new OnceCallback<Reward?>(callback);
            _request = request;
            ShowCovering(reward => Platform.OnMainLoop(() => request.TryAnswer(reward)));
            return;
        }

        callback?.Invoke(null);
    }

    public override void ShowAd()
    {
        if (!_isActive || !CanShowAd || IsRunning)
        {
            return;
        }

        _request = null;
        ShowCovering(static _ => { });
    }

    /// <summary>Shows the ad without a reward listener; <paramref name="action"/> gets false at once when no ad can be shown, and nothing otherwise.</summary>
    public override void ShowAd(Action<bool>? action)
    {
        if (CanShowAd && !IsRunning)
        {
            _request = null;
            ShowCovering(static _ => { });
            return;
        }

        action?.Invoke(false);
    }

    protected override void OnLoadFailed(AdError? error) =>
        Log.Error("[Admob] Rewarded ad failed to load an ad with error : " + error?.ToString());

    protected override void OnLoadSucceeded(IFullScreenAd ad) =>
        Log.Info("[Admob] Rewarded ad loaded with response : " + ad.GetResponseInfo()?.ToString());

    protected override void OnPaid(AdValue value) => Log.Info("[Admob] Rewarded ad paid " + PaidText(value) + ".");

    protected override void OnImpression() => Log.Info("[Admob] Rewarded ad recorded an impression.");

    protected override void OnClicked() => Analytics?.LogClickAdsReward();

    protected override void OnOpened()
    {
        Log.Info("[Admob] Rewarded ad full screen content opened.");
        CoverOpened();
    }

    protected override void OnClosed()
    {
        Log.Info("[Admob] Rewarded ad full screen content closed.");
        var request = _request;
        _request = null;
        if (request is { IsAnswered: false })
        {
            Platform.After(LateRewardSeconds, () => request.TryAnswer(null));
        }

        EndCover();
        LoadAd(LastLoadPersonalized);
        Analytics?.LogShowRewardSuccess();
    }

    protected override void OnFailed(AdError error)
    {
        Log.Error("[Admob] Rewarded ad failed to open full screen content with error : " + error.ToString());
        _request?.TryAnswer(null);
        _request = null;
        EndCover();
        LoadAd(LastLoadPersonalized);
        Analytics?.LogShowRewardFail(error.Message);
    }
}
