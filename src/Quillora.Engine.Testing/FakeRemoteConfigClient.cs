using Quillora.Engine.Analytics;

namespace Quillora.Engine.Testing;

/// <summary>
/// A remote-configuration client for tests: the service's values and how a fetch ends are properties;
/// completions are made at once (inside the call) unless <see cref="HoldsFetch"/> keeps the fetch's answer
/// for <see cref="ReleaseFetch"/> (a slow service). Records the calls in order.
/// </summary>
public sealed class FakeRemoteConfigClient : IRemoteConfigClient
{
    private readonly List<KeyValuePair<string, ConfigValue>> _defaults = [];
    private readonly Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    private Action? _heldFetch;

    /// <summary>What the service holds, as text.</summary>
    public Dictionary<string, string> ServerValues { get; } = new(StringComparer.Ordinal);

    public TaskOutcome FetchOutcome { get; set; } = TaskOutcome.Completed;

    public LastFetchStatus Status { get; set; } = LastFetchStatus.Success;

    public FetchFailureReason FailureReason { get; set; } = FetchFailureReason.Invalid;

    public DateTime FetchTime { get; set; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    public DateTime ThrottledEndTime { get; set; } = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Local);

    public bool HoldsFetch { get; set; }

    public List<string> Calls { get; } = [];

    public IReadOnlyList<KeyValuePair<string, ConfigValue>> Defaults => _defaults;

    public ConfigInfo Info => new(FetchTime, ThrottledEndTime, Status, FailureReason);

    public IReadOnlyDictionary<string, ConfigValue> AllValues => ConfigValues.InForce(_defaults, _active);

    public void SetDefaults(IReadOnlyList<KeyValuePair<string, object>> defaults, Action<TaskOutcome> onCompleted)
    {
        Calls.Add("SetDefaults");
        _defaults.Clear();
        _defaults.AddRange(defaults.Select(d => new KeyValuePair<string, ConfigValue>(d.Key, ConfigValue.Of(d.Value))));
        onCompleted(TaskOutcome.Completed);
    }

    public void Fetch(TimeSpan cacheExpiration, Action<TaskOutcome> onCompleted)
    {
        Calls.Add("Fetch(" + cacheExpiration.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        var outcome = FetchOutcome;
        if (HoldsFetch)
        {
            _heldFetch = () => onCompleted(outcome);
            return;
        }

        onCompleted(outcome);
    }

    public void FetchAndActivate(Action<TaskOutcome> onCompleted)
    {
        Calls.Add("FetchAndActivate");
        onCompleted(FetchOutcome);
    }

    public void Activate(Action<bool> onCompleted)
    {
        Calls.Add("Activate");
        _active.Clear();
        if (Status == LastFetchStatus.Success)
        {
            foreach (var (k, v) in ServerValues)
            {
                _active[k] = new ConfigValue(v);
            }
        }

        onCompleted(true);
    }

    /// <summary>The slow service answers the held fetch now.</summary>
    public void ReleaseFetch()
    {
        var held = _heldFetch;
        _heldFetch = null;
        held?.Invoke();
    }
}
