using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// The one palette of the game: warm cream panels, a deep plum ink for outlines and text,
/// and six bright block colours that stay apart for colour-blind players thanks to their marks.
/// </summary>
public static class Palette
{
    // Ink and paper
    public static readonly Color Ink = new(59, 42, 77, 255);
    public static readonly Color InkSoft = new(98, 78, 120, 255);
    public static readonly Color White = new(255, 255, 255, 255);
    public static readonly Color Cream = new(255, 246, 229, 255);
    public static readonly Color CreamDark = new(240, 218, 184, 255);
    public static readonly Color Shadow = new(59, 42, 77, 80);

    // Backgrounds
    public static readonly Color SkyTop = new(142, 216, 248, 255);
    public static readonly Color SkyBottom = new(198, 236, 255, 255);
    public static readonly Color Dim = new(32, 22, 44, 150);

    // Accents (each with a darker rim and a lighter shine)
    public static readonly Color Gold = new(255, 200, 61, 255);
    public static readonly Color GoldDark = new(226, 142, 36, 255);
    public static readonly Color GoldLight = new(255, 233, 150, 255);
    public static readonly Color Red = new(255, 90, 110, 255);
    public static readonly Color RedDark = new(206, 52, 82, 255);
    public static readonly Color RedLight = new(255, 160, 172, 255);
    public static readonly Color Green = new(91, 209, 106, 255);
    public static readonly Color GreenDark = new(44, 158, 74, 255);
    public static readonly Color GreenLight = new(170, 240, 170, 255);
    public static readonly Color Blue = new(79, 168, 255, 255);
    public static readonly Color BlueDark = new(45, 114, 212, 255);
    public static readonly Color BlueLight = new(170, 214, 255, 255);
    public static readonly Color Purple = new(166, 108, 240, 255);
    public static readonly Color PurpleDark = new(112, 66, 196, 255);
    public static readonly Color PurpleLight = new(212, 182, 255, 255);
    public static readonly Color Orange = new(255, 154, 61, 255);
    public static readonly Color OrangeDark = new(224, 104, 30, 255);
    public static readonly Color Grey = new(186, 178, 202, 255);
    public static readonly Color GreyDark = new(128, 118, 148, 255);
    public static readonly Color GreyLight = new(226, 222, 234, 255);
    public static readonly Color Wood = new(204, 140, 78, 255);
    public static readonly Color WoodDark = new(150, 92, 46, 255);
    public static readonly Color Steel = new(206, 214, 228, 255);
    public static readonly Color SteelDark = new(128, 140, 164, 255);
    public static readonly Color Blush = new(255, 120, 150, 150);

    /// <summary>Number of block kinds.</summary>
    public const int KindCount = 6;

    private static readonly Color[] Kinds =
    [
        new(255, 92, 122, 255), // 0 strawberry red, heart
        new(255, 154, 61, 255), // 1 orange, triangle
        new(255, 210, 60, 255), // 2 lemon yellow, star
        new(88, 204, 106, 255), // 3 leaf green, square
        new(74, 168, 255, 255), // 4 sky blue, circle
        new(166, 108, 240, 255), // 5 grape purple, diamond
    ];

    private static readonly string[] KindNames = ["Red", "Orange", "Yellow", "Green", "Blue", "Purple"];

    /// <summary>The base colour of a block kind (0..5); any other value gives grey.</summary>
    public static Color Kind(int kind) => kind >= 0 && kind < Kinds.Length ? Kinds[kind] : Grey;

    /// <summary>A darker shade of the kind colour, for outlines and marks.</summary>
    public static Color KindDark(int kind) => Mix(Kind(kind), Ink, 0.45f);

    /// <summary>A lighter tint of the kind colour, for shines.</summary>
    public static Color KindLight(int kind) => Mix(Kind(kind), White, 0.5f);

    public static string KindName(int kind) => kind >= 0 && kind < KindNames.Length ? KindNames[kind] : "Unknown";

    /// <summary>Linear mix of two colours, <paramref name="t"/> = 0 gives <paramref name="a"/>.</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(
            (byte)MathF.Round(a.R + (b.R - a.R) * t),
            (byte)MathF.Round(a.G + (b.G - a.G) * t),
            (byte)MathF.Round(a.B + (b.B - a.B) * t),
            (byte)MathF.Round(a.A + (b.A - a.A) * t));
    }

    /// <summary>The colour with its alpha replaced.</summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255));
}
