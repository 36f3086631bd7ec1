/*
 * Each sound has a builder method that allocates a buffer of fixed length, mixes notes and noise
 * into it, and hands it back to Create, which has Finish set the loudness and fade the ends before
 * the buffer becomes an AudioClip. Steady-pitched instruments go through Render, which handles
 * placement, clipping and release; drums, noise and gliding tones run their own sample loops.
 * Times are in seconds and pitches are MIDI note numbers until SamplesFor and Midi convert them.
 * Each call has its own buffer and noise generator, so clips can be built independently on several
 * threads, as SoundBank.WarmUp does. A change to a formula, a seed or the order of random draws
 * changes the samples, so Version must change too or SoundBank keeps reading its old cache files.
 */
using Quillora.Engine;
using Quillora.Engine.Audio;

namespace Quillora.Audio;

/// <summary>
/// Makes every sound of the game in code: two short music loops and six effects.
/// Clips are mono float PCM at <see cref="SampleRate"/>, peak at most 0.9, faded
/// in and out so that neither end clicks. The output depends only on the name:
/// the little noise that some sounds use comes from a seeded xorshift generator.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second. Filters, phases and lengths are derived from it, and no partial should
    /// reach half of it, 11025 Hz, or it folds back as a false tone. SoundBank stores it in each
    /// cache header and re-renders a file with another rate.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Changes whenever any clip's samples change, so a cache of rendered clips knows what it holds.</summary>
    public const int Version = 1;

    /// <summary>Largest absolute sample value of any clip.</summary>
    public const float MaxPeak = 0.9f;

    /// <summary>
    /// Target peak of both music loops, kept below EffectPeak so that effects stand out over the
    /// music at equal volume.
    /// </summary>
    private const float MusicPeak = 0.72f;
    /// <summary>
    /// Base peak of the effects; Create lowers it for some, for example to 0.85 × 0.8 = 0.68 for
    /// "Push".
    /// </summary>
    private const float EffectPeak = 0.85f;
    /// <summary>
    /// About 33 samples at 22050 Hz, short enough to keep the attack of a click or thud.
    /// </summary>
    private const double FadeInSeconds = 0.0015;
    /// <summary>
    /// About 176 samples at 22050 Hz.
    /// </summary>
    private const double FadeOutSeconds = 0.008;

    /// <summary>The sound names, in the order of the game's sound list (menu music first).</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["MainMenuBGM", "InGameBGM", "ButtonClick", "Win", "Lose", "Collision", "Match", "Push"];

    /// <summary>True for the two music tracks, which are made to be played in a loop.</summary>
    public static bool IsMusic(string soundName) => soundName is "MainMenuBGM" or "InGameBGM";

    /// <summary>Synthesises the clip of that name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No sound has that name (names are case-sensitive).</exception>
    public static AudioClip Create(string soundName)
    {
        ArgumentNullException.ThrowIfNull(soundName);
        (float[] samples, float peak) = soundName switch
        {
            "MainMenuBGM" => (MenuMusic(), MusicPeak),
            "InGameBGM" => (GameMusic(), MusicPeak),
            "ButtonClick" => (ButtonClick(), EffectPeak),
            "Win" => (WinJingle(), EffectPeak),
            "Lose" => (LoseSting(), EffectPeak * 0.9f),
            "Collision" => (CollisionThud(), EffectPeak),
            "Match" => (MatchChime(), EffectPeak * 0.9f),
            "Push" => (PushWhoosh(), EffectPeak * 0.8f),
            _ => throw new ArgumentOutOfRangeException(nameof(soundName), soundName, "There is no synthesised sound of this name."),
        };
        // Works in place, so it must run before the array is wrapped in the clip. Because it
        // rescales the whole mix, the amplitudes inside the builders matter only relative to each
        // other.
        Finish(samples, peak);
        return new AudioClip(soundName, SampleRate, samples);
    }

    /// <summary>Synthesises the clip of a <see cref="SoundName"/> member.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a member of <see cref="SoundName"/>.</exception>
    public static AudioClip Create(SoundName sound) =>
        Enum.IsDefined(sound)
            ? Create(sound.ToString())
            : throw new ArgumentOutOfRangeException(nameof(sound), sound, "There is no synthesised sound of this value.");

    /// <summary>Synthesises every clip, in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<AudioClip> CreateAll()
    {
        // Clips are rendered one after another on the calling thread, and a name in Names without
        // a case in Create makes the whole call throw.
        var clips = new AudioClip[Names.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = Create(Names[i]);
        }

        return clips;
    }

    // ----------------------------------------------------------------- music

    // Menu: relaxed 96 BPM, four bars of C - Am - F - G. Warm pad, marimba arpeggio,
    // a round bass and a light shaker; a little bell tune on top.
    private static float[] MenuMusic()
    {
        const double bpm = 96;
        const double beat = 60.0 / bpm;
        const int bars = 4;
        double loop = bars * 4 * beat;
        // The buffer is exactly four bars long, 16 beats × 0.625 s = 10 s or 220500 samples, so
        // that the repeat falls on the beat. A tail past the end is cut, not wrapped to the start.
        var buf = new float[SamplesFor(loop)];
        var noise = new SeededRandom(0x5EED_0001UL);

        // MIDI notes, one row per bar. The first three form the chord held by the pad; the fourth
        // is the first an octave higher and is used by the arpeggio alone.
        int[][] chords =
        [
            [60, 64, 67, 72], // C
            [57, 60, 64, 69], // Am
            [53, 57, 60, 65], // F
            [55, 59, 62, 67], // G
        ];
        // Each root is its chord's first note an octave down and must stay in step with the chord
        // rows.
        int[] roots = [48, 45, 41, 43];

        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 4 * beat;
            int[] chord = chords[bar];

            foreach (int note in chord.AsSpan(0, 3))
            {
                AddPad(buf, barStart, 4 * beat, Midi(note), 0.055f);
            }

            // Arpeggio of eighth notes, up and back down.
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int step = 0; step < 8; step++)
            {
                // The pattern holds indexes into the four chord notes, played an octave up. Step 3
                // of the first bar is chord[3] + 12 = 84, at 3 × 0.625 / 2 = 0.94 s; even steps
                // are louder to mark the beat.
                int note = chord[pattern[step]] + 12;
                AddMarimba(buf, barStart + step * beat / 2, 0.45, Midi(note), step % 2 == 0 ? 0.16f : 0.11f);
            }

            // Root on the first beat, fifth (+7 semitones) on the third and octave (+12) on the
            // fourth; in the C bar that is 48, 55, 60.
            AddBass(buf, barStart, 1.6 * beat, Midi(roots[bar]), 0.32f);
            AddBass(buf, barStart + 2 * beat, 0.9 * beat, Midi(roots[bar] + 7), 0.22f);
            AddBass(buf, barStart + 3 * beat, 0.9 * beat, Midi(roots[bar] + 12), 0.18f);

            for (int b = 0; b < 4; b++)
            {
                // The louder shake falls halfway through the beat, the softer one on its last
                // sixteenth.
                AddShaker(buf, barStart + b * beat + beat / 2, 0.09f, noise);
                AddShaker(buf, barStart + b * beat + beat * 0.75, 0.04f, noise);
            }
        }

        // A gentle bell line: (bar, beat, midi, beats long)
        (int Bar, double Beat, int Note, double Length)[] tune =
        [
            (0, 0, 79, 1.5), (0, 1.5, 76, 0.5), (0, 2, 79, 1), (0, 3, 81, 1),
            (1, 0, 76, 2), (1, 2, 72, 1), (1, 3, 74, 1),
            (2, 0, 77, 1.5), (2, 1.5, 76, 0.5), (2, 2, 74, 1), (2, 3, 72, 1),
            (3, 0, 74, 2), (3, 2, 71, 1), (3, 3, 74, 0.75),
        ];
        foreach (var n in tune)
        {
            // The extra 0.3 s lets each bell ring into the next note. The last one starts at 9.375
            // s and asks for about 0.77 s, so Render shortens it to the 0.625 s left and still
            // fades it out.
            AddBell(buf, (n.Bar * 4 + n.Beat) * beat, n.Length * beat + 0.3, Midi(n.Note), 0.10f);
        }

        return buf;
    }

    // Game: bouncy 120 BPM, eight bars of G - Em - C - D, twice, with a plucked tune,
    // walking bass, soft kick, finger snaps and hats.
    private static float[] GameMusic()
    {
        const double bpm = 120;
        const double beat = 60.0 / bpm;
        const int bars = 8;
        double loop = bars * 4 * beat;
        // 32 beats × 0.5 s = 16 s, or 352800 samples; as in the menu loop, the length must stay a
        // whole number of bars for the repeat to keep time.
        var buf = new float[SamplesFor(loop)];
        var noise = new SeededRandom(0x5EED_0002UL);

        int[][] chords =
        [
            [55, 59, 62], // G
            [52, 55, 59], // Em
            [48, 52, 55], // C
            [50, 54, 57], // D
        ];
        int[] roots = [43, 40, 36, 38];

        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * 4 * beat;
            // The four chords serve eight bars, so bar 4 starts the progression again while the
            // tune continues with new notes.
            int[] chord = chords[bar % 4];
            int root = roots[bar % 4];

            // Off-beat chord stabs, ukulele-like.
            for (int b = 0; b < 4; b++)
            {
                foreach (int note in chord)
                {
                    // Half a beat late and an octave up, with a fast decay of 9 per second, so the
                    // stabs stay short between the bass notes.
                    AddPluck(buf, barStart + b * beat + beat / 2, 0.28, Midi(note + 12), 0.07f, 9.0);
                }
            }

            foreach (int note in chord)
            {
                AddPad(buf, barStart, 4 * beat, Midi(note), 0.028f);
            }

            // Walking bass: root, fifth, octave, approach note.
            int next = roots[(bar + 1) % 4];
            // The fourth note lies a semitone from the next root, on the side the bass comes from.
            // Bar 0 goes from 43 to 40, giving 43, 50, 55, 41; bar 3 goes from 38 to 43, giving 42
            // last. The modulo above makes the final bar lead back to the first root, which joins
            // the loop.
            int[] walk = [root, root + 7, root + 12, next + (next > root ? -1 : 1)];
            for (int b = 0; b < 4; b++)
            {
                AddBass(buf, barStart + b * beat, 0.85 * beat, Midi(walk[b]), b == 0 ? 0.34f : 0.26f);
            }

            // Kick on beats one and three, snap on two and four; the hats run in eighths with the
            // off-beats louder.
            AddKick(buf, barStart, 0.5f);
            AddKick(buf, barStart + 2 * beat, 0.42f);
            AddSnap(buf, barStart + beat, 0.16f, noise);
            AddSnap(buf, barStart + 3 * beat, 0.16f, noise);
            for (int e = 0; e < 8; e++)
            {
                AddHat(buf, barStart + e * beat / 2, e % 2 == 1 ? 0.07f : 0.035f, noise);
            }
        }

        // Tune over eight bars: (bar, beat, midi, beats long)
        (int Bar, double Beat, int Note, double Length)[] tune =
        [
            (0, 0, 74, 0.5), (0, 0.5, 76, 0.5), (0, 1, 79, 1), (0, 2, 78, 0.5), (0, 2.5, 79, 0.5), (0, 3, 81, 1),
            (1, 0, 79, 1.5), (1, 1.5, 76, 0.5), (1, 2, 74, 1), (1, 3, 71, 1),
            (2, 0, 72, 0.5), (2, 0.5, 74, 0.5), (2, 1, 76, 1), (2, 2, 79, 1), (2, 3, 76, 1),
            (3, 0, 74, 2), (3, 2, 78, 1), (3, 3, 81, 1),
            (4, 0, 83, 1), (4, 1, 81, 0.5), (4, 1.5, 79, 0.5), (4, 2, 81, 1), (4, 3, 79, 1),
            (5, 0, 76, 1.5), (5, 1.5, 79, 0.5), (5, 2, 76, 1), (5, 3, 74, 1),
            (6, 0, 72, 0.5), (6, 0.5, 76, 0.5), (6, 1, 79, 1), (6, 2, 84, 1), (6, 3, 81, 1),
            (7, 0, 78, 1), (7, 1, 74, 1), (7, 2, 78, 0.5), (7, 2.5, 81, 0.5), (7, 3, 79, 0.75),
        ];
        foreach (var n in tune)
        {
            // The added 0.15 s overlaps the following note, and the slow decay of 4 per second
            // makes the tune sing longer than the chord stabs.
            AddPluck(buf, (n.Bar * 4 + n.Beat) * beat, n.Length * beat + 0.15, Midi(n.Note), 0.17f, 4.0);
        }

        return buf;
    }

    // --------------------------------------------------------------- effects

    private static float[] ButtonClick()
    {
        var buf = new float[SamplesFor(0.07)];
        var noise = new SeededRandom(0x5EED_0003UL);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double freq = 620 + 900 * Math.Exp(-t * 90);
            // The pitch drops from 1520 Hz towards 620 Hz, so phase is summed sample by sample;
            // multiplying the current frequency by t would give a wrong pitch during the glide.
            phase += 2 * Math.PI * freq / SampleRate;
            double body = Math.Sin(phase) * Math.Exp(-t * 65) * Attack(t, 0.0015);
            // A noise burst that fades to about a third within 1.1 ms, adding a sharp edge before
            // the tone takes over.
            double tick = noise.Range(-1f, 1f) * Math.Exp(-t * 900) * 0.25;
            buf[i] = (float)(body + tick);
        }

        LowPass(buf, 5000);
        return buf;
    }

    private static float[] WinJingle()
    {
        var buf = new float[SamplesFor(1.6)];
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            // Four rising notes 0.11 s apart, each a bell doubled by a pluck an octave lower. The
            // last starts at 0.33 s, before the chord at 0.46 s.
            AddBell(buf, i * 0.11, 0.5, Midi(run[i]), 0.32f);
            AddPluck(buf, i * 0.11, 0.3, Midi(run[i] - 12), 0.16f, 7.0);
        }

        // Final bright chord with a little shimmer.
        foreach (int note in new[] { 84, 88, 91 })
        {
            AddBell(buf, 0.46, 1.1, Midi(note), 0.22f);
        }

        AddPad(buf, 0.44, 1.12, Midi(60), 0.12f);
        AddPad(buf, 0.44, 1.12, Midi(67), 0.10f);
        AddSparkle(buf, 0.5, 0.9, 0.07f, new SeededRandom(0x5EED_0004UL));
        return buf;
    }

    private static float[] LoseSting()
    {
        var buf = new float[SamplesFor(1.25)];
        // Three falling notes, the last one longer with a sad wobble.
        (double Start, double Length, int Note)[] notes = [(0, 0.26, 67), (0.25, 0.26, 64), (0.5, 0.72, 60)];
        foreach (var n in notes)
        {
            // The long last note is recognised by its pitch, so changing 60 in the table, or using
            // it for another note, also moves the wobble and the long release.
            bool last = n.Note == 60;
            double phase = 0;
            int s0 = SamplesFor(n.Start);
            int count = SamplesFor(n.Length);
            for (int i = 0; i < count && s0 + i < buf.Length; i++)
            {
                double t = (double)i / SampleRate;
                // The exponent lowers the pitch by 0.7 semitone per second, about half a semitone
                // over the 0.72 s note, while the sine adds a vibrato of 1.2 % at 5.5 Hz. This
                // changing pitch is why the loop sums phase itself instead of calling Render.
                double bend = last ? Math.Pow(2, -t * 0.35 / 12 * 2) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t)) : 1;
                phase += 2 * Math.PI * Midi(n.Note) * bend / SampleRate;
                double tone = Math.Sin(phase) + 0.22 * Math.Sin(3 * phase) + 0.08 * Math.Sin(5 * phase);
                // The first two notes die away as they sound and release in 0.06 s; the last holds
                // its level until a 0.35 s release.
                double env = Attack(t, 0.02) * Release(t, n.Length, last ? 0.35 : 0.06) * (last ? 1 : Math.Exp(-t * 2.5));
                buf[s0 + i] += (float)(tone * env * 0.3);
            }

            AddBass(buf, n.Start, n.Length, Midi(n.Note - 24), 0.18f);
        }

        LowPass(buf, 2600);
        return buf;
    }

    private static float[] CollisionThud()
    {
        var buf = new float[SamplesFor(0.16)];
        var noise = new SeededRandom(0x5EED_0005UL);
        double phase = 0;
        double lp = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double freq = 95 + 170 * Math.Exp(-t * 45);
            phase += 2 * Math.PI * freq / SampleRate;
            double body = Math.Sin(phase) * Math.Exp(-t * 26) * Attack(t, 0.002);
            // One-pole low-pass: lp moves 12 % of the way to each new noise value, which leaves a
            // dull knock instead of a hiss. It carries over between samples, so it must be
            // declared outside the loop.
            lp += (noise.Range(-1f, 1f) - lp) * 0.12;
            double knock = lp * Math.Exp(-t * 120) * 1.4;
            double bonk = Math.Sin(2 * Math.PI * 520 * t) * Math.Exp(-t * 70) * 0.18;
            buf[i] = (float)(body + knock + bonk);
        }

        return buf;
    }

    private static float[] MatchChime()
    {
        var buf = new float[SamplesFor(0.42)];
        AddBell(buf, 0, 0.4, Midi(88), 0.3f);
        AddBell(buf, 0.07, 0.35, Midi(95), 0.26f);
        AddSparkle(buf, 0.02, 0.36, 0.06f, new SeededRandom(0x5EED_0006UL));
        return buf;
    }

    private static float[] PushWhoosh()
    {
        var buf = new float[SamplesFor(0.26)];
        var noise = new SeededRandom(0x5EED_0007UL);
        double low = 0, band = 0;
        double length = (double)buf.Length / SampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double u = t / length;
            // The filter centre rises from 350 Hz to 2550 Hz at about 45 % of the clip, returns to
            // 350 Hz at about 91 % and is held there by the Min.
            double centre = 350 + 2200 * Math.Sin(Math.PI * Math.Min(1, u * 1.1));
            double f = 2 * Math.Sin(Math.PI * centre / SampleRate);
            const double q = 0.55;
            double input = noise.Range(-1f, 1f);
            // State-variable filter: high uses the previous low and band, then band uses the new
            // high, and low the new band. The order matters for its response and stability. A
            // smaller q means less damping and a more whistling sound.
            double high = input - low - q * band;
            band += f * high;
            low += f * band;
            double env = Math.Sin(Math.PI * u);
            // The squared sine starts and ends at zero and peaks in the middle, so the whoosh
            // swells instead of striking.
            buf[i] = (float)(band * env * env);
        }

        return buf;
    }

    // ------------------------------------------------------------ instruments

    private static void AddPluck(float[] buf, double start, double length, double freq, float amp, double decay)
    {
        Render(buf, start, length, 0.006, (t, phase) =>
        {
            // The second and third harmonics have extra decay of their own, so the note starts
            // bright and mellows; decay sets how fast the whole note fades.
            double tone = Math.Sin(phase)
                + 0.45 * Math.Exp(-t * 6) * Math.Sin(2 * phase)
                + 0.2 * Math.Exp(-t * 12) * Math.Sin(3 * phase);
            return tone * Math.Exp(-t * decay) * Attack(t, 0.004) * amp;
        }, freq);
    }

    private static void AddMarimba(float[] buf, double start, double length, double freq, float amp)
    {
        Render(buf, start, length, 0.02, (t, phase) =>
        {
            // The partial at four times the pitch fades about three times as fast as the
            // fundamental, leaving a short woody knock at the start.
            double tone = Math.Sin(phase) * Math.Exp(-t * 7)
                + 0.3 * Math.Sin(4 * phase) * Math.Exp(-t * 22);
            return tone * Attack(t, 0.003) * amp;
        }, freq);
    }

    private static void AddBell(float[] buf, double start, double length, double freq, float amp)
    {
        Render(buf, start, length, 0.05, (t, phase) =>
        {
            // Partials at 2.76 and 5.4 times the pitch are not whole multiples, which gives the
            // metallic colour. The highest is left out when it would reach 0.45 of the sample
            // rate, about 9922 Hz, to avoid folding: note 88 (1319 Hz) keeps it, note 95 (1976 Hz)
            // does not.
            double tone = Math.Sin(phase) * Math.Exp(-t * 4)
                + 0.35 * Math.Sin(2.76 * phase) * Math.Exp(-t * 9)
                + (freq * 5.4 < SampleRate * 0.45 ? 0.12 * Math.Sin(5.4 * phase) * Math.Exp(-t * 16) : 0);
            return tone * Attack(t, 0.002) * amp;
        }, freq);
    }

    private static void AddPad(float[] buf, double start, double length, double freq, float amp)
    {
        // Release and attack shrink with short notes, to at most 30 % and 25 % of the length, so
        // they do not overlap. A 2.5 s pad reaches the caps of 0.35 s and 0.25 s.
        Render(buf, start, length, Math.Min(0.35, length * 0.3), (t, phase) =>
        {
            // The second sine is 0.4 % sharp, so it drifts against the first and beats slowly,
            // about once a second at middle C.
            double tone = Math.Sin(phase) + 0.6 * Math.Sin(phase * 1.004 + 1.3) + 0.12 * Math.Sin(2 * phase);
            double swell = 0.85 + 0.15 * Math.Sin(2 * Math.PI * 0.7 * t);
            return tone * swell * Attack(t, Math.Min(0.25, length * 0.25)) * amp;
        }, freq);
    }

    private static void AddBass(float[] buf, double start, double length, double freq, float amp)
    {
        Render(buf, start, length, 0.04, (t, phase) =>
        {
            double tone = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) * Math.Exp(-t * 8);
            return tone * Math.Exp(-t * 2.2) * Attack(t, 0.008) * amp;
        }, freq);
    }

    private static void AddKick(float[] buf, double start, float amp)
    {
        int s0 = SamplesFor(start);
        int count = SamplesFor(0.22);
        double phase = 0;
        for (int i = 0; i < count && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // The pitch falls from 138 Hz towards 48 Hz, hence the summed phase and the separate
            // loop; Render assumes a fixed pitch.
            phase += 2 * Math.PI * (48 + 90 * Math.Exp(-t * 35)) / SampleRate;
            buf[s0 + i] += (float)(Math.Sin(phase) * Math.Exp(-t * 16) * Attack(t, 0.002) * Release(t, 0.22, 0.03) * amp);
        }
    }

    private static void AddHat(float[] buf, double start, float amp, SeededRandom noise)
    {
        int s0 = SamplesFor(start);
        int count = SamplesFor(0.05);
        double lp = 0;
        for (int i = 0; i < count && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double n = noise.Range(-1f, 1f);
            lp += (n - lp) * 0.35;
            // Noise minus its low-passed copy keeps the high part, which makes the hiss.
            buf[s0 + i] += (float)((n - lp) * Math.Exp(-t * 70) * Release(t, 0.05, 0.01) * amp);
        }
    }

    private static void AddShaker(float[] buf, double start, float amp, SeededRandom noise)
    {
        int s0 = SamplesFor(start);
        int count = SamplesFor(0.08);
        double lp = 0;
        for (int i = 0; i < count && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double n = noise.Range(-1f, 1f);
            lp += (n - lp) * 0.5;
            // Rises from zero to full at 0.04 s and back, a softer start than the hat's. The
            // faster low-pass above, 0.5 against 0.35, leaves a thinner hiss.
            double env = Math.Sin(Math.PI * t / 0.08);
            buf[s0 + i] += (float)((n - lp) * env * env * amp);
        }
    }

    private static void AddSnap(float[] buf, double start, float amp, SeededRandom noise)
    {
        int s0 = SamplesFor(start);
        int count = SamplesFor(0.12);
        double low = 0, band = 0;
        // Tunes the same kind of band filter as in PushWhoosh to a fixed 1800 Hz; f comes to about
        // 0.51.
        double f = 2 * Math.Sin(Math.PI * 1800 / SampleRate);
        for (int i = 0; i < count && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double high = noise.Range(-1f, 1f) - low - 0.8 * band;
            band += f * high;
            low += f * band;
            double env = Math.Exp(-t * 45) * Attack(t, 0.001) * Release(t, 0.12, 0.02);
            buf[s0 + i] += (float)(band * env * amp);
        }
    }

    // Random high pings that fade in and out: the glitter over chimes.
    private static void AddSparkle(float[] buf, double start, double length, float amp, SeededRandom noise)
    {
        // About 22 pings per second, rounded down: 0.9 s gives 19. A length under 1/22 s gives
        // none, so the division by length below is not reached with zero.
        int pings = (int)(length * 22);
        for (int p = 0; p < pings; p++)
        {
            // Each ping draws its time first and its pitch second; swapping the draws changes the
            // sound. Starts stay within the first 85 % of the length, and later pings are quieter.
            double at = start + noise.Range(0f, 1f) * length * 0.85;
            double freq = Midi(96 + (int)(noise.Range(0f, 1f) * 10));
            float a = amp * (float)(1 - (at - start) / length);
            Render(buf, at, 0.12, 0.03, (t, phase) => Math.Sin(phase) * Math.Exp(-t * 30) * Attack(t, 0.001) * a, freq);
        }
    }

    // -------------------------------------------------------------- plumbing

    /// <summary>
    /// Adds one note that starts at <paramref name="start"/> seconds and lasts at most
    /// <paramref name="length"/> seconds, clipped to the buffer; its last
    /// <paramref name="releaseSeconds"/> fade to zero so a cut note never clicks.
    /// </summary>
    private static void Render(float[] buf, double start, double length, double releaseSeconds, Func<double, double, double> voice, double freq)
    {
        int s0 = SamplesFor(start);
        double available = (double)(buf.Length - s0) / SampleRate;
        // The note is shortened before its release is worked out, so the fade ends at the buffer's
        // end instead of being cut off. A start past the end gives a negative count and adds
        // nothing; a negative start is not handled, so callers must pass zero or more.
        double len = Math.Min(length, available);
        int count = SamplesFor(len);
        double step = 2 * Math.PI * freq / SampleRate;
        for (int i = 0; i < count && s0 + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Adds to what is already there, so notes overlap freely and the sum may pass 1 until
            // Finish scales it. Phase is step × i, which is right for a constant frequency.
            buf[s0 + i] += (float)(voice(t, step * i) * Release(t, len, releaseSeconds));
        }
    }

    /// <summary>
    /// Linear rise from 0 to 1. Testing t first means a zero duration yields 1 without a division.
    /// </summary>
    private static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;

    private static double Release(double t, double length, double seconds)
    {
        // Gain stays 1 until the last given seconds, then falls linearly: with length 0.22 and
        // seconds 0.03, t = 0.205 leaves 0.015 s and gives 0.5. Past the end it is 0.
        double left = length - t;
        if (left >= seconds)
        {
            return 1;
        }

        return left <= 0 ? 0 : left / seconds;
    }

    private static void LowPass(float[] buf, double cutoffHz)
    {
        // Share of the gap to the input that the output closes per sample: about 0.76 for 5000 Hz
        // and 0.52 for 2600 Hz. A lower cutoff gives a smaller share and a duller sound.
        double a = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += (buf[i] - y) * a;
            buf[i] = (float)y;
        }
    }

    /// <summary>Scales the clip to the wanted peak, then fades both ends to silence.</summary>
    private static void Finish(float[] buf, float peak)
    {
        float max = 0;
        foreach (float s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        // A silent buffer has no peak to divide by, so its gain is 0 and it stays silent.
        float gain = max > 0 ? Math.Min(peak, MaxPeak) / max : 0;
        // Limiting each fade to half the buffer keeps the two from overlapping in a very short
        // clip.
        int fadeIn = Math.Min(SamplesFor(FadeInSeconds), buf.Length / 2);
        int fadeOut = Math.Min(SamplesFor(FadeOutSeconds), buf.Length / 2);
        for (int i = 0; i < buf.Length; i++)
        {
            float edge = 1;
            if (i < fadeIn)
            {
                edge = (float)i / fadeIn;
            }
            else if (i >= buf.Length - fadeOut)
            {
                // Runs from 175/176 down to exactly 0 on the last sample; the fade-in likewise
                // starts at 0. Fading after the peak was measured can only lower the level, so the
                // target is not exceeded.
                edge = (float)(buf.Length - 1 - i) / fadeOut;
            }

            buf[i] *= gain * edge;
        }
    }

    /// <summary>
    /// Rounds to the nearest sample, so a start and a length converted separately can pass the
    /// buffer's end by one; the loops that add notes therefore also check the index.
    /// </summary>
    private static int SamplesFor(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz; 12 semitones double the frequency, so 81 is 880 Hz
    /// and 60 about 261.6 Hz.
    /// </summary>
    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
