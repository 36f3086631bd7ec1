namespace Quillora.Engine.Audio;

/// <summary>
/// A sound asset: mono 32-bit float PCM samples in -1..1 at a given sample rate.
/// The game synthesises its clips in code; hosts turn them into device sounds. A clip may be made
/// deferred: its samples are rendered on first use (on whichever thread asks first, once; any other
/// thread asking meanwhile waits for that render).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, sampleRate);
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip whose samples <paramref name="render"/> makes when they are first asked for.</summary>
    public AudioClip(string name, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        Check(name, sampleRate);
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples (rendered now if the clip is deferred and not rendered yet).</summary>
    public float[] Samples => _samples.Value;

    /// <summary>True once the samples exist.</summary>
    public bool IsRendered => _samples.IsValueCreated;

    public float LengthSeconds => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;

    private static void Check(string name, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
    }
}
