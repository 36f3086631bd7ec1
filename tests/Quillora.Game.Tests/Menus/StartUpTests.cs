/*
 * Measures how long the loading screen holds a launch back for the ad service, and checks the
 * state of ads and consent afterwards. StartUpAdClient wraps the fake client and decides when, or
 * whether, its start-up answers; Launch installs the game with that client, sets up consent and
 * loads the first scene. A saved player record makes it a later launch, which does not wait, while
 * a first launch waits for the service for up to ten seconds. Times are engine time, so the tests
 * do not wait in real time.
 */
using Ads;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;
using Quillora.Game.Tests.Core;

namespace Quillora.Game.Tests.Menus;

/// <summary>
/// The test ad client with a start-up the test controls: <see cref="Mode.Prompt"/> answers at once, <see cref="Mode.Held"/>
/// keeps the answer until <see cref="Release"/>, <see cref="Mode.Silent"/> never answers, <see cref="Mode.Crash"/>
/// throws from the start call. Everything else is the fake client's.
/// </summary>
public sealed class StartUpAdClient(StartUpAdClient.Mode mode) : IAdClient
{
    public enum Mode
    {
        Prompt,
        Held,
        Silent,
        Crash,
    }

    /// <summary>
    /// The delayed start call, set in Held mode only and null again once released.
    /// </summary>
    private Action? _held;

    public FakeAdClient Fake { get; } = new();

    /// <summary>
    /// Read through the interface; Fake.Consent read directly gives the FakeConsent type that the
    /// tests steer.
    /// </summary>
    public IConsentModule Consent => ((IAdClient)Fake).Consent;

    public void Release()
    {
        // The field is cleared before the call, so a second Release does nothing, nor does one in
        // another mode or before start-up.
        var held = _held;
        _held = null;
        held?.Invoke();
    }

    public void Initialize(Action<InitializationStatus> onInitialized)
    {
        switch (mode)
        {
            case Mode.Prompt:
                Fake.Initialize(onInitialized);
                break;
            case Mode.Held:
                // The whole start of the fake client is put off, not just its answer, so no
                // consent step runs before Release.
                _held = () => Fake.Initialize(onInitialized);
                break;
            case Mode.Silent:
                break;
            default:
                // Thrown straight from the call, so the callback is never used and the caller sees
                // an exception instead of an answer.
                throw new InvalidOperationException("The ad client failed to start.");
        }
    }

    public void SetiOSAppPauseOnBackground(bool pause) => Fake.SetiOSAppPauseOnBackground(pause);

    public void SetMediationConsent(string key, bool value) => Fake.SetMediationConsent(key, value);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Fake.CreateBanner(adUnitId, size, position);

    public void Load(AdFormat format, string adUnitId, AdRequest request, Action<IFullScreenAd?, AdError?> onLoaded) =>
        Fake.Load(format, adUnitId, request, onLoaded);
}

public class StartUpTests
{
    /// <summary>
    /// Its presence in the preferences is what makes a launch a later one.
    /// </summary>
    private static readonly string LaterLaunchRecord = MenuRig.NewRecord().ToJson();

    private sealed class Launch
    {
        public Launch(bool first, StartUpAdClient.Mode mode, Action<FakeConsent>? consent = null)
        {
            // Only Crash mode is meant to raise an error, so the host is told to expect errors
            // there and nowhere else.
            Host = new HeadlessHost(start: CoreTestSupport.Start) { ErrorsExpected = mode == StartUpAdClient.Mode.Crash };
            if (!first)
            {
                Host.Preferences.SetString(NameConstants.UserData, LaterLaunchRecord);
            }

            GameBootstrap.Install(Host.Engine, new GameContent(MenuRig.LevelLine + "\n"));
            Ads = new StartUpAdClient(mode);
            consent?.Invoke(Ads.Fake.Consent);
            // The client and its consent answers must be in place before the first scene loads,
            // since start-up uses them from then on.
            AdServices.Set(Host.Engine, Ads);
            Host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);
        }

        public HeadlessHost Host { get; }

        public StartUpAdClient Ads { get; }

        public bool InMenu => Host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene;

        /// <summary>Seconds of engine time until the menu scene is entered.</summary>
        public double SecondsToMenu(int maxFrames = 64 * 12)
        {
            Host.StepUntil(() => InMenu, maxFrames, "menu scene");
            // This is the engine's total time and not the time since the call: after RunSeconds(4)
            // a quick entry gives a little over 4. The frame limit must outlast the ten-second
            // wait.
            return Host.Engine.Time.UnscaledTimeAsDouble;
        }

        public IEnumerable<string> Warnings => Host.Log.Messages(LogLevel.Warning);
    }

    /// <summary>
    /// Compared as a whole with the logged text. If the message is reworded, change it here too, or
    /// the checks that it is absent will pass without testing anything.
    /// </summary>
    private const string NoAdServiceWarning = "[LoadingManager] The ad service did not report itself initialised within 10 s; going on without it.";

    [Theory]
    [InlineData(StartUpAdClient.Mode.Prompt)]
    [InlineData(StartUpAdClient.Mode.Held)]
    [InlineData(StartUpAdClient.Mode.Silent)]
    public void A_later_launch_goes_to_the_menu_at_once_whatever_the_ad_service_does(StartUpAdClient.Mode mode)
    {
        var launch = new Launch(first: false, mode);

        // Even the silent client causes no delay, which shows that a later launch does not wait
        // for an answer.
        Assert.True(launch.SecondsToMenu() < 0.1);
        Assert.DoesNotContain(NoAdServiceWarning, launch.Warnings);
    }

    [Fact]
    public void A_first_launch_goes_on_as_soon_as_the_ad_service_has_run_its_consent_flow()
    {
        var launch = new Launch(first: true, StartUpAdClient.Mode.Prompt, c => c.FormAvailable = true);

        Assert.True(launch.SecondsToMenu() < 0.2);
        Assert.True(GameDataManager.Instance!.FirstTimeLogIn);
        Assert.True(GoogleAdmobManager.Instance!.IsInitialized);
        Assert.Equal(1, launch.Ads.Fake.Consent.FormShows);
    }

    [Fact]
    public void A_first_launch_waits_on_the_loading_screen_for_a_slow_ad_service_and_goes_on_when_it_is_ready()
    {
        var launch = new Launch(first: true, StartUpAdClient.Mode.Held);
        var loading = LoadingManager.Instance!;

        launch.Host.RunSeconds(3);
        Assert.False(launch.InMenu);
        // Progress at 0 with the screen still up shows that the launch is held before the menu
        // starts loading.
        Assert.Equal((0f, true), (loading.Progress, loading.LoadingActive));

        launch.Ads.Release();
        var released = launch.Host.Engine.Time.UnscaledTimeAsDouble;

        // The three seconds already spent are subtracted, so only the delay after the release is
        // measured.
        Assert.True(launch.SecondsToMenu() - released < 0.2);
        Assert.True(GoogleAdmobManager.Instance!.IsInitialized);
        Assert.DoesNotContain(NoAdServiceWarning, launch.Warnings);
    }

    [Fact]
    public void A_first_launch_waits_for_the_player_to_answer_the_consent_form()
    {
        var launch = new Launch(first: true, StartUpAdClient.Mode.Prompt, c =>
        {
            c.FormAvailable = true;
            c.FormWaitsForPlayer = true;
        });

        // Four seconds is well inside the ten-second limit, so it is the open form that holds the
        // launch.
        launch.Host.RunSeconds(4);
        Assert.Equal(1, launch.Ads.Fake.Consent.FormShows);
        Assert.False(launch.InMenu);

        launch.Ads.Fake.Consent.Dismiss();

        Assert.True(launch.SecondsToMenu() < 4.2);
        Assert.True(GoogleAdmobManager.Instance!.IsPersonalizeAds);
    }

    [Theory]
    [InlineData(StartUpAdClient.Mode.Silent, false)]
    [InlineData(StartUpAdClient.Mode.Held, false)]
    [InlineData(StartUpAdClient.Mode.Crash, false)]
    [InlineData(StartUpAdClient.Mode.Prompt, true)]
    public void A_first_launch_waits_at_most_ten_seconds_for_an_ad_service_that_never_answers(StartUpAdClient.Mode mode, bool formLeftOpen)
    {
        var launch = new Launch(first: true, mode, c =>
        {
            // One flag drives both settings: in the last row the client answers but the form stays
            // open, while the other rows have no form and a client that does not answer.
            c.FormAvailable = formLeftOpen;
            c.FormWaitsForPlayer = formLeftOpen;
        });

        var seconds = launch.SecondsToMenu();

        // The lower bound matters as well: a client that throws does not cut the wait short.
        Assert.InRange(seconds, 10.0, 10.1);
        Assert.Contains(NoAdServiceWarning, launch.Warnings);
        Assert.False(GoogleAdmobManager.Instance!.IsInitialized);
        // The exception from the start call is counted once and does not stop the launch from
        // reaching the menu.
        Assert.Equal(mode == StartUpAdClient.Mode.Crash ? 1 : 0, launch.Host.Engine.UnhandledErrorCount);
    }

    [Fact]
    public void A_consent_form_answered_after_the_menu_came_still_ends_in_loaded_ads()
    {
        var launch = new Launch(first: true, StartUpAdClient.Mode.Prompt, c =>
        {
            c.FormAvailable = true;
            c.FormWaitsForPlayer = true;
        });
        // Called for its stepping alone. With the form unanswered, the menu comes only when the
        // ten-second wait runs out.
        launch.SecondsToMenu();

        launch.Ads.Fake.Consent.Dismiss();
        launch.Host.Step(2);

        Assert.True(GoogleAdmobManager.Instance!.IsInitialized);
        // Answering late still finishes the start-up, so ads are requested although the loading
        // screen has long gone.
        Assert.NotEmpty(launch.Ads.Fake.Loads);
    }

    [Theory]
    [InlineData("update error")]
    [InlineData("form load error")]
    public void A_first_launch_whose_consent_step_fails_goes_on_at_once_with_non_personalised_ads(string failure)
    {
        var launch = new Launch(first: true, StartUpAdClient.Mode.Prompt, c =>
        {
            c.FormAvailable = true;
            // Each row sets one of the two errors and leaves the other null, so the two failing
            // steps are tested apart.
            c.UpdateError = failure == "update error" ? new Quillora.Engine.Ads.FormError(1, "offline") : null;
            c.FormLoadError = failure == "form load error" ? new Quillora.Engine.Ads.FormError(2, "no form") : null;
        });

        Assert.True(launch.SecondsToMenu() < 0.2);
        Assert.True(GoogleAdmobManager.Instance!.IsInitialized);
        // A failed consent step does not block ads, but each request recorded so far must be
        // marked non-personalised.
        Assert.All(launch.Ads.Fake.Loads, l => Assert.True(l.NonPersonalized));
    }
}
