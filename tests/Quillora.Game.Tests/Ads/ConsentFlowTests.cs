/*
 * Checks the way from SDK start through the consent request to the first ad loads. The fake
 * client's Consent object is arranged before the manager is created, then AdsRig.Start runs frames
 * until the service is initialised, or returns at once when a test must watch an unfinished start.
 * Consent is settled before the client receives a load, because its outcome decides whether
 * requests are personalised and what the mediation adapter is told. The tests read the client's
 * recorded loads and consent calls together with the log.
 */
using Ads;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Advertising;

public class ConsentFlowTests
{
    /// <summary>
    /// The order counts: it is compared as a sequence with the loads the client recorded.
    /// </summary>
    private static readonly AdFormat[] AllFormats = [AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen];

    /// <summary>
    /// path: "info" (no form offered), "form" (the form is offered, shown and dismissed), "form+dismiss error",
    /// "update error", "form load error". status: what the module reports (after the form, when one is shown).
    /// gdpr: the flag handed to the mediation adapter ("-" when none is handed on).
    /// </summary>
    [Theory]
    [InlineData("info", ConsentStatus.Unknown, "false", true)]
    [InlineData("info", ConsentStatus.NotRequired, "false", true)]
    [InlineData("info", ConsentStatus.Required, "false", true)]
    [InlineData("info", ConsentStatus.Obtained, "true", false)]
    [InlineData("form", ConsentStatus.Obtained, "true", false)]
    [InlineData("form", ConsentStatus.Required, "false", true)]
    [InlineData("form+dismiss error", ConsentStatus.Obtained, "true", false)]
    [InlineData("form+dismiss error", ConsentStatus.Required, "false", true)]
    [InlineData("update error", ConsentStatus.Obtained, "-", true)]
    [InlineData("form load error", ConsentStatus.Obtained, "-", true)]
    public void The_consent_flow_ends_once_in_loading_every_format_personalised_only_with_consent(string path, ConsentStatus status, string gdpr, bool npa)
    {
        var rig = AdsRig.Start(c =>
        {
            var consent = c.Consent;
            // "form load error" also starts with "form", so a form is on offer there and the
            // failure comes when it is loaded.
            consent.FormAvailable = path.StartsWith("form", StringComparison.Ordinal);
            // While a form is on offer the status starts as Unknown, so an Obtained result can
            // only have come from StatusAfterForm.
            consent.ConsentStatus = consent.FormAvailable ? ConsentStatus.Unknown : status;
            consent.StatusAfterForm = status;
            consent.UpdateError = path == "update error" ? new FormError(1, "offline") : null;
            consent.FormLoadError = path == "form load error" ? new FormError(2, "no form") : null;
            consent.DismissError = path == "form+dismiss error" ? new FormError(3, "dismissed badly") : null;
        });

        Assert.True(rig.Ads.IsInitialized);
        // After an update or form load error nothing is handed to the adapter, even though the
        // module's status is set to Obtained. A dismiss error does not stop the flow: the status
        // after the form still decides the flag.
        Assert.Equal(gdpr == "-" ? [] : [(GoogleAdmobManager.MediationConsentKey, gdpr == "true")], rig.Client.MediationConsent);
        Assert.Equal(AllFormats, rig.Client.Loads.Select(l => l.Format));
        // Personalisation needs an Obtained status that the flow actually reached. "info" with
        // Obtained gives npa false, while "update error" with Obtained gives npa true.
        Assert.All(rig.Client.Loads, l => Assert.Equal(npa, l.NonPersonalized));
        Assert.Equal(!npa, rig.Ads.IsPersonalizeAds);
        // Single also proves that the flow asked for the consent information exactly once.
        Assert.False(rig.Client.Consent.Updates.Single().TagForUnderAgeOfConsent);

        var errors = rig.Host.Log.Messages(LogLevel.Error).ToList();
        string[] expectedErrors = path switch
        {
            "update error" => ["[Admob] Consent information update error: offline"],
            "form load error" => ["[Admob] Consent form load error: no form"],
            "form+dismiss error" => ["[Admob] Consent form dismiss error: dismissed badly"],
            _ => [],
        };
        Assert.Equal(expectedErrors, errors);
        var statusLines = rig.Host.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Admob] Consent status: ", StringComparison.Ordinal));
        // The status line is written on the same paths that hand on a flag, so "-" expects
        // neither.
        Assert.Equal(gdpr == "-" ? [] : ["[Admob] Consent status: " + status], statusLines);
    }

    [Fact]
    public void The_log_tells_the_start_and_the_consent_path_in_order()
    {
        var rig = AdsRig.Start(c =>
        {
            // One adapter is not ready, to show that this is logged and does not hold up the
            // consent request.
            c.Adapters = [new("First", AdapterState.NotReady), new("Second", AdapterState.Ready)];
            c.Consent.FormAvailable = true;
            c.Consent.StatusAfterForm = ConsentStatus.Obtained;
        });

        var lines = rig.Host.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Admob] ", StringComparison.Ordinal) || m.StartsWith("Adapter: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                "[Admob] Google Mobile Ads SDK initialized.",
                "Adapter: First not ready.",
                "Adapter: Second is initialized.",
                "[Admob] RequestUserConsent",
                "[Admob] Consent Form Available",
                "[Admob] Show consent form",
                "[Admob] Consent status: Obtained",
                "[Admob] Ads.GoogleAdmob.BannerAdHandler Load Ad ca-app-pub-3940256099942544/6300978111",
                "[Admob] Loading banner ad.",
                "[Admob] Ads.GoogleAdmob.InterstitialAdHandler Load Ad ca-app-pub-3940256099942544/1033173712",
                "[Admob] Loading the interstitial ad.",
                "[Admob] Ads.GoogleAdmob.RewardAdHandler Load Ad ca-app-pub-3940256099942544/5224354917",
                "[Admob] Loading the rewarded ad.",
                "[Admob] Ads.GoogleAdmob.AppOpenAdHandler Load Ad ca-app-pub-3940256099942544/9257395921",
                "[Admob] Loading the app open ad - ca-app-pub-3940256099942544/9257395921",
            ],
            lines.TakeWhile(l => !l.Contains("loaded", StringComparison.Ordinal)));
        // The sequence above is cut at the first "loaded" line, where the clients' answers begin;
        // the banner is shown after that point, so it is checked separately.
        Assert.Contains("Showing banner ad.", rig.Host.Log.Messages(LogLevel.Info));
        Assert.True(rig.Client.Banners.Single().IsShown);
    }

    [Fact]
    public void Until_the_player_answers_the_form_nothing_loads_and_the_service_is_not_initialised()
    {
        // The form stays open until Dismiss is called, so Start must not wait for initialisation.
        var rig = AdsRig.Start(c => { c.Consent.FormAvailable = true; c.Consent.FormWaitsForPlayer = true; }, waitForInit: false);

        // Thirty frames are far more than the normal start needs after the form, as the single
        // frame after Dismiss shows.
        rig.Step(30);
        Assert.Equal(1, rig.Client.Consent.FormShows);
        Assert.False(rig.Ads.IsInitialized);
        Assert.Empty(rig.Client.Loads);

        rig.Client.Consent.Dismiss();
        rig.Step();

        Assert.True(rig.Ads.IsInitialized);
        Assert.Equal(4, rig.Client.Loads.Count);
    }

    [Fact]
    public void With_ads_removed_at_start_only_the_rewarded_format_loads_twice_and_no_banner_shows()
    {
        var rig = AdsRig.Start(adsOn: false);

        Assert.True(rig.Ads.IsInitialized);
        // Handlers are built twice, once at the start and once by the consent flow. With ads off
        // only the rewarded one is active, so the client sees one load from each set.
        Assert.Equal([AdFormat.Rewarded, AdFormat.Rewarded], rig.Client.Loads.Select(l => l.Format));
        Assert.All(rig.Client.Loads, l => Assert.True(l.NonPersonalized));
        Assert.Empty(rig.Client.Banners);
        Assert.False(rig.Ads.ActiveConfig!.ActiveBanner || rig.Ads.ActiveConfig.ActiveInterstitial || rig.Ads.ActiveConfig.ActiveAOA);
        Assert.True(rig.Ads.ActiveConfig.ActiveReward);

        // The start set's rewarded ad was destroyed before the consent flow's set replaced it.
        Assert.True(rig.Client.Ads.First(a => a.Format == AdFormat.Rewarded).IsDestroyed);
        // The "Load Ad" line is logged for inactive handlers too: four formats in two sets give 8
        // lines, although only two loads reach the client.
        Assert.Equal(8, rig.Host.Log.Messages(LogLevel.Info).Count(m => m.Contains(" Load Ad ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unknown_adapter_state_ends_the_start_with_a_logged_error_and_no_consent_request()
    {
        // The value 7 is cast in because the start must meet a state it has no case for; the
        // exception then ends the start before consent is requested.
        var rig = AdsRig.Start(c => c.Adapters = [new("Odd", (AdapterState)7)], waitForInit: false);
        // Start has not stepped a frame itself here, so the flag is in place before the exception
        // is thrown in the loop.
        rig.Host.ErrorsExpected = true;

        rig.Step(10);

        Assert.False(rig.Ads.IsInitialized);
        Assert.Empty(rig.Client.Consent.Updates);
        Assert.Contains(rig.Host.Errors, e => e.StartsWith("Main-loop report threw ArgumentOutOfRangeException", StringComparison.Ordinal));
    }
}
