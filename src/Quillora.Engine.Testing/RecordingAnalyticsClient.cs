using Quillora.Engine.Analytics;

namespace Quillora.Engine.Testing;

/// <summary>
/// An analytics client for tests: records every event sent while collection is on, in order; the
/// dependency check can report a failure, or never complete.
/// </summary>
public sealed class RecordingAnalyticsClient : IAnalyticsClient
{
    public record RecordedEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters)
    {
        /// <summary>"name" or "name(p1=v1,p2=v2)": handy for comparing event streams.</summary>
        public override string ToString() =>
            Parameters.Count == 0 ? Name : Name + "(" + string.Join(",", Parameters) + ")";
    }

    /// <summary>The status the dependency check reports.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>When false, the dependency check never completes.</summary>
    public bool CompletesCheck { get; set; } = true;

    public int CheckCount { get; private set; }

    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Every value given to the collection switch, in order.</summary>
    public List<bool> CollectionSwitches { get; } = [];

    public List<RecordedEvent> Events { get; } = [];

    /// <summary>Events logged while collection was off.</summary>
    public int DroppedCount { get; private set; }

    public void CheckAndFixDependencies(Scheduler mainLoop, Action<DependencyStatus> onCompleted)
    {
        CheckCount++;
        if (CompletesCheck)
        {
            var status = Status;
            mainLoop.Schedule(0f, () => onCompleted(status), ignoreTimeScale: true);
        }
    }

    public void SetCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        CollectionSwitches.Add(enabled);
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled)
        {
            DroppedCount++;
            return;
        }

        Events.Add(new RecordedEvent(name, parameters.ToArray()));
    }

    /// <summary>The recorded events as text, see <see cref="RecordedEvent.ToString"/>.</summary>
    public IEnumerable<string> EventTexts => Events.Select(e => e.ToString());
}
