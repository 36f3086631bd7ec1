namespace Quillora.Engine;

/// <summary>
/// Timed work that measures its time from when it began: a tween or delayed call, a scheduled call, a
/// routine's wait. It is told its start on both clocks, and from then on compares the clock with it.
/// </summary>
internal interface ITimedWork
{
    void SetStart(double scaledSeconds, double unscaledSeconds);
}

/// <summary>
/// The engine clock. Advanced once per frame in the clock phase. Scaled time follows
/// <see cref="TimeScale"/>; unscaled time ignores it. Times are kept as doubles so long runs stay
/// exact on the 1/64 s test step.
///
/// One delay model for everything that waits: tweens, delayed calls, scheduled calls and routine waits
/// note the clock when they begin and evaluate "now − start" against their delay and duration (a due
/// time is start + delay, an absolute time), never counting a remainder down frame by frame. Work begun
/// during a frame's host events, before that frame's clock has moved, begins at the clock of that frame;
/// work begun anywhere else begins at the clock as it stands. So work begun in one frame begins counting
/// in the next.
/// </summary>
public sealed class GameTime
{
    private readonly List<ITimedWork> _undated = [];
    private float _timeScale = 1f;
    private bool _clockMoved = true;

    /// <summary>Seconds of scaled time since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1. It moves on at the very start of a frame, before its host events.</summary>
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the host should aim for (set by the game, honoured by the host).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Starts a frame: everything done from here on (host events included) belongs to the new frame.</summary>
    internal void BeginFrame()
    {
        FrameCount++;
        _clockMoved = false;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        TimeAsDouble += (double)unscaledDelta * _timeScale;
        _clockMoved = true;
        for (var i = 0; i < _undated.Count; i++)
        {
            _undated[i].SetStart(TimeAsDouble, UnscaledTimeAsDouble);
        }

        _undated.Clear();
    }

    /// <summary>Gives timed work that begins now its start on both clocks (see the class summary).</summary>
    internal void BeginWork(ITimedWork work)
    {
        if (_clockMoved)
        {
            work.SetStart(TimeAsDouble, UnscaledTimeAsDouble);
        }
        else
        {
            _undated.Add(work);
        }
    }
}
