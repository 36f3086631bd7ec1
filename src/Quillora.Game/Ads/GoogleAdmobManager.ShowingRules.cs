using System.Collections;
using Quillora;
using Quillora.Engine.Ads;

namespace Ads;

/// <summary>
/// The showing rules and the hand-back of results: the capping window that keeps full-screen ads apart,
/// the two entry points callers use, and the app-open ad shown when the application is paused. Every
/// caller's callback runs on the main loop one frame after the ad handler's answer, never inside the call
/// (the one exception: an interstitial asked for below the level threshold is refused at once).
/// Removing ads needs no call here: the shop sets <c>UserData.EnableAds</c> false (<c>UserData.RemoveAds()</c>)
/// and the service takes the banner down and stops interstitial and app-open ads in its next update;
/// rewarded ads go on.
/// </summary>
public sealed partial class GoogleAdmobManager
{
    /// <summary>Seconds left in the capping window.</summary>
    public float AdsShowCountdown => _adsShowCD;

    /// <summary>The capping window is over: an interstitial, or a capped app-open ad, may be shown.</summary>
    public bool AdsReady => _adsReady;

    /// <summary>
    /// Every frame (update phase): notices the removal of ads, then runs the capping countdown on the scaled
    /// frame time. While the window is over the countdown is held at the capping time in force.
    /// </summary>
    protected override void Update()
    {
        if (_adsWereActive && !_isAdsActive)
        {
            _adsWereActive = false;
            OnAdsRemoved();
        }

        if (_adsShowCD > 0f && !_adsReady)
        {
            _adsShowCD -= Engine.Time.DeltaTime;
        }
        else
        {
            _adsReady = true;
            _adsShowCD = AdsShowConfig.adsCappingTime;
        }
    }

    /// <summary>
    /// Shows an interstitial when the rules allow it. Callers: the win window's claim (before it returns to
    /// the menu) and the lose window's give-up, both with no callback.
    /// <list type="bullet">
    /// <item>Ads removed, or the capping window running: nothing happens and <paramref name="action"/> is never called.</item>
    /// <item>Current level below the rules' first interstitial level: <paramref name="action"/> gets false at once.</item>
    /// <item>Otherwise the interstitial handler is asked; its answer (true once the ad has closed; false when no ad
    /// was ready, it failed to show, or the handler is not built yet) starts a capping window, is sent to analytics
    /// and reaches <paramref name="action"/> one frame later. An inactive handler never answers.</item>
    /// </list>
    /// Main loop (a button handler).
    /// </summary>
    public void ShowInterstitialAd(Action<bool>? action)
    {
        if (!_isAdsActive || !_adsReady)
        {
            return;
        }

        var level = GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
        if (level < AdsShowConfig.levelShowRate)
        {
            action?.Invoke(false);
            return;
        }

        if (_interstitialAdHandler is null)
        {
            AnswerInterstitial(action, false);
            return;
        }

        _interstitialAdHandler.ShowAd(shown => AnswerInterstitial(action, shown));
    }

    /// <summary>
    /// Shows a rewarded ad, whatever the remove-ads switch, the capping window or the level. Callers, each with
    /// its reward callback: the lose window's keep-playing (revive), the win window's double claim, the game
    /// panel's sixth bar slot, the shop's free coins and the buy-lives window's heart.
    /// <paramref name="callback"/> is called exactly once, on the main loop, one frame after the handler's
    /// answer: with the client's reward record (its type and amount, untouched) when the player watched the ad
    /// to its end, or with null when no ad was ready, the ad failed to show, it closed without a reward, or the
    /// service has not built its handlers yet. A granted reward starts a capping window. A null answer means no
    /// reward: callers tell the player with the notice <see cref="NameConstants.AdsShowErrorMessage"/>.
    /// Main loop (a button handler).
    /// </summary>
    public void ShowRewardAd(Action<Reward?>? callback)
    {
        if (_rewardAdHandler is null)
        {
            AnswerReward(callback, null);
            return;
        }

        _rewardAdHandler.ShowAd(reward => AnswerReward(callback, reward));
    }

    /// <summary>
    /// Application paused (host-event phase): an app-open ad, when the rules have them on, no interstitial or
    /// rewarded ad is running and ads are on. With app-open capping the ad waits for the capping window and
    /// starts a new one. A full-screen ad of the game itself raises no pause.
    /// </summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus || _appOpenAdHandler is null)
        {
            return;
        }

        if (_rewardAdHandler?.IsRunning == true || _interstitialAdHandler?.IsRunning == true)
        {
            return;
        }

        if (!_isAdsActive || !AdsShowConfig.enableAOA)
        {
            return;
        }

        if (!AdsShowConfig.enableAOACapping)
        {
            FirebaseManager.Instance?.LogShowAOA();
            _appOpenAdHandler.ShowAd();
        }
        else if (_adsReady)
        {
            FirebaseManager.Instance?.LogShowAOA();
            _appOpenAdHandler.ShowAd();
            _adsReady = false;
        }
    }

    private void AnswerInterstitial(Action<bool>? action, bool shown)
    {
        _adsReady = false;
        var firebase = FirebaseManager.Instance;
        if (shown)
        {
            firebase?.LogShowInterSuccess();
        }
        else
        {
            firebase?.LogShowInterFail(string.Empty);
        }

        StartCoroutine(CallbackInterstitial(action, shown));
    }

    private void AnswerReward(Action<Reward?>? callback, Reward? reward)
    {
        var firebase = FirebaseManager.Instance;
        if (reward is not null)
        {
            _adsReady = false;
            firebase?.LogShowRewardSuccess();
        }
        else
        {
            firebase?.LogShowRewardFail(string.Empty);
        }

        StartCoroutine(CallbackReward(callback, reward));
    }

    private static IEnumerator CallbackInterstitial(Action<bool>? action, bool result)
    {
        yield return null;
        action?.Invoke(result);
    }

    private static IEnumerator CallbackReward(Action<Reward?>? action, Reward? reward)
    {
        yield return null;
        action?.Invoke(reward);
    }
}
