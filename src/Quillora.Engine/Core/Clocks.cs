namespace Quillora.Engine;

/// <summary>Source of calendar dates (heart refill, free-coin timer). Injected so tests control the date.</summary>
public interface IDateClock
{
    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>A date clock that only moves when told to.</summary>
public sealed class ManualDateClock(DateTime start) : IDateClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;

    public void AdvanceSeconds(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// A date clock that follows the engine's unscaled time from a fixed start date. Used where a real
/// calendar clock is not wanted (tests, benchmarks) but dates should still move with the frames.
/// </summary>
public sealed class EngineDateClock(GameEngine engine, DateTime start) : IDateClock
{
    public DateTime Now => start.AddSeconds(engine.Time.UnscaledTimeAsDouble);
}

/// <summary>Random numbers for the game: an int range with the upper bound excluded and a float range with both bounds included.</summary>
public interface IRandom
{
    int Range(int minInclusive, int maxExclusive);

    float Range(float minInclusive, float maxInclusive);
}

/// <summary>Deterministic xorshift random numbers.</summary>
public sealed class SeededRandom : IRandom
{
    private ulong _state;

    public SeededRandom(ulong seed)
    {
        _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    private ulong Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var unit = (Next() >> 40) / (float)((1UL << 24) - 1);
        return minInclusive + (maxInclusive - minInclusive) * unit;
    }
}
