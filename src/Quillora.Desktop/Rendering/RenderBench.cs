using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillora.Desktop.Bench;
using Quillora.Engine;
using Quillora.MainGame;
using Raylib_cs;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// <c>--bench render</c>: the frame cost of the game's biggest board against a bare Raylib loop drawing
/// the same number of blocks with the same block art, in the same window, in one run. The game goes
/// through its loading screen to the menu as usual, then starts the level with the most blocks; once
/// the board has settled the cluster is turned a little every frame while frames are timed (engine
/// step, both render passes and the buffer swap; no frame cap, no vsync).
/// </summary>
public static class RenderBench
{
    public const int Rounds = 3;
    public const int FramesPerRound = 100;
    public const int SettleFrames = 150;
    private const int MenuFrameLimit = 1800;
    private const float Step = 1f / 60f;

    /// <summary>Turn of the cluster per timed frame, in degrees about the world up axis.</summary>
    public const float TurnDegreesPerFrame = 0.6f;

    public static int Run(GameEngine engine, GameRenderer renderer, string mode, string? screenshotPath, TextWriter output)
    {
        if (!string.Equals(mode, "render", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("Unknown bench '" + mode + "'. The bench is: --bench render");
            return 2;
        }

        Raylib.SetTargetFPS(0);
        GameStartup.Start(engine, 0);

        // Through the loading screen into the menu, as a player would.
        var frames = 0;
        while (engine.Scenes.ActiveScene.Name != "MainMenu" && frames++ < MenuFrameLimit && !engine.HasQuit)
        {
            Frame(engine, renderer, null);
        }

        if (engine.Scenes.ActiveScene.Name != "MainMenu")
        {
            Console.Error.WriteLine("The bench did not reach the menu.");
            return 1;
        }

        var assets = GameBootstrap.Assets;
        var (level, line, cells) = LargestLevel(assets.Content.LevelText);
        if (line is null)
        {
            Console.Error.WriteLine("No level line to bench.");
            return 1;
        }

        assets.GameParams.SetData(level, line);
        engine.Scenes.LoadScene("InGame");
        for (var i = 0; i < SettleFrames; i++)
        {
            Frame(engine, renderer, null);
        }

        var rotator = engine.FindObjectOfType<LevelRotator>();
        var phases = new double[5];
        var blocks = renderer.LastBlockCount;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        // The two loops take turns, so a busy moment on the machine weighs on both alike.
        var times = new double[Rounds * FramesPerRound];
        var bareMedians = new double[Rounds];
        var roundMedians = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            var previous = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++)
            {
                rotator?.Transform.Rotate(Vector3.UnitY, TurnDegreesPerFrame, Space.World);
                var last = round == Rounds - 1 && i == FramesPerRound - 1;
                Frame(engine, renderer, last ? screenshotPath : null, phases);
                var now = Stopwatch.GetTimestamp();
                times[round * FramesPerRound + i] = (now - previous) * 1000.0 / Stopwatch.Frequency;
                previous = now;
            }

            blocks = renderer.LastBlockCount;
            roundMedians[round] = Median(times.AsSpan(round * FramesPerRound, FramesPerRound));
            bareMedians[round] = BareCubeLoop.Run(blocks, FramesPerRound, warmupFrames: 20);
        }

        var ours = Median(times);
        var bare = Median(bareMedians);
        var phaseFrames = Math.Max(1, phases[3]);
        var step = phases[0] / phaseFrames;
        var draw = phases[1] / phaseFrames;
        var swap = phases[2] / phaseFrames;
        var bytes = phases[4] / phaseFrames;
        engine.QueueQuit();
        engine.Step(0f);

        var ratio = bare > 0 ? ours / bare : double.NaN;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c,
            $"render bench: level {level} ({cells} blocks in the level, {blocks} drawn), window {width}x{height}, {Rounds} rounds of {FramesPerRound} frames per loop"));
        output.WriteLine(string.Create(c, $"  game frame (step + 3D + UI + swap): median {ours:F3} ms"));
        output.WriteLine(string.Create(c, $"    of which, on average: engine step {step:F3} ms, drawing {draw:F3} ms, swap {swap:F3} ms; renderer allocations {bytes:F0} bytes per frame"));
        output.WriteLine(string.Create(c, $"  bare Raylib loop, {blocks} blocks:    median {bare:F3} ms"));
        for (var round = 0; round < Rounds; round++)
        {
            output.WriteLine(string.Create(c, $"    round {round + 1}: game {roundMedians[round]:F3} ms, bare {bareMedians[round]:F3} ms"));
        }

        output.WriteLine(string.Create(c, $"  ratio game / bare: {ratio:F2} (target 1.20 or less)"));
        return 0;
    }

    /// <summary>One frame; <paramref name="phases"/> sums the milliseconds of engine step, drawing and swap, and counts frames.</summary>
    private static void Frame(GameEngine engine, GameRenderer renderer, string? screenshotPath, double[]? phases = null)
    {
        var t0 = Stopwatch.GetTimestamp();
        engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        engine.Step(Step);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (screenshotPath is not null)
        {
            renderer.SaveScreenshot(screenshotPath);
        }

        Rlgl.DrawRenderBatchActive();
        var t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t3 = Stopwatch.GetTimestamp();
        if (phases is not null)
        {
            phases[0] += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            phases[1] += (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            phases[2] += (t3 - t2) * 1000.0 / Stopwatch.Frequency;
            phases[3]++;
            phases[4] += allocated;
        }
    }

    /// <summary>The level line with the most blocks (the later one on a tie) and its level number.</summary>
    public static (int Level, string? Line, int Cells) LargestLevel(string levelText)
    {
        var best = (Level: 0, Line: (string?)null, Cells: -1);
        var lines = levelText.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var fields = line.Split('|');
            if (fields.Length <= 5)
            {
                continue;
            }

            var cells = 0;
            for (var f = 5; f < fields.Length; f++)
            {
                var token = fields[f].Trim();
                if (token.Length > 0 && token != "0")
                {
                    cells++;
                }
            }

            if (cells >= best.Cells)
            {
                best = (i + 1, line, cells);
            }
        }

        return best;
    }

    private static double Median(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
