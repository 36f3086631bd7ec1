using System.Numerics;

namespace Quillora.Engine.Tweening;

/// <summary>
/// Runs every tween in creation order in the tween phase; completions run in the same order.
/// <see cref="DelayedCall"/> (and <see cref="Rearm"/> for a call that keeps rescheduling itself) is the
/// delayed call game code uses: it runs in the tween phase, on game time or ignoring the time scale, and
/// dies with its target. The engine's <see cref="Scheduler"/> carries the event bus's delayed deliveries.
/// </summary>
public sealed class TweenManager
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = [];
    private long _sequence;

    internal TweenManager(GameEngine engine)
    {
        _engine = engine;
    }

    public int ActiveCount => _tweens.Count;

    internal GameTime Time => _engine.Time;

    public T Add<T>(T tween, object? target, float duration) where T : Tween
    {
        tween.Init(this, target, duration, ++_sequence);
        if (!tween.InList)
        {
            tween.InList = true;
            _tweens.Add(tween);
        }

        return tween;
    }

    public Vector3Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Add(new Vector3Tween(get, set, end), target, duration);

    public FloatTween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Add(new FloatTween(get, set, end, relative: false), target, duration);

    /// <summary>A float tween that moves the value by <paramref name="by"/> from wherever it is when it starts.</summary>
    public FloatTween By(Func<float> get, Action<float> set, float by, float duration, object? target = null) =>
        Add(new FloatTween(get, set, by, relative: true), target, duration);

    /// <summary>A value tween from <paramref name="from"/> to <paramref name="to"/> reported through <paramref name="onValue"/>.</summary>
    public FloatTween Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        To(() => from, onValue, to, duration, target);

    public DelayedCall DelayedCall(float delaySeconds, Action action, bool ignoreTimeScale = false, object? target = null)
    {
        var call = Add(new DelayedCall(), target, delaySeconds);
        call.SetIgnoreTimeScale(ignoreTimeScale);
        call.OnComplete(action);
        return call;
    }

    /// <summary>
    /// Runs a delayed call again instead of making a new one, so a component that keeps rescheduling itself
    /// makes no garbage. A call still pending is killed first (its action does not run). With no call yet, one is made.
    /// </summary>
    public DelayedCall Rearm(DelayedCall? call, float delaySeconds, Action action, bool ignoreTimeScale = false, object? target = null)
    {
        if (call is null || call.Manager != this)
        {
            return DelayedCall(delaySeconds, action, ignoreTimeScale, target);
        }

        call.Kill();
        call.ResetForReuse();
        Add(call, target, delaySeconds);
        call.SetIgnoreTimeScale(ignoreTimeScale);
        call.OnComplete(action);
        return call;
    }

    /// <summary>Kills every tween of a target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public int CountFor(object target)
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                n++;
            }
        }

        return n;
    }

    internal void Tick()
    {
        var time = _engine.Time;
        var anyDone = false;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            bool running;
            try
            {
                running = tween.Advance(time);
            }
            catch (Exception e) when (e is not Diagnostics.UnexpectedErrorException)
            {
                // A getter or setter of game code broke: the tween would break again every frame, so it ends here.
                ReportError(e);
                tween.EndAfterError();
                running = false;
            }

            if (!running)
            {
                anyDone = true;
            }
        }

        if (anyDone)
        {
            _tweens.RemoveAll(static t =>
            {
                if (t.IsActive)
                {
                    return false;
                }

                t.InList = false;
                return true;
            });
        }
    }

    internal void ReportError(Exception e) => _engine.ReportError("Tween callback", e);

    internal static bool IsTargetGone(object target) => target switch
    {
        Component c => !c.IsAlive,
        GameObject go => go.IsDestroyed,
        Transform tr => tr.GameObject.IsDestroyed,
        _ => false,
    };
}

/// <summary>Tween shortcuts on transforms, run by the transform's own engine.</summary>
public static class Tweens
{
    /// <summary>Moves the object to a world position.</summary>
    public static Vector3Tween MoveTo(this Transform t, Vector3 target, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.Position, v => t.Position = v, target, duration, t.GameObject);

    /// <summary>Moves the object to a position relative to its parent.</summary>
    public static Vector3Tween LocalMoveTo(this Transform t, Vector3 target, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, target, duration, t.GameObject);

    public static Vector3Tween ScaleTo(this Transform t, Vector3 target, float duration) =>
        t.GameObject.Engine.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, target, duration, t.GameObject);

    public static Vector3Tween ScaleTo(this Transform t, float target, float duration) => t.ScaleTo(new Vector3(target), duration);
}
