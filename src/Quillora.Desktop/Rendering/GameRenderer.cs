using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;
using Raylib_cs;
using Camera = Quillora.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Image = Quillora.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using Transform = Quillora.Engine.Transform;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// Draws the engine's world after each step, read-only: the 3D objects that carry a renderer under the
/// main camera, then every canvas from bottom to top.
/// </summary>
public sealed class GameRenderer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Model _cube;
    private readonly Font _font;
    private readonly Font _bold;
    private readonly List<MeshRenderer> _meshes = [];

    public GameRenderer(GameEngine engine, string contentDir)
    {
        _engine = engine;
        _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        _font = LoadFont(Path.Combine(contentDir, "fonts", "Quicksand-Regular.ttf"));
        _bold = LoadFont(Path.Combine(contentDir, "fonts", "Quicksand-Bold.ttf"));
    }

    private static Font LoadFont(string path)
    {
        if (!File.Exists(path))
        {
            return Raylib.GetFontDefault();
        }

        var f = Raylib.LoadFontEx(path, 96, null!, 0);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    public void Draw()
    {
        var camera = Camera.Main;
        var clear = camera?.BackgroundColor ?? new Vector4(0.55f, 0.78f, 0.95f, 1f);
        Raylib.ClearBackground(ToColor(clear));
        if (camera is not null)
        {
            Draw3D(camera);
        }

        foreach (var canvas in _engine.UI.CanvasesInDrawOrder())
        {
            DrawCanvas(canvas);
        }
    }

    private void Draw3D(Camera camera)
    {
        var t = camera.Transform;
        var cam = new Camera3D
        {
            Position = CoordinateConversion.ToRaylib(t.Position),
            Target = CoordinateConversion.ToRaylib(t.Position + t.Forward),
            Up = CoordinateConversion.ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam);
        _meshes.Clear();
        foreach (var c in _engine.AllComponents)
        {
            if (c is MeshRenderer m && m.IsActiveAndEnabled)
            {
                _meshes.Add(m);
            }
        }

        foreach (var m in _meshes)
        {
            var tr = m.Transform;
            var (axis, angle) = CoordinateConversion.ToAxisAngle(CoordinateConversion.ToRaylib(tr.Rotation));
            var scale = tr.LossyScale * m.Size;
            Raylib.DrawModelEx(_cube, CoordinateConversion.ToRaylib(tr.Position), axis, angle, scale, ToColor(m.Color));
        }

        Raylib.EndMode3D();
    }

    private void DrawCanvas(Canvas canvas)
    {
        DrawNode(canvas, canvas.Transform);
    }

    private void DrawNode(Canvas canvas, Transform node)
    {
        if (!node.GameObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in node.GameObject.Components)
        {
            if (c is UIElement el && el.Enabled)
            {
                DrawElement(canvas, el);
            }
        }

        foreach (var child in node.Children)
        {
            DrawNode(canvas, child);
        }
    }

    private Rectangle ToScreen(Canvas canvas, Engine.UI.Rect r)
    {
        var k = canvas.ScaleFactor;
        var off = canvas.ScreenOffset;
        var h = _engine.Screen.Height;
        return new Rectangle(r.X * k + off.X, h - (r.Y + r.Height) * k - off.Y, r.Width * k, r.Height * k);
    }

    private void DrawElement(Canvas canvas, UIElement el)
    {
        var alpha = el.EffectiveAlpha;
        var rect = ToScreen(canvas, el.DrawRect);
        switch (el)
        {
            case Image img:
                {
                    var color = img.Color with { W = img.Color.W * alpha };
                    var r = rect;
                    if (img.Type == ImageType.Filled)
                    {
                        r.Width *= img.FillAmount;
                    }

                    if (r.Width <= 0 || r.Height <= 0)
                    {
                        return;
                    }

                    var radius = img.Type == ImageType.Simple && img.Sprite is null ? 0f : Math.Clamp(img.CornerRadius * canvas.ScaleFactor / MathF.Min(r.Width, r.Height) * 2f, 0f, 1f);
                    Raylib.DrawRectangleRounded(r, radius, 8, ToColor(color));
                    break;
                }

            case Label label:
                {
                    var font = label.Bold ? _bold : _font;
                    var size = label.FontSize * canvas.ScaleFactor;
                    var text = label.Text.Replace("<sprite=0>", "o", StringComparison.Ordinal);
                    var lines = text.Split('\n');
                    var lineHeight = size * 1.1f;
                    var y = rect.Y + (rect.Height - lineHeight * lines.Length) / 2f;
                    foreach (var line in lines)
                    {
                        var m = Raylib.MeasureTextEx(font, line, size, 1f);
                        var x = label.Align switch
                        {
                            TextAlign.Left => rect.X,
                            TextAlign.Right => rect.X + rect.Width - m.X,
                            _ => rect.X + (rect.Width - m.X) / 2f,
                        };
                        Raylib.DrawTextEx(font, line, new Vector2(x, y), size, 1f, ToColor(label.Color with { W = label.Color.W * alpha }));
                        y += lineHeight;
                    }

                    break;
                }

            case DashedOutline outline:
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 8, outline.Thickness * canvas.ScaleFactor, ToColor(outline.Color with { W = outline.Color.W * alpha }));
                break;
        }
    }

    /// <summary>Draws the current frame again into an off-screen texture and writes it as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(target);
        Draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }

    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0f, 255f),
        (byte)Math.Clamp(c.Y * 255f, 0f, 255f),
        (byte)Math.Clamp(c.Z * 255f, 0f, 255f),
        (byte)Math.Clamp(c.W * 255f, 0f, 255f));

    public void Dispose()
    {
        Raylib.UnloadModel(_cube);
    }
}
