/*
 * Checks the sounds that SoundSynth generates: their names and order, length, loudness, quiet
 * ends, and that the same name gives the same samples. Most tests read from Clips, which is filled
 * once and shared, so they must not change the sample arrays. The tests on order, repeatability
 * and refused names call SoundSynth again, because they are about the call itself. Theories over
 * AllNames take their cases from SoundSynth.Names, so a newly added sound is covered by them
 * without further work, while LengthTable needs a row by hand.
 */
using Quillora.Audio;
using Quillora.Engine.Audio;

namespace Quillora.Game.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Generating every sound is done once for the class, not once per case. ToDictionary throws on
    /// a repeated key, so two clips with one name would fail every test that uses this field.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Clips = SoundSynth.CreateAll().ToDictionary(c => c.Name);

    /// <summary>
    /// Shortest and longest allowed length in seconds, both ends included.
    /// </summary>
    public static TheoryData<string, double, double> LengthTable => new()
    {
        { "MainMenuBGM", 8.0, 16.0 },
        { "InGameBGM", 8.0, 16.0 },
        { "ButtonClick", 0.02, 0.15 },
        { "Win", 1.2, 2.0 },
        { "Lose", 0.9, 1.6 },
        { "Collision", 0.08, 0.25 },
        { "Match", 0.25, 0.6 },
        { "Push", 0.15, 0.4 },
    };

    public static TheoryData<string> AllNames => new(SoundSynth.Names);

    [Fact]
    public void CreateAll_gives_one_clip_per_sound_name_in_the_game_order()
    {
        string[] expected = ["MainMenuBGM", "InGameBGM", "ButtonClick", "Win", "Lose", "Collision", "Match", "Push"];

        var clips = SoundSynth.CreateAll();

        Assert.Equal(expected, clips.Select(c => c.Name));
        Assert.Equal(expected, SoundSynth.Names);
        Assert.All(clips, c => Assert.Contains(c.SampleRate, new[] { 22050, 44100 }));
    }

    [Fact]
    public void Every_sound_name_member_has_its_clip_and_no_clip_lacks_a_member()
    {
        // Enum.GetNames orders members by value, so the enum's numbering must follow the order of
        // SoundSynth.Names, not just hold the same words.
        Assert.Equal(Enum.GetNames<SoundName>(), SoundSynth.Names);
        foreach (SoundName sound in Enum.GetValues<SoundName>())
        {
            Assert.Equal(sound.ToString(), SoundSynth.Create(sound).Name);
        }

        // Eight sounds numbered from 0 end at 7, so 8 is the first value with no sound. Adding a
        // sound means raising this number.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Create((SoundName)8));
    }

    [Theory]
    [MemberData(nameof(LengthTable))]
    public void Every_sound_lasts_a_length_that_suits_its_use(string name, double minSeconds, double maxSeconds)
    {
        float length = Clips[name].LengthSeconds;

        Assert.InRange(length, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_finite_audible_and_never_louder_than_the_peak_limit(string name)
    {
        float[] samples = Clips[name].Samples;

        Assert.All(samples, s => Assert.True(float.IsFinite(s), $"{name} holds a non-finite sample"));
        float peak = samples.Max(MathF.Abs);
        // The lower bound matters too: a sound that is all zeros is finite and under the limit,
        // but fails here.
        Assert.InRange(peak, 0.3f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_starts_and_ends_at_silence_so_it_never_clicks(string name)
    {
        float[] samples = Clips[name].Samples;

        Assert.True(MathF.Abs(samples[0]) < 0.001f, $"{name} starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.001f, $"{name} ends at {samples[^1]}");
        // The ramp into and out of the ends is gentle too, not a jump one sample in.
        Assert.True(samples.Take(8).Max(MathF.Abs) < 0.1f, $"{name} jumps right after its start");
        Assert.True(samples.TakeLast(8).Max(MathF.Abs) < 0.1f, $"{name} jumps right before its end");
    }

    [Theory]
    [InlineData("MainMenuBGM")]
    [InlineData("InGameBGM")]
    public void Music_keeps_playing_through_the_whole_loop_without_gaps(string name)
    {
        AudioClip clip = Clips[name];
        // A quarter second in whole samples: 11025 at 44100 Hz, and 5512 at 22050 Hz, where the
        // half sample is cut off. The loop below checks full windows only, so a shorter remainder
        // at the end is not measured.
        int window = clip.SampleRate / 4;

        // Every quarter second of the loop carries sound, so a loop never drops out in the middle.
        for (int start = 0; start + window <= clip.Samples.Length; start += window)
        {
            // Root mean square of the window, summed in double. A single loud sample can't hide a
            // gap as it could with a peak: one sample of 0.5 among 11025 zeros gives about 0.005
            // and fails.
            double rms = Math.Sqrt(clip.Samples.AsSpan(start, window).ToArray().Average(s => (double)s * s));
            Assert.True(rms > 0.01, $"{name} is nearly silent at {(double)start / clip.SampleRate:F2} s (rms {rms:F4})");
        }
    }

    [Fact]
    public void The_two_music_tracks_are_different_pieces()
    {
        AudioClip menu = Clips["MainMenuBGM"];
        AudioClip game = Clips["InGameBGM"];

        // The tracks may differ in length, so only the part they share is compared, and the sum is
        // divided by that count to give a mean difference per sample.
        int n = Math.Min(menu.Samples.Length, game.Samples.Length);
        double difference = 0;
        for (int i = 0; i < n; i++)
        {
            difference += Math.Abs(menu.Samples[i] - game.Samples[i]);
        }

        Assert.True(difference / n > 0.02, "menu and game music are (nearly) the same");
        Assert.True(SoundSynth.IsMusic("MainMenuBGM") && SoundSynth.IsMusic("InGameBGM"));
        Assert.False(SoundSynth.IsMusic("Win"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Making_a_sound_twice_gives_the_same_samples(string name)
    {
        AudioClip first = SoundSynth.Create(name);
        AudioClip second = SoundSynth.Create(name);

        Assert.Equal(first.SampleRate, second.SampleRate);
        Assert.Equal(first.Samples, second.Samples);
        // Equal contents must come from separate arrays; a cached array handed out twice would
        // make the comparison above prove nothing.
        Assert.NotSame(first.Samples, second.Samples);
    }

    /// <summary>
    /// "win" shows that case matters, and "Main Menu BGM" that spaces are not ignored.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Explosion")]
    [InlineData("win")]
    [InlineData("Main Menu BGM")]
    public void An_unknown_sound_name_is_refused_as_out_of_range(string name)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Create(name));

        Assert.Equal("soundName", error.ParamName);
    }
}
