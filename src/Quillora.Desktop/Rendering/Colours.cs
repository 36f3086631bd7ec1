using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Rendering;

/// <summary>Engine colours (RGBA 0..1) to Raylib colours.</summary>
internal static class Colours
{
    public static Color From(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    public static Color From(Vector4 c, float alpha) => From(c with { W = c.W * alpha });

    /// <summary>The colour with its alpha multiplied.</summary>
    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(Math.Clamp(c.A / 255f * alpha, 0f, 1f) * 255f + 0.5f));

    /// <summary>True when the colour is close to grey (all channels alike): a dimming tint rather than a hue.</summary>
    public static bool IsGreyish(Vector4 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z)) < 0.08f;

    /// <summary>True when every channel is light: the painted cream and white art can be tinted by it without turning muddy.</summary>
    public static bool IsLight(Vector4 c) => MathF.Min(c.X, MathF.Min(c.Y, c.Z)) >= 0.8f;

    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t + 0.5f),
            (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f),
            (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }
}
