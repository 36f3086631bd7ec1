using System.Collections;
using Quillora.Engine.Scenes;
using Quillora.Engine.Tweening;

namespace Quillora.Engine.Coroutines;

/// <summary>Handle of a running routine; can itself be yielded to wait for the routine's end.</summary>
public sealed class Coroutine : ITimedWork
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, long sequence)
    {
        Owner = owner;
        Sequence = sequence;
    }

    public Component Owner { get; }

    internal long Sequence { get; }

    public bool IsRunning { get; internal set; } = true;

    internal object? Waiting { get; set; }

    /// <summary>When a wait for seconds ends, on the clock it waits on.</summary>
    internal double WaitUntilTime { get; private set; }

    private double _waitSeconds;
    private bool _waitUnscaled;

    /// <summary>Starts a wait of <paramref name="seconds"/> on the scaled or unscaled clock.</summary>
    internal void WaitFor(GameTime time, double seconds, bool unscaled)
    {
        _waitSeconds = seconds;
        _waitUnscaled = unscaled;
        time.BeginWork(this);
    }

    void ITimedWork.SetStart(double scaledSeconds, double unscaledSeconds) =>
        WaitUntilTime = (_waitUnscaled ? unscaledSeconds : scaledSeconds) + _waitSeconds;

    internal int YieldFrame { get; set; }
}

/// <summary>Wait for seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for seconds of the engine's unscaled clock (never the wall clock).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds, tested once per frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds, tested once per frame from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Runs routines. A routine's first segment runs inside <see cref="Start"/>; later segments resume in
/// the routine phase, in start order, never in the frame in which the routine yielded. Yield values:
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a nested <see cref="IEnumerator"/> (runs at once),
/// a <see cref="Coroutine"/>, a <see cref="Tween"/> (its end) or an <see cref="AsyncOperation"/>.
/// Any other value is a programming error and throws. A routine stops when its owner is disabled or destroyed.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = [];
    private long _sequence;

    internal CoroutineRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int RunningCount => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // A component may start routines from Awake, just before it becomes live.
        var aboutToBeLive = owner.Awoken && owner.Enabled && !owner.IsDestroyed && owner.GameObject.ActiveInHierarchy;
        if (!owner.IsActiveAndEnabled && !aboutToBeLive)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.GameObject.Name}': the component is not active.");
        }

        var co = new Coroutine(owner, ++_sequence);
        co.Stack.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsRunning = false;
        co.Stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
        {
            if (co.Owner == owner)
            {
                Stop(co);
            }
        }
    }

    internal void Tick()
    {
        var frame = _engine.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning || co.YieldFrame == frame)
            {
                continue;
            }

            if (!co.Owner.IsActiveAndEnabled)
            {
                Stop(co);
                continue;
            }

            if (IsReady(co))
            {
                Advance(co);
            }
        }

        _running.RemoveAll(static c => !c.IsRunning);
    }

    private bool IsReady(Coroutine co) => co.Waiting switch
    {
        null => true,
        WaitForSeconds => _engine.Time.TimeAsDouble >= co.WaitUntilTime,
        WaitForSecondsRealtime => _engine.Time.UnscaledTimeAsDouble >= co.WaitUntilTime,
        WaitUntil w => w.Condition(),
        WaitWhile w => !w.Condition(),
        Coroutine other => !other.IsRunning,
        Tween t => !t.IsActive,
        AsyncOperation op => op.IsDone,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportError($"Routine of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}'", e);
                Stop(co);
                return;
            }

            if (!co.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            var value = top.Current;
            if (value is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            if (!Accept(co, value))
            {
                _engine.ReportError(
                    $"Routine of {co.Owner.GetType().Name} on '{co.Owner.GameObject.Name}'",
                    new InvalidOperationException($"Unknown yield value of type {value!.GetType().Name}."));
                Stop(co);
            }

            return;
        }

        co.IsRunning = false;
    }

    private bool Accept(Coroutine co, object? value)
    {
        co.YieldFrame = _engine.Time.FrameCount;
        switch (value)
        {
            case null:
                co.Waiting = null;
                return true;
            case WaitForSeconds w:
                co.Waiting = w;
                co.WaitFor(_engine.Time, w.Seconds, unscaled: false);
                return true;
            case WaitForSecondsRealtime w:
                co.Waiting = w;
                co.WaitFor(_engine.Time, w.Seconds, unscaled: true);
                return true;
            case WaitUntil or WaitWhile or Coroutine or Tween or AsyncOperation:
                co.Waiting = value;
                return true;
            default:
                return false;
        }
    }
}
