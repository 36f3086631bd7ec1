using System.Diagnostics;
using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Desktop.Host;
using Quillora.Desktop.Rendering;
using Quillora.Engine.Rendering;
using Raylib_cs;

namespace Quillora.Desktop.Bench;

/// <summary>
/// The baseline for the renderer's frame cost: the blocks drawn exactly as the game draws them
/// (<see cref="BlockArt"/>: rounded block mesh, block shader, instanced draws per kind) straight
/// from a bare Raylib loop, with no engine, no scene and no user interface. The camera orbits
/// the cluster by a fixed step per frame, so every run draws the same frames.
/// </summary>
public static class BareCubeLoop
{
    public const int WindowWidth = GameWindow.DefaultWidth;
    public const int WindowHeight = GameWindow.DefaultHeight;

    /// <summary>Edge of one drawn block; cells are one unit apart.</summary>
    public const float BlockSize = 0.92f;

    /// <summary>
    /// Draws <paramref name="cubeCount"/> blocks for <paramref name="frames"/> frames (after
    /// <paramref name="warmupFrames"/> untimed ones) and returns the median frame time in
    /// milliseconds. Opens its own 540 × 960 window unless one is already open (then it reuses it).
    /// With <paramref name="screenshotPath"/> the last frame is also saved as a PNG.
    /// </summary>
    public static double Run(int cubeCount = 120, int frames = 300, int warmupFrames = 30, int style = BlockStyle.DefaultId, string? screenshotPath = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(cubeCount);
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);

        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(WindowWidth, WindowHeight, "Quillora bare cube loop");
        }

        Raylib.SetTargetFPS(0);
        var art = BlockArt.Load(null, style);
        Vector3[] positions = ClusterPositions(cubeCount);
        var models = new Matrix4x4[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            models[i] = BlockArt.ModelMatrix(positions[i], Facing(i), BlockSize, BlockPose.Rest);
        }

        float radius = ViewDistance(positions);
        var times = new double[frames];
        long previous = Stopwatch.GetTimestamp();
        for (int f = -warmupFrames; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Palette.SkyBottom);
            Camera3D camera = CameraAt(f + warmupFrames, radius);
            Raylib.BeginMode3D(camera);
            art.BeginBlocks(camera);
            for (int i = 0; i < models.Length; i++)
            {
                art.DrawBlock(models[i], style, Kind(i), BlockArt.Idle, Palette.White);
            }

            art.EndBlocks();
            Raylib.EndMode3D();
            if (screenshotPath is not null && f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                Image shot = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(shot, screenshotPath);
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();

            long now = Stopwatch.GetTimestamp();
            if (f >= 0)
            {
                times[f] = (now - previous) * 1000.0 / Stopwatch.Frequency;
            }

            previous = now;
        }

        // GPU objects must go before the window (and its GL context) closes.
        art.Dispose();
        if (ownWindow)
        {
            Raylib.CloseWindow();
        }

        Array.Sort(times);
        return frames % 2 == 1 ? times[frames / 2] : (times[frames / 2 - 1] + times[frames / 2]) / 2;
    }

    /// <summary>
    /// Draws the frames a game run recorded, from a bare loop: each frame clears to the recorded
    /// background, sets the recorded camera and clip planes, and draws every recorded block, either
    /// with the game's block art (<paramref name="plain"/> false: the same mesh, shader and instanced
    /// groups) or as plain lit cubes, one draw each. Uses the open window. Returns each frame's
    /// milliseconds (from one frame's end to the next, as the game's loop is timed).
    /// </summary>
    internal static double[] Replay(RenderRecording recording, BlockArt art, LitShapes cubes, bool plain)
    {
        var times = new double[recording.FrameCount];
        var previous = Stopwatch.GetTimestamp();
        for (var f = 0; f < recording.FrameCount; f++)
        {
            var frame = recording.Frames[f];
            Raylib.BeginDrawing();
            Raylib.ClearBackground(frame.Background);
            Rlgl.SetClipPlanes(frame.Near, frame.Far);
            Raylib.BeginMode3D(frame.Camera);
            if (plain)
            {
                for (var i = 0; i < frame.Count; i++)
                {
                    cubes.Draw(MeshShape.Cube, frame.Models[i], Palette.Kind(frame.Kinds[i]));
                }
            }
            else
            {
                art.BeginBlocks(frame.Camera);
                for (var i = 0; i < frame.Count; i++)
                {
                    art.DrawBlock(frame.Models[i], frame.Styles[i], frame.Kinds[i], frame.Expressions[i], Palette.White);
                }

                art.EndBlocks();
            }

            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            times[f] = (now - previous) * 1000.0 / Stopwatch.Frequency;
            previous = now;
        }

        return times;
    }

    /// <summary>
    /// The memory yardstick: a window of the game's size and flags that draws <paramref name="cubeCount"/>
    /// plain cubes (<c>DrawCube</c>) for <paramref name="frames"/> frames at the game's frame rate, and closes.
    /// </summary>
    public static void PlainCubesWindow(int cubeCount, int frames)
    {
        GameWindow.OpenBare();
        var positions = ClusterPositions(cubeCount);
        var radius = ViewDistance(positions);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Palette.SkyBottom);
            Raylib.BeginMode3D(CameraAt(f, radius));
            for (var i = 0; i < positions.Length; i++)
            {
                Raylib.DrawCube(positions[i], BlockSize, BlockSize, BlockSize, Palette.Kind(Kind(i)));
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        GameWindow.Close();
    }

    /// <summary>
    /// The bench cluster: <paramref name="count"/> cells of a near-cubic grid (x fastest, then z, then y),
    /// one unit apart and centred on the origin. The renderer benchmark uses the same layout.
    /// </summary>
    public static Vector3[] ClusterPositions(int count)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Pow(Math.Max(count, 1), 1f / 3f)));
        int layers = Math.Max(1, (int)Math.Ceiling(count / (double)(side * side)));
        var result = new Vector3[count];
        var offset = new Vector3((side - 1) / 2f, (layers - 1) / 2f, (side - 1) / 2f);
        for (int i = 0; i < count; i++)
        {
            int x = i % side;
            int z = i / side % side;
            int y = i / (side * side);
            result[i] = new Vector3(x, y, z) - offset;
        }

        return result;
    }

    /// <summary>Kind of bench block <paramref name="index"/>: the six kinds in turn.</summary>
    public static int Kind(int index) => index % BlockArt.KindCount;

    /// <summary>Facing of bench block <paramref name="index"/>: quarter turns about the up axis in turn.</summary>
    public static Quaternion Facing(int index) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (index % 4) * MathF.PI / 2);

    /// <summary>The camera of frame <paramref name="frame"/>: an orbit of 0.01 radian per frame.</summary>
    public static Camera3D CameraAt(int frame, float radius)
    {
        float angle = frame * 0.01f;
        return new Camera3D(
            new Vector3(MathF.Sin(angle) * radius, radius * 0.45f, MathF.Cos(angle) * radius),
            Vector3.Zero, Vector3.UnitY, 40f, CameraProjection.Perspective);
    }

    /// <summary>Distance of the orbiting camera that keeps the whole cluster in view.</summary>
    public static float ViewDistance(Vector3[] positions)
    {
        float reach = 1;
        foreach (var p in positions)
        {
            reach = MathF.Max(reach, p.Length() + 1);
        }

        return reach * 3.2f;
    }
}
