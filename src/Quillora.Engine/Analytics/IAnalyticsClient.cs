namespace Quillora.Engine.Analytics;

/// <summary>Outcome of the analytics client's dependency check. <see cref="Available"/> is the only good one.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableMissing = 1,
    UnavailableDisabled = 2,
    UnavailableOther = 3,
}

/// <summary>One named parameter of an analytics event: a text or a 64-bit integer value.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, string? text, long integer, bool isInteger)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Text = text;
        Integer = integer;
        IsInteger = isInteger;
    }

    public string Name { get; }

    /// <summary>The text value (null for an integer parameter).</summary>
    public string? Text { get; }

    /// <summary>The integer value (0 for a text parameter).</summary>
    public long Integer { get; }

    public bool IsInteger { get; }

    public AnalyticsParameter(string name, string value)
        : this(name, value ?? string.Empty, 0, false)
    {
    }

    public AnalyticsParameter(string name, long value)
        : this(name, null, value, true)
    {
    }

    /// <summary>The value as it would be shown: the text, or the integer in decimal digits.</summary>
    public string ValueText => IsInteger ? Integer.ToString(System.Globalization.CultureInfo.InvariantCulture) : Text ?? string.Empty;

    public override string ToString() => Name + "=" + ValueText;
}

/// <summary>
/// The analytics client, a platform service: a dependency check, a collection switch and named events
/// with ordered parameters. Completions are handed back on the main loop through the engine's scheduler,
/// never inside the call that started them.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>
    /// Checks (and fixes what it can of) the client's dependencies. <paramref name="onCompleted"/> runs on the
    /// main loop, in the scheduler phase of the current or a later frame, with the status found.
    /// </summary>
    void CheckAndFixDependencies(Scheduler mainLoop, Action<DependencyStatus> onCompleted);

    /// <summary>Switches event collection on or off; events logged while it is off are dropped.</summary>
    void SetCollectionEnabled(bool enabled);

    /// <summary>Sends one event with its parameters in order.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>A client that reports its dependencies available and drops every event (the default when a host sets none).</summary>
public sealed class NullAnalyticsClient : IAnalyticsClient
{
    public void CheckAndFixDependencies(Scheduler mainLoop, Action<DependencyStatus> onCompleted) =>
        mainLoop.Schedule(0f, () => onCompleted(DependencyStatus.Available), ignoreTimeScale: true);

    public void SetCollectionEnabled(bool enabled)
    {
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
    }
}

/// <summary>Where an engine keeps its analytics client: a per-engine service slot.</summary>
public static class AnalyticsServices
{
    /// <summary>The engine's client; a <see cref="NullAnalyticsClient"/> when none was set.</summary>
    public static IAnalyticsClient Get(GameEngine engine) =>
        ServiceSlot.Get<IAnalyticsClient>(engine, static () => new NullAnalyticsClient());

    /// <summary>Gives the engine its client (hosts do this before the game starts).</summary>
    public static void Set(GameEngine engine, IAnalyticsClient client) => ServiceSlot.Set(engine, client);
}
