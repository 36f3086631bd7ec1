using System.Numerics;

namespace Quillora.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles go forth and back.</summary>
    Yoyo,

    /// <summary>Each cycle continues from where the previous one ended.</summary>
    Incremental,
}

/// <summary>
/// A running animation of a value over time (or a delayed call). Tweens are evaluated in the tween phase
/// of the frame, on game time unless told to ignore the time scale, from the seconds since they began:
/// now − start on their clock (see <see cref="GameTime"/>), so a tween made during a frame starts
/// counting in the next frame. After a start delay the start value is read, then the value moves to
/// the end value over the duration with the ease (default OutQuad). Pausing holds the seconds counted
/// so far; playing again goes on from them. Tweens keep running on hidden objects and die silently
/// with destroyed ones.
/// </summary>
public abstract class Tween : ITimedWork
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onStart;
    private Action? _onKill;

    // When the tween began, on each clock; while paused, the seconds counted when it was paused.
    private double _startScaled;
    private double _startUnscaled;
    private double _pausedScaled;
    private double _pausedUnscaled;

    internal TweenManager? Manager { get; set; }

    /// <summary>Whether the manager's list holds this tween (a re-armed call must not be added twice).</summary>
    internal bool InList { get; set; }

    internal long Sequence { get; set; }

    /// <summary>The object whose destruction kills this tween (a component or an object), or none.</summary>
    public object? Target { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public Func<float, float>? CustomEase { get; private set; }

    /// <summary>Number of cycles; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool IgnoreTimeScale { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public bool IsPlaying => IsActive && !IsPaused;

    /// <summary>Seconds since the tween began on its clock, the delay included (held while paused).</summary>
    public double Elapsed => Manager is null ? 0 : ElapsedOn(Manager.Time);

    internal void Init(TweenManager manager, object? target, float duration, long sequence)
    {
        Manager = manager;
        Target = target;
        Duration = Math.Max(0f, duration);
        Sequence = sequence;
        manager.Time.BeginWork(this);
    }

    void ITimedWork.SetStart(double scaledSeconds, double unscaledSeconds)
    {
        _startScaled = scaledSeconds;
        _startUnscaled = unscaledSeconds;
    }

    private double ElapsedOn(GameTime time)
    {
        if (IsPaused)
        {
            return IgnoreTimeScale ? _pausedUnscaled : _pausedScaled;
        }

        var elapsed = IgnoreTimeScale ? time.UnscaledTimeAsDouble - _startUnscaled : time.TimeAsDouble - _startScaled;
        return Math.Max(0, elapsed);
    }

    /// <summary>Puts a finished tween back to its freshly made state, callbacks cleared, so it can run again.</summary>
    internal void ResetForReuse()
    {
        _onComplete = null;
        _onUpdate = null;
        _onStart = null;
        _onKill = null;
        _pausedScaled = 0;
        _pausedUnscaled = 0;
        Delay = 0f;
        Ease = Ease.OutQuad;
        CustomEase = null;
        Loops = 1;
        LoopType = LoopType.Restart;
        IgnoreTimeScale = false;
        IsStarted = false;
        IsComplete = false;
        IsKilled = false;
        IsPaused = false;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        CustomEase = null;
        return this;
    }

    /// <summary>Uses a custom curve mapping linear progress 0..1 to eased progress.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        CustomEase = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    public Tween OnStart(Action? action)
    {
        _onStart = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        _onKill = action;
        return this;
    }

    /// <summary>Holds the tween where it is: the seconds counted so far stop growing until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (!IsPaused && Manager is not null)
        {
            var time = Manager.Time;
            _pausedScaled = Math.Max(0, time.TimeAsDouble - _startScaled);
            _pausedUnscaled = Math.Max(0, time.UnscaledTimeAsDouble - _startUnscaled);
        }

        IsPaused = true;
        return this;
    }

    /// <summary>Goes on from the seconds counted when the tween was paused.</summary>
    public Tween Play()
    {
        if (IsPaused && Manager is not null)
        {
            var time = Manager.Time;
            _startScaled = time.TimeAsDouble - _pausedScaled;
            _startUnscaled = time.UnscaledTimeAsDouble - _pausedUnscaled;
        }

        IsPaused = false;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        IsKilled = true;
        SafeInvoke(_onKill);
    }

    /// <summary>Ends the tween without its callbacks, after its own value code has thrown.</summary>
    internal void EndAfterError() => IsKilled = true;

    /// <summary>Jumps to the end value and completes now (endless tweens jump to the end of their current cycle).</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
        }

        var finalLoop = Loops < 0 ? 0 : Loops - 1;
        ApplyProgress(EndProgressOfLoop(finalLoop), finalLoop);
        SafeInvoke(_onUpdate);
        Finish();
    }

    /// <summary>Evaluates the tween at the clock's time; returns false once the tween is no longer active.</summary>
    internal bool Advance(GameTime time)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is not null && TweenManager.IsTargetGone(Target))
        {
            IsKilled = true;
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        var elapsed = ElapsedOn(time);
        if (elapsed < Delay)
        {
            return true;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
            SafeInvoke(_onStart);
            if (!IsActive)
            {
                return false;
            }
        }

        var local = elapsed - Delay;
        if (Duration <= 0f)
        {
            var last = Loops < 0 ? 0 : Loops - 1;
            ApplyProgress(EndProgressOfLoop(last), last);
            SafeInvoke(_onUpdate);
            Finish();
            return false;
        }

        var loopIndex = (int)Math.Floor(local / Duration);
        if (Loops >= 0 && loopIndex >= Loops)
        {
            ApplyProgress(EndProgressOfLoop(Loops - 1), Loops - 1);
            SafeInvoke(_onUpdate);
            Finish();
            return false;
        }

        var t = (float)((local - loopIndex * (double)Duration) / Duration);
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }

        ApplyProgress(t, loopIndex);
        SafeInvoke(_onUpdate);
        return IsActive;
    }

    private float EndProgressOfLoop(int loopIndex) => LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 0f : 1f;

    private void ApplyProgress(float linear, int loopIndex)
    {
        var eased = CustomEase?.Invoke(linear) ?? Easing.Evaluate(Ease, linear);
        Apply(eased, LoopType == LoopType.Incremental ? loopIndex : 0);
    }

    private void Finish()
    {
        IsComplete = true;
        SafeInvoke(_onComplete);
    }

    private void SafeInvoke(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            if (Manager is null)
            {
                throw;
            }

            Manager.ReportError(e);
        }
    }

    /// <summary>Reads the start value (when the delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Writes the value for eased progress; <paramref name="cycle"/> counts finished cycles of an incremental loop.</summary>
    protected abstract void Apply(float eased, int cycle);
}

/// <summary>Moves a 3D value (position, local position, scale) from its value at start to an end value.</summary>
public sealed class Vector3Tween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _end;
    private Vector3 _start;

    internal Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    public Vector3 StartValue => _start;

    public Vector3 EndValue => _end;

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased, int cycle)
    {
        var delta = _end - _start;
        _set(_start + delta * cycle + delta * eased);
    }
}

/// <summary>Moves a float from its value at start to an end value.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private readonly bool _relative;
    private float _start;
    private float _to;

    internal FloatTween(Func<float> get, Action<float> set, float end, bool relative)
    {
        _get = get;
        _set = set;
        _end = end;
        _relative = relative;
    }

    protected override void Begin()
    {
        _start = _get();
        _to = _relative ? _start + _end : _end;
    }

    protected override void Apply(float eased, int cycle)
    {
        var delta = _to - _start;
        _set(_start + delta * cycle + delta * eased);
    }
}

/// <summary>Runs an action once its time has passed; killing it first keeps the action from running.</summary>
public sealed class DelayedCall : Tween
{
    protected override void Begin()
    {
    }

    protected override void Apply(float eased, int cycle)
    {
    }
}
