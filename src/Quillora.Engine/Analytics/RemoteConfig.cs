using System.Globalization;

namespace Quillora.Engine.Analytics;

/// <summary>How an asynchronous step of the remote-configuration client ended.</summary>
public enum TaskOutcome
{
    Completed = 0,
    Faulted = 1,
    Canceled = 2,
}

/// <summary>Status of the latest fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the latest fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>The client's record of the latest fetch.</summary>
public sealed record ConfigInfo(DateTime FetchTime, DateTime ThrottledEndTime, LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

/// <summary>
/// One remote value, kept as the text the service sent, with the client's typed reads. A read of a text
/// that does not convert gives 0 or false; the Try forms say whether it converted.
/// </summary>
public readonly record struct ConfigValue(string Text)
{
    public static ConfigValue Of(object value) => new(value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? string.Empty,
    });

    public double DoubleValue => TryDouble(out var v) ? v : 0.0;

    public bool BooleanValue => TryBoolean(out var v) && v;

    public long LongValue => TryLong(out var v) ? v : 0L;

    public bool TryDouble(out double value) =>
        double.TryParse(Text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value);

    /// <summary>"true", "1", "yes", "on" (any case) are true; "false", "0", "no", "off", "" are false.</summary>
    public bool TryBoolean(out bool value)
    {
        switch ((Text ?? string.Empty).Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                value = true;
                return true;
            case "false" or "0" or "no" or "off" or "":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>A whole number; a number with a fraction or beyond the 64-bit range does not convert.</summary>
    public bool TryLong(out long value) => long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

/// <summary>
/// The remote-configuration client, a platform service beside the analytics client: defaults, fetch,
/// fetch-and-activate, activate, the record of the latest fetch and the values in force (defaults
/// included). Completions may be reported on any thread, also inside the call; the game continues each on
/// the main loop (through <see cref="MainLoopQueue"/>) before it reacts.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Registers the local defaults, in the order given.</summary>
    void SetDefaults(IReadOnlyList<KeyValuePair<string, object>> defaults, Action<TaskOutcome> onCompleted);

    /// <summary>Fetches the service's values; a zero <paramref name="cacheExpiration"/> always asks the service.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<TaskOutcome> onCompleted);

    void FetchAndActivate(Action<TaskOutcome> onCompleted);

    /// <summary>Puts the fetched values in force; the completion says whether anything changed.</summary>
    void Activate(Action<bool> onCompleted);

    ConfigInfo Info { get; }

    /// <summary>Every value in force: the activated values over the defaults.</summary>
    IReadOnlyDictionary<string, ConfigValue> AllValues { get; }
}

/// <summary>The values in force: the activated values laid over the defaults.</summary>
public static class ConfigValues
{
    public static Dictionary<string, ConfigValue> InForce(IEnumerable<KeyValuePair<string, ConfigValue>> defaults, IEnumerable<KeyValuePair<string, ConfigValue>> active)
    {
        var all = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            all[key] = value;
        }

        foreach (var (key, value) in active)
        {
            all[key] = value;
        }

        return all;
    }
}

/// <summary>Where an engine keeps its remote-configuration client: a per-engine service slot.</summary>
public static class RemoteConfigServices
{
    /// <summary>The engine's client; without one set, a local client whose service has no values.</summary>
    public static IRemoteConfigClient Get(GameEngine engine)
    {
        return ServiceSlot.Get<IRemoteConfigClient>(engine, () => new JsonFileRemoteConfigClient(engine, path: null, new JsonFileRemoteConfigOptions { AnswerOffLoop = false }));
    }

    public static void Set(GameEngine engine, IRemoteConfigClient client)
    {
        ServiceSlot.Set(engine, client);
    }
}
