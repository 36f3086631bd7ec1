using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Raylib_cs;
using Camera = Quillora.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// Draws the engine's world after each step, read-only: the 3D objects that carry a renderer under the
/// main camera (<see cref="WorldRenderer"/>), then every canvas from bottom to top
/// (<see cref="CanvasRenderer"/>). Call <see cref="Draw"/> between BeginDrawing and EndDrawing; the
/// window is cleared to the camera's background, or to a soft plum when no camera is shown (which is
/// what fills the bars beside a canvas whose proportions differ from the window's).
/// </summary>
public sealed class GameRenderer : IDisposable
{
    /// <summary>Behind canvases when no 3D camera is shown.</summary>
    public static readonly Color Letterbox = new(74, 58, 96, 255);

    private readonly GameEngine _engine;
    private readonly IconPainter _icons;
    private readonly BlockArt _blocks;
    private readonly ParticleArt _particles;
    private readonly UiSprites _sprites;
    private readonly TextRenderer _text;
    private readonly WorldRenderer _world;
    private readonly CanvasRenderer _canvases;
    private readonly SceneLists _scene = new();
    private int _lastFrame = -1;
    private bool _disposed;

    /// <summary>
    /// Makes the renderer (the window must be open) with art painted beforehand, or painted now when none is given.
    /// With <paramref name="artCache"/> the pictures that need the window to be made (the logo) are kept there between runs.
    /// </summary>
    internal GameRenderer(GameEngine engine, string contentDir, Task<PaintedArt>? painting = null, string? artCache = null)
    {
        _engine = engine;
        Action<string> log = message => engine.LogSink.Write(LogLevel.Warning, message);
        var art = (painting ?? PaintedArt.Start(BlockStyle.DefaultId)).GetAwaiter().GetResult();
        _icons = IconPainter.Load(log, art.Icons, art.Sprites.AtlasPieces);
        _blocks = BlockArt.Load(log, art.Blocks);
        _particles = ParticleArt.Load(art.Particles);

        // With the starting skin's bar characters, so the first block that lands does not wait for them.
        _sprites = new UiSprites(_icons, _blocks, log, art.Sprites, artCache, art.LogoKey);
        _text = new TextRenderer(Path.Combine(contentDir, "fonts"), log);
        _world = new WorldRenderer(_blocks, _particles);
        _canvases = new CanvasRenderer(engine, _sprites, _text, _particles);
    }

    /// <summary>Draws a ring at the engine's projection of every block and marks whether a tap there hits that block (checking the coordinate conversion).</summary>
    public bool ShowProjectionMarkers { get; set; }

    /// <summary>For the render bench: time the 2D pass of each frame (<see cref="LastCanvasPassMs"/>).</summary>
    internal bool TimeCanvasPass { get; set; }

    /// <summary>Milliseconds the last frame's 2D pass took on the main thread, its batch flushed (while <see cref="TimeCanvasPass"/> is on).</summary>
    internal double LastCanvasPassMs { get; private set; }

    /// <summary>The fonts the canvases are drawn with, for what the host draws over them (the ads).</summary>
    internal TextRenderer Text => _text;

    /// <summary>The renderer's sprites (the soft rounded rectangle among them), for what the host draws over the canvases.</summary>
    internal UiSprites Sprites => _sprites;

    /// <summary>Blocks drawn in the last frame.</summary>
    public int LastBlockCount => _world.LastBlockCount;

    public void Draw()
    {
        // Effects advance with the game: not at all while the game is held (window away).
        var frame = _engine.Time.FrameCount;
        var dt = frame != _lastFrame && _lastFrame >= 0 ? _engine.Time.DeltaTime : 0f;
        _lastFrame = frame;

        _scene.Collect(_engine);
        var camera = Camera.Main;
        Raylib.ClearBackground(camera is null ? Letterbox : Colours.From(camera.BackgroundColor with { W = 1f }));
        if (camera is not null)
        {
            _world.Draw(camera, _scene, dt);
        }

        if (TimeCanvasPass)
        {
            // The 3D pass has flushed its batch; flushing the UI's too gives the main thread's whole share of it.
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            _canvases.Draw(_scene, dt);
            Rlgl.DrawRenderBatchActive();
            LastCanvasPassMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else
        {
            _canvases.Draw(_scene, dt);
        }

        if (ShowProjectionMarkers && camera is not null)
        {
            DrawProjectionMarkers(camera);
        }
    }

    private void DrawProjectionMarkers(Camera camera)
    {
        var height = _engine.Screen.Height;
        foreach (var m in _scene.Meshes)
        {
            if (!WorldRenderer.IsBlock(m))
            {
                continue;
            }

            var block = m.Transform.Parent ?? m.Transform;
            var screen = camera.WorldToScreenPoint(block.Position);
            var hit = _engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out RaycastHit info, 1000f, ~0);
            var same = hit && IsWithin(info.Transform, block);
            var at = CoordinateConversion.ScreenToWindow(screen, height);
            var colour = same ? new Color(40, 220, 90, 255) : new Color(240, 40, 60, 255);
            Raylib.DrawRing(at, 3f, 5.5f, 0f, 360f, 16, colour);
            Raylib.DrawLineEx(at - new Vector2(8, 0), at + new Vector2(8, 0), 1.5f, colour);
            Raylib.DrawLineEx(at - new Vector2(0, 8), at + new Vector2(0, 8), 1.5f, colour);
        }
    }

    private static bool IsWithin(Engine.Transform? t, Engine.Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes the frame drawn so far as a PNG. Call after <see cref="Draw"/> and before EndDrawing.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // Flush the batched 2D draws first, or the last of them are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            _engine.LogSink.Write(LogLevel.Warning, "[Renderer] Could not write the screenshot " + full);
        }

        return saved;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _world.Dispose();
        _canvases.Dispose();
        _text.Dispose();
        _sprites.Dispose();
        _particles.Dispose();
        _blocks.Dispose();
        _icons.Dispose();
    }
}
