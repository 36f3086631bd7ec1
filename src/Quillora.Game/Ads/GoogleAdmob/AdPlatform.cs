using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Events;

namespace Ads.GoogleAdmob;

/// <summary>
/// What the ad handlers use of the platform: the ad client, the hand-over of its reports to the main loop,
/// delayed calls on the engine's unscaled clock, the local date and the event bus. The ad service makes one
/// on its first frame and hands it to every handler it builds.
/// </summary>
public sealed class AdPlatform(GameEngine engine, IAdClient client)
{
    private readonly MainLoopQueue _mainLoop = MainLoopQueue.Of(engine);

    public IAdClient Client { get; } = client;

    public EventBus Events => engine.Events;

    /// <summary>The local date and time (app-open expiry).</summary>
    public DateTime Now => engine.DateClock.Now;

    /// <summary>Runs <paramref name="action"/> on the main loop, in the queue phase of the next frame. Any thread.</summary>
    public void OnMainLoop(Action action) => _mainLoop.Post(action);

    /// <summary>Runs <paramref name="action"/> <paramref name="seconds"/> of unscaled time from now, in the scheduler phase. Main loop.</summary>
    public ScheduledCall After(double seconds, Action action) => engine.Scheduler.ScheduleAfter(seconds, action, ignoreTimeScale: true);
}

/// <summary>A callback that is answered at most once; later answers are dropped.</summary>
public sealed class OnceCallback<T>(Action<T>? callback)
{
    public bool IsAnswered { get; private set; }

    /// <summary>Calls the callback with <paramref name="value"/> unless this request was answered before; true when it was passed on.</summary>
    public bool TryAnswer(T value)
    {
        if (IsAnswered)
        {
            return false;
        }

        IsAnswered = true;
        callback?.Invoke(value);
        return true;
    }
}

/// <summary>
/// Delays before a failed ad load is tried again: 2 s after the first failure, doubling with each further
/// failure up to 120 s, and back to 2 s after a load succeeds.
/// </summary>
public static class RetryDelays
{
    public const double FirstSeconds = 2.0;

    public const double LongestSeconds = 120.0;

    /// <summary>The delay after the <paramref name="failures"/>-th failure in a row (1 for the first).</summary>
    public static double AfterFailures(int failures)
    {
        if (failures <= 1)
        {
            return FirstSeconds;
        }

        return failures >= 8 ? LongestSeconds : Math.Min(LongestSeconds, FirstSeconds * Math.Pow(2, failures - 1));
    }
}
