using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>The small sprites that trails and bursts are made of. Painted white so a tint colours them.</summary>
public enum ParticleShape
{
    Dot,
    Star,
    Bubble,
    Heart,
    Sparkle,
    Confetti,
    Circle,
    Puff,
}

/// <summary>
/// One texture holding every particle sprite side by side (<see cref="CellSize"/> pixels each),
/// so a whole trail or burst is one batch. Needs an open window.
/// </summary>
public sealed class ParticleArt : IDisposable
{
    public const int CellSize = 64;

    private static readonly int ShapeCount = Enum.GetValues<ParticleShape>().Length;
    private bool _disposed;

    private ParticleArt(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public static ParticleArt Load() => Load(Paint());

    /// <summary>Uploads what <see cref="Paint"/> made (needs an open window).</summary>
    internal static ParticleArt Load(BakedPixels painted) => new(painted.Upload());

    /// <summary>Paints every sprite; plain work on any thread.</summary>
    internal static BakedPixels Paint()
    {
        var c = new Canvas(CellSize * ShapeCount, CellSize);
        for (int i = 0; i < ShapeCount; i++)
        {
            Paint(c, (ParticleShape)i, new Vector2(i * CellSize + CellSize / 2f, CellSize / 2f));
        }

        return c.Bake();
    }

    /// <summary>Source rectangle of a sprite in <see cref="Texture"/>.</summary>
    public static Rectangle Source(ParticleShape shape) => new((int)shape * CellSize, 0, CellSize, CellSize);

    /// <summary>A texture coordinate in the middle of the solid circle, for untextured strips.</summary>
    public Vector2 SolidTexCoord => new(((int)ParticleShape.Circle * CellSize + CellSize / 2f) / Texture.Width, 0.5f);

    /// <summary>Draws one camera-facing sprite centred on <paramref name="position"/>.</summary>
    public void DrawSprite(Camera3D camera, ParticleShape shape, Vector3 position, float size, float rotationDegrees, Color tint)
    {
        var s = new Vector2(size, size);
        Raylib.DrawBillboardPro(camera, Texture, Source(shape), position, camera.Up, s, s / 2, rotationDegrees, tint);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadTexture(Texture);
    }

    private static void Paint(Canvas c, ParticleShape shape, Vector2 o)
    {
        Color white = Palette.White;
        switch (shape)
        {
            case ParticleShape.Dot:
                c.Fill(Shape.Circle(o, 22), Palette.WithAlpha(white, 0.5f), 14);
                c.Fill(Shape.Circle(o, 12), white, 3);
                break;
            case ParticleShape.Star:
                c.Fill(Shape.Star(o, 28, 12, 5, 3), white);
                break;
            case ParticleShape.Bubble:
                c.Fill(Shape.Circle(o, 26), Palette.WithAlpha(white, 0.22f));
                c.Fill(Shape.Ring(o, 25, 4), white);
                c.Fill(Shape.Ellipse(o + new Vector2(-9, -10), new Vector2(6, 4)), Palette.WithAlpha(white, 0.9f));
                break;
            case ParticleShape.Heart:
                c.Fill(Shape.Heart(o, 52), white);
                break;
            case ParticleShape.Sparkle:
                {
                    var diamondV = Shape.Polygon(o + new Vector2(0, -30), o + new Vector2(6, 0), o + new Vector2(0, 30), o + new Vector2(-6, 0));
                    var diamondH = Shape.Polygon(o + new Vector2(-30, 0), o + new Vector2(0, 6), o + new Vector2(30, 0), o + new Vector2(0, -6));
                    c.Fill(Shape.Circle(o, 14), Palette.WithAlpha(white, 0.5f), 10);
                    c.Fill(diamondV | diamondH, white);
                    break;
                }

            case ParticleShape.Confetti:
                c.Fill(Shape.RoundBox(o, new Vector2(20, 12), 3), white);
                break;
            case ParticleShape.Circle:
                c.Fill(Shape.Circle(o, 28), white);
                break;
            case ParticleShape.Puff:
                c.Fill(Shape.Circle(o, 24), Palette.WithAlpha(white, 0.85f), 16);
                break;
        }
    }
}
