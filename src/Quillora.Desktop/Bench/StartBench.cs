using System.Diagnostics;
using System.Globalization;
using Quillora.Desktop.Host;
using Raylib_cs;

namespace Quillora.Desktop.Bench;

/// <summary>
/// <c>--bench start</c>: how much longer the game takes than a bare window to run 12 frames, measured
/// from outside as whole processes on the built executable. The game runs <c>--frames 12</c> on a fresh
/// data folder (a first launch: no saved record, no sound cache) and again on the same folder (a later
/// launch), then both again with the sound clips warmed as they are when a sound device opens (under Xvfb
/// none does: the first of those synthesises the clips and writes their cache, the second reads it); the bare window (<c>--bare-window 12</c>) opens at the game's size with the game's flags and
/// frame rate and only clears its 12 frames. The rounds alternate so a busy moment weighs on all alike;
/// each child reports what its last frame showed.
/// </summary>
public static class StartBench
{
    public const int Frames = 12;
    public const double TargetSeconds = 0.5;

    /// <summary>Set in a child's environment: at its last frame the game prints the scene and whether the loading screen is up.</summary>
    public const string ReportVariable = "QUILLORA_REPORT_LAST_FRAME";

    /// <summary>Set in a child's environment: the clips are warmed as with a sound device, also when none opens (as under Xvfb).</summary>
    public const string WarmSoundsVariable = "QUILLORA_WARM_SOUNDS";

    public static int Run(int rounds, TextWriter output)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "Quillora3D-start-bench");
        var first = new double[rounds];
        var later = new double[rounds];
        var bare = new double[rounds];
        var firstSound = new double[rounds];
        var laterSound = new double[rounds];
        string? lastFrame = null;
        string? firstFrame = null;
        for (var r = 0; r < rounds; r++)
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }

            bare[r] = Time(["--bare-window", Frames.ToString(CultureInfo.InvariantCulture)], out _);
            first[r] = Time(["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir], out firstFrame);
            later[r] = Time(["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir], out lastFrame);
            Directory.Delete(dataDir, recursive: true);
            firstSound[r] = Time(["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir], out _, warmSounds: true);
            laterSound[r] = Time(["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir], out _, warmSounds: true);
            if (firstFrame is null || lastFrame is null)
            {
                Console.Error.WriteLine("A game run did not report its last frame; is the display up?");
                return 1;
            }
        }

        var c = CultureInfo.InvariantCulture;
        double b = Median(bare), f = Median(first), l = Median(later);
        output.WriteLine(string.Create(c, $"start bench: {rounds} rounds, {Frames} frames each, window {GameWindow.DefaultWidth}x{GameWindow.DefaultHeight}, whole processes"));
        output.WriteLine(string.Create(c, $"  bare window:             median {b:F3} s"));
        output.WriteLine(string.Create(c, $"  game, first launch:      median {f:F3} s  (+{f - b:F3} s over bare)"));
        output.WriteLine(string.Create(c, $"  game, later launch:      median {l:F3} s  (+{l - b:F3} s over bare)"));
        double fs = Median(firstSound), ls = Median(laterSound);
        output.WriteLine(string.Create(c, $"  with the clips warmed as a sound device would have them:"));
        output.WriteLine(string.Create(c, $"  game, first launch (clips synthesised, cache written): median {fs:F3} s  (+{fs - b:F3} s over bare)"));
        output.WriteLine(string.Create(c, $"  game, later launch (clips read from the cache):       median {ls:F3} s  (+{ls - b:F3} s over bare)"));
        output.WriteLine("  frame 12 showed, first launch: " + firstFrame);
        output.WriteLine("  frame 12 showed, later launch: " + lastFrame);
        output.WriteLine(string.Create(c, $"  target: at most +{TargetSeconds:F1} s over bare"));
        return 0;
    }

    /// <summary>
    /// The yardstick: a window of the game's size, flags and frame rate that draws <paramref name="frames"/>
    /// cleared frames and closes.
    /// </summary>
    public static void BareWindow(int frames)
    {
        GameWindow.OpenBare();
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(74, 58, 96, 255));
            Raylib.EndDrawing();
        }

        GameWindow.Close();
    }

    private static double Time(string[] args, out string? report, bool warmSounds = false)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var self = typeof(StartBench).Assembly.Location;
        if (!string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), Path.GetFileNameWithoutExtension(self), StringComparison.Ordinal))
        {
            // Run as "dotnet Quillora.dll": the children are too.
            start.ArgumentList.Add(self);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment[ReportVariable] = "1";
        if (warmSounds)
        {
            start.Environment[WarmSoundsVariable] = "1";
        }
        report = null;
        var watch = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        child.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        foreach (var line in stdout.Result.Split('\n'))
        {
            if (line.StartsWith("last frame: ", StringComparison.Ordinal))
            {
                report = line["last frame: ".Length..].Trim();
            }
        }

        _ = stderr.Result;
        return seconds;
    }

    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
