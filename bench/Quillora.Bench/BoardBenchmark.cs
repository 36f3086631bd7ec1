using System.Diagnostics;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Bench;

/// <summary>
/// The largest shipped level: time to build the board, the cost of one tap's ray casts (the selector's
/// camera ray plus the block's own ray along its facing), and the frame cost while the cluster turns and
/// while nothing moves.
/// </summary>
internal static class BoardBenchmark
{
    public static void Run()
    {
        var dir = GameContent.FindContentDirectory(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("content/levels.txt not found above " + AppContext.BaseDirectory);
        var text = File.ReadAllText(Path.Combine(dir, "levels.txt"));
        var lines = text.Split('\n');
        var (level, blocks) = lines
            .Select((l, i) => (Level: i + 1, Blocks: l.Split('|').Skip(5).Count(t => t.Trim().Length >= 2)))
            .MaxBy(p => p.Blocks);
        Console.WriteLine($"board level: {level} ({blocks} blocks)");

        var host = new HeadlessHost();
        var engine = host.Engine;
        GameBootstrap.Install(engine, new GameContent(text));

        // Build: the game scene made from the level line, measured over repeated loads.
        var builds = new double[15];
        for (var i = 0; i < builds.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            LevelStart.StartLevel(engine, level);
            builds[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            host.Step();
        }

        Array.Sort(builds);
        Console.WriteLine($"board build ms (median of {builds.Length}): {builds[builds.Length / 2]:F3}");

        var controller = engine.FindObjectOfType<GameController>()!;
        host.StepUntil(() => controller.IsCountdownStarted, 600, "countdown started");
        var camera = Camera.Main!;
        var mask = 1 << BlockController.BlockLayerIndex;
        var active = engine.FindObjectsOfType<BlockController>().Where(b => b.GameObject.ActiveSelf).ToArray();

        // One tap: the ray from the camera through the block's projected centre, then the block's ray along its facing.
        var points = active.Select(b => camera.WorldToScreenPoint(b.Transform.Position)).Select(p => new Vector2(p.X, p.Y)).ToArray();
        var reps = 2000;
        var hits = 0;
        for (var warm = 0; warm < 20000; warm++)
        {
            var p = points[warm % points.Length];
            engine.Physics.Raycast(camera.ScreenPointToRay(p), out _, float.PositiveInfinity, mask);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var r = 0; r < reps; r++)
        {
            var p = points[r % points.Length];
            if (engine.Physics.Raycast(camera.ScreenPointToRay(p), out var hit, float.PositiveInfinity, mask))
            {
                hits++;
                var t = hit.Transform;
                engine.Physics.Raycast(t.Position, t.Forward, out _, float.PositiveInfinity, mask);
            }
        }

        var perTapUs = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / reps;
        var tapBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / reps;
        Console.WriteLine($"board tap ray casts: {perTapUs:F2} us per tap over {active.Length} colliders ({hits}/{reps} taps hit; {tapBytes:F1} bytes per tap)");

        // Nothing moves: the countdown runs, no pointer.
        Program.Measure("board idle", engine, warmupFrames: 3000, frames: 1200);

        // The cluster turns: a press away from the UI, then a slow circle.
        var centre = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height * 0.55f);
        var frame = 0;
        engine.Input.SetPointer(centre, true);
        Program.Measure("board turning", engine, warmupFrames: 60, frames: 1200, perFrame: () =>
        {
            frame++;
            var a = frame * 0.05f;
            engine.Input.SetPointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f, true);
        });
        var rotator = engine.FindObjectOfType<LevelRotator>()!;
        Console.WriteLine($"board turning check: rotation on {rotator.IsRotationEnabled}, cluster rotation {rotator.Transform.EulerAngles}");
    }
}
