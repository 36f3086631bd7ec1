using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Desktop.Bench;
using Quillora.Engine;
using Quillora.MainGame;
using Quillora.Engine.Rendering;
using Raylib_cs;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// <c>--bench render</c>: the frame cost of the game's biggest board against bare Raylib loops, in one
/// run and one window (same size, same MSAA). The game goes through its loading screen to the menu as
/// usual, then starts the level with the most blocks; once the board has settled (and one untimed round
/// has run) the cluster is turned a little every frame while frames are timed (engine step, both render
/// passes and the buffer swap; no frame cap). Each timed frame's camera and block matrices are recorded,
/// and two bare loops replay them: one with the game's block art, one with plain lit cubes. The rounds
/// alternate, so a busy moment on the machine weighs on all three alike. Then the engine alone is stepped
/// the same way without drawing, for the headless figure beside the step measured in the real loop.
/// On the bench's own fresh record every tutorial is marked completed before the level starts, so no
/// tutorial page covers the board; a record given with --data-dir is left as it is.
/// </summary>
public static class RenderBench
{
    public const int Rounds = 3;
    public const int FramesPerRound = 100;
    public const int SettleFrames = 150;
    public const double TargetRatio = 1.1;
    private const int MenuFrameLimit = 1800;
    private const float Step = 1f / 60f;

    /// <summary>Turn of the cluster per timed frame, in degrees about the world up axis.</summary>
    public const float TurnDegreesPerFrame = 0.6f;

    public static int Run(GameEngine engine, GameRenderer renderer, string mode, string? screenshotPath, TextWriter output, bool ownRecord)
    {
        if (!string.Equals(mode, "render", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("Unknown bench '" + mode + "'. The benches are: --bench render, --bench start");
            return 2;
        }

        Raylib.SetTargetFPS(0);
        GameStartup.Start(engine, 0);

        // Through the loading screen into the menu, as a player would.
        var frames = 0;
        while (engine.Scenes.ActiveScene.Name != "MainMenu" && frames++ < MenuFrameLimit && !engine.HasQuit)
        {
            Frame(engine, renderer, null, null);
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

        if (ownRecord)
        {
            CompleteTutorials();
        }
        else
        {
            output.WriteLine("render bench: the record of --data-dir is left as it is; a tutorial it has not completed shows over the level.");
        }

        assets.GameParams.SetData(level, line);
        engine.Scenes.LoadScene("InGame");
        for (var i = 0; i < SettleFrames; i++)
        {
            Frame(engine, renderer, null, null);
        }

        var rotator = engine.FindObjectOfType<LevelRotator>();
        var camera = Camera.Main;
        if (camera is null)
        {
            Console.Error.WriteLine("The level shows no camera.");
            return 1;
        }

        // One untimed round: labels, bar views and trails meet their first frames here (and the UI pass's timing).
        renderer.TimeCanvasPass = true;
        for (var i = 0; i < FramesPerRound; i++)
        {
            rotator?.Transform.Rotate(Vector3.UnitY, TurnDegreesPerFrame, Space.World);
            Frame(engine, renderer, null, null);
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var art = BlockArt.Load(null, BlockStyle.DefaultId);
        var cubes = new LitShapes();
        var game = new double[Rounds * FramesPerRound];
        var steps = new double[Rounds * FramesPerRound];
        var canvasPasses = new double[Rounds * FramesPerRound];
        var bareArt = new List<double>();
        var barePlain = new List<double>();
        var roundLines = new List<string>();
        var c = CultureInfo.InvariantCulture;
        long allocated = 0;
        var allocatingFrames = 0;
        var blocks = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var recording = new RenderRecording(FramesPerRound);
            var previous = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++)
            {
                rotator?.Transform.Rotate(Vector3.UnitY, TurnDegreesPerFrame, Space.World);
                var last = round == Rounds - 1 && i == FramesPerRound - 1;
                var timing = new FrameTiming();
                Frame(engine, renderer, last ? screenshotPath : null, timing);
                var now = Stopwatch.GetTimestamp();
                var k = round * FramesPerRound + i;
                game[k] = (now - previous) * 1000.0 / Stopwatch.Frequency;
                steps[k] = timing.StepMs;
                canvasPasses[k] = renderer.LastCanvasPassMs;
                allocated += timing.DrawBytes;
                allocatingFrames += timing.DrawBytes > 0 ? 1 : 0;

                // Recorded outside the timed frame.
                recording.Capture(engine, camera);
                previous = Stopwatch.GetTimestamp();
            }

            blocks = recording.Frames[0].Count;
            var withArt = BareCubeLoop.Replay(recording, art, cubes, plain: false);
            var plain = BareCubeLoop.Replay(recording, art, cubes, plain: true);
            bareArt.AddRange(withArt);
            barePlain.AddRange(plain);
            roundLines.Add(string.Create(c,
                $"    round {round + 1}: game {Median(game.AsSpan(round * FramesPerRound, FramesPerRound)):F3} ms, bare with block art {Median(withArt):F3} ms, bare plain cubes {Median(plain):F3} ms"));
        }

        art.Dispose();
        cubes.Dispose();
        renderer.TimeCanvasPass = false;

        // The idle level in the real loop: nothing turns, every frame drawn.
        var idleSteps = new double[FramesPerRound * 2];
        for (var i = 0; i < idleSteps.Length; i++)
        {
            var timing = new FrameTiming();
            Frame(engine, renderer, null, timing);
            idleSteps[i] = timing.StepMs;
        }

        var idleHeadless = new double[FramesPerRound * 2];
        for (var i = 0; i < idleHeadless.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(Step);
            idleHeadless[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }

        // The headless figure: the same turning frames, stepped without drawing.
        var headless = new double[Rounds * FramesPerRound];
        for (var i = 0; i < headless.Length; i++)
        {
            rotator?.Transform.Rotate(Vector3.UnitY, TurnDegreesPerFrame, Space.World);
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(Step);
            headless[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }

        engine.QueueQuit();
        engine.Step(0f);

        var ours = Median(game);
        var withBlockArt = Median(bareArt.ToArray());
        var plainCubes = Median(barePlain.ToArray());
        var measured = Rounds * FramesPerRound;
        output.WriteLine(string.Create(c,
            $"render bench: level {level} ({cells} blocks in the level, {blocks} drawn), window {width}x{height}, MSAA 4x, {Rounds} rounds of {FramesPerRound} frames per loop"));
        output.WriteLine(string.Create(c, $"  game frame (step + 3D + UI + swap):     median {ours:F3} ms"));
        output.WriteLine(string.Create(c, $"    engine step in the real loop, cluster turning: median {Median(steps) * 1000:F1} us; the same frames stepped headless: median {Median(headless) * 1000:F1} us"));
        output.WriteLine(string.Create(c, $"    engine step in the real loop, idle level:      median {Median(idleSteps) * 1000:F1} us; stepped headless: median {Median(idleHeadless) * 1000:F1} us (target 50 us in the real loop)"));
        output.WriteLine(string.Create(c, $"    UI pass (every canvas, drawn and flushed on the main thread): median {Median(canvasPasses):F3} ms"));
        output.WriteLine(string.Create(c, $"    renderer garbage: {(double)allocated / measured:F1} bytes per steady frame ({allocatingFrames} of {measured} frames allocated)"));
        output.WriteLine(string.Create(c, $"  bare loop, game's camera and block matrices, block art: median {withBlockArt:F3} ms"));
        output.WriteLine(string.Create(c, $"  bare loop, game's camera and block matrices, plain lit cubes: median {plainCubes:F3} ms"));
        foreach (var roundLine in roundLines)
        {
            output.WriteLine(roundLine);
        }

        output.WriteLine(string.Create(c, $"  ratio game / bare with block art: {ours / withBlockArt:F2} (target {TargetRatio:F1} or less)"));
        output.WriteLine(string.Create(c, $"  ratio game / bare plain cubes:    {ours / plainCubes:F2}"));
        output.WriteLine(string.Create(c, $"  block art / plain cubes:          {withBlockArt / plainCubes:F2} (what the rounded, textured, lit block costs over a plain cube)"));
        return 0;
    }

    private sealed class FrameTiming
    {
        public double StepMs;
        public long DrawBytes;
    }

    /// <summary>One frame of the game; with <paramref name="timing"/> its engine step and the renderer's allocations are noted.</summary>
    private static void Frame(GameEngine engine, GameRenderer renderer, string? screenshotPath, FrameTiming? timing)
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
        Raylib.EndDrawing();
        if (timing is not null)
        {
            timing.StepMs = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            timing.DrawBytes = allocated;
        }
    }

    /// <summary>Marks every tutorial completed in the bench's own record, so the level starts with none on screen.</summary>
    private static void CompleteTutorials()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            Console.Error.WriteLine("render bench: no player record; a tutorial may show over the level.");
            return;
        }

        for (var i = 0; i < Quillora.UI.UITutorialPanel.PageTexts.Count; i++)
        {
            if (!data.IsTutorialCompleted(i))
            {
                data.CompleteTutorial(i);
            }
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
