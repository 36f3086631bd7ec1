/*
 * Turns clips into Raylib sounds or music streams and hands out integer ids for the voices playing
 * them. Play fetches or builds the clip's cached Raylib object, starts it and records a Voice
 * under a new id; SetVolume, Stop and IsPlaying look that id up and treat an unknown one as
 * already ended. Both kinds are loaded from WAV bytes that WavEncoder builds in memory. Update has
 * to be called regularly, because looping streams are refilled only there. Dispose stops the
 * voices before unloading the sounds their aliases share, and closes the device last.
 */
using System.Runtime.InteropServices;
using Quillora.Engine.Audio;
using Raylib_cs;

namespace Quillora.Desktop.Host;

/// <summary>
/// Plays the game's synthesised clips through Raylib. One-shot clips become sounds (with an alias per
/// overlapping voice); looping clips become music streams read from an in-memory WAV, which loop
/// seamlessly. Call <see cref="TryOpen"/> once: without a sound device it returns null and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    /// <summary>
    /// Memory is the unmanaged copy of the WAV bytes; it may be freed only after its stream is
    /// unloaded.
    /// </summary>
    private readonly Dictionary<AudioClip, (Music Music, IntPtr Memory)> _music = [];
    /// <summary>
    /// An entry stays until Stop removes it, even when a one-shot has played to its end, so its
    /// alias is held until then.
    /// </summary>
    private readonly Dictionary<int, Voice> _voices = [];
    private int _next;

    /// <summary>
    /// Alias has a value only for one-shots; a looping voice is reached through _music by its clip.
    /// </summary>
    private readonly record struct Voice(AudioClip Clip, bool Loop, Sound Alias, bool IsAlias);

    private RaylibAudioDevice()
    {
    }

    public bool IsAvailable => true;

    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        if (loop)
        {
            // Looping voices of one clip share one stream, so volume and stop act on that stream.
            var m = GetMusic(clip);
            Raylib.SetMusicVolume(m, volume);
            Raylib.PlayMusicStream(m);
            _voices[id] = new Voice(clip, true, default, false);
        }
        else
        {
            var baseSound = GetSound(clip);
            // An alias shares the base sound's samples but has its own volume and playback, so a
            // clip can overlap itself.
            var alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
            _voices[id] = new Voice(clip, false, alias, true);
        }

        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.Loop)
        {
            Raylib.SetMusicVolume(_music[v.Clip].Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void Stop(int voice)
    {
        // Looking up and removing in one step means a repeated Stop finds nothing and the alias is
        // unloaded once.
        if (!_voices.Remove(voice, out var v))
        {
            return;
        }

        if (v.Loop)
        {
            Raylib.StopMusicStream(_music[v.Clip].Music);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        return v.Loop ? Raylib.IsMusicStreamPlaying(_music[v.Clip].Music) : Raylib.IsSoundPlaying(v.Alias);
    }

    public void Update()
    {
        foreach (var (clip, entry) in _music)
        {
            _ = clip;
            if (Raylib.IsMusicStreamPlaying(entry.Music))
            {
                Raylib.UpdateMusicStream(entry.Music);
            }
        }
    }

    private Sound GetSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s))
        {
            return s;
        }

        var wav = WavEncoder.Encode(clip);
        // Pinned so the garbage collector cannot move the array while Raylib reads it.
        fixed (byte* p = wav)
        {
            var ext = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
            try
            {
                var wave = Raylib.LoadWaveFromMemory(ext, p, wav.Length);
                s = Raylib.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples by now.
                Raylib.UnloadWave(wave);
            }
            finally
            {
                Marshal.FreeHGlobal((IntPtr)ext);
            }
        }

        _sounds[clip] = s;
        return s;
    }

    private Music GetMusic(AudioClip clip)
    {
        if (_music.TryGetValue(clip, out var entry))
        {
            return entry.Music;
        }

        // The stream reads from this memory while it plays, so it lives as long as the device.
        var wav = WavEncoder.Encode(clip);
        var mem = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, mem, wav.Length);
        var ext = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
        Music m;
        try
        {
            m = Raylib.LoadMusicStreamFromMemory(ext, (byte*)mem, wav.Length);
        }
        finally
        {
            Marshal.FreeHGlobal((IntPtr)ext);
        }

        // Music is a struct: set the flag before the copy goes into the dictionary.
        m.Looping = true;
        _music[clip] = (m, mem);
        return m;
    }

    public void Dispose()
    {
        // The keys are copied first because Stop removes entries during the loop.
        foreach (var id in _voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        foreach (var (m, mem) in _music.Values)
        {
            Raylib.UnloadMusicStream(m);
            Marshal.FreeHGlobal(mem);
        }

        _sounds.Clear();
        _music.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Writes a clip as a 16-bit mono PCM WAV file in memory.</summary>
public static class WavEncoder
{
    /// <summary>
    /// The header is 44 bytes: 1000 samples give 2000 data bytes, a RIFF size of 2036 and 2044
    /// bytes in all.
    /// </summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var f in samples)
        {
            // Clamping keeps louder samples from wrapping round: 1.5 becomes 32767, -1 becomes
            // -32767.
            w.Write((short)Math.Round(Math.Clamp(f, -1f, 1f) * 32767f));
        }

        w.Flush();
        return ms.ToArray();
    }
}
