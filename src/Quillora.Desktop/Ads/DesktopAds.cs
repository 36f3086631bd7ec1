using System.Globalization;
using System.Numerics;
using Quillora.Desktop.Host;
using Quillora.Desktop.Rendering;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Raylib_cs;

namespace Quillora.Desktop.Ads;

/// <summary>
/// The desktop's ad set-up, in one object the host holds: <see cref="Install"/> gives the engine the local ad
/// client (settings from "ads.json" in the data folder, the consent choice kept in "ads-consent.txt") and the
/// remote-configuration stand-in ("remote-config.json"); each frame the host calls <see cref="Update"/> after
/// the engine's step and <see cref="Draw"/> after the game's picture, and withholds the pointer from the
/// game while <see cref="CoversScreen"/>. A full-screen ad is drawn inside the window, so it raises no focus
/// or pause moment. In automated runs nobody answers the consent form, so it answers "Do not consent" by
/// itself unless the settings or the developer flag say otherwise.
/// </summary>
public sealed class DesktopAds : IDisposable
{
    public const string ConsentFileName = "ads-consent.txt";

    private readonly GameEngine _engine;
    private readonly AdOverlay _overlay;
    private readonly AdDemo _demo;

    private DesktopAds(GameEngine engine, SimulatedAdClient client, AdOverlay overlay, AdDemo demo)
    {
        _engine = engine;
        Client = client;
        _overlay = overlay;
        _demo = demo;
    }

    public SimulatedAdClient Client { get; }

    /// <summary>A full-screen ad or the consent form is up: the host gives the game no pointer input.</summary>
    public bool CoversScreen => _overlay.CoversScreen;

    /// <summary>
    /// Sets up the ad client and the remote-configuration stand-in; call before the game starts. Without a
    /// data folder (<paramref name="dataDir"/> null) the defaults apply, the consent choice lasts for the run
    /// and the stand-in service has no values.
    /// </summary>
    public static DesktopAds Install(GameEngine engine, string? dataDir, GameRenderer renderer, bool automated)
    {
        void Warn(string message) => engine.LogSink.Write(LogLevel.Warning, message);
        string? InData(string name) => dataDir is null ? null : Path.Combine(dataDir, name);
        var settingsPath = InData(AdSimulationSettings.FileName);
        var settings = settingsPath is null ? new AdSimulationSettings() : AdSimulationSettings.Load(settingsPath, Warn);
        var demo = AdDemo.FromEnvironment(engine);
        if (automated && settings.AutoConsent is null && !demo.WantsConsentForm)
        {
            settings.AutoConsent = false;
        }

        var client = new SimulatedAdClient(engine, settings, InData(ConsentFileName));
        AdServices.Set(engine, client);
        RemoteConfigServices.Set(engine, new JsonFileRemoteConfigClient(engine, InData(JsonFileRemoteConfigClient.FileName)));
        engine.LogSink.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
            $"[Ads] Local test ads: fill rate {settings.FillRate}, consent {(settings.ConsentRequired ? "asked" : "not required")}, reward order {settings.RewardOrder}."));
        return new DesktopAds(engine, client, new AdOverlay(client, renderer.Text, renderer.Sprites), demo);
    }

    /// <summary>After the engine's step: the overlay takes the pointer (scripted in automated runs) and the developer keys are read.</summary>
    public void Update(ScriptedPointer? scripted)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Vector2 position = scripted?.Position ?? Raylib.GetMousePosition();
        bool held = scripted?.Held ?? (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
        _overlay.Pointer(position, held);
        _demo.Update(Client, interactive: scripted is null);
        _demo.CountOverlay(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>After the game's picture, before the frame ends: the banner, a full-screen ad, the consent form.</summary>
    public void Draw()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _overlay.Draw();
        _demo.CountOverlay(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public void Dispose()
    {
        _demo.Report(_engine);
    }
}

/// <summary>
/// A developer's way to see each ad format before the game's own callers exist: the QUILLORA_AD_DEMO
/// variable ("interstitial", "rewarded", "appopen", "removeads", "consent") asks for that format once the ad
/// service is ready and the menu is up, and in a window F6, F7, F8 and F9 ask for an interstitial, a rewarded
/// ad, an app-open ad (a pause and resume) and the removal of ads. While a full-screen ad is on screen without
/// changing state, it counts what the overlay and the whole frame allocate, and logs it at the end.
/// </summary>
internal sealed class AdDemo
{
    private const int FirstFrame = 150;

    private readonly string? _mode;
    private bool _done;
    private SimulatedAd? _watched;
    private bool _watchedCanClose;
    private long _frameStartBytes = -1;
    private long _overlayBytes;
    private long _frameBytes;
    private int _steadyFrames;
    private long _overlayThisFrame;

    private AdDemo(string? mode)
    {
        _mode = string.IsNullOrWhiteSpace(mode) ? null : mode.Trim().ToLowerInvariant();
    }

    public bool WantsConsentForm => _mode == "consent";

    public static AdDemo FromEnvironment(GameEngine engine)
    {
        var demo = new AdDemo(Environment.GetEnvironmentVariable("QUILLORA_AD_DEMO"));
        if (demo._mode is not null)
        {
            engine.LogSink.Write(LogLevel.Info, "[AdDemo] Showing: " + demo._mode);
        }

        return demo;
    }

    public void CountOverlay(long bytes) => _overlayThisFrame += bytes;

    public void Update(SimulatedAdClient client, bool interactive)
    {
        MeasureFrame(client);
        var engine = GameEngine.Current;
        if (engine is null || engine.IsQuitting)
        {
            return;
        }

        if (interactive)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F6)) { Ask("interstitial", engine); }
            if (Raylib.IsKeyPressed(KeyboardKey.F7)) { Ask("rewarded", engine); }
            if (Raylib.IsKeyPressed(KeyboardKey.F8)) { Ask("appopen", engine); }
            if (Raylib.IsKeyPressed(KeyboardKey.F9)) { Ask("removeads", engine); }
        }

        if (_done || _mode is null || engine.Time.FrameCount < FirstFrame)
        {
            return;
        }

        var ads = global::Ads.GoogleAdmobManager.Instance;
        if (ads is null || !ads.IsInitialized || client.OpenForm is not null)
        {
            return;
        }

        var ready = _mode switch
        {
            "interstitial" => ads._interstitialAdHandler?.CanShowAd ?? false,
            "rewarded" => ads._rewardAdHandler?.CanShowAd ?? false,
            "appopen" => ads._appOpenAdHandler?.CanShowAd ?? false,
            _ => true,
        };
        // Without an ad to show (no fill set), ask anyway a little later, to see the caller's answer.
        if (ready || engine.Time.FrameCount >= FirstFrame + 180)
        {
            _done = true;
            Ask(_mode, engine);
        }
    }

    private static void Ask(string what, GameEngine engine)
    {
        var ads = global::Ads.GoogleAdmobManager.Instance;
        if (ads is null)
        {
            return;
        }

        switch (what)
        {
            case "interstitial":
                ads.ShowInterstitialAd(shown => Log.Info("[AdDemo] The interstitial answered: " + (shown ? "shown" : "not shown")));
                break;
            case "rewarded":
                ads.ShowRewardAd(reward => Log.Info("[AdDemo] The rewarded ad answered: "
                    + (reward is null ? "no reward" : reward.Type + " " + reward.Amount.ToString(CultureInfo.InvariantCulture))));
                break;
            case "appopen":
                // Leaving and coming back, as a phone app would.
                ads.AdsShowConfig.enableAOA = true;
                engine.QueuePause(true);
                engine.QueuePause(false);
                break;
            case "removeads":
                var data = Quillora.GameDataManager.Instance?.UserData;
                data?.RemoveAds();
                Log.Info("[AdDemo] Ads removed.");
                break;
        }
    }

    /// <summary>Frames in which the same ad stayed on screen in the same state count towards the allocation figures.</summary>
    private void MeasureFrame(SimulatedAdClient client)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var ad = client.OnScreen;
        if (_frameStartBytes >= 0 && ad is not null && ad == _watched && ad.CanClose == _watchedCanClose && ad.SecondsLeft > 0f)
        {
            _steadyFrames++;
            _frameBytes += now - _frameStartBytes;
            _overlayBytes += _overlayThisFrame;
        }

        _watched = ad;
        _watchedCanClose = ad?.CanClose ?? false;
        _overlayThisFrame = 0;
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Report(GameEngine engine)
    {
        if (_steadyFrames > 0)
        {
            engine.LogSink.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
                $"[AdDemo] While a full-screen ad was on screen: {_steadyFrames} steady frames, {_frameBytes} bytes allocated by whole frames, {_overlayBytes} by the ad overlay."));
        }
    }
}
