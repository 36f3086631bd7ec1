using Quillora;
using Quillora.Engine.Audio;
using Quillora.Engine.Diagnostics;

/// <summary>One entry of the sound manager's clip list.</summary>
[Serializable]
public class AudioClipData
{
    public AudioClip? audioClip;

    /// <summary>The name the entry is found by: a <see cref="SoundName"/> member name; spaces are ignored.</summary>
    public string? audioName;

    public AudioType audioType = AudioType.Music;

    /// <summary>Music loops.</summary>
    public bool isLoop;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Stored only.</summary>
    public float pitch = 1f;
}

/// <summary>
/// Plays the game's sounds by name: music (fading in, stopping other music, ending with its scene) or
/// one-shot effects, and switches music and effects on and off as a whole. Each name is looked up in the
/// clip list once; the result (also "no entry") is remembered.
/// </summary>
public sealed class AudioClipManager : PersistentSingleton<AudioClipManager>
{
    /// <summary>The clip list, set on the template.</summary>
    public List<AudioClipData> audioClipData = [];

    private readonly Dictionary<SoundName, AudioClipData?> _cacheAudioClip = [];

    /// <summary>First frame: the saved music and sound switches take effect.</summary>
    protected override void Start()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is not null)
        {
            SetActiveMusic(data.Music);
            SetActiveSound(data.Sound);
        }
    }

    public void PlaySound(SoundName soundName)
    {
        var entry = GetAudioClip(soundName);
        if (entry?.audioClip is null)
        {
            return;
        }

        switch (entry.audioType)
        {
            case AudioType.Music:
                Engine.Audio.PlayMusic(entry.audioClip, entry.volume, entry.isLoop, endsWithScene: true);
                break;
            case AudioType.Sound:
                Engine.Audio.PlayEffect(entry.audioClip, entry.volume);
                break;
            case AudioType.UISound:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(soundName), entry.audioType, "Unknown kind of clip entry.");
        }
    }

    /// <summary>Stops the playing audio of that entry's clip, if any.</summary>
    public void StopSound(SoundName soundName)
    {
        var clip = GetAudioClip(soundName)?.audioClip;
        if (clip is not null && Engine.Audio.IsPlaying(clip))
        {
            Engine.Audio.Stop(clip);
        }
    }

    public void SetActiveMusic(bool isActive) => Engine.Audio.MusicVolume = isActive ? 1f : 0f;

    public void SetActiveSound(bool isActive) => Engine.Audio.SoundVolume = isActive ? 1f : 0f;

    /// <summary>The name of every entry, in list order.</summary>
    public List<string> GetSoundNameList() => audioClipData.Select(d => d.audioName ?? string.Empty).ToList();

    private AudioClipData? GetAudioClip(SoundName soundName)
    {
        if (_cacheAudioClip.TryGetValue(soundName, out var cached))
        {
            return cached;
        }

        var name = soundName.ToString();
        AudioClipData? found = null;
        foreach (var entry in audioClipData)
        {
            if (entry.audioName is not null && entry.audioName.Replace(" ", string.Empty, StringComparison.Ordinal) == name)
            {
                found = entry;
                break;
            }
        }

        if (found is null)
        {
            Log.Warning("[AudioClipManager] No clip entry is named " + name + "; it plays nothing.");
        }
        else if (found.audioClip is null)
        {
            Log.Warning("[AudioClipManager] The clip entry " + name + " has no clip; it plays nothing.");
        }

        _cacheAudioClip[soundName] = found;
        return found;
    }
}
