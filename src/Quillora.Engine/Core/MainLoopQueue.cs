namespace Quillora.Engine;

/// <summary>
/// Work handed to the main loop from any thread: clients that report from threads of their own (the ad
/// client) post here, and the engine runs the posted actions at one fixed point of the frame, right after
/// the host events (phase 1b), in the order they were posted. An action posted while the queue is being
/// drained runs in the next frame's drain, so a report never changes anything in the frame it arrived in
/// and a chain of reports cannot hold a frame up. Posting is thread-safe; draining an empty queue
/// allocates nothing. Take the queue with <see cref="Of"/> on the main loop and hand the reference to
/// whatever posts from elsewhere.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly object _gate = new();
    private List<Action> _posted = [];
    private List<Action> _running = [];

    internal MainLoopQueue()
    {
    }

    /// <summary>The engine's queue. Main loop only.</summary>
    public static MainLoopQueue Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.MainLoop;
    }

    /// <summary>Actions waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _posted.Count;
            }
        }
    }

    /// <summary>Hands <paramref name="action"/> to the main loop; it runs in the next drain. Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _posted.Add(action);
        }
    }

    /// <summary>Runs what was posted before this call, in post order; an action that throws is logged and the rest still run.</summary>
    internal void Drain(GameEngine engine)
    {
        lock (_gate)
        {
            if (_posted.Count == 0)
            {
                return;
            }

            (_posted, _running) = (_running, _posted);
        }

        try
        {
            foreach (var action in _running)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    engine.ReportError("Main-loop report", e);
                }
            }
        }
        finally
        {
            _running.Clear();
        }
    }
}
