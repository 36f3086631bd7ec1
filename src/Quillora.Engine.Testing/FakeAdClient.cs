using Quillora.Engine.Ads;

namespace Quillora.Engine.Testing;

/// <summary>
/// An ad client for tests. It records what the game asked for (loads with their "npa" extra, the mediation
/// consent flags, consent requests, banner shows) and answers at once, inside the call, or from another
/// thread (<see cref="ReportFromOtherThread"/>, joined before the call returns), so tests see exactly when
/// the game reacts. Failures are properties: no fill or failed shows per format, shows that never report,
/// consent errors, the consent status and whether a form is offered. A shown ad stays on screen until the
/// test closes it, earns its reward or fails it.
/// </summary>
public sealed class FakeAdClient : IAdClient
{
    public record LoadRecord(AdFormat Format, string AdUnitId, bool NonPersonalized);

    public List<KeyValuePair<string, AdapterState>> Adapters { get; set; } = [new("FakeAdapter", AdapterState.Ready)];

    /// <summary>When false, initialisation never reports.</summary>
    public bool CompletesInitialization { get; set; } = true;

    /// <summary>Formats whose loads get "No fill.".</summary>
    public HashSet<AdFormat> NoFill { get; } = [];

    /// <summary>Formats whose shows fail to open.</summary>
    public HashSet<AdFormat> FailShow { get; } = [];

    /// <summary>Formats whose shows report nothing at all.</summary>
    public HashSet<AdFormat> SilentShow { get; } = [];

    /// <summary>When false, loads wait for <see cref="CompletePendingLoads"/>.</summary>
    public bool AnswersLoads { get; set; } = true;

    /// <summary>Every report is made from a new thread (joined before the call returns).</summary>
    public bool ReportFromOtherThread { get; set; }

    public FakeConsent Consent { get; } = new();

    IConsentModule IAdClient.Consent => Consent;

    public List<LoadRecord> Loads { get; } = [];

    public List<(string Key, bool Value)> MediationConsent { get; } = [];

    public List<FakeAd> Ads { get; } = [];

    public List<FakeBanner> Banners { get; } = [];

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FakeAd? Showing => Ads.LastOrDefault(a => a.IsOnScreen);

    /// <summary>Threads the reports were made on.</summary>
    public List<int> ReportThreads { get; } = [];

    private readonly List<Action> _pendingLoads = [];

    public FakeAdClient()
    {
        Consent.Client = this;
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
    }

    public void Initialize(Action<InitializationStatus> onInitialized)
    {
        if (CompletesInitialization)
        {
            Report(() => onInitialized(new InitializationStatus([.. Adapters])));
        }
    }

    public void SetMediationConsent(string key, bool value) => MediationConsent.Add((key, value));

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new FakeBanner(this, adUnitId);
        Banners.Add(banner);
        return banner;
    }

    public void Load(AdFormat format, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        Loads.Add(new LoadRecord(format, adUnitId, request.IsNonPersonalized));
        void Answer()
        {
            if (NoFill.Contains(format))
            {
                Report(() => onLoaded(null, new AdError(AdError.NoFill, "No fill.")));
                return;
            }

            var ad = new FakeAd(this, format, adUnitId);
            Ads.Add(ad);
            Report(() => onLoaded(ad, null));
        }

        if (AnswersLoads)
        {
            Answer();
        }
        else
        {
            _pendingLoads.Add(Answer);
        }
    }

    /// <summary>Answers the loads that waited, in order.</summary>
    public void CompletePendingLoads()
    {
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var load in loads)
        {
            load();
        }
    }

    /// <summary>Loads of a format, in order.</summary>
    public IEnumerable<LoadRecord> LoadsOf(AdFormat format) => Loads.Where(l => l.Format == format);

    internal void Report(Action report)
    {
        if (!ReportFromOtherThread)
        {
            ReportThreads.Add(Environment.CurrentManagedThreadId);
            report();
            return;
        }

        var thread = new Thread(() =>
        {
            lock (ReportThreads)
            {
                ReportThreads.Add(Environment.CurrentManagedThreadId);
            }

            report();
        });
        thread.Start();
        thread.Join();
    }
}

/// <summary>A full-screen ad of the fake client.</summary>
public sealed class FakeAd : IFullScreenAd
{
    private readonly FakeAdClient _client;
    private Action<Reward>? _rewardListener;

    internal FakeAd(FakeAdClient client, AdFormat format, string adUnitId)
    {
        _client = client;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    public int ShowCount { get; private set; }

    public bool IsOnScreen { get; private set; }

    /// <summary>Set false to have the ad refuse to show (as an ad the client thinks stale).</summary>
    public bool Ready { get; set; } = true;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => Ready && !IsDestroyed && ShowCount == 0;

    public ResponseInfo? GetResponseInfo() => new("fake-" + AdUnitId, "FakeAdapter");

    public void Show(Action<Reward>? onUserEarnedReward = null)
    {
        ShowCount++;
        _rewardListener = onUserEarnedReward;
        if (_client.SilentShow.Contains(Format))
        {
            return;
        }

        if (_client.FailShow.Contains(Format))
        {
            Fail("show failed");
            return;
        }

        IsOnScreen = true;
        _client.Report(() => OnAdFullScreenContentOpened?.Invoke());
        _client.Report(() => OnAdImpressionRecorded?.Invoke());
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsOnScreen = false;
    }

    /// <summary>The player closes the ad.</summary>
    public void Close()
    {
        IsOnScreen = false;
        _client.Report(() => OnAdFullScreenContentClosed?.Invoke());
    }

    /// <summary>The client reports that the player earned the reward.</summary>
    public void EarnReward(Reward? reward = null)
    {
        var listener = _rewardListener;
        var r = reward ?? new Reward("coins", 10);
        _client.Report(() => listener?.Invoke(r));
    }

    public void Fail(string message)
    {
        IsOnScreen = false;
        _client.Report(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.ShowFailed, message)));
    }

    public void Click() => _client.Report(() => OnAdClicked?.Invoke());

    public void Paid(long value, string currency) => _client.Report(() => OnAdPaid?.Invoke(new AdValue(value, currency)));
}

/// <summary>A banner view of the fake client.</summary>
public sealed class FakeBanner(FakeAdClient client, string adUnitId) : IBannerView
{
    public string AdUnitId { get; } = adUnitId;

    public List<bool> LoadsNonPersonalized { get; } = [];

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd(AdRequest request)
    {
        LoadsNonPersonalized.Add(request.IsNonPersonalized);
        client.Loads.Add(new FakeAdClient.LoadRecord(AdFormat.Banner, AdUnitId, request.IsNonPersonalized));
        if (client.NoFill.Contains(AdFormat.Banner))
        {
            client.Report(() => OnBannerAdLoadFailed?.Invoke(new AdError(AdError.NoFill, "No fill.")));
        }
        else
        {
            client.Report(() => OnBannerAdLoaded?.Invoke());
        }
    }

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }

    public ResponseInfo? GetResponseInfo() => new("fake-banner", "FakeAdapter");

    /// <summary>The reports a banner can make besides loading, for tests of the log lines.</summary>
    public void ReportActivity()
    {
        client.Report(() => OnAdPaid?.Invoke(new AdValue(5, "EUR")));
        client.Report(() => OnAdImpressionRecorded?.Invoke());
        client.Report(() => OnAdClicked?.Invoke());
        client.Report(() => OnAdFullScreenContentOpened?.Invoke());
        client.Report(() => OnAdFullScreenContentClosed?.Invoke());
    }
}

/// <summary>The fake consent module: the status and form offer are properties; errors can be injected at each step.</summary>
public sealed class FakeConsent : IConsentModule
{
    internal FakeAdClient Client { get; set; } = null!;

    /// <summary>The status the module reports.</summary>
    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.NotRequired;

    public bool FormAvailable { get; set; }

    /// <summary>The status the player's choice in the form leaves.</summary>
    public ConsentStatus StatusAfterForm { get; set; } = ConsentStatus.Obtained;

    public FormError? UpdateError { get; set; }

    public FormError? FormLoadError { get; set; }

    public FormError? DismissError { get; set; }

    /// <summary>When true the shown form waits for <see cref="Dismiss"/>; otherwise it is dismissed at once.</summary>
    public bool FormWaitsForPlayer { get; set; }

    public List<ConsentRequestParameters> Updates { get; } = [];

    public int FormShows { get; private set; }

    private Action<FormError?>? _dismiss;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        Updates.Add(parameters);
        var error = UpdateError;
        Client.Report(() => onUpdated(error));
    }

    public bool IsConsentFormAvailable() => FormAvailable;

    public void LoadForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        var error = FormLoadError;
        Client.Report(() => onLoaded(error is null ? new Form(this) : null, error));
    }

    /// <summary>The player dismisses the waiting form.</summary>
    public void Dismiss()
    {
        var dismiss = _dismiss;
        _dismiss = null;
        if (dismiss is null)
        {
            return;
        }

        ConsentStatus = StatusAfterForm;
        var error = DismissError;
        Client.Report(() => dismiss(error));
    }

    private sealed class Form(FakeConsent module) : IConsentForm
    {
        public void Show(Action<FormError?> onDismissed)
        {
            module.FormShows++;
            module._dismiss = onDismissed;
            if (!module.FormWaitsForPlayer)
            {
                module.Dismiss();
            }
        }
    }
}
