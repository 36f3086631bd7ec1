namespace Ads;

/// <summary>The ad unit ids per format and a switch per format, set on the ad service's template.</summary>
[Serializable]
public class AdConfig
{
    /// <summary>An application-level id; nothing reads it.</summary>
    public string AdID = string.Empty;

    public string BannerID = string.Empty;

    public string InterstitialID = string.Empty;

    public string RewardID = string.Empty;

    public string AppOpenAdsID = string.Empty;

    public bool ActiveBanner = true;

    public bool ActiveInterstitial = true;

    public bool ActiveReward = true;

    public bool ActiveAOA = true;

    /// <summary>The ad platform's published sample units for Android, all switches on.</summary>
    public static AdConfig AndroidSamples() => new()
    {
        BannerID = "ca-app-pub-3940256099942544/6300978111",
        InterstitialID = "ca-app-pub-3940256099942544/1033173712",
        RewardID = "ca-app-pub-3940256099942544/5224354917",
        AppOpenAdsID = "ca-app-pub-3940256099942544/9257395921",
    };

    /// <summary>The same banner and interstitial samples, with the iOS samples for rewarded and app-open.</summary>
    public static AdConfig IosSamples() => new()
    {
        BannerID = "ca-app-pub-3940256099942544/6300978111",
        InterstitialID = "ca-app-pub-3940256099942544/1033173712",
        RewardID = "ca-app-pub-3940256099942544/1712485313",
        AppOpenAdsID = "ca-app-pub-3940256099942544/5575463023",
    };
}

/// <summary>
/// The ad-showing rules: the capping window between full-screen ads, app-open ads on or off, whether
/// app-open ads keep to the capping window, and the first level with interstitials. The ad service starts
/// with its own values; the remote rules replace the whole object when they arrive.
/// </summary>
[Serializable]
public class AdsShowConfig
{
    /// <summary>Seconds of the capping window that follows a full-screen ad.</summary>
    public float adsCappingTime;

    /// <summary>App-open ads are shown when the application is paused.</summary>
    public bool enableAOA;

    /// <summary>App-open ads wait for the capping window to be over, and start a new one.</summary>
    public bool enableAOACapping;

    /// <summary>The lowest current level at which interstitials are shown.</summary>
    public int levelShowRate;
}
