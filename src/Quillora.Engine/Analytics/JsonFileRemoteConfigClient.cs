/*
 * Plays a remote-configuration service from a local JSON file, keeping three sets of values:
 * defaults, fetched and active. A fetch reads the file at once into a Server record, waits the
 * file's answer time on the engine's scheduler, then lets Conclude update Info and, on success,
 * replace the fetched set. Fetched values take effect only when ActivateNow copies them to the
 * active set, either through Activate or as the second half of FetchAndActivate. Completions leave
 * through Answer, which picks the thread, so state has already changed when a callback runs.
 */
using System.Text.Json;
using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Analytics;

/// <summary>Settings of the local remote-configuration client.</summary>
public sealed class JsonFileRemoteConfigOptions
{
    /// <summary>Completions are reported from a thread-pool thread, as a real client's are; false reports them on the main loop.</summary>
    public bool AnswerOffLoop { get; init; } = true;
}

/// <summary>
/// The local remote-configuration client. A JSON file in the data folder ("remote-config.json") stands in
/// for the service: its "values" are what a fetch brings, its "fetch" says how the fetch ends ("success",
/// "error", "throttled", "pending", "invalid" or "canceled"; default "success") and "answerSeconds" how
/// long the service takes to answer (engine unscaled time). No file means a service without values; a file
/// that cannot be read or parsed makes the fetch fail with an error, and says so in the log.
/// </summary>
public sealed class JsonFileRemoteConfigClient : IRemoteConfigClient
{
    public const string FileName = "remote-config.json";

    /// <summary>How long the service throttles after a throttled answer.</summary>
    public static readonly TimeSpan ThrottleLength = TimeSpan.FromHours(1);

    private readonly GameEngine _engine;
    private readonly string? _path;
    private readonly JsonFileRemoteConfigOptions _options;
    /// <summary>
    /// A list, not a dictionary: it keeps the caller's order, and a key given twice stays in it
    /// twice.
    /// </summary>
    private readonly List<KeyValuePair<string, ConfigValue>> _defaults = [];
    private Dictionary<string, ConfigValue> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// True from a successful fetch until its values are activated; it decides whether ActivateNow
    /// has anything to do.
    /// </summary>
    private bool _hasUnactivated;

    public JsonFileRemoteConfigClient(GameEngine engine, string? path, JsonFileRemoteConfigOptions? options = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _path = path is null ? null : Path.GetFullPath(path);
        _options = options ?? new JsonFileRemoteConfigOptions();
        // Until the first fetch concludes, the status is Pending and both times are
        // DateTime.MinValue.
        Info = new ConfigInfo(DateTime.MinValue, DateTime.MinValue, LastFetchStatus.Pending, FetchFailureReason.Invalid);
    }

    public ConfigInfo Info { get; private set; }

    /// <summary>
    /// Built from the defaults and the active set only, so values fetched but not yet activated do
    /// not show here.
    /// </summary>
    public IReadOnlyDictionary<string, ConfigValue> AllValues => ConfigValues.InForce(_defaults, _active);

    public void SetDefaults(IReadOnlyList<KeyValuePair<string, object>> defaults, Action<TaskOutcome> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(onCompleted);
        // Each call replaces the earlier defaults as a whole; keys missing from the new list are
        // gone.
        _defaults.Clear();
        foreach (var (key, value) in defaults)
        {
            _defaults.Add(new(key, ConfigValue.Of(value)));
        }

        Later(() => onCompleted(TaskOutcome.Completed));
    }

    public void Fetch(TimeSpan cacheExpiration, Action<TaskOutcome> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        // The file is read when the fetch starts, so edits made during the wait count only for the
        // next fetch.
        var server = ReadServer();
        _engine.Scheduler.Schedule(server.AnswerSeconds, () =>
        {
            var outcome = Conclude(server);
            Answer(() => onCompleted(outcome));
        }, ignoreTimeScale: true);
    }

    public void FetchAndActivate(Action<TaskOutcome> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        var server = ReadServer();
        _engine.Scheduler.Schedule(server.AnswerSeconds, () =>
        {
            var outcome = Conclude(server);
            // Tests the status, not the outcome, because "pending" also ends as Completed yet
            // brings no values to activate.
            if (Info.LastFetchStatus == LastFetchStatus.Success)
            {
                ActivateNow();
            }

            Answer(() => onCompleted(outcome));
        }, ignoreTimeScale: true);
    }

    public void Activate(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        // The values switch inside this call; only the report waits. A second call with no
        // successful fetch between reports false.
        var changed = ActivateNow();
        Later(() => onCompleted(changed));
    }

    private bool ActivateNow()
    {
        if (!_hasUnactivated)
        {
            return false;
        }

        _hasUnactivated = false;
        // Replaces the whole active set, so keys absent from the last fetch drop out. The result
        // is true even if the values equal the old ones.
        _active = new Dictionary<string, ConfigValue>(_fetched, StringComparer.Ordinal);
        return true;
    }

    private TaskOutcome Conclude(Server server)
    {
        var now = _engine.DateClock.Now;
        switch (server.Outcome)
        {
            case "success":
                _fetched = server.Values;
                _hasUnactivated = true;
                // A success keeps the throttle end and failure reason of earlier fetches; only the
                // time and status are renewed.
                Info = new ConfigInfo(now, Info.ThrottledEndTime, LastFetchStatus.Success, Info.LastFetchFailureReason);
                return TaskOutcome.Completed;
            case "throttled":
                // Throttled at 10:00 gives an end time of 11:00. The fetched set stays as it was,
                // as with every outcome but success.
                Info = Info with { ThrottledEndTime = now + ThrottleLength, LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled };
                return TaskOutcome.Faulted;
            case "pending":
                Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
                return TaskOutcome.Completed;
            case "invalid":
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid };
                return TaskOutcome.Faulted;
            case "canceled":
                // Info reads the same as after an error; only the returned outcome tells a
                // cancellation apart.
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return TaskOutcome.Canceled;
            // Takes "error" and any word not listed above, such as a misspelt "sucess".
            default:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return TaskOutcome.Faulted;
        }
    }

    /// <summary>Reports in the scheduler phase of this frame or the next, never inside the call.</summary>
    private void Later(Action report) => _engine.Scheduler.Schedule(0f, () => Answer(report), ignoreTimeScale: true);

    private void Answer(Action report)
    {
        if (_options.AnswerOffLoop)
        {
            // The callback runs on a pool thread, so it must not assume the main loop, and two
            // reports may overlap.
            ThreadPool.QueueUserWorkItem(static r => r(), report, preferLocal: false);
        }
        else
        {
            report();
        }
    }

    private sealed record Server(string Outcome, float AnswerSeconds, Dictionary<string, ConfigValue> Values);

    /// <summary>What the stand-in service would answer now. Main loop (it may log).</summary>
    private Server ReadServer()
    {
        var empty = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        if (_path is null || !File.Exists(_path))
        {
            // This counts as a successful fetch of nothing: activating it empties the active set.
            return new Server("success", 0f, empty);
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                // Thrown to reach the catch below, so a file holding, say, an array fails like
                // malformed JSON.
                throw new JsonException("the file holds no JSON object");
            }

            var outcome = "success";
            if (root.TryGetProperty("fetch", out var fetch) && fetch.ValueKind == JsonValueKind.String)
            {
                // Case and outer spaces do not matter: " Throttled " matches "throttled". A value
                // that is not a string leaves "success".
                outcome = (fetch.GetString() ?? "success").Trim().ToLowerInvariant();
            }

            var seconds = 0f;
            if (root.TryGetProperty("answerSeconds", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetDouble(out var d) && double.IsFinite(d))
            {
                // Keeps the wait between zero and one hour: -5 becomes 0 and 7200 becomes 3600.
                seconds = (float)Math.Clamp(d, 0.0, 3600.0);
            }

            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            if (root.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in v.EnumerateObject())
                {
                    // Every value is kept as text: 1.50 stays "1.50", null becomes "null", and
                    // objects or arrays keep their raw JSON. For a repeated name the last one
                    // wins.
                    values[p.Name] = new ConfigValue(p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? string.Empty,
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => p.Value.GetRawText(),
                    });
                }
            }

            return new Server(outcome, seconds, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("[RemoteConfig] The stand-in service file '" + _path + "' could not be read (" + e.Message + "); the fetch fails.");
            // No exception reaches the caller; the failure travels as an outcome and arrives
            // through the normal completion, without a wait.
            return new Server("error", 0f, empty);
        }
    }
}
