namespace Quillora.Engine;

/// <summary>A pending delayed call; cancel it to keep it from running.</summary>
public sealed class ScheduledCall : ITimedWork
{
    private readonly double _delaySeconds;

    internal ScheduledCall(double delaySeconds, bool unscaled, long sequence, Action action, object? owner)
    {
        _delaySeconds = delaySeconds;
        Unscaled = unscaled;
        Sequence = sequence;
        Action = action;
        Owner = owner;
    }

    /// <summary>When the call is due, on its clock: its start plus its delay.</summary>
    public double Due { get; private set; }

    public bool Unscaled { get; }

    internal long Sequence { get; }

    internal Action Action { get; }

    internal object? Owner { get; }

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;

    void ITimedWork.SetStart(double scaledSeconds, double unscaledSeconds) =>
        Due = (Unscaled ? unscaledSeconds : scaledSeconds) + _delaySeconds;
}

/// <summary>
/// Delayed calls on the engine clock (scaled, or unscaled to ignore the time scale), run in the scheduler
/// phase. Due times are absolute (see <see cref="GameTime"/> for when a call begins). Every call that is
/// due runs, ordered by due time then by the order in which they were scheduled. Calls whose owner has
/// been destroyed are dropped. The scheduler carries the event bus's delayed deliveries and the engine's
/// own services; game code delays its calls with <see cref="Tweening.TweenManager.DelayedCall"/>.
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
        var call = new ScheduledCall(Math.Max(0, delaySeconds), ignoreTimeScale, ++_sequence, action, owner);
        _engine.Time.BeginWork(call);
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
