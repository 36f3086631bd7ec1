namespace Quillora.Engine;

/// <summary>
/// The engine clock. Advanced once per frame in the clock phase. Scaled time follows
/// <see cref="TimeScale"/>; unscaled time ignores it. Due times elsewhere are stored as absolute
/// values of these clocks and compared, never counted down. Times are kept as doubles so long runs
/// stay exact on the 1/64 s test step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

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
    internal void BeginFrame() => FrameCount++;

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        TimeAsDouble += (double)unscaledDelta * _timeScale;
    }
}
