using Ads.GoogleAdmob;
using Quillora;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Ads;

/// <summary>
/// The ad service. On its first frame it starts the ad client; when the client reports itself initialised
/// it runs the consent flow (consent information update, then the consent form when one is available),
/// decides whether requests are personalised, builds one handler per format, loads them, shows the banner
/// while ads are on and raises <see cref="IsInitialized"/>. Every report of the client is handed to the main
/// loop first (queue phase); nothing here runs off it. Requests are personalised only once the player has
/// given consent ("Obtained"); until then every request, app-open and reloads included, is
/// non-personalised. Removing ads (the shop sets <c>UserData.EnableAds</c> false) takes effect in the
/// service's next update: the banner is taken down and no interstitial or app-open ad shows again.
/// The showing rules callers use are in the other half of this class.
/// </summary>
public sealed partial class GoogleAdmobManager : PersistentSingleton<GoogleAdmobManager>
{
    /// <summary>The mediation adapter's consent key.</summary>
    public const string MediationConsentKey = "gdpr.consent";

    private AdConfig? _adConfig;

    /// <summary>The configuration used on every platform (editor-set on the template).</summary>
    public AdConfig _android_AdConfig = AdConfig.AndroidSamples();

    /// <summary>Editor-set; nothing reads it.</summary>
    public AdConfig _ios_AdConfig = AdConfig.IosSamples();

    /// <summary>Editor-set; nothing reads it.</summary>
    public AdConfig _test_AdConfig = AdConfig.IosSamples();

    private float _adsShowCD;
    private bool _adsReady;
    private bool _isPersonalizeAds;

    /// <summary>The loaded consent form.</summary>
    public IConsentForm? consentForm;

    private AdPlatform? _platform;
    private AdsShowConfig? _startRules;
    private bool _adsWereActive = true;
    private bool _consentFlowEnded;

    public BannerAdHandler? _bannerAd { get; set; }

    public InterstitialAdHandler? _interstitialAdHandler { get; set; }

    public RewardAdHandler? _rewardAdHandler { get; set; }

    public AppOpenAdHandler? _appOpenAdHandler { get; set; }

    /// <summary>The ad-showing rules in force; the remote rules replace the whole object when they arrive.</summary>
    public AdsShowConfig AdsShowConfig { get; set; } = new();

    /// <summary>Copy of the remote rules' first interstitial level, taken when they arrive; nothing reads it.</summary>
    public int LevelCD { get; set; }

    /// <summary>True once the consent flow has ended and the handlers are built and loading. The first launch's loading screen waits for it.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether requests are personalised (consent obtained).</summary>
    public bool IsPersonalizeAds => _isPersonalizeAds;

    /// <summary>The configuration in force (set on the first frame).</summary>
    public AdConfig? ActiveConfig => _adConfig;

    /// <summary>Ads are on: the player has not bought their removal.</summary>
    private bool _isAdsActive => GameDataManager.Instance?.UserData.EnableAds ?? true;

    private IAdClient Client => _platform!.Client;

    /// <summary>Creation: not initialised, and the service's own start rules until remote rules arrive.</summary>
    protected override void Init()
    {
        IsInitialized = false;
        AdsShowConfig = new AdsShowConfig { adsCappingTime = 30f, enableAOA = false, enableAOACapping = false, levelShowRate = 5 };
        _startRules = AdsShowConfig;
    }

    /// <summary>First frame: takes the remote rules whenever they come, and starts the ad client.</summary>
    protected override void Start()
    {
        _platform = new AdPlatform(Engine, AdServices.Get(Engine));
        _adConfig = _android_AdConfig;

        // The analytics start-up may complete after this frame: listen for the remote rules all the same,
        // and take rules that were applied before it at once.
        var firebase = FirebaseManager.Instance;
        if (firebase is not null)
        {
            firebase.loadConfigSuccess += OnRemoteConfigLoaded;
        }

        if (!ReferenceEquals(AdsShowConfig, _startRules))
        {
            OnRemoteConfigLoaded();
        }

        Client.SetiOSAppPauseOnBackground(true);
        Client.Initialize(status => _platform.OnMainLoop(() => OnInitCompleted(status)));
        _adsWereActive = _isAdsActive;
        if (!_adsWereActive)
        {
            ReloadADs();
        }
    }

    protected override void OnDestroy()
    {
        if (!Engine.IsQuitting && _platform is not null && FirebaseManager.Instance is { } firebase)
        {
            firebase.loadConfigSuccess -= OnRemoteConfigLoaded;
        }
    }

    private void OnInitCompleted(InitializationStatus initStatus)
    {
        Log.Info("[Admob] Google Mobile Ads SDK initialized.");
        AdapterCheck(initStatus);
        Log.Info("[Admob] RequestUserConsent");
        RequestUserConsent();
    }

    private static void AdapterCheck(InitializationStatus initStatus)
    {
        foreach (var (name, state) in initStatus.Adapters)
        {
            switch (state)
            {
                case AdapterState.NotReady:
                    Log.Info("Adapter: " + name + " not ready.");
                    break;
                case AdapterState.Ready:
                    Log.Info("Adapter: " + name + " is initialized.");
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(initStatus), state, "Unknown adapter state.");
            }
        }
    }

    private void RequestUserConsent()
    {
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        Client.Consent.Update(parameters, error => _platform!.OnMainLoop(() => OnConsentInfoUpdated(error)));
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error("[Admob] Consent information update error: " + error.Message);
            _isPersonalizeAds = false;
            LoadAds();
            return;
        }

        if (Client.Consent.IsConsentFormAvailable())
        {
            Log.Info("[Admob] Consent Form Available");
            LoadConsentForm();
            return;
        }

        Log.Info("[Admob] No Consent Form || Consent saved");
        var status = Client.Consent.ConsentStatus;
        Log.Info("[Admob] Consent status: " + status.ToString());
        SaveAdsConsent(status);
        LoadAds();
    }

    private void LoadConsentForm() =>
        Client.Consent.LoadForm((form, error) => _platform!.OnMainLoop(() => OnConsentFormLoaded(form, error)));

    private void OnConsentFormLoaded(IConsentForm? form, FormError? error)
    {
        if (error is not null || form is null)
        {
            Log.Error("[Admob] Consent form load error: " + (error?.Message ?? string.Empty));
            _isPersonalizeAds = false;
            LoadAds();
            return;
        }

        Log.Info("[Admob] Show consent form");
        consentForm = form;
        ShowConsentForm();
    }

    private void ShowConsentForm() =>
        consentForm!.Show(error => _platform!.OnMainLoop(() => OnConsentFormDismissed(error)));

    private void OnConsentFormDismissed(FormError? error)
    {
        if (error is not null)
        {
            Log.Error("[Admob] Consent form dismiss error: " + error.Message);
        }

        var status = Client.Consent.ConsentStatus;
        Log.Info("[Admob] Consent status: " + status.ToString());
        SaveAdsConsent(status);
        LoadAds();
    }

    /// <summary>
    /// Turns the consent status into the personalisation choice and hands it to the mediation adapter
    /// under "gdpr.consent": only "Obtained" is consent; "Required" means consent is still needed.
    /// </summary>
    private void SaveAdsConsent(ConsentStatus consentStatus)
    {
        var consented = consentStatus switch
        {
            ConsentStatus.Obtained => true,
            ConsentStatus.Unknown or ConsentStatus.NotRequired or ConsentStatus.Required => false,
            _ => throw new ArgumentOutOfRangeException(nameof(consentStatus), consentStatus, "Unknown consent status."),
        };
        Client.SetMediationConsent(MediationConsentKey, consented);
        _isPersonalizeAds = consented;
    }

    /// <summary>The end of the consent flow (once per run): the handler set, the banner while ads are on, and initialised.</summary>
    private void LoadAds()
    {
        if (_consentFlowEnded)
        {
            return;
        }

        _consentFlowEnded = true;
        BuildHandlerSet(_isPersonalizeAds);
        if (_isAdsActive)
        {
            _bannerAd!.ShowAd();
        }

        IsInitialized = true;
    }

    /// <summary>First frame with ads removed: the formats that stay off, and a first set (only the rewarded one loads).</summary>
    private void ReloadADs()
    {
        AdCheck();
        BuildHandlerSet(_isPersonalizeAds);
    }

    /// <summary>Applies the remove-ads switch: the banner comes down and the banner, interstitial and app-open switches follow it.</summary>
    private void AdCheck()
    {
        if (!_isAdsActive && _bannerAd is not null)
        {
            _bannerAd.Destroy();
        }

        var active = _isAdsActive;
        _adConfig!.ActiveBanner = active;
        _adConfig.ActiveInterstitial = active;
        _adConfig.ActiveAOA = active;
    }

    /// <summary>One handler per format, each loaded before the next is made; the set it replaces is destroyed first.</summary>
    private void BuildHandlerSet(bool isPersonalizeAds)
    {
        _bannerAd?.Deactivate();
        _interstitialAdHandler?.Deactivate();
        _rewardAdHandler?.Deactivate();
        _appOpenAdHandler?.Deactivate();

        var config = _adConfig!;
        var platform = _platform!;
        _bannerAd = new BannerAdHandler(config.BannerID, config.ActiveBanner, platform);
        _bannerAd.LoadAd(isPersonalizeAds);
        _interstitialAdHandler = new InterstitialAdHandler(config.InterstitialID, config.ActiveInterstitial, platform);
        _interstitialAdHandler.LoadAd(isPersonalizeAds);
        _rewardAdHandler = new RewardAdHandler(config.RewardID, config.ActiveReward, platform);
        _rewardAdHandler.LoadAd(isPersonalizeAds);
        _appOpenAdHandler = new AppOpenAdHandler(config.AppOpenAdsID, config.ActiveAOA, platform);
        _appOpenAdHandler.LoadAd(isPersonalizeAds);
    }

    /// <summary>Ads were removed during the run: banner down at once, and no interstitial or app-open ad from now on.</summary>
    private void OnAdsRemoved()
    {
        Log.Info("[Admob] Ads removed: the banner, interstitial and app open ads are off.");
        AdCheck();
        _interstitialAdHandler?.Deactivate();
        _appOpenAdHandler?.Deactivate();
    }

    /// <summary>New remote rules are in force: a running capping window ends at once. Main loop.</summary>
    public void OnRemoteConfigLoaded()
    {
        _adsShowCD = -1f;
        _adsReady = true;
        LevelCD = AdsShowConfig.levelShowRate;
    }
}
