/*
 * Exercises the simulated ad service: loading, showing and closing ads, injected failures, the
 * consent form, and the settings file that configures it all. Most tests build a client on a
 * headless host with reports kept on the loop, load an ad, attach handlers, show it and advance
 * engine time. One test turns worker-thread reports on and waits on an event instead. The settings
 * tests at the end need no host; they load a temporary JSON file and collect the warnings it
 * causes.
 */
using Quillora.Engine.Ads;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests.Ads;

public class SimulatedAdClientTests
{
    /// <summary>
    /// Changes the settings object it is given: worker-thread reports are switched off so that
    /// callbacks run during the test's own calls and steps. A test that wants the worker thread
    /// must construct the client itself.
    /// </summary>
    private static (HeadlessHost Host, SimulatedAdClient Client) Client(AdSimulationSettings settings, string? consentPath = null)
    {
        var host = new HeadlessHost();
        settings.ReportFromWorkerThread = false;
        return (host, new SimulatedAdClient(host.Engine, settings, consentPath));
    }

    /// <summary>
    /// Steps until the load answers either way, so a failed load shows up as its error and not as a
    /// timeout. The cast exposes the simulator's own members, such as Close and SecondsLeft.
    /// </summary>
    private static SimulatedAd LoadAd(HeadlessHost host, SimulatedAdClient client, AdFormat format)
    {
        IFullScreenAd? loaded = null;
        AdError? failed = null;
        client.Load(format, "unit", new AdRequest(), (ad, error) => (loaded, failed) = (ad, error));
        host.StepUntil(() => loaded is not null || failed is not null, 200);
        Assert.Null(failed);
        return (SimulatedAd)loaded!;
    }

    /// <summary>The reports of one rewarded show, watched to the end (or closed early), under each order setting.</summary>
    [Theory]
    [InlineData(RewardOrder.RewardThenClose, true, "opened reward closed")]
    [InlineData(RewardOrder.CloseThenReward, true, "opened closed reward")]
    [InlineData(RewardOrder.CloseOnly, true, "opened closed")]
    [InlineData(RewardOrder.RewardThenClose, false, "opened closed")]
    public void A_rewarded_ad_grants_only_when_watched_to_its_end_in_the_order_set(RewardOrder order, bool watchToEnd, string reports)
    {
        var (host, client) = Client(new AdSimulationSettings { RewardOrder = order, RewardedSeconds = 2f, LoadSeconds = 0.25f });
        var ad = LoadAd(host, client, AdFormat.Rewarded);
        var seen = new List<string>();
        ad.OnAdFullScreenContentOpened += () => seen.Add("opened");
        ad.OnAdFullScreenContentClosed += () => seen.Add("closed");

        // The ad lasts 2 seconds. Running 2.1 passes its end, while 1.0 stops halfway, where
        // closing is still allowed but must bring no reward.
        ad.Show(_ => seen.Add("reward"));
        Assert.Same(ad, client.OnScreen);
        Assert.True(ad.CanClose);
        host.RunSeconds(watchToEnd ? 2.1 : 1.0);
        Assert.True(ad.Close());

        Assert.Equal(reports.Split(' '), seen);
        Assert.Null(client.OnScreen);
        // An ad is good for one show; after closing, a new one has to be loaded.
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var (host, client) = Client(new AdSimulationSettings { FullScreenSeconds = 1f });
        var ad = LoadAd(host, client, AdFormat.Interstitial);
        ad.Show();

        host.RunSeconds(0.5);
        // Half of the 1 second countdown is left, compared to two decimals because frame steps add
        // up in floating point. Close must refuse now and succeed after 1.1 seconds in total.
        Assert.Equal(0.5f, ad.SecondsLeft, 2);
        Assert.False(ad.Close());
        host.RunSeconds(0.6);

        Assert.True(ad.Close());
    }

    /// <summary>Failure settings → the answer of a load or a show.</summary>
    [Theory]
    [InlineData("fillRate 0", "load: Code: 3, Message: No fill.")]
    [InlineData("failLoads", "load: Code: 2, Message: Network error.")]
    [InlineData("failShows", "show: Code: 4, Message: The ad could not be shown.")]
    [InlineData("showsNeverReport", "show: (nothing)")]
    [InlineData("interstitial fillRate 0", "load: Code: 3, Message: No fill.")]
    [InlineData("rewarded fillRate 0", "show: opened")]
    public void Each_failure_setting_makes_its_failure_happen(string setting, string outcome)
    {
        var settings = new AdSimulationSettings();
        switch (setting)
        {
            case "fillRate 0": settings.FillRate = 0; break;
            case "failLoads": settings.FailLoads = true; break;
            case "failShows": settings.FailShows = true; break;
            case "showsNeverReport": settings.ShowsNeverReport = true; break;
            case "interstitial fillRate 0": settings.Formats["interstitial"] = new AdFormatSettings { FillRate = 0 }; break;
            // The ad loaded below is an interstitial, so a rewarded-only setting must not touch it
            // and the show succeeds.
            case "rewarded fillRate 0": settings.Formats["rewarded"] = new AdFormatSettings { FillRate = 0 }; break;
        }

        var (host, client) = Client(settings);
        string? result = null;
        client.Load(AdFormat.Interstitial, "unit", new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                result = "load: " + error;
                return;
            }

            // Handlers are attached before Show so that no report can be missed. Later reports
            // overwrite result, so it holds the last one.
            ad!.OnAdFullScreenContentOpened += () => result = "show: opened";
            ad.OnAdFullScreenContentFailed += e => result = "show: " + e;
            ad.Show();
        });
        host.RunSeconds(2);

        // A null result means that neither a load error nor a show report came within the 2
        // seconds, which is what showsNeverReport expects.
        Assert.Equal(outcome, result ?? "show: (nothing)");
    }

    [Fact]
    public void A_fill_rate_between_the_ends_fills_about_that_share()
    {
        var (host, client) = Client(new AdSimulationSettings { FillRate = 0.3, LoadSeconds = 0f });
        var filled = 0;
        for (var i = 0; i < 1000; i++)
        {
            client.Load(AdFormat.Rewarded, "unit", new AdRequest(), (ad, _) => filled += ad is null ? 0 : 1);
        }

        // With a load time of 0, one step answers all 1000 requests.
        host.Step();

        // The expected count is 300. For independent draws the standard deviation is about 14.5
        // (the root of 1000 × 0.3 × 0.7), so a margin of 50 is roughly 3.4 deviations.
        Assert.InRange(filled, 250, 350);
    }

    /// <summary>Consent setting and choice → the status after the form, and whether a form is offered the next time.</summary>
    [Theory]
    [InlineData(true, true, ConsentStatus.Obtained, false)]
    [InlineData(true, false, ConsentStatus.Required, false)]
    [InlineData(false, null, ConsentStatus.NotRequired, false)]
    public void The_consent_form_offers_its_choices_and_the_choice_is_kept_for_the_next_run(bool required, bool? consent, ConsentStatus status, bool offeredAgain)
    {
        var path = Path.Combine(Path.GetTempPath(), "quillora-consent-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var (host, client) = Client(new AdSimulationSettings { ConsentRequired = required }, path);
            // Starts as a non-null error, so the null check below proves that the callback ran and
            // reported success.
            FormError? updateError = new(0, "none yet");
            client.Consent.Update(new ConsentRequestParameters(), e => updateError = e);
            host.RunSeconds(1);
            Assert.Null(updateError);
            Assert.Equal(required, client.Consent.IsConsentFormAvailable());
            // The null row is the case where consent is not required: no form is available, so the
            // choice is skipped.
            if (consent is { } choice)
            {
                IConsentForm? form = null;
                client.Consent.LoadForm((f, _) => form = f);
                host.RunSeconds(1);
                var dismissed = false;
                form!.Show(_ => dismissed = true);
                Assert.NotNull(client.OpenForm);
                client.OpenForm!.Choose(choice);
                Assert.True(dismissed);
                Assert.Null(client.OpenForm);
            }

            Assert.Equal(status, client.Consent.ConsentStatus);
            // A second host and client on the same path play the next run; only the file carries
            // the choice over. Choosing false keeps the status at Required, yet the form is not
            // offered again.
            var (nextHost, next) = Client(new AdSimulationSettings { ConsentRequired = required }, path);
            next.Consent.Update(new ConsentRequestParameters(), _ => { });
            nextHost.RunSeconds(1);
            Assert.Equal(status, next.Consent.ConsentStatus);
            Assert.Equal(offeredAgain, next.Consent.IsConsentFormAvailable());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Reports_from_the_worker_thread_come_in_the_order_they_were_made()
    {
        var host = new HeadlessHost();
        // Built directly because the Client helper would turn worker-thread reports off.
        var client = new SimulatedAdClient(host.Engine, new AdSimulationSettings { LoadSeconds = 0f, ReportFromWorkerThread = true });
        var seen = new List<(int Thread, string What)>();
        using var done = new ManualResetEventSlim();
        IFullScreenAd? loaded = null;
        // The ad is stored before the event is set, so the waiting test thread sees it once Wait
        // returns.
        client.Load(AdFormat.Interstitial, "unit", new AdRequest(), (ad, _) => { loaded = ad; done.Set(); });
        host.Step();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        // Must be reset before Show, or the second wait would return at once on the signal left
        // from the load.
        done.Reset();
        var ad = (SimulatedAd)loaded!;
        ad.OnAdFullScreenContentOpened += () => seen.Add((Environment.CurrentManagedThreadId, "opened"));
        ad.OnAdImpressionRecorded += () => seen.Add((Environment.CurrentManagedThreadId, "impression"));
        // "paid" is the last report expected, so it releases the test. The unlocked list is read
        // only after that signal.
        ad.OnAdPaid += _ => { seen.Add((Environment.CurrentManagedThreadId, "paid")); done.Set(); };

        ad.Show();

        // The timeout turns a missing report into a failed assertion instead of a hung test.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(["opened", "impression", "paid"], seen.Select(s => s.What));
        Assert.All(seen, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Thread));
    }
}

/// <summary>
/// Checks that the settings loader takes what a file sets, keeps defaults for the rest, and answers
/// bad input with warnings and in-range values instead of exceptions.
/// </summary>
public class AdSimulationSettingsTests
{
    private static (AdSimulationSettings Settings, List<string> Warnings) Load(string? json)
    {
        var path = Path.Combine(Path.GetTempPath(), "quillora-ads-" + Guid.NewGuid().ToString("N") + ".json");
        var warnings = new List<string>();
        try
        {
            if (json is not null)
            {
                File.WriteAllText(path, json);
            }

            // The file is read in full before the finally block deletes it. The list's Add method
            // is the warning sink, so the returned list holds one entry per warning.
            return (AdSimulationSettings.Load(path, warnings.Add), warnings);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_settings_file_sets_each_failure_and_leaves_the_rest_at_their_defaults()
    {
        // The comment and the trailing comma are deliberate: strict JSON forbids both, but the
        // loader must accept them without a warning.
        var (s, warnings) = Load("""
            {
              // a tester's file
              "fillRate": 0.5,
              "failShows": true,
              "rewardOrder": "CloseThenReward",
              "consentUpdateError": true,
              "formats": { "appOpen": { "failLoads": true } },
            }
            """);

        Assert.Empty(warnings);
        // Banner has no entry under "formats", so it falls back to the global 0.5. The appOpen
        // entry, in turn, must not spill over to interstitials.
        Assert.Equal(0.5, s.FillRateOf(AdFormat.Banner));
        Assert.True(s.FailShowsOf(AdFormat.Rewarded));
        Assert.Equal(RewardOrder.CloseThenReward, s.RewardOrder);
        Assert.True(s.ConsentUpdateError);
        Assert.True(s.FailLoadsOf(AdFormat.AppOpen));
        Assert.False(s.FailLoadsOf(AdFormat.Interstitial));
        // Neither this nor FullScreenSeconds is in the file, so these two checks pin the defaults:
        // true and 5 seconds.
        Assert.True(s.ConsentRequired);
        Assert.Equal(5f, s.FullScreenSeconds);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("{ not json", 1)]
    [InlineData("[1, 2]", 1)]
    [InlineData("{ \"fillRate\": 7, \"loadSeconds\": -1, \"rewardedSeconds\": 1e9 }", 3)]
    [InlineData("{ \"formats\": { \"popup\": { \"fillRate\": 0 }, \"banner\": { \"fillRate\": -2 } } }", 2)]
    public void A_missing_broken_or_out_of_range_file_gives_safe_values_with_a_warning_each(string? json, int warnings)
    {
        var (s, messages) = Load(json);

        // A missing file is normal and warns about nothing. Broken JSON or a non-object root warns
        // once, and otherwise each bad entry counts: 7, -1 and 1e9 make three, the unknown "popup"
        // and the banner's -2 make two.
        Assert.Equal(warnings, messages.Count);
        Assert.All(messages, m => Assert.StartsWith("[Ads] ", m, StringComparison.Ordinal));
        Assert.InRange(s.FillRateOf(AdFormat.Banner), 0.0, 1.0);
        Assert.InRange(s.LoadSeconds, 0f, 600f);
        Assert.InRange(s.RewardedSeconds, 0f, 600f);
    }
}
