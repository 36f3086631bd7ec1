/*
 * Checks how SoundBank makes clips on demand and keeps them in a cache folder. Each test builds
 * banks around Make, a cheap counted generator, and compares _made or SynthesisedCount with the
 * number of clips that should have been made rather than read back. Two banks on the same folder
 * stand for two starts of the game. Damage is done to the cached file between banks, and Dispose
 * removes the folder after each test.
 */
using System.Buffers.Binary;
using Quillora.Audio;
using Quillora.Engine.Audio;

namespace Quillora.Game.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives every
    /// case an empty cache of its own, and _made starts at zero.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillora-soundbank-" + Guid.NewGuid().ToString("N"));
    private int _made;

    public void Dispose()
    {
        // The folder may never have been created, as in the test without a cache folder, and
        // Directory.Delete would throw on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A stand-in synthesiser: a short ramp whose values depend on the name, counted.</summary>
    private AudioClip Make(string name)
    {
        // The increment is atomic so that the count stays exact even if WarmUp makes clips on
        // several threads.
        Interlocked.Increment(ref _made);
        var samples = new float[50 + name.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // For "Win" (three letters) this gives 53 samples, the first being -0.3 + 0.03 =
            // -0.27. Names of different lengths therefore give clips of different length and
            // level.
            samples[i] = (i % 7 - 3) / 10f + name.Length / 100f;
        }

        return new AudioClip(name, SoundSynth.SampleRate, samples);
    }

    private SoundBank Bank(string? folder = null) => new(folder ?? _folder, Make);

    [Fact]
    public async Task Clips_are_made_only_when_first_played_and_a_later_start_reads_them_from_the_cache()
    {
        var first = Bank();
        Assert.Equal(SoundSynth.Names, first.Clips.Select(c => c.Name));
        Assert.All(first.Clips, c => Assert.False(c.IsRendered));
        Assert.Equal(0, _made);

        await first.WarmUp();
        Assert.Equal(SoundSynth.Names.Count, _made);

        var later = Bank();
        for (var i = 0; i < later.Clips.Count; i++)
        {
            Assert.Equal(first.Clips[i].Samples, later.Clips[i].Samples);
        }

        Assert.Equal(SoundSynth.Names.Count, _made);
        Assert.Equal(0, later.SynthesisedCount);
        Assert.False(later.TakeProblem(out _));
    }

    public static TheoryData<string> Damages => new() { "cut short", "not a sound cache", "another synthesiser version", "a sample that is not a number", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_reported_and_the_clip_is_made_anew_and_kept_again(string damage)
    {
        var name = SoundSynth.Names[3];
        // Reading Samples makes the clip and writes its cache file, which the steps below then
        // damage.
        var good = Bank().Clips[3].Samples;
        var path = Bank().CachePath(name)!;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short":
                // Six bytes are one and a half four-byte samples, so the file ends in the middle
                // of a sample.
                bytes = bytes[..^6];
                break;
            case "not a sound cache":
                bytes[0] ^= 0xFF;
                break;
            case "another synthesiser version":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), SoundSynth.Version + 1);
                break;
            case "a sample that is not a number":
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(16 + 8), float.NaN);
                break;
            default:
                bytes = [];
                break;
        }

        File.WriteAllBytes(path, bytes);

        var bank = Bank();
        Assert.Equal(good, bank.Clips[3].Samples);
        Assert.Equal(1, bank.SynthesisedCount);
        Assert.True(bank.TakeProblem(out var problem));
        Assert.Contains(path, problem, StringComparison.Ordinal);
        Assert.Equal(good, Bank().Clips[3].Samples);
        // One make for the first bank and one for the damaged file; a third would mean that the
        // remade clip had not been written back.
        Assert.Equal(2, _made);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_plays_every_clip_and_says_why()
    {
        Directory.CreateDirectory(_folder);
        // A path that already names a plain file cannot be used as a folder, so writing the cache
        // fails without any change to permissions.
        var blocked = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocked, "not a folder");

        var bank = Bank(blocked);

        Assert.Equal(Make(SoundSynth.Names[0]).Samples, bank.Clips[0].Samples);
        Assert.True(bank.TakeProblem(out var problem));
        Assert.Contains("Could not keep the sound cache", problem, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_cache_folder_nothing_is_written_and_each_bank_makes_its_clips()
    {
        var bank = new SoundBank(null, Make);

        await bank.WarmUp();

        Assert.Null(bank.CachePath("Win"));
        Assert.Equal(SoundSynth.Names.Count, bank.SynthesisedCount);
        Assert.False(Directory.Exists(_folder));
    }
}
