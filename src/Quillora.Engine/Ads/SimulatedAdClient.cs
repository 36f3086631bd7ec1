using System.Collections.Concurrent;

namespace Quillora.Engine.Ads;

/// <summary>
/// The local ad client: test ads with the behaviour of a real client and failures set by
/// <see cref="AdSimulationSettings"/>. Loads answer after <see cref="AdSimulationSettings.LoadSeconds"/>
/// of the engine's unscaled time, with an ad or with the error the settings ask for. A shown full-screen ad
/// stays <see cref="OnScreen"/> until it is closed (a viewer's close button calls <see cref="SimulatedAd.Close"/>,
/// or it closes itself at the end of its countdown with <see cref="AdSimulationSettings.AutoClose"/>); a
/// rewarded ad earns its reward only when it has played to its end. The consent form waits in
/// <see cref="OpenForm"/> for the player's choice. The client's own timeline runs on the main loop (the
/// engine's scheduler); its reports go out from a worker thread of its own when
/// <see cref="AdSimulationSettings.ReportFromWorkerThread"/> is set, in the order they were made.
/// </summary>
public sealed class SimulatedAdClient : IAdClient
{
    public const string AdapterName = "Local test ads";

    private readonly GameEngine _engine;
    private readonly SimulatedConsent _consent;
    private readonly Dictionary<string, bool> _mediationConsent = new(StringComparer.Ordinal);
    private readonly List<SimulatedBanner> _banners = [];
    private readonly SeededRandom _fill;
    private ReportThread? _reportThread;
    private int _responses;

    /// <param name="consentPath">File that keeps the consent status between runs; null keeps it in memory.</param>
    public SimulatedAdClient(GameEngine engine, AdSimulationSettings settings, string? consentPath = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _fill = new SeededRandom((ulong)(uint)settings.Seed);
        _consent = new SimulatedConsent(this, consentPath);
    }

    public AdSimulationSettings Settings { get; }

    public IConsentModule Consent => _consent;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedAd? OnScreen { get; private set; }

    /// <summary>The consent form waiting for the player's choice, or null.</summary>
    public SimulatedConsentForm? OpenForm { get; internal set; }

    /// <summary>The banner to draw: shown, loaded and not destroyed; null when there is none.</summary>
    public SimulatedBanner? VisibleBanner
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
            {
                var b = _banners[i];
                if (b.IsShown && b.IsLoaded && !b.IsDestroyed)
                {
                    return b;
                }
            }

            return null;
        }
    }

    /// <summary>The flags handed to the mediation adapters, by key.</summary>
    public IReadOnlyDictionary<string, bool> MediationConsent => _mediationConsent;

    public void SetiOSAppPauseOnBackground(bool pause)
    {
    }

    public void Initialize(Action<InitializationStatus> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        After(Settings.LoadSeconds, () => Report(() => onInitialized(new InitializationStatus([new(AdapterName, AdapterState.Ready)]))));
    }

    public void SetMediationConsent(string key, bool value) => _mediationConsent[key] = value;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        _banners.RemoveAll(static b => b.IsDestroyed);
        var banner = new SimulatedBanner(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    public void Load(AdFormat format, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (format == AdFormat.Banner)
        {
            throw new ArgumentOutOfRangeException(nameof(format), format, "Banners load through their view.");
        }

        After(Settings.LoadSeconds, () =>
        {
            var error = LoadError(format);
            if (error is not null)
            {
                Report(() => onLoaded(null, error));
                return;
            }

            var length = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.FullScreenSeconds;
            var ad = new SimulatedAd(this, format, adUnitId, length, NextResponse());
            Report(() => onLoaded(ad, null));
        });
    }

    internal double Now => _engine.Time.UnscaledTimeAsDouble;

    internal ScheduledCall After(float seconds, Action action) => _engine.Scheduler.Schedule(seconds, action, ignoreTimeScale: true);

    /// <summary>Sends one report: from the worker thread, in order, or at once.</summary>
    internal void Report(Action report)
    {
        if (Settings.ReportFromWorkerThread)
        {
            (_reportThread ??= new ReportThread()).Post(report);
        }
        else
        {
            report();
        }
    }

    internal AdError? LoadError(AdFormat format)
    {
        if (Settings.FailLoadsOf(format))
        {
            return new AdError(AdError.NetworkError, "Network error.");
        }

        var rate = Settings.FillRateOf(format);
        var filled = rate >= 1.0 || (rate > 0.0 && _fill.Range(0f, 1f) < rate);
        return filled ? null : new AdError(AdError.NoFill, "No fill.");
    }

    internal ResponseInfo NextResponse() => new("local-" + (++_responses).ToString(System.Globalization.CultureInfo.InvariantCulture), AdapterName);

    internal void SetOnScreen(SimulatedAd? ad) => OnScreen = ad;

    /// <summary>One thread that sends the reports in the order they were made.</summary>
    private sealed class ReportThread
    {
        private readonly BlockingCollection<Action> _reports = [];

        public ReportThread()
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "Ad client reports" };
            thread.Start();
        }

        public void Post(Action report) => _reports.Add(report);

        private void Run()
        {
            foreach (var report in _reports.GetConsumingEnumerable())
            {
                report();
            }
        }
    }
}

/// <summary>A loaded test ad of the local client.</summary>
public sealed class SimulatedAd : IFullScreenAd
{
    private enum State
    {
        Loaded,
        Showing,
        Done,
        Destroyed,
    }

    private readonly SimulatedAdClient _client;
    private readonly ResponseInfo _response;
    private State _state = State.Loaded;
    private Action<Reward>? _rewardListener;
    private bool _earned;

    internal SimulatedAd(SimulatedAdClient client, AdFormat format, string adUnitId, float lengthSeconds, ResponseInfo response)
    {
        _client = client;
        Format = format;
        AdUnitId = adUnitId;
        LengthSeconds = lengthSeconds;
        _response = response;
    }

    public static Reward TestReward => new("coins", 10);

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The countdown: seconds before the close button (interstitial, app-open) or the reward (rewarded).</summary>
    public float LengthSeconds { get; }

    public double ShownAtSeconds { get; private set; }

    public float SecondsLeft => _state == State.Showing ? (float)Math.Max(0.0, ShownAtSeconds + LengthSeconds - _client.Now) : 0f;

    /// <summary>A rewarded ad can be closed at any time (without its reward before the end); the others once their countdown is over.</summary>
    public bool CanClose => _state == State.Showing && (Format == AdFormat.Rewarded || SecondsLeft <= 0f);

    /// <summary>The player has watched the rewarded ad to its end.</summary>
    public bool Earned => _earned;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => _state == State.Loaded;

    public ResponseInfo? GetResponseInfo() => _response;

    public void Show(Action<Reward>? onUserEarnedReward = null)
    {
        if (_state != State.Loaded)
        {
            ReportFailed(new AdError(AdError.ShowFailed, "The ad has already been shown."));
            return;
        }

        var settings = _client.Settings;
        if (settings.ShowsNeverReportOf(Format))
        {
            _state = State.Done;
            return;
        }

        if (settings.FailShowsOf(Format))
        {
            _state = State.Done;
            ReportFailed(new AdError(AdError.ShowFailed, "The ad could not be shown."));
            return;
        }

        _state = State.Showing;
        _rewardListener = onUserEarnedReward;
        ShownAtSeconds = _client.Now;
        _client.SetOnScreen(this);
        _client.Report(() => OnAdFullScreenContentOpened?.Invoke());
        _client.Report(() => OnAdImpressionRecorded?.Invoke());
        _client.Report(() => OnAdPaid?.Invoke(new AdValue(1000, "USD")));
        if (Format == AdFormat.Rewarded)
        {
            _client.After(LengthSeconds, Earn);
        }

        if (settings.AutoClose)
        {
            _client.After(LengthSeconds, () => Close());
        }
    }

    /// <summary>The player closes the ad; false (and nothing happens) while it cannot be closed.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        _state = State.Done;
        _client.SetOnScreen(null);
        _client.Report(() => OnAdFullScreenContentClosed?.Invoke());
        if (_earned && _client.Settings.RewardOrder == RewardOrder.CloseThenReward)
        {
            SendReward();
        }

        return true;
    }

    /// <summary>The player clicks the ad.</summary>
    public void Click()
    {
        if (_state == State.Showing)
        {
            _client.Report(() => OnAdClicked?.Invoke());
        }
    }

    public void Destroy()
    {
        if (_state == State.Showing)
        {
            _client.SetOnScreen(null);
        }

        _state = State.Destroyed;
    }

    private void Earn()
    {
        if (_state != State.Showing)
        {
            return;
        }

        _earned = true;
        if (_client.Settings.RewardOrder == RewardOrder.RewardThenClose)
        {
            SendReward();
        }
    }

    private void SendReward()
    {
        var listener = _rewardListener;
        _client.Report(() => listener?.Invoke(TestReward));
    }

    private void ReportFailed(AdError error) => _client.Report(() => OnAdFullScreenContentFailed?.Invoke(error));
}

/// <summary>A banner view of the local client: a strip at its position once loaded and shown.</summary>
public sealed class SimulatedBanner : IBannerView
{
    private readonly SimulatedAdClient _client;

    internal SimulatedBanner(SimulatedAdClient client, string adUnitId, AdSize size, AdPosition position)
    {
        _client = client;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public ResponseInfo? Response { get; private set; }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _client.After(_client.Settings.LoadSeconds, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            var error = _client.LoadError(AdFormat.Banner);
            if (error is not null)
            {
                _client.Report(() => OnBannerAdLoadFailed?.Invoke(error));
                return;
            }

            IsLoaded = true;
            Response = _client.NextResponse();
            _client.Report(() => OnBannerAdLoaded?.Invoke());
            if (IsShown)
            {
                _client.Report(() => OnAdImpressionRecorded?.Invoke());
                _client.Report(() => OnAdPaid?.Invoke(new AdValue(100, "USD")));
            }
        });
    }

    public void Show() => IsShown = !IsDestroyed;

    public void Hide() => IsShown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
    }

    public ResponseInfo? GetResponseInfo() => Response;

    /// <summary>The player clicks the banner: the click, then its landing page opening and closing again.</summary>
    public void Click()
    {
        if (IsShown && IsLoaded && !IsDestroyed)
        {
            _client.Report(() => OnAdClicked?.Invoke());
            _client.Report(() => OnAdFullScreenContentOpened?.Invoke());
            _client.Report(() => OnAdFullScreenContentClosed?.Invoke());
        }
    }
}

/// <summary>
/// The local consent module: asks only where the settings say consent is required, and keeps the player's
/// choice in its file. A decline is a choice too: consent stays "Required" (no consent was given, so ads
/// stay non-personalised), but the form is not offered again on later launches; deleting the file asks again.
/// </summary>
internal sealed class SimulatedConsent(SimulatedAdClient client, string? path) : IConsentModule
{
    /// <summary>What the file holds after the player declined.</summary>
    private const string DeclinedMark = "Declined";

    private (ConsentStatus Status, bool Declined) _choice = Read(path);

    public ConsentStatus ConsentStatus => _choice.Status;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        client.After(client.Settings.LoadSeconds, () =>
        {
            if (client.Settings.ConsentUpdateError)
            {
                client.Report(() => onUpdated(new FormError(1, "The consent information could not be updated.")));
                return;
            }

            if (!client.Settings.ConsentRequired)
            {
                Store(ConsentStatus.NotRequired);
            }
            else if (_choice.Status is ConsentStatus.Unknown or ConsentStatus.NotRequired)
            {
                Store(ConsentStatus.Required);
            }

            client.Report(() => onUpdated(null));
        });
    }

    /// <summary>A form is offered while consent is required and the player has made no choice yet.</summary>
    public bool IsConsentFormAvailable() => client.Settings.ConsentRequired && _choice.Status != ConsentStatus.Obtained && !_choice.Declined;

    public void LoadForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        client.After(client.Settings.LoadSeconds, () =>
        {
            if (client.Settings.ConsentFormLoadError)
            {
                client.Report(() => onLoaded(null, new FormError(2, "The consent form could not be loaded.")));
                return;
            }

            var form = new SimulatedConsentForm(client, this);
            client.Report(() => onLoaded(form, null));
        });
    }

    internal void Store(ConsentStatus status, bool declined = false)
    {
        _choice = (status, declined);
        if (path is null)
        {
            return;
        }

        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, declined ? DeclinedMark : status.ToString());
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The choice still holds for this run.
        }
    }

    private static (ConsentStatus Status, bool Declined) Read(string? path)
    {
        try
        {
            var text = path is not null && File.Exists(path) ? File.ReadAllText(path).Trim() : null;
            if (text == DeclinedMark)
            {
                return (ConsentStatus.Required, true);
            }

            if (text is not null && Enum.TryParse<ConsentStatus>(text, out var stored) && Enum.IsDefined(stored))
            {
                return (stored, false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: ask again.
        }

        return (ConsentStatus.Unknown, false);
    }
}

/// <summary>The local consent form: shown as a dialog until the player consents or declines.</summary>
public sealed class SimulatedConsentForm : IConsentForm
{
    private readonly SimulatedAdClient _client;
    private readonly SimulatedConsent _module;
    private Action<FormError?>? _onDismissed;

    internal SimulatedConsentForm(SimulatedAdClient client, SimulatedConsent module)
    {
        _client = client;
        _module = module;
    }

    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        _onDismissed = onDismissed;
        _client.OpenForm = this;
        if (_client.Settings.AutoConsent is { } choice)
        {
            _client.After(0f, () => Choose(choice));
        }
    }

    /// <summary>
    /// The player's choice: consenting gives "Obtained"; declining leaves consent "Required" (no consent was
    /// given) and is kept, so the form is not offered again. Either way the form is dismissed; a dismiss
    /// error, when set, is reported with it.
    /// </summary>
    public void Choose(bool consent)
    {
        if (_client.OpenForm != this || _onDismissed is null)
        {
            return;
        }

        _client.OpenForm = null;
        _module.Store(consent ? ConsentStatus.Obtained : ConsentStatus.Required, declined: !consent);
        var onDismissed = _onDismissed;
        _onDismissed = null;
        var error = _client.Settings.ConsentDismissError ? new FormError(3, "The consent form was dismissed with an error.") : null;
        _client.Report(() => onDismissed(error));
    }
}
