using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Quillora.Engine;
using Quillora.Engine.Audio;

namespace Quillora.Audio;

/// <summary>
/// The game's clips, one per <see cref="SoundSynth.Names"/> entry, deferred: each is rendered when it is
/// first played, or earlier on worker threads by <see cref="WarmUp"/>. With a cache folder a rendered
/// clip is kept there between runs under the synthesiser's <see cref="SoundSynth.Version"/>, so a later
/// start reads it instead of synthesising it; a cache file that is missing, damaged or of another
/// version is synthesised anew and rewritten. Cache problems never stop a clip: they are queued for the
/// host to log (<see cref="TakeProblem"/>) and the clip is synthesised.
/// </summary>
public sealed class SoundBank
{
    private const uint Magic = 0x444E5351; // "QSND"
    private const int HeaderBytes = 16;

    private readonly string? _cacheFolder;
    private readonly Func<string, AudioClip> _synthesise;
    private readonly ConcurrentQueue<string> _problems = new();
    private int _synthesised;

    /// <param name="cacheFolder">Where rendered clips are kept between runs; none keeps nothing.</param>
    /// <param name="synthesise">Makes a clip by name (the synthesiser; tests pass a counting one).</param>
    public SoundBank(string? cacheFolder, Func<string, AudioClip>? synthesise = null)
    {
        _cacheFolder = cacheFolder;
        _synthesise = synthesise ?? SoundSynth.Create;
        var clips = new AudioClip[SoundSynth.Names.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            var name = SoundSynth.Names[i];
            clips[i] = new AudioClip(name, SoundSynth.SampleRate, () => Render(name));
        }

        Clips = clips;
    }

    /// <summary>One bank without a cache for every engine that was given none (tests and tools).</summary>
    public static SoundBank Shared { get; } = new(null);

    /// <summary>The clips, in the order of <see cref="SoundSynth.Names"/>.</summary>
    public IReadOnlyList<AudioClip> Clips { get; }

    /// <summary>Clips this bank had to synthesise (the others came from the cache).</summary>
    public int SynthesisedCount => Volatile.Read(ref _synthesised);

    /// <summary>Gives this engine its bank (host set-up, before the game's managers are made).</summary>
    public static void Install(GameEngine engine, SoundBank bank) => engine.SetSingletonSlot(typeof(SoundBank), bank);

    /// <summary>The bank installed in <paramref name="engine"/>, or <see cref="Shared"/>.</summary>
    public static SoundBank Of(GameEngine engine) => engine.GetSingletonSlot(typeof(SoundBank)) as SoundBank ?? Shared;

    /// <summary>Renders every clip not rendered yet on the thread pool; the task ends when all are ready.</summary>
    public Task WarmUp()
    {
        var tasks = new Task[Clips.Count];
        for (var i = 0; i < tasks.Length; i++)
        {
            var clip = Clips[i];
            tasks[i] = clip.IsRendered ? Task.CompletedTask : Task.Run(() => _ = clip.Samples);
        }

        return Task.WhenAll(tasks);
    }

    /// <summary>The oldest cache problem not yet taken, for the host to log on its own thread.</summary>
    public bool TakeProblem(out string message) => _problems.TryDequeue(out message!);

    /// <summary>The cache file of a clip.</summary>
    public string? CachePath(string name) =>
        _cacheFolder is null ? null : Path.Combine(_cacheFolder, name + ".v" + SoundSynth.Version + ".pcm");

    private float[] Render(string name)
    {
        var path = CachePath(name);
        if (path is not null && TryRead(path, out var cached))
        {
            return cached;
        }

        Interlocked.Increment(ref _synthesised);
        var samples = _synthesise(name).Samples;
        if (path is not null)
        {
            Write(path, samples);
        }

        return samples;
    }

    private bool TryRead(string path, out float[] samples)
    {
        samples = [];
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Enqueue("[SoundBank] Could not read the sound cache " + path + ": " + e.Message);
            return false;
        }

        var span = bytes.AsSpan();
        if (bytes.Length < HeaderBytes
            || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != SoundSynth.Version
            || BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != SoundSynth.SampleRate
            || BinaryPrimitives.ReadInt32LittleEndian(span[12..]) is var count && (count < 0 || (long)count * 4 != bytes.Length - HeaderBytes))
        {
            _problems.Enqueue("[SoundBank] The sound cache " + path + " is damaged; the clip is made anew.");
            return false;
        }

        samples = new float[count];
        var data = span[HeaderBytes..];
        for (var i = 0; i < count; i++)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            if (!float.IsFinite(value))
            {
                _problems.Enqueue("[SoundBank] The sound cache " + path + " is damaged; the clip is made anew.");
                return false;
            }

            samples[i] = value;
        }

        return true;
    }

    private void Write(string path, float[] samples)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = new byte[HeaderBytes + samples.Length * 4];
            var span = bytes.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], SoundSynth.Version);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], SoundSynth.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(span[12..], samples.Length);
            var data = span[HeaderBytes..];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(data);
            }
            else
            {
                for (var i = 0; i < samples.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(data[(i * 4)..], samples[i]);
                }
            }

            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Enqueue("[SoundBank] Could not keep the sound cache " + path + ": " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the clip plays from memory either way.
            }
        }
    }
}
