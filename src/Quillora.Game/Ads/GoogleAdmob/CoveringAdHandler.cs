using Quillora;
using Quillora.Engine.Ads;

namespace Ads.GoogleAdmob;

/// <summary>
/// What the interstitial and rewarded handlers share: their ads cover the game. <see cref="IsRunning"/> is
/// true from the show until the ad closed or failed to show; music and sound effects are off while the ad is
/// on screen and come back afterwards, each only where the player's setting has it on; the game hears
/// "OpenLoadAds" when the show starts and "CloseLoadAds" when it is over. Everything runs on the main loop.
/// </summary>
public abstract class CoveringAdHandler : FullScreenAdHandler
{
    protected CoveringAdHandler(string adUnit, bool isActive, AdPlatform platform)
        : base(adUnit, isActive, platform)
    {
    }

    /// <summary>An ad of this format is on screen or about to be. Main loop.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts a show: running, "OpenLoadAds", then the held ad under the time limit (a rewarded ad passes its reward listener).</summary>
    protected void ShowCovering(Action<Reward>? onUserEarnedReward = null)
    {
        IsRunning = true;
        Platform.Events.Emit(EventName.OpenLoadAds);
        ShowHeldAd(onUserEarnedReward);
    }

    /// <summary>The ad opened: music and sound effects off while it is on screen.</summary>
    protected void CoverOpened()
    {
        var audio = AudioClipManager.Instance;
        audio?.SetActiveMusic(false);
        audio?.SetActiveSound(false);
        IsRunning = true;
    }

    /// <summary>The ad closed or failed to show: no longer running, music and sound back where the player has them on, "CloseLoadAds".</summary>
    protected void EndCover()
    {
        IsRunning = false;
        RestoreSound();
        Platform.Events.Emit(EventName.CloseLoadAds);
    }

    private static void RestoreSound()
    {
        var data = GameDataManager.Instance?.UserData;
        var audio = AudioClipManager.Instance;
        if (data is null || audio is null)
        {
            return;
        }

        if (data.Music)
        {
            audio.SetActiveMusic(true);
        }

        if (data.Sound)
        {
            audio.SetActiveSound(true);
        }
    }
}
