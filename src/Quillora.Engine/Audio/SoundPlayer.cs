using Quillora.Engine.Scenes;

namespace Quillora.Engine.Audio;

/// <summary>The host's sound output: voices that play a clip once or looping, with a volume.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened; the game then runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a clip on a new voice and returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame so streaming hosts can feed their buffers.</summary>
    void Update();
}

/// <summary>A device that plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;

    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop) => ++_next;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}

public enum AudioType
{
    Music = 0,
    Sound = 1,
    UISound = 2,
}

/// <summary>
/// The sound package: a global music volume and a global effect volume (factors applied to everything
/// of that kind that plays, also later), music that fades in over one second and stops all other music
/// (which fades out over one second), music that ends with the scene, and one-shot effects.
/// Fades advance after the tween phase on the unscaled clock.
/// </summary>
public sealed class SoundPlayer
{
    public const float FadeSeconds = 1f;

    private readonly GameEngine _engine;
    private readonly List<Voice> _voices = [];
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;

    internal SoundPlayer(GameEngine engine, IAudioDevice device)
    {
        _engine = engine;
        Device = device;
    }

    public IAudioDevice Device { get; }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public AudioType Type;
        public float Volume;
        public float Fade = 1f;
        public float FadeDirection;
        public bool Loop;

        /// <summary>The scene this music ends with (a reload of the same scene is a new scene).</summary>
        public Scene? Scene;
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>The clips of music that is playing and not fading out.</summary>
    public IEnumerable<AudioClip> PlayingMusic => _voices.Where(v => v.Type == AudioType.Music && v.FadeDirection >= 0).Select(v => v.Clip);

    public void PlayMusic(AudioClip clip, float volume, bool loop, bool endsWithScene)
    {
        foreach (var v in _voices)
        {
            if (v.Type == AudioType.Music && v.FadeDirection >= 0)
            {
                v.FadeDirection = -1f;
            }
        }

        var voice = new Voice
        {
            Clip = clip,
            Type = AudioType.Music,
            Volume = volume,
            Fade = 0f,
            FadeDirection = 1f,
            Loop = loop,
            Scene = endsWithScene ? _engine.Scenes.ActiveScene : null,
        };
        voice.Id = Device.Play(clip, 0f, loop);
        _voices.Add(voice);
    }

    public void PlayEffect(AudioClip clip, float volume)
    {
        var voice = new Voice { Clip = clip, Type = AudioType.Sound, Volume = volume };
        voice.Id = Device.Play(clip, volume * _soundVolume, false);
        _voices.Add(voice);
    }

    /// <summary>Stops every playing voice of the clip (music fades out).</summary>
    public void Stop(AudioClip clip)
    {
        foreach (var v in _voices)
        {
            if (v.Clip != clip)
            {
                continue;
            }

            if (v.Type == AudioType.Music)
            {
                v.FadeDirection = -1f;
            }
            else
            {
                Device.Stop(v.Id);
                v.Fade = 0f;
                v.FadeDirection = -1f;
            }
        }
    }

    public bool IsPlaying(AudioClip clip) => _voices.Any(v => v.Clip == clip && v.FadeDirection >= 0);

    internal void Tick()
    {
        Device.Update();
        if (_voices.Count == 0)
        {
            return;
        }

        var dt = _engine.Time.UnscaledDeltaTime;
        var scene = _engine.Scenes.ActiveScene;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Scene is not null && !ReferenceEquals(v.Scene, scene) && v.FadeDirection >= 0)
            {
                v.FadeDirection = -1f;
            }

            if (v.Type == AudioType.Music && v.FadeDirection != 0f)
            {
                v.Fade = Math.Clamp(v.Fade + v.FadeDirection * dt / FadeSeconds, 0f, 1f);
                if (v.Fade >= 1f && v.FadeDirection > 0)
                {
                    v.FadeDirection = 0f;
                }

                Device.SetVolume(v.Id, v.Volume * v.Fade * _musicVolume);
            }

            // A voice that does not loop (music included) is over once the device has played it to its end.
            var ended = (v.FadeDirection < 0 && v.Fade <= 0f) || (!v.Loop && !Device.IsPlaying(v.Id) && Device.IsAvailable);
            if (v.Type == AudioType.Sound && !Device.IsAvailable)
            {
                ended = true;
            }

            if (ended)
            {
                Device.Stop(v.Id);
                _voices.RemoveAt(i);
            }
        }
    }

    private void RefreshVolumes()
    {
        foreach (var v in _voices)
        {
            Device.SetVolume(v.Id, v.Type == AudioType.Music ? v.Volume * v.Fade * _musicVolume : v.Volume * _soundVolume);
        }
    }
}
