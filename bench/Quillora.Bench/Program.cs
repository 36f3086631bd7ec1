/*
 * Runs one headless benchmark, chosen by the first command-line argument, and prints its figures.
 * The busy scene and the pointer probe are set up here: each registers a scene builder, loads that
 * scene, then hands the engine to Program.Measure, which steps unmeasured frames, collects garbage
 * and times the remaining frames one by one. Spinner and Lapper add to static counters while the
 * busy scene runs, and the benchmark prints them last to show that the work really happened. The
 * pointer benchmark does the same with its hit counts.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

namespace Quillora.Bench;

/// <summary>
/// Headless benchmarks. Run with <c>dotnet run -c Release --project bench/Quillora.Bench -- NAME</c>.
/// Each prints plain "key: value" lines.
/// </summary>
public static class Program
{
    /// <summary>
    /// Game time per frame in seconds. As a power of two, 1/64 is held exactly by a float.
    /// </summary>
    private const float Step = 1f / 64f;

    public static int Main(string[] args)
    {
        // No argument means "frame". The match is case-sensitive, so "Frame" ends in the default
        // case with exit code 1.
        var name = args.Length > 0 ? args[0] : "frame";
        switch (name)
        {
            case "frame":
                FrameBenchmark.Run();
                return 0;
            case "pointer":
                PointerBenchmark.Run();
                return 0;
            case "board":
                BoardBenchmark.Run();
                return 0;
            case "ads":
                AdsBenchmark.Run();
                return 0;
            default:
                Console.WriteLine($"unknown benchmark '{name}'; known: frame, pointer, board, ads");
                return 1;
        }
    }

    /// <summary>Runs frames, timing each one and counting what it allocates on this thread.</summary>
    internal static void Measure(string name, GameEngine engine, int warmupFrames, int frames, Action? perFrame = null)
    {
        // The callback runs here too, so the measured frames repeat work whose one-time costs,
        // such as JIT compilation and growing buffers, have largely been paid.
        for (var i = 0; i < warmupFrames; i++)
        {
            perFrame?.Invoke();
            engine.Step(Step);
        }

        // The second collection frees objects whose finalizers ran in between, so leftovers from
        // set-up and warm-up weigh less on the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the byte counter is first read, so the array is not charged to the
        // frames.
        var ms = new double[frames];
        var allocatingFrames = 0;
        long maxFrameBytes = 0;
        var gen0 = GC.CollectionCount(0);
        var totalStart = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, so its own cost stays out of
            // the time. The callback lies inside both and counts as part of the frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            perFrame?.Invoke();
            engine.Step(Step);
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Timer ticks to milliseconds: at 10,000,000 ticks per second, 5,000 ticks give 0.5
            // ms.
            ms[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (bytes > 0)
            {
                allocatingFrames++;
                maxFrameBytes = Math.Max(maxFrameBytes, bytes);
            }
        }

        var totalBytes = GC.GetAllocatedBytesForCurrentThread() - totalStart;
        Array.Sort(ms);
        // Needs the sorted array and at least one frame. For an even count this is the upper of
        // the two middle values: index 1500 of 3000.
        var median = ms[frames / 2];
        Console.WriteLine($"{name} warmup frames: {warmupFrames}");
        Console.WriteLine($"{name} measured frames: {frames}");
        Console.WriteLine($"{name} median frame ms: {median:F4}");
        // With 3000 frames this reads index 2850, so about 5% of the frames took at least this
        // long.
        Console.WriteLine($"{name} p95 frame ms: {ms[(int)(frames * 0.95)]:F4}");
        Console.WriteLine($"{name} max frame ms: {ms[^1]:F4}");
        Console.WriteLine($"{name} fps at median: {1000.0 / median:F0}");
        Console.WriteLine($"{name} bytes per frame: {(double)totalBytes / frames:F1}");
        Console.WriteLine($"{name} frames that allocated: {allocatingFrames} (largest {maxFrameBytes} bytes)");
        Console.WriteLine($"{name} gen0 collections: {GC.CollectionCount(0) - gen0}");
    }
}

/// <summary>Frame cost of a busy scene: objects with renderers, colliders and an Update each, tweens and routines.</summary>
internal static class FrameBenchmark
{
    /// <summary>
    /// Also sets the number of colliders in PointerBenchmark. 1000 fills a 10 by 10 by 10 grid
    /// exactly.
    /// </summary>
    public const int Objects = 1000;
    /// <summary>
    /// Each of these objects gets two tweens, a move and a scale, so 500 objects make 1000 tweens.
    /// </summary>
    public const int TweenedObjects = 500;
    public const int Routines = 200;

    public static void Run()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Bench", _ => Build(engine));
        engine.Scenes.LoadScene("Bench");

        Console.WriteLine($"frame objects: {Objects} (MeshRenderer, BoxCollider, Update component each)");
        Console.WriteLine($"frame tweens: {engine.Tweens.ActiveCount} (endless yoyo move and scale on {TweenedObjects} objects)");
        // Lapper starts its routine in Start, so one frame is stepped before the running routines
        // are counted.
        engine.Step(1f / 64f);
        Console.WriteLine($"frame routines: {engine.Coroutines.RunningCount}");
        Program.Measure("frame", engine, warmupFrames: 600, frames: 3000);
        // The laps and spins include the first step and the warm-up, not just the measured frames.
        Console.WriteLine($"frame check: tweens {engine.Tweens.ActiveCount}, routines {engine.Coroutines.RunningCount}, routine laps {Lapper.Laps}, spins {Spinner.Spins}");
    }

    private static void Build(GameEngine engine)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 20, -40);
        camera.Transform.EulerAngles = new Vector3(25, 0, 0);
        camera.AddComponent<Camera>();

        var board = new GameObject(engine, "Board");
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject(engine, $"Block {i}") { Layer = 8 };
            go.Transform.SetParent(board.Transform, worldPositionStays: false);
            // The index's digits pick the cell: block 437 sits at (7, 3, 4).
            go.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, i / 100);
            var mesh = go.AddComponent<MeshRenderer>();
            mesh.Shape = MeshShape.RoundedCube;
            mesh.Variant = i % 6;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Spinner>();
            if (i < TweenedObjects)
            {
                // Durations run from 0.75 to 1.35 s by index, so the blocks do not all turn round
                // in the same frame.
                go.Transform.LocalMoveTo(go.Transform.LocalPosition + new Vector3(0, 0.5f, 0), 0.75f + i % 7 * 0.1f)
                    .SetLoops(-1, LoopType.Yoyo)
                    .SetEase(Ease.InOutSine);
                go.Transform.ScaleTo(1.2f, 0.5f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }

            // The first 200 objects carry tweens as well as a routine, so the loads overlap.
            if (i < Routines)
            {
                go.AddComponent<Lapper>();
            }
        }
    }
}

/// <summary>A small per-frame behaviour: turns its object a little.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>
    /// One total for all instances; it is never reset.
    /// </summary>
    public static long Spins;

    protected override void Update()
    {
        Transform.Rotate(Vector3.UnitY, 45f * Engine.Time.DeltaTime, Space.Self);
        Spins++;
    }
}

/// <summary>Loops a routine that waits a little, then a frame.</summary>
internal sealed class Lapper : Behaviour
{
    public static long Laps;

    /// <summary>
    /// One wait object per component is yielded again on every lap, so the loop creates no new one.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0.1f);

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        // Never ends, which keeps the number of routines steady. The 0.1 s wait is 6.4 steps of
        // 1/64 s, so a lap takes roughly eight frames.
        while (true)
        {
            yield return _wait;
            yield return null;
            Laps++;
        }
    }
}

/// <summary>What the game's input does every frame: find the main camera, cast the pointer ray into the blocks and ask the UI.</summary>
internal static class PointerBenchmark
{
    public static void Run()
    {
        var engine = new GameEngine();
        Camera? camera = null;
        engine.Scenes.Register("Bench", _ =>
        {
            var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
            // Centred on the 10 by 10 face of blocks, whose x and y run from 0 to 9.
            cameraObject.Transform.Position = new Vector3(4.5f, 4.5f, -20);
            camera = cameraObject.AddComponent<Camera>();
            for (var i = 0; i < FrameBenchmark.Objects; i++)
            {
                var go = new GameObject(engine, $"Block {i}") { Layer = 8 };
                go.Transform.Position = new Vector3(i % 10, i / 10 % 10, i / 100);
                go.AddComponent<BoxCollider>();
            }

            var canvasObject = new GameObject(engine, "Canvas") { Layer = 5 };
            canvasObject.AddComponent<Canvas>();
            for (var i = 0; i < 12; i++)
            {
                var item = new GameObject(engine, $"Button {i}") { Layer = 5 };
                item.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
                // Four columns at 0.2 to 0.8 and three rows at 0.3 to 0.7.
                item.AddComponent<Image>().Place(new Vector2(0.2f + i % 4 * 0.2f, 0.3f + i / 4 * 0.2f), new Vector2(150, 150), Vector2.Zero);
                item.AddComponent<Button>();
            }
        });
        engine.Scenes.LoadScene("Bench");

        var hits = 0L;
        var overUI = 0L;
        var frame = 0;
        void Probe()
        {
            frame++;
            // Sweeps x over 70 to 470 and y over 180 to 780 at different rates. It depends on the
            // frame number alone, so every run probes the same points.
            var pointer = new Vector2(270 + 200 * MathF.Sin(frame * 0.05f), 480 + 300 * MathF.Cos(frame * 0.03f));
            var cam = Camera.Main;
            // The mask admits layer 8 only, the layer given to the blocks. The farthest row is 29
            // units in front of the camera, well within the range of 100.
            if (cam is not null && engine.Physics.Raycast(cam.ScreenPointToRay(pointer), out _, 100f, 1 << 8))
            {
                hits++;
            }

            if (engine.UI.IsPointerOverUI(pointer))
            {
                overUI++;
            }
        }

        Console.WriteLine($"pointer colliders: {engine.Physics.ColliderCount}, UI elements: 12");
        // Probe is passed as the per-frame callback, so it is timed together with the step. Its
        // counts cover all 2300 frames, warm-up included.
        Program.Measure("pointer", engine, warmupFrames: 300, frames: 2000, Probe);
        Console.WriteLine($"pointer check: {hits} hits, {overUI} over UI, camera found: {camera is not null}");
    }
}
