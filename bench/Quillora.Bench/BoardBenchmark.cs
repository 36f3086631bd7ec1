using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Bench;

/// <summary>
/// The largest shipped level: time to build the board, the cost of one tap's ray casts (the selector's
/// camera ray plus the block's own ray along its facing), and the frame cost while the cluster turns and
/// while nothing moves. Then the same figures for full cubic boards of 10×10×10 cells and larger, per
/// block, so the growth of each cost is visible. Every figure is taken once its warm-up has settled
/// (batch medians within a few percent of each other), so runs agree.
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

        var shipped = Board.Open(text, level);
        Console.WriteLine($"board build ms (median of {Board.Builds}): {shipped.BuildMs:F3}");
        var tap = shipped.MeasureTap();
        Console.WriteLine($"board tap ray casts: {tap.TapUs:F2} us per tap over {shipped.Blocks} colliders ({tap.Hits}/{tap.Taps} taps hit; {tap.BytesPerTap:F1} bytes per tap)");
        Console.WriteLine($"board tap parts: camera ray {tap.RayUs:F3} us, camera-ray cast {tap.FirstCastUs:F3} us, facing cast {tap.SecondCastUs:F3} us");

        // Nothing moves: the countdown runs, no pointer.
        Program.Measure("board idle", shipped.Engine, warmupFrames: 600, frames: 1200);

        // The cluster turns: a press away from the UI, then a slow circle.
        var engine = shipped.Engine;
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

        // Growth: full cubes of blocks.
        Console.WriteLine("board growth (full cubes; per block = figure / blocks):");
        foreach (var side in new[] { 10, 12, 14 })
        {
            var board = Board.Open(Cube(side), 1);
            var t = board.MeasureTap();
            var idleUs = board.IdleStepUs();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {side}x{side}x{side} ({board.Blocks} blocks): build {board.BuildMs:F2} ms ({board.BuildMs * 1000 / board.Blocks:F2} us/block), " +
                $"tap {t.TapUs:F2} us ({t.TapUs * 1000 / board.Blocks:F2} ns/block), idle step {idleUs:F1} us ({idleUs * 1000 / board.Blocks:F1} ns/block)"));
        }
    }

    /// <summary>A level line of <paramref name="side"/>³ cells, every cell a block, kinds and facings in turn.</summary>
    private static string Cube(int side)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{side}|{side}|{side}|6|600");
        for (var i = 0; i < side * side * side; i++)
        {
            line.Append('|').Append((char)('A' + i % 6)).Append((char)('0' + i / 6 % 6));
        }

        return line.Append('\n').ToString();
    }

    private sealed class Board
    {
        public const int Builds = 15;

        private Board(GameEngine engine, double buildMs)
        {
            Engine = engine;
            BuildMs = buildMs;
        }

        public GameEngine Engine { get; }

        public double BuildMs { get; }

        public int Blocks => Active.Length;

        private BlockController[] Active { get; set; } = [];

        /// <summary>Installs the game on <paramref name="levelText"/>, builds level <paramref name="level"/> repeatedly, and plays until its countdown starts.</summary>
        public static Board Open(string levelText, int level)
        {
            var host = new HeadlessHost();
            var engine = host.Engine;
            GameBootstrap.Install(engine, new GameContent(levelText));
            var builds = new double[Builds];
            for (var i = 0; i < builds.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                LevelStart.StartLevel(engine, level);
                builds[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                host.Step();
            }

            Array.Sort(builds);
            var controller = engine.FindObjectOfType<GameController>()!;
            host.StepUntil(() => controller.IsCountdownStarted, 600, "countdown started");
            return new Board(engine, builds[builds.Length / 2])
            {
                Active = engine.FindObjectsOfType<BlockController>().Where(b => b.GameObject.ActiveSelf).ToArray(),
            };
        }

        /// <summary>An idle frame's step: warmed on zero-length frames until stable (the countdown stays put), then the median of 300 real frames.</summary>
        public double IdleStepUs()
        {
            _ = Program.StableMedianUs(() => Engine.Step(0f), batch: 100);
            var times = new double[300];
            for (var i = 0; i < times.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Engine.Step(1f / 64f);
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }

            Array.Sort(times);
            return times[times.Length / 2];
        }

        /// <summary>One tap: the ray from the camera through a block's projected centre, then that block's ray along its facing.</summary>
        public TapFigures MeasureTap()
        {
            var camera = Camera.Main!;
            var mask = 1 << BlockController.BlockLayerIndex;
            var points = Active.Select(b => camera.WorldToScreenPoint(b.Transform.Position)).Select(p => new Vector2(p.X, p.Y)).ToArray();
            var physics = Engine.Physics;
            var n = 0;
            var hits = 0;
            var taps = 0;
            var tapUs = Program.StableMedianUs(() =>
            {
                var p = points[n++ % points.Length];
                taps++;
                if (physics.Raycast(camera.ScreenPointToRay(p), out var hit, float.PositiveInfinity, mask))
                {
                    hits++;
                    var t = hit.Transform;
                    physics.Raycast(t.Position, t.Forward, out _, float.PositiveInfinity, mask);
                }
            }, batch: 500);

            var rays = points.Select(p => camera.ScreenPointToRay(p)).ToArray();
            var rayUs = Program.StableMedianUs(() => _ = camera.ScreenPointToRay(points[n++ % points.Length]), batch: 500);
            var firstUs = Program.StableMedianUs(() => physics.Raycast(rays[n++ % rays.Length], out _, float.PositiveInfinity, mask), batch: 500);
            var secondUs = Program.StableMedianUs(() =>
            {
                var t = Active[n++ % Active.Length].Transform;
                physics.Raycast(t.Position, t.Forward, out _, float.PositiveInfinity, mask);
            }, batch: 500);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                if (physics.Raycast(camera.ScreenPointToRay(points[i % points.Length]), out var hit, float.PositiveInfinity, mask))
                {
                    physics.Raycast(hit.Transform.Position, hit.Transform.Forward, out _, float.PositiveInfinity, mask);
                }
            }

            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
            return new TapFigures(tapUs, rayUs, firstUs, secondUs, hits * 1000 / Math.Max(1, taps), 1000, bytes);
        }
    }

    private readonly record struct TapFigures(double TapUs, double RayUs, double FirstCastUs, double SecondCastUs, int Hits, int Taps, double BytesPerTap);
}
