using System.Numerics;

namespace Quillora.UI;

/// <summary>The UI's one palette (RGBA 0..1), the same hues the renderer paints its buttons and icons in.</summary>
public static class UIColours
{
    /// <summary>Text on cream panels, outlines of white text.</summary>
    public static readonly Vector4 Ink = new(0.23f, 0.16f, 0.30f, 1f);

    /// <summary>Softer text on cream panels (descriptions, hints).</summary>
    public static readonly Vector4 InkSoft = new(0.38f, 0.31f, 0.47f, 1f);

    public static readonly Vector4 White = Vector4.One;

    /// <summary>The face of pills and counters on the sky.</summary>
    public static readonly Vector4 Cream = new(1f, 0.96f, 0.86f, 1f);

    public static readonly Vector4 Green = new(0.36f, 0.82f, 0.42f, 1f);
    public static readonly Vector4 Blue = new(0.31f, 0.66f, 1f, 1f);
    public static readonly Vector4 Orange = new(1f, 0.60f, 0.24f, 1f);
    public static readonly Vector4 Red = new(1f, 0.35f, 0.43f, 1f);
    public static readonly Vector4 Purple = new(0.65f, 0.42f, 0.94f, 1f);
}
