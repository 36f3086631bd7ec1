/*
 * Tests how AudioClipManager turns a SoundName into a played clip and how the music and sound
 * switches affect it. Most tests fill the manager's audioClipData by hand, call PlaySound and read
 * the plays that the headless host's audio records. The last two use the installed game instead,
 * with its saved user data and its own sound entries. Lookups are remembered per name, so a test
 * sets up its entries before the first PlaySound of that name.
 */
using Quillora.Engine;
using Quillora.Engine.Audio;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

public class AudioClipManagerTests
{
    private static AudioClip Clip(string name) => new(name, 1000, new float[500]);

    /// <summary>
    /// The list is replaced right after the component is added and before any sound is asked for,
    /// so a test sees only its own entries.
    /// </summary>
    private static (HeadlessHost Host, AudioClipManager Manager) Host(params AudioClipData[] entries)
    {
        var host = new HeadlessHost();
        var manager = new GameObject("Audio").AddComponent<AudioClipManager>();
        manager.audioClipData = [.. entries];
        return (host, manager);
    }

    /// <summary>
    /// The entry name is what the lookup matches; the clip name is what a recorded play shows.
    /// Giving them different texts tells which entry was used.
    /// </summary>
    private static AudioClipData Entry(string name, string clip, AudioType type = AudioType.Sound, bool loop = false, float volume = 1f) =>
        new() { audioName = name, audioClip = Clip(clip), audioType = type, isLoop = loop, volume = volume };

    /// <summary>
    /// Spaces are removed wherever they stand, so " Button  Click " becomes ButtonClick and
    /// matches. Other characters count: neither the underscore form nor the lower-case one is
    /// found, and then nothing plays and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData("Button Click", true)]
    [InlineData("ButtonClick", true)]
    [InlineData(" Button  Click ", true)]
    [InlineData("buttonclick", false)]
    [InlineData("Button_Click", false)]
    public void An_entry_is_found_by_the_sound_name_with_spaces_ignored_and_case_kept(string entryName, bool found)
    {
        var (host, manager) = Host(Entry(entryName, "click"));

        manager.PlaySound(SoundName.ButtonClick);

        Assert.Equal(found ? ["click"] : [], host.Audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void Of_two_matching_entries_the_first_is_used_every_time()
    {
        var (host, manager) = Host(Entry("Win", "first"), Entry("Win", "second"));

        manager.PlaySound(SoundName.Win);
        // The second call is answered from the remembered lookup and must give the same entry as
        // the first.
        manager.PlaySound(SoundName.Win);

        Assert.Equal(["first", "first"], host.Audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void A_ui_sound_entry_plays_nothing()
    {
        var (host, manager) = Host(Entry("Match", "match", AudioType.UISound));

        manager.PlaySound(SoundName.Match);

        // The entry does match the name; it is its UISound type that keeps PlaySound from playing
        // it.
        Assert.Empty(host.Audio.Plays);
    }

    [Fact]
    public void An_effect_plays_once_at_its_volume()
    {
        var (host, manager) = Host(Entry("Collision", "thud", volume: 0.5f));

        manager.PlaySound(SoundName.Collision);

        var play = Assert.Single(host.Audio.Plays);
        Assert.Equal(("thud", 0.5f, false), (play.Clip, play.Volume, play.Loop));
    }

    [Fact]
    public void Starting_the_game_music_stops_the_menu_music()
    {
        var (host, manager) = Host(
            Entry("Main Menu BGM", "menu", AudioType.Music, loop: true),
            Entry("In Game BGM", "game", AudioType.Music, loop: true));

        manager.PlaySound(SoundName.MainMenuBGM);
        // The menu music gets time to run before the change, and the game music as much after it,
        // so the checks look at the state 1.5 s later and not at the moment of the switch.
        host.RunSeconds(1.5);
        manager.PlaySound(SoundName.InGameBGM);
        host.RunSeconds(1.5);

        Assert.False(host.Audio.IsClipPlaying("menu"));
        Assert.True(host.Audio.IsClipPlaying("game"));
        Assert.Equal(["game"], host.Engine.Audio.PlayingMusic.Select(c => c.Name));
        Assert.True(host.Audio.Plays.Last().Loop);
    }

    [Fact]
    public void Music_switched_off_stays_silent_for_music_started_later_until_switched_on()
    {
        var (host, manager) = Host(Entry("In Game BGM", "game", AudioType.Music, loop: true));

        manager.SetActiveMusic(false);
        manager.PlaySound(SoundName.InGameBGM);
        host.RunSeconds(1.5);
        // The music does start while switched off, only at volume 0. That is why switching on
        // makes it audible at once, with no new PlaySound and no frame in between.
        Assert.Equal(0f, host.Audio.VolumeOf("game"));

        manager.SetActiveMusic(true);
        Assert.Equal(1f, host.Audio.VolumeOf("game"));
    }

    [Fact]
    public void Sound_switched_off_silences_effects()
    {
        var (host, manager) = Host(Entry("Push", "push"));

        manager.SetActiveSound(false);
        manager.PlaySound(SoundName.Push);

        // The effect is still played and recorded, but at volume 0; Single would throw if it had
        // been skipped.
        Assert.Equal(0f, host.Audio.Plays.Single().Volume);
        Assert.Equal(0f, host.Engine.Audio.SoundVolume);
    }

    [Fact]
    public void A_name_is_looked_up_once_so_later_changes_to_the_list_are_not_seen()
    {
        var (host, manager) = Host(Entry("Lose", "old"));
        manager.PlaySound(SoundName.Lose);

        // Lose has been looked up already, so its replaced entry goes unnoticed. Win has not been
        // asked for yet, so its first lookup still finds the entry added later.
        manager.audioClipData[0] = Entry("Lose", "new");
        manager.audioClipData.Add(Entry("Win", "win"));
        manager.PlaySound(SoundName.Lose);
        manager.PlaySound(SoundName.Win);

        Assert.Equal(["old", "old", "win"], host.Audio.Plays.Select(p => p.Clip));
    }

    [Fact]
    public void Stopping_a_sound_stops_its_playing_clip()
    {
        var (host, manager) = Host(Entry("Main Menu BGM", "menu", AudioType.Music, loop: true));
        manager.PlaySound(SoundName.MainMenuBGM);
        host.RunSeconds(1.2);

        manager.StopSound(SoundName.MainMenuBGM);
        host.RunSeconds(1.2);

        Assert.False(host.Audio.IsClipPlaying("menu"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_saved_switches_take_effect_on_the_first_frame(bool music, bool sound)
    {
        // The switches travel as a stored JSON record, the way a real start finds them, and not
        // through SetActiveMusic or SetActiveSound.
        var record = new UserData(new ManualDateClock(CoreTestSupport.Start)) { Music = music, Sound = sound };
        var host = CoreTestSupport.GameHost(record.ToJson());

        // Reading Instance is done for its effect: it brings the manager into being, so that the
        // following step can apply the saved switches.
        _ = AudioClipManager.Instance;
        host.Step();

        Assert.Equal((music ? 1f : 0f, sound ? 1f : 0f), (host.Engine.Audio.MusicVolume, host.Engine.Audio.SoundVolume));
    }

    [Fact]
    public void The_game_template_plays_every_sound_name_with_its_synthesised_clip()
    {
        var host = CoreTestSupport.GameHost();
        var manager = AudioClipManager.Instance!;

        foreach (var name in Enum.GetValues<SoundName>())
        {
            manager.PlaySound(name);
        }

        Assert.Equal(
            ["Main Menu BGM", "In Game BGM", "Button Click", "Win", "Lose", "Collision", "Match", "Push"],
            manager.GetSoundNameList());
        // Clips are named after the enum members while entries carry spaced names, so this also
        // shows that every entry matches its SoundName.
        Assert.Equal(Enum.GetNames<SoundName>(), host.Audio.Plays.Select(p => p.Clip));
        // In enum order the first two are the background tracks, the only ones that loop.
        Assert.Equal([true, true, false, false, false, false, false, false], host.Audio.Plays.Select(p => p.Loop));
    }
}
