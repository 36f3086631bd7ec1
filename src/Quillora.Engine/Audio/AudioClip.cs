namespace Quillora.Engine.Audio;

/// <summary>
/// A sound asset: mono 32-bit float PCM samples in -1..1 at a given sample rate.
/// The game synthesises its clips in code; hosts turn them into device sounds.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float LengthSeconds => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
