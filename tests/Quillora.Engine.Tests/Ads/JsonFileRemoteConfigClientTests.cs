/*
 * Drives a remote config client whose service is a temporary JSON file, inside a headless engine
 * host. Each file-backed test writes its JSON, starts a fetch, and then steps the host or runs
 * engine time, because the answer is delivered by the loop and not by the Fetch call. Fetched
 * values must then be activated, again followed by a step, before they can be read. The last test
 * needs neither host nor file and checks how a single text value converts to each type.
 */
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests.Ads;

public class JsonFileRemoteConfigClientTests
{
    /// <summary>
    /// Null json writes no file, so the client gets a path where nothing exists. The GUID in the
    /// name keeps tests that run in parallel off each other's files, and the caller must delete the
    /// returned path.
    /// </summary>
    private static (HeadlessHost Host, JsonFileRemoteConfigClient Client, string Path) Client(string? json)
    {
        var host = new HeadlessHost();
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillora-remote-" + Guid.NewGuid().ToString("N") + ".json");
        if (json is not null)
        {
            File.WriteAllText(path, json);
        }

        // With AnswerOffLoop off, answers arrive while the host steps, so the tests can assert
        // straight after a step without waiting on another thread.
        var client = new JsonFileRemoteConfigClient(host.Engine, path, new JsonFileRemoteConfigOptions { AnswerOffLoop = false });
        client.SetDefaults([new("level_show_rate", 1), new("open_ad_on_off", false)], _ => { });
        return (host, client, path);
    }

    /// <summary>The stand-in file's "fetch" → the task outcome and the record's status and reason.</summary>
    [Theory]
    [InlineData(null, TaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid)]
    [InlineData("{}", TaskOutcome.Completed, LastFetchStatus.Success, FetchFailureReason.Invalid)]
    [InlineData("{\"fetch\":\"error\"}", TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData("{\"fetch\":\"throttled\"}", TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData("{\"fetch\":\"pending\"}", TaskOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid)]
    [InlineData("{\"fetch\":\"invalid\"}", TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Invalid)]
    [InlineData("{\"fetch\":\"canceled\"}", TaskOutcome.Canceled, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData("{ broken", TaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    public void The_stand_in_file_decides_how_a_fetch_ends(string? json, TaskOutcome outcome, LastFetchStatus status, FetchFailureReason reason)
    {
        var (host, client, path) = Client(json);
        try
        {
            TaskOutcome? seen = null;
            client.Fetch(TimeSpan.Zero, o => seen = o);
            host.Step();

            Assert.Equal(outcome, seen);
            Assert.Equal((status, reason), (client.Info.LastFetchStatus, client.Info.LastFetchFailureReason));
            // Only the row with unparsable JSON may log a warning. A missing file or a deliberate
            // "fetch" failure must log none.
            Assert.Equal(json == "{ broken" ? 1 : 0, host.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[RemoteConfig] ", StringComparison.Ordinal)));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the null row needs no special
            // case.
            File.Delete(path);
        }
    }

    [Fact]
    public void Fetched_values_are_in_force_only_after_activation_and_lie_over_the_defaults()
    {
        var (host, client, path) = Client("{\"values\":{\"level_show_rate\":3,\"inter_ad_capping_time\":12.5,\"open_ad_on_off\":true}}");
        try
        {
            client.Fetch(TimeSpan.Zero, _ => { });
            host.Step();
            // The fetch has completed, yet the default of 1 is still read. The file's 3 shows up
            // only after Activate and another step.
            Assert.Equal(1, client.AllValues["level_show_rate"].LongValue);

            var changed = false;
            client.Activate(c => changed = c);
            host.Step();

            Assert.True(changed);
            Assert.Equal(3, client.AllValues["level_show_rate"].LongValue);
            // This key has no default, so 12.5 can only have come from the fetched file.
            Assert.Equal(12.5, client.AllValues["inter_ad_capping_time"].DoubleValue);
            Assert.True(client.AllValues["open_ad_on_off"].BooleanValue);
            Assert.Equal(host.Clock.Now.Date, client.Info.FetchTime.Date);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_slow_service_answers_after_its_seconds_of_engine_time()
    {
        var (host, client, path) = Client("{\"answerSeconds\": 2.5}");
        try
        {
            TaskOutcome? seen = null;
            client.Fetch(TimeSpan.Zero, o => seen = o);

            // The two runs straddle the 2.5 second delay: nothing at 2.4, an answer by 2.6.
            host.RunSeconds(2.4);
            Assert.Null(seen);
            host.RunSeconds(0.2);

            Assert.Equal(TaskOutcome.Completed, seen);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("12.5", true, 12.5, false, false, false, 0L)]
    [InlineData("yes", false, 0.0, true, true, false, 0L)]
    [InlineData("-7", true, -7.0, false, false, true, -7L)]
    [InlineData("1e400", false, 0.0, false, false, false, 0L)]
    [InlineData("99999999999999999999", true, 1e20, false, false, false, 0L)]
    public void Typed_reads_of_a_value_never_throw(string text, bool isDouble, double asDouble, bool isBool, bool asBool, bool isLong, long asLong)
    {
        var v = new ConfigValue(text);

        // TryDouble may accept "1e400" as infinity, so a value counts as a double only if it is
        // also finite. DoubleValue is not read when TryDouble fails.
        Assert.Equal(isDouble, v.TryDouble(out _) && double.IsFinite(v.DoubleValue));
        Assert.Equal(asDouble, isDouble ? v.DoubleValue : 0.0);
        Assert.Equal((isBool, asBool), (v.TryBoolean(out _), v.BooleanValue));
        // 99999999999999999999 is above long.MaxValue (about 9.22e18), so the long read fails and
        // gives 0 while the double read gives 1e20. "12.5" is likewise refused, not truncated to
        // 12.
        Assert.Equal((isLong, asLong), (v.TryLong(out _), v.LongValue));
    }
}
