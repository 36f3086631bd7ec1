namespace Quillora.Engine;

/// <summary>A pending delayed call; cancel it to keep it from running.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(double due, bool unscaled, long sequence, Action action, object? owner)
    {
        Due = due;
        Unscaled = unscaled;
        Sequence = sequence;
        Action = action;
        Owner = owner;
    }

    public double Due { get; }

    public bool Unscaled { get; }

    internal long Sequence { get; }

    internal Action Action { get; }

    internal object? Owner { get; }

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}

/// <summary>
/// Delayed calls on the engine clock (scaled, or unscaled to ignore the time scale). Due times are
/// absolute. In the scheduler phase every call that is due runs, ordered by due time then by the order
/// in which they were scheduled. Calls whose owner has been destroyed are dropped.
/// </summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<ScheduledCall> _calls = [];
    private readonly List<ScheduledCall> _due = [];
    private long _sequence;

    internal Scheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCount => _calls.Count;

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> from now.</summary>
    public ScheduledCall Schedule(float delaySeconds, Action action, object? owner = null, bool ignoreTimeScale = false) =>
        ScheduleAfter((double)delaySeconds, action, owner, ignoreTimeScale);

    public ScheduledCall ScheduleAfter(double delaySeconds, Action action, object? owner = null, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = ignoreTimeScale ? _engine.Time.UnscaledTimeAsDouble : _engine.Time.TimeAsDouble;
        var call = new ScheduledCall(now + Math.Max(0, delaySeconds), ignoreTimeScale, ++_sequence, action, owner);
        _calls.Add(call);
        return call;
    }

    internal void Tick()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        var scaled = _engine.Time.TimeAsDouble;
        var unscaled = _engine.Time.UnscaledTimeAsDouble;
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (!c.IsPending)
            {
                _calls.RemoveAt(i);
            }
            else if (c.Due <= (c.Unscaled ? unscaled : scaled))
            {
                _due.Add(c);
                _calls.RemoveAt(i);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        try
        {
            foreach (var c in _due)
            {
                if (!c.IsPending || IsOwnerGone(c.Owner))
                {
                    continue;
                }

                c.IsPending = false;
                try
                {
                    c.Action();
                }
                catch (Exception e)
                {
                    _engine.ReportError("Delayed call", e);
                }
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    internal static bool IsOwnerGone(object? owner) => owner switch
    {
        Component comp => !comp.IsAlive,
        GameObject go => go.IsDestroyed,
        _ => false,
    };
}
