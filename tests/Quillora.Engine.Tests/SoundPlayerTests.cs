/*
 * Checks the engine's sound player through a headless host, whose recording audio device lets a
 * test read what sounds and how loud. A test starts clips through `host.Engine.Audio`, advances
 * game time with `host.Step`, then compares the player's own view (`IsPlaying`, `PlayingMusic`)
 * with the device's. The two differ during a fade-out: the player already counts the music as
 * stopped while the device still sounds it. Frame counts rest on a frame of 1/64 s, so 32 frames
 * are half of the one-second fade and 64 the whole.
 */
using Quillora.Engine.Audio;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class SoundPlayerTests
{
    /// <summary>
    /// The clip holds 1000 samples per second, so the default of 2 s is an array of 2000 zeros;
    /// only its name and length matter here.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 2f) => new(name, 1000, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// A clip the device has no volume for gives -1, so an expected 0 means "playing but silent"
    /// and cannot be met by a clip that has ended.
    /// </summary>
    private static float Volume(HeadlessHost host, string clip) => host.Audio.VolumeOf(clip) ?? -1f;

    [Fact]
    public void Music_fades_in_over_one_second_to_its_volume()
    {
        var host = new HeadlessHost();
        var menu = Clip("MainMenuBGM");

        host.Engine.Audio.PlayMusic(menu, 0.8f, loop: true, endsWithScene: false);

        Assert.Equal(0f, host.Audio.Plays.Single().Volume);
        host.Step(32);
        Assert.Equal(0.4f, Volume(host, "MainMenuBGM"), 4);
        host.Step(32);
        Assert.Equal(0.8f, Volume(host, "MainMenuBGM"), 4);
        // This brings the total to 164 frames, about 2.56 s, which is longer than the 2 s clip, so
        // the music still plays only because it loops.
        host.Step(100);
        Assert.Equal(0.8f, Volume(host, "MainMenuBGM"), 4);
        Assert.True(host.Engine.Audio.IsPlaying(menu));
    }

    [Fact]
    public void Starting_music_fades_out_and_stops_the_music_already_playing()
    {
        var host = new HeadlessHost();
        var sound = host.Engine.Audio;
        var menu = Clip("MainMenuBGM");
        var game = Clip("InGameBGM");
        sound.PlayMusic(menu, 0.8f, loop: true, endsWithScene: false);
        host.Step(80);

        sound.PlayMusic(game, 0.5f, loop: true, endsWithScene: false);

        // No frame has run since the second call: the swap in the player's view is immediate, and
        // only the sound lags behind.
        Assert.False(sound.IsPlaying(menu));
        Assert.Equal([game], sound.PlayingMusic);
        host.Step(32);
        Assert.Equal(0.4f, Volume(host, "MainMenuBGM"), 4);
        Assert.Equal(0.25f, Volume(host, "InGameBGM"), 4);
        // The 65th frame lies one past the full fade, so the old clip must be stopped on the
        // device and not merely silent.
        host.Step(33);
        Assert.False(host.Audio.IsClipPlaying("MainMenuBGM"));
        Assert.Equal(0.5f, Volume(host, "InGameBGM"), 4);
    }

    [Fact]
    public void Stopping_music_fades_it_out_over_one_second_while_an_effect_stops_at_once()
    {
        var host = new HeadlessHost();
        var sound = host.Engine.Audio;
        var music = Clip("InGameBGM");
        // At 5 s the effect cannot run out by itself during the test, so its silence below comes
        // from `Stop`.
        var click = Clip("ButtonClick", 5f);
        sound.PlayMusic(music, 1f, loop: true, endsWithScene: false);
        host.Step(70);
        sound.PlayEffect(click, 1f);

        sound.Stop(music);
        sound.Stop(click);

        Assert.False(host.Audio.IsClipPlaying("ButtonClick"));
        host.Step(32);
        Assert.Equal(0.5f, Volume(host, "InGameBGM"), 4);
        host.Step(33);
        Assert.False(host.Audio.IsClipPlaying("InGameBGM"));
    }

    [Fact]
    public void The_global_volumes_apply_to_what_plays_and_to_what_plays_later()
    {
        var host = new HeadlessHost();
        var sound = host.Engine.Audio;
        sound.SoundVolume = 0.5f;
        sound.MusicVolume = 0f;

        sound.PlayEffect(Clip("Win"), 0.8f);
        sound.PlayMusic(Clip("InGameBGM"), 0.6f, loop: true, endsWithScene: false);
        // The fade-in completes while the music is muted, so raising the global volume below shows
        // 0.6 at once, with no further frame.
        host.Step(70);

        Assert.Equal(0.4f, host.Audio.Plays[0].Volume, 4);
        Assert.Equal(0f, Volume(host, "InGameBGM"));

        sound.MusicVolume = 1f;
        Assert.Equal(0.6f, Volume(host, "InGameBGM"), 4);
        sound.SoundVolume = 0f;
        Assert.Equal(0f, Volume(host, "Win"));
        sound.PlayEffect(Clip("Lose"), 1f);
        Assert.Equal(0f, host.Audio.Plays[^1].Volume);
        sound.MusicVolume = 3f;
        Assert.Equal(1f, sound.MusicVolume);
    }

    [Fact]
    public void An_effect_plays_once_without_a_fade_and_is_over_when_its_clip_ends()
    {
        var host = new HeadlessHost();
        var hit = Clip("Collision", 0.25f);

        host.Engine.Audio.PlayEffect(hit, 0.7f);

        Assert.Equal(new RecordingAudioDevice.Played("Collision", 0.7f, false, 0), host.Audio.Plays.Single());
        Assert.True(host.Engine.Audio.IsPlaying(hit));
        // 17 frames are about 0.266 s, just past the 0.25 s clip.
        host.Step(17);
        Assert.False(host.Engine.Audio.IsPlaying(hit));
    }

    [Fact]
    public void Music_that_plays_once_is_over_when_its_clip_ends()
    {
        var host = new HeadlessHost();
        var jingle = Clip("Jingle", 0.5f);

        host.Engine.Audio.PlayMusic(jingle, 1f, loop: false, endsWithScene: false);
        host.Step(40);

        Assert.False(host.Engine.Audio.IsPlaying(jingle));
        Assert.Empty(host.Engine.Audio.PlayingMusic);
    }

    /// <summary>
    /// The cases are: another scene with music bound to its scene, another scene with unbound
    /// music, and the same scene loaded again, which leaves bound music playing.
    /// </summary>
    [Theory]
    [InlineData("Level", true, false)]
    [InlineData("Level", false, true)]
    [InlineData("Menu", true, false)]
    public void Music_that_ends_with_its_scene_fades_out_when_another_scene_is_loaded(string next, bool endsWithScene, bool stillPlaying)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.Register("Level", _ => { });
        e.Scenes.LoadScene("Menu");
        var music = Clip("MainMenuBGM");
        e.Audio.PlayMusic(music, 1f, loop: true, endsWithScene);
        host.Step(70);

        var op = e.Scenes.LoadSceneAsync(next);
        host.StepUntil(() => op.IsDone, 10);
        // The fade-out needs 64 frames after the load, so 70 let the device reach its final state
        // too.
        host.Step(70);

        Assert.Equal(stillPlaying, e.Audio.IsPlaying(music));
        Assert.Equal(stillPlaying, host.Audio.IsClipPlaying("MainMenuBGM"));
    }
}
