/*
 * Draws the game's icons and stretchable bases from code, packs them into one atlas texture and
 * hands out sprites by string key. The work has two halves: Paint fills Canvas objects and bakes
 * them on worker threads, then Load runs the constructor, which uploads the baked pieces and
 * records where each one landed. The two halves are joined only by position, so the order of
 * IconKeys and PanelKeys ties a picture to its name. Afterwards GetIcon, GetPanel and Added are
 * dictionary lookups whose results all refer to the same atlas, and they stay usable until Dispose
 * unloads it.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>A texture with the border sizes for 9-slice drawing.</summary>
public readonly record struct NinePatch(Texture2D Texture, NPatchInfo Info)
{
    /// <summary>Draws the patch stretched over <paramref name="dest"/> (screen pixels); corners keep their size.</summary>
    public void Draw(Rectangle dest, Color tint) => Raylib.DrawTextureNPatch(Texture, Info, dest, Vector2.Zero, 0, tint);

    /// <summary>Draws the patch with its corners scaled by <paramref name="cornerScale"/> (for a canvas scaled into the window).</summary>
    public void Draw(Rectangle dest, Color tint, float cornerScale)
    {
        // A scale within a thousandth of 1 takes the plain path and skips the matrix work. The
        // path below divides by the scale, so callers must pass a positive value.
        if (MathF.Abs(cornerScale - 1) < 1e-3f)
        {
            Draw(dest, tint);
            return;
        }

        // DrawTextureNPatch keeps corners at texture size, so draw at the unscaled size inside a scaled matrix.
        Rlgl.PushMatrix();
        // The translation comes before the scale so that only the patch's size is scaled and its
        // top-left corner still lands on dest. The patch itself is then drawn at the local origin.
        Rlgl.Translatef(dest.X, dest.Y, 0);
        Rlgl.Scalef(cornerScale, cornerScale, 1);
        // Dividing by the scale cancels the matrix for the overall size but not for the corners.
        // With a dest 200 wide and a scale of 0.5, the patch is laid out 400 wide and shrunk back
        // to 200, while its 34-texel corners come out 17 pixels wide.
        Raylib.DrawTextureNPatch(Texture, Info, new Rectangle(0, 0, dest.Width / cornerScale, dest.Height / cornerScale), Vector2.Zero, 0, tint);
        Rlgl.PopMatrix();
    }
}

/// <summary>A picture inside a texture: the texture and the rectangle of it, in texels, that the picture covers.</summary>
public readonly record struct AtlasSprite(Texture2D Texture, Rectangle Source);

/// <summary>
/// Paints the user-interface icons and the rounded panel and button bases, once, into textures.
/// Icons are square (<see cref="IconSize"/> pixels) with transparent background, flat colours and a
/// plum outline; they have mipmaps so they scale down cleanly. Icons, bases and the pictures a caller
/// adds share one texture (<see cref="TextureAtlas"/>), so the UI draws them in one batch. Needs an open
/// Raylib window.
/// </summary>
public sealed class IconPainter : IDisposable
{
    /// <summary>
    /// The painters use literal coordinates on a 128 grid centred on (64, 64), so changing this
    /// number alone would crop or shift the pictures instead of resizing them. It must also stay a
    /// power of two, because Canvas.Bake makes mipmaps only then: 128 gives 8 levels, down to 1 by
    /// 1.
    /// </summary>
    public const int IconSize = 128;
    /// <summary>
    /// The bases are laid out in literal coordinates around (48, 48), so this size and those
    /// numbers have to change together.
    /// </summary>
    public const int PanelSize = 96;
    /// <summary>Border (corner) size of the 9-slice bases; the pill keeps its round ends with a wider one.</summary>
    public const int PanelBorder = 34;
    /// <summary>
    /// A border must cover the whole curve of a corner, or the curve is stretched. The pill's left
    /// end starts at x = 5 with a radius of 36, so it runs to 41 and needs 44, which leaves a
    /// middle strip of 8 texels. The other bases finish their corners by 32, inside the 34 of
    /// PanelBorder.
    /// </summary>
    public const int PillBorder = 44;

    /// <summary>
    /// Outline width in texels. Shapes are grown by this much and filled with ink first, then
    /// painted over at their own size, so only the ring outside them stays dark. It does not scale
    /// with the shape, so a small coin gets as thick an outline as a large one.
    /// </summary>
    private const float Line = 5f;

    /// <summary>
    /// Keys are compared ordinally, so they are case-sensitive here and in the other tables.
    /// </summary>
    private readonly Dictionary<string, AtlasSprite> _icons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NinePatch> _panels = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the icons, so an added picture may share a key with an icon without
    /// replacing it.
    /// </summary>
    private readonly Dictionary<string, AtlasSprite> _added = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the complete warning texts already logged, so each unknown key counts separately for
    /// icons and for panels.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly AtlasSprite _missing;
    private bool _disposed;

    /// <summary>
    /// Uploads all pieces at once and then hands out the returned rectangles in the order the
    /// pieces were listed: icons, panels, the placeholder, added pictures. A new group must be
    /// inserted at the same place in both sequences, or every later key shows the wrong picture.
    /// </summary>
    private IconPainter(Action<string> log, Painted painted, IReadOnlyList<(string Key, BakedPixels Pixels)> added)
    {
        _log = log;
        var pieces = new List<BakedPixels>(painted.Icons.Length + painted.Panels.Length + 1 + added.Count);
        pieces.AddRange(painted.Icons);
        pieces.AddRange(painted.Panels);
        pieces.Add(painted.Missing);
        foreach (var (_, pixels) in added)
        {
            pieces.Add(pixels);
        }

        var (atlas, places) = TextureAtlas.Upload(pieces);
        Atlas = atlas;
        // One running index across all the groups. Each loop below must take exactly as many
        // places as it contributed pieces above.
        var next = 0;
        for (int i = 0; i < painted.Icons.Length; i++)
        {
            // The key belongs to this picture because Paint stored the icon under the same index
            // of IconKeys.
            _icons[IconKeys[i]] = new AtlasSprite(Atlas, places[next++]);
        }

        for (int i = 0; i < painted.Panels.Length; i++)
        {
            string key = PanelKeys[i];
            // The border is measured in texels of the base and applied to all four sides, with the
            // pill as the one exception.
            int border = key == "pill" ? PillBorder : PanelBorder;
            _panels[key] = new NinePatch(Atlas, new NPatchInfo
            {
                Source = places[next++],
                Left = border,
                Top = border,
                Right = border,
                Bottom = border,
                Layout = NPatchLayout.NinePatch,
            });
        }

        _missing = new AtlasSprite(Atlas, places[next++]);
        foreach (var (key, _) in added)
        {
            // If a key is listed twice, both pictures are packed but the later one is the one
            // Added returns.
            _added[key] = new AtlasSprite(Atlas, places[next++]);
        }
    }

    /// <summary>The one texture every icon, base and added picture lies in.</summary>
    public Texture2D Atlas { get; }

    /// <summary>Every icon and base painted and baked, ready to upload (plain work on worker threads, no window needed).</summary>
    internal sealed record Painted(BakedPixels[] Icons, BakedPixels[] Panels, BakedPixels Missing);

    /// <summary>
    /// Does the slow part of loading without touching the window, so it can run before the window
    /// is open or beside other work. The result is passed to Load on the window's thread.
    /// </summary>
    internal static Painted Paint()
    {
        var icons = new BakedPixels[IconKeys.Count];
        var panels = new BakedPixels[PanelKeys.Count];
        // One index range covers icons and then panels: with 17 icons, index 16 is the last icon
        // and index 17 is panel 0. Each iteration paints its own Canvas and writes its own array
        // slot, so no lock is needed. An exception from a painter reaches the caller wrapped in an
        // AggregateException.
        Parallel.For(0, icons.Length + panels.Length + 1, i =>
        {
            if (i < icons.Length)
            {
                icons[i] = PaintIcon(IconKeys[i]).Bake();
            }
            else if (i < icons.Length + panels.Length)
            {
                // Bases get a single level. Their 96-texel side is not a power of two, so
                // Canvas.Bake would not build smaller levels for them in any case.
                panels[i - icons.Length] = PaintPanel(PanelKeys[i - icons.Length]).Bake(mipmaps: false);
            }
        });

        // Parallel.For returns only when every iteration has finished, so both arrays are full by
        // the time they are wrapped here.
        return new Painted(icons, panels, PaintMissing().Bake());
    }

    /// <summary>Every icon key, in a stable order.</summary>
    public static IReadOnlyList<string> IconKeys { get; } =
    [
        "coin", "heart", "clock", "hammer", "undo", "addtime", "settings", "close", "play",
        "shop", "skin", "lock", "check", "star", "hand", "plus", "badge",
    ];

    /// <summary>Every panel and button base key.</summary>
    public static IReadOnlyList<string> PanelKeys { get; } =
    [
        "panel", "panel-dark", "slot", "pill",
        "button-green", "button-blue", "button-yellow", "button-red", "button-purple", "button-grey",
        "button-orange", "ribbon",
    ];

    /// <summary>Paints everything. Call after the window is open. <paramref name="log"/> receives warnings.</summary>
    public static IconPainter Load(Action<string>? log = null) => Load(log, Paint(), []);

    /// <summary>
    /// Uploads what <see cref="Paint"/> made, with the <paramref name="added"/> pictures in the same texture
    /// (found again by <see cref="Added"/>). Call after the window is open.
    /// </summary>
    internal static IconPainter Load(Action<string>? log, Painted painted, IReadOnlyList<(string Key, BakedPixels Pixels)> added) =>
        new(log ?? (m => Console.Error.WriteLine(m)), painted, added);

    /// <summary>A picture given to <c>Load</c> to pack with the icons; a key it was not given is a wiring fault.</summary>
    internal AtlasSprite Added(string key) => _added.TryGetValue(key, out var sprite)
        ? sprite
        : throw new InvalidOperationException($"No picture \"{key}\" was packed with the icons.");

    /// <summary>The icon of that key; an unknown key logs once and gives a grey question-mark icon.</summary>
    public AtlasSprite GetIcon(string key)
    {
        if (_icons.TryGetValue(key, out var texture))
        {
            return texture;
        }

        Report($"[Art] Unknown icon \"{key}\", drawing a placeholder");
        return _missing;
    }

    /// <summary>
    /// Neither logs nor substitutes the placeholder. When it returns false the sprite is the
    /// default value, which must not be drawn.
    /// </summary>
    public bool TryGetIcon(string key, out AtlasSprite sprite) => _icons.TryGetValue(key, out sprite);

    /// <summary>The 9-slice base of that key; an unknown key logs once and gives the cream panel.</summary>
    public NinePatch GetPanel(string key)
    {
        if (_panels.TryGetValue(key, out var patch))
        {
            return patch;
        }

        Report($"[Art] Unknown panel \"{key}\", using \"panel\"");
        // This lookup succeeds because "panel" is in PanelKeys. Removing or renaming that key
        // would turn every fallback into an exception.
        return _panels["panel"];
    }

    /// <summary>Draws an icon centred on <paramref name="centre"/> with the given on-screen size.</summary>
    public void DrawIcon(string key, Vector2 centre, float size, Color tint)
    {
        // Goes through GetIcon, so an unknown key draws the placeholder at the same spot and size
        // instead of leaving a gap.
        var icon = GetIcon(key);
        // Centring is done by moving the rectangle, with a zero origin: size 40 at centre (100,
        // 100) covers 80 to 120 on both axes. The picture is square, so one size serves for width
        // and height.
        Raylib.DrawTexturePro(icon.Texture, icon.Source,
            new Rectangle(centre.X - size / 2, centre.Y - size / 2, size, size), Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Call it while the window is still open, since it releases a GPU texture. Every sprite and
    /// patch handed out earlier refers to that texture and must not be drawn afterwards. Further
    /// calls do nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadTexture(Atlas);
    }

    /// <summary>
    /// HashSet.Add returns false for a text it already holds, so a wrong key that is looked up on
    /// every frame produces one line and not a flood.
    /// </summary>
    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            _log(message);
        }
    }

    // ---------------------------------------------------------------- icons

    internal static Canvas PaintIcon(string key)
    {
        // Starts from a fully transparent canvas. The painters work from back to front, usually
        // shadow, ink outline, body, highlights, and each fill is composited over the earlier
        // ones, so reordering the calls hides details.
        var c = new Canvas(IconSize, IconSize);
        switch (key)
        {
            case "coin": Coin(c, new Vector2(64, 64), 54); break;
            case "heart": Heart(c); break;
            case "clock": Clock(c, new Vector2(64, 66), 52); break;
            case "hammer": Hammer(c); break;
            case "undo": Undo(c); break;
            case "addtime": AddTime(c); break;
            case "settings": Gear(c); break;
            case "close": Close(c); break;
            case "play": Play(c); break;
            case "shop": Shop(c); break;
            case "skin": Skin(c); break;
            case "lock": Lock(c); break;
            case "check": Check(c); break;
            case "star": StarIcon(c); break;
            case "hand": Hand(c); break;
            case "plus": PlusBadge(c, new Vector2(64, 64), 52, Palette.Green, Palette.GreenDark); break;
            case "badge": Badge(c); break;
            // A key added to IconKeys without a case here ends up in this branch while Paint is
            // running, so a new icon needs both entries.
            default: throw new ArgumentOutOfRangeException(nameof(key), key, "No icon has this key.");
        }

        return c;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A translucent white ellipse that suggests gloss. It has to come after the surface it lies
    /// on.
    /// </summary>
    private static void Shine(Canvas c, Vector2 at, Vector2 radii, float alpha = 0.55f) =>
        c.Fill(Shape.Ellipse(at, radii), Palette.WithAlpha(Palette.White, alpha));

    /// <summary>
    /// Grows the silhouette to the size of its outline and moves it 4 texels down, so a soft dark
    /// rim shows below. With a feather of 4 the cover fades from full at 2 texels inside the edge
    /// to nothing at 2 texels outside. It must be drawn first, or it would darken the shape itself.
    /// </summary>
    private static void DropShadow(Canvas c, Shape silhouette) =>
        c.Fill(silhouette.Move(V(0, 4)).Grow(Line), Palette.WithAlpha(Palette.Ink, 0.25f), 4);

    /// <summary>
    /// Measurements are fractions of the radius, so the same code draws the large coin icon and the
    /// small coin on the shop bag; only the outline and shadow keep their fixed sizes.
    /// </summary>
    private static void Coin(Canvas c, Vector2 o, float r)
    {
        var disc = Shape.Circle(o, r);
        DropShadow(c, disc);
        c.Fill(disc.Grow(Line), Palette.Ink);
        c.Fill(disc, Palette.GoldDark);
        // The face is smaller than the disc and sits 6% of the radius higher, so more of the dark
        // gold shows below it and reads as a thick rim.
        c.Gradient(Shape.Circle(o - V(0, r * 0.06f), r * 0.82f), Palette.GoldLight, Palette.Gold);
        c.Fill(Shape.Ring(o - V(0, r * 0.06f), r * 0.64f, r * 0.06f), Palette.WithAlpha(Palette.GoldDark, 0.8f));
        var star = Shape.Star(o - V(0, r * 0.06f), r * 0.42f, r * 0.2f, 5, r * 0.05f);
        // The same star a little lower and darker goes under the bright one, which makes it look
        // embossed.
        c.Fill(star.Move(V(0, r * 0.05f)), Palette.WithAlpha(Palette.GoldDark, 0.9f));
        c.Fill(star, Palette.GoldLight);
        Shine(c, o + V(-r * 0.42f, -r * 0.45f), V(r * 0.16f, r * 0.1f));
    }

    private static void Heart(Canvas c)
    {
        var heart = Shape.Heart(V(64, 66), 104);
        DropShadow(c, heart);
        c.Fill(heart.Grow(Line), Palette.Ink);
        c.Gradient(heart, Palette.Red, Palette.RedDark);
        // A smaller heart, moved up and to the left, leaves the darker gradient visible mostly at
        // the lower right as shading.
        c.Fill(Shape.Heart(V(62, 61), 84), Palette.Red);
        Shine(c, V(40, 44), V(12, 8));
        c.Fill(Shape.Circle(V(56, 40), 4), Palette.WithAlpha(Palette.White, 0.6f));
    }

    /// <summary>
    /// Scales with the radius so that AddTime can reuse it at a smaller size.
    /// </summary>
    private static void Clock(Canvas c, Vector2 o, float r)
    {
        var bell = Shape.Circle(o + V(-r * 0.62f, -r * 0.78f), r * 0.26f) | Shape.Circle(o + V(r * 0.62f, -r * 0.78f), r * 0.26f);
        var stem = Shape.RoundBox(o - V(0, r * 1.02f), V(r * 0.13f, r * 0.12f), r * 0.05f);
        var face = Shape.Circle(o, r);
        DropShadow(c, face | bell);
        // The parts are joined before they are grown, so the ink follows the common silhouette and
        // draws no line where a bell meets the face.
        c.Fill((face | bell | stem).Grow(Line), Palette.Ink);
        c.Fill(bell | stem, Palette.BlueDark);
        c.Fill(face, Palette.Blue);
        c.Fill(Shape.Circle(o, r * 0.78f), Palette.White);
        for (int i = 0; i < 12; i++)
        {
            // Twelve marks 30 degrees apart. Y points down, so index 0 is at three o'clock and the
            // marks run clockwise; every third one (3, 6, 9 and 12 o'clock) is twice as long.
            float a = i * MathF.Tau / 12;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            float len = i % 3 == 0 ? 0.14f : 0.07f;
            c.Fill(Shape.Segment(o + dir * r * (0.66f - len), o + dir * r * 0.66f, r * 0.035f), Palette.InkSoft);
        }

        // Drawn after the marks and before the red hub, which covers the point where the two hands
        // meet. The longer hand points straight up, the shorter one slightly below three o'clock.
        c.Fill(Shape.Segment(o, o + V(0, -r * 0.5f), r * 0.07f), Palette.Ink);
        c.Fill(Shape.Segment(o, o + V(r * 0.36f, r * 0.08f), r * 0.07f), Palette.Ink);
        c.Fill(Shape.Circle(o, r * 0.1f), Palette.Red);
        Shine(c, o + V(-r * 0.55f, -r * 0.55f), V(r * 0.13f, r * 0.08f), 0.7f);
    }

    private static void Hammer(Canvas c)
    {
        var pivot = V(64, 64);
        // An angle in radians, about 35 degrees. The hammer is laid out upright, and each part is
        // turned by this angle around the same pivot; a part with another angle or pivot would
        // come loose from the rest.
        const float turn = -0.62f;
        var handle = Shape.RoundBox(V(64, 82), V(9, 36), 8).Rotate(pivot, turn);
        var head = Shape.RoundBox(V(64, 38), V(38, 17), 8).Rotate(pivot, turn);
        var band = Shape.RoundBox(V(64, 38), V(9, 17.5f), 2).Rotate(pivot, turn);
        var tip = Shape.RoundBox(V(96, 38), V(6, 17), 4).Rotate(pivot, turn);
        DropShadow(c, handle | head);
        c.Fill((handle | head).Grow(Line), Palette.Ink);
        c.Fill(handle, Palette.Wood);
        c.Fill(Shape.RoundBox(V(61, 84), V(3, 30), 3).Rotate(pivot, turn), Palette.WithAlpha(Palette.White, 0.3f));
        c.Fill(head, Palette.Steel);
        c.Fill(tip, Palette.SteelDark);
        // Painted after the head and half a texel taller on each side, so no steel shows along its
        // edges.
        c.Fill(band, Palette.WoodDark);
        c.Fill(Shape.RoundBox(V(50, 30), V(14, 4), 3).Rotate(pivot, turn), Palette.WithAlpha(Palette.White, 0.8f));
    }

    private static void Undo(Canvas c)
    {
        var path = Shape.Polyline(9, V(40, 100), V(70, 100), V(84, 96), V(95, 86), V(100, 72), V(95, 58), V(84, 48), V(70, 44), V(46, 44));
        var head = Shape.RoundPolygon(4, V(16, 44), V(50, 16), V(50, 72));
        // The shaft ends at x = 46, inside the triangle that reaches to x = 50. The overlap lets
        // the two join without a gap or an inner outline.
        var arrow = path | head;
        DropShadow(c, arrow);
        c.Fill(arrow.Grow(Line), Palette.Ink);
        c.Fill(arrow, Palette.Blue);
        c.Fill(Shape.Polyline(3, V(48, 98), V(70, 98), V(82, 95)), Palette.WithAlpha(Palette.White, 0.35f));
        c.Fill(Shape.Polyline(3, V(52, 41), V(70, 41), V(84, 45)), Palette.WithAlpha(Palette.White, 0.6f));
    }

    private static void AddTime(Canvas c)
    {
        Clock(c, V(56, 66), 42);
        // Painted after the clock so that it covers the clock's lower right. Its outline reaches
        // 94 + 24 + 5 = 123, just inside the 128-texel canvas.
        PlusBadge(c, V(94, 94), 24, Palette.Green, Palette.GreenDark);
    }

    private static void PlusBadge(Canvas c, Vector2 o, float r, Color fill, Color rim)
    {
        var disc = Shape.Circle(o, r);
        c.Fill(disc.Grow(Line), Palette.Ink);
        c.Fill(disc, rim);
        c.Fill(Shape.Circle(o - V(0, r * 0.08f), r * 0.86f), fill);
        // The arm length and stroke size follow the radius, so the plus keeps its proportions both
        // as a full icon and as the small badge on the clock.
        float arm = r * 0.5f, thick = r * 0.16f;
        var plus = Shape.Segment(o - V(arm, 0), o + V(arm, 0), thick) | Shape.Segment(o - V(0, arm), o + V(0, arm), thick);
        c.Fill(plus.Grow(2), Palette.WithAlpha(Palette.Ink, 0.6f));
        c.Fill(plus, Palette.White);
    }

    private static void Gear(Canvas c)
    {
        var o = V(64, 64);
        Shape gear = Shape.Gear(o, 38, 8, 20, 11, 4);

        var hole = Shape.Circle(o, 15);
        var body = gear - hole;
        // The shadow comes from the solid gear, without the hole, so it also shows through the
        // middle.
        DropShadow(c, gear);
        // Ink has to grow into the hole as well as outwards, so the hole is shrunk by the line
        // width: radius 15 becomes 10, and the ring from 10 to 15 stays dark.
        c.Fill((gear.Grow(Line) - hole.Grow(-Line)), Palette.Ink);
        c.Fill(body, Palette.SteelDark);
        // Widening the hole to 19 leaves a band of dark steel from 15 to 19 around it, like a
        // bevel.
        c.Fill(Shape.Circle(o, 30) - hole.Grow(4), Palette.Steel);
        Shine(c, o + V(-16, -18), V(8, 5), 0.7f);
    }

    private static void Close(Canvas c)
    {
        var o = V(64, 64);
        var disc = Shape.Circle(o, 52);
        DropShadow(c, disc);
        c.Fill(disc.Grow(Line), Palette.Ink);
        c.Fill(disc, Palette.RedDark);
        c.Fill(Shape.Circle(o - V(0, 4), 46), Palette.Red);
        float a = 22;
        // Both strokes are centred on (64, 60), 4 above the disc's centre, to match the raised red
        // face. The first runs from (42, 38) to (86, 82) and the second mirrors it.
        var cross = Shape.Segment(o + V(-a, -a - 4), o + V(a, a - 4), 9) | Shape.Segment(o + V(a, -a - 4), o + V(-a, a - 4), 9);
        c.Fill(cross.Grow(3).Move(V(0, 3)), Palette.WithAlpha(Palette.RedDark, 0.9f));
        c.Fill(cross, Palette.White);
    }

    private static void Play(Canvas c)
    {
        var tri = Shape.RoundPolygon(10, V(34, 18), V(108, 64), V(34, 110));
        DropShadow(c, tri);
        c.Fill(tri.Grow(Line), Palette.Ink);
        c.Fill(tri, Palette.White);
        c.Fill(Shape.RoundPolygon(4, V(44, 36), V(56, 44), V(44, 52)), Palette.WithAlpha(Palette.GreyLight, 0.9f));
        c.Fill(Shape.RoundPolygon(8, V(38, 84), V(100, 66), V(38, 106)), Palette.WithAlpha(Palette.GreyLight, 0.7f));
    }

    private static void Shop(Canvas c)
    {
        var bag = Shape.RoundPolygon(8, V(24, 46), V(104, 46), V(110, 112), V(18, 112));
        // From pi to a full turn is the upper half of the circle, because Y points down.
        var handle = Shape.Arc(V(64, 48), 22, 9, MathF.PI, MathF.Tau);
        DropShadow(c, bag);
        c.Fill((bag | handle).Grow(Line), Palette.Ink);
        // Painted before the bag, which then covers the lower ends of the handle.
        c.Fill(handle, Palette.OrangeDark);
        c.Gradient(bag, Palette.Orange, Palette.OrangeDark);
        c.Fill(Shape.RoundBox(V(64, 56), V(38, 5), 3), Palette.WithAlpha(Palette.White, 0.35f));
        Coin(c, V(64, 84), 18);
    }

    private static void Skin(Canvas c)
    {
        // Cuts a thumb hole and a notch at the lower right out of the oval. The shadow, ink and
        // cream fill all use this cut shape, so the openings line up in each layer.
        var board = Shape.Ellipse(V(62, 66), V(54, 44)) - Shape.Circle(V(84, 92), 10) - Shape.Ellipse(V(112, 100), V(22, 12));
        DropShadow(c, board);
        c.Fill(board.Grow(Line), Palette.Ink);
        c.Fill(board, Palette.Cream);
        // The highlight leaves out a radius of 16 around the thumb hole of radius 10, which keeps
        // a cream margin around the opening.
        c.Fill(Shape.Ellipse(V(58, 60), V(44, 32)) - Shape.Circle(V(84, 92), 16), Palette.WithAlpha(Palette.White, 0.6f));
        (Vector2 At, int Kind)[] dots = [(V(34, 64), 0), (V(46, 40), 2), (V(72, 34), 3), (V(94, 50), 4), (V(52, 88), 5)];
        foreach (var d in dots)
        {
            // Each dot is built from back to front: ink of radius 13.5, colour of radius 11, then
            // a small glint up and to the left.
            c.Fill(Shape.Circle(d.At, 11).Grow(2.5f), Palette.WithAlpha(Palette.Ink, 0.8f));
            c.Fill(Shape.Circle(d.At, 11), Palette.Kind(d.Kind));
            c.Fill(Shape.Circle(d.At - V(3, 4), 3.5f), Palette.WithAlpha(Palette.White, 0.7f));
        }
    }

    private static void Lock(Canvas c)
    {
        // Takes the edge of a rounded box as a loop and keeps only the part between y = 6 and 74,
        // which removes its bottom. The body starts at y = 56 and is painted later, so it hides
        // the cut ends.
        var shackle = Shape.RoundBox(V(64, 52), V(27, 32), 27).Edge(12).Intersect(Shape.RoundBox(V(64, 40), V(60, 34), 0));
        var body = Shape.RoundBox(V(64, 86), V(40, 30), 12);
        DropShadow(c, body | shackle);
        c.Fill((body | shackle).Grow(Line), Palette.Ink);
        c.Fill(shackle, Palette.SteelDark);
        c.Fill(body, Palette.GoldDark);
        c.Fill(Shape.RoundBox(V(64, 83), V(36, 25), 10), Palette.Gold);
        var hole = Shape.Circle(V(64, 80), 8) | Shape.RoundPolygon(2, V(58, 82), V(70, 82), V(67, 100), V(61, 100));
        c.Fill(hole, Palette.Ink);
        Shine(c, V(40, 68), V(7, 4), 0.7f);
    }

    private static void Check(Canvas c)
    {
        var tick = Shape.Polyline(12, V(28, 66), V(52, 90), V(100, 36));
        DropShadow(c, tick);
        c.Fill(tick.Grow(Line), Palette.Ink);
        c.Fill(tick, Palette.GreenDark);
        // A thinner, slightly raised stroke in light green leaves the darker green showing below
        // as an edge.
        c.Fill(Shape.Polyline(8, V(29, 63), V(52, 86), V(99, 34)), Palette.Green);
    }

    private static void StarIcon(Canvas c)
    {
        var star = Shape.Star(V(64, 68), 58, 27, 5, 6);
        DropShadow(c, star);
        c.Fill(star.Grow(Line), Palette.Ink);
        c.Fill(star, Palette.GoldDark);
        c.Gradient(Shape.Star(V(64, 66), 48, 22, 5, 5), Palette.GoldLight, Palette.Gold);
        Shine(c, V(50, 50), V(7, 4), 0.75f);
    }

    private static void Hand(Canvas c)
    {
        var finger = Shape.Segment(V(52, 20), V(52, 66), 11);
        var palm = Shape.RoundBox(V(66, 86), V(29, 26), 15);
        var knuckles = Shape.Segment(V(68, 60), V(68, 70), 10) | Shape.Segment(V(84, 64), V(84, 72), 9.5f);
        var thumb = Shape.Segment(V(42, 90), V(28, 72), 10);
        var cuff = Shape.RoundBox(V(70, 116), V(25, 9), 5);
        // The union gives one fill and one outline for the hand, so the fingers would merge into a
        // single mass; the two short ink lines further down separate them again.
        var hand = finger | palm | knuckles | thumb;
        DropShadow(c, hand | cuff);
        c.Fill((hand | cuff).Grow(Line), Palette.Ink);
        c.Fill(hand, Palette.White);
        c.Fill(Shape.RoundBox(V(72, 92), V(20, 16), 12), Palette.WithAlpha(Palette.GreyLight, 0.8f));
        // Painted after the hand because the two overlap between y = 107 and 112, and the cuff
        // should be in front.
        c.Fill(cuff, Palette.Blue);
        c.Fill(Shape.Segment(V(62, 64), V(62, 74), 1.6f), Palette.InkSoft);
        c.Fill(Shape.Segment(V(77, 66), V(77, 76), 1.6f), Palette.InkSoft);
        c.Fill(Shape.Segment(V(49, 24), V(49, 34), 2.5f), Palette.WithAlpha(Palette.GreyLight, 0.9f));
    }

    private static void Badge(Canvas c)
    {
        var o = V(64, 64);
        // Uses a white rim without ink or shadow, unlike the other icons.
        c.Fill(Shape.Circle(o, 40).Grow(Line), Palette.White);
        c.Fill(Shape.Circle(o, 40), Palette.Red);
        Shine(c, o + V(-14, -16), V(9, 6), 0.6f);
    }

    /// <summary>
    /// The placeholder has no entry in IconKeys, so it is reached only through GetIcon's fallback.
    /// </summary>
    private static Canvas PaintMissing()
    {
        var c = new Canvas(IconSize, IconSize);
        var o = V(64, 64);
        c.Fill(Shape.Circle(o, 50).Grow(Line), Palette.Ink);
        c.Fill(Shape.Circle(o, 50), Palette.Grey);
        // The arc runs from 189 to 432 degrees: from the left, over the top and down to the lower
        // right. It ends near (69, 65), close to where the stem starts at (68, 64), so the two
        // strokes join into a question mark.
        c.Fill(Shape.Arc(V(64, 50), 16, 10, MathF.PI * 1.05f, MathF.PI * 2.4f) | Shape.Segment(V(68, 64), V(64, 74), 5), Palette.White);
        c.Fill(Shape.Circle(V(64, 92), 6), Palette.White);
        return c;
    }

    // ---------------------------------------------------------------- panels

    internal static Canvas PaintPanel(string key)
    {
        // Each base must keep its corner detail inside the border given to it in the constructor,
        // because whatever lies between the borders is stretched.
        var c = new Canvas(PanelSize, PanelSize);
        switch (key)
        {
            case "panel":
                {
                    // Placed one texel above the middle to leave room for the shadow: the bottom
                    // edge at 88, plus 5 of outline and 3 of offset, reaches exactly 96.
                    var box = Shape.RoundBox(V(48, 47), V(42, 41), 26);
                    c.Fill(box.Move(V(0, 3)).Grow(Line), Palette.WithAlpha(Palette.Ink, 0.3f), 3);
                    c.Fill(box.Grow(Line), Palette.Ink);
                    c.Fill(box, Palette.CreamDark);
                    // The face ends 2 texels inside the box at the top, 4 at the sides and 6 at
                    // the bottom, so the darker cream forms a lip below.
                    c.Fill(Shape.RoundBox(V(48, 45), V(38, 37), 22), Palette.Cream);
                    break;
                }

            case "panel-dark":
                {
                    var box = Shape.RoundBox(V(48, 48), V(44, 44), 28);
                    c.Fill(box, Palette.WithAlpha(Palette.Ink, 0.72f));
                    // The rim is derived from the same box as the fill, so it follows the rounded
                    // corners.
                    c.Fill(box.Edge(3).Grow(-1), Palette.WithAlpha(Palette.White, 0.18f));
                    break;
                }

            case "slot":
                {
                    var box = Shape.RoundBox(V(48, 48), V(42, 42), 22);
                    c.Fill(box, Palette.WithAlpha(Palette.Ink, 0.22f));
                    // The lighter floor starts 7 texels below the top edge but ends 1 above the
                    // bottom, so the dark tint shows mostly at the top and the slot looks sunken.
                    c.Fill(Shape.RoundBox(V(48, 51), V(39, 38), 20), Palette.WithAlpha(Palette.CreamDark, 0.9f));
                    c.Fill(box.Edge(3), Palette.WithAlpha(Palette.Ink, 0.35f));
                    break;
                }

            case "ribbon":
                {
                    // A title ribbon in greys, so the image colour paints it: folded tails with a notch at
                    // both ends, behind a band with a lip and a shine. Drawn with its corners at a third of
                    // its height it keeps these proportions at any width.
                    var tails = Shape.Polygon(V(1, 40), V(30, 40), V(30, 90), V(1, 90), V(12, 65))
                        | Shape.Polygon(V(95, 40), V(66, 40), V(66, 90), V(95, 90), V(84, 65));
                    // The band's rounded corners end at x = 28 and the left tail at x = 30, both
                    // inside the 34-texel border, and the right side mirrors them. Notches and
                    // folds therefore keep their shape when the ribbon is widened.
                    var band = Shape.RoundBox(V(48, 44), V(30, 30), 10);
                    c.Fill((band | tails).Move(V(0, 3)).Grow(Line), Palette.WithAlpha(Palette.Ink, 0.3f), 3);
                    c.Fill(tails.Grow(Line - 1), Palette.Ink);
                    // Drawing multiplies these greys by the tint, so 160 shows the tint at about
                    // 63% brightness, the folds at 96 about 38% and the front face at 228 about
                    // 89%.
                    c.Fill(tails, new Color(160, 160, 160, 255));
                    c.Fill(Shape.Polygon(V(18, 74), V(30, 74), V(30, 88)) | Shape.Polygon(V(78, 74), V(66, 74), V(66, 88)), new Color(96, 96, 96, 255));
                    c.Fill(band.Grow(Line - 1), Palette.Ink);
                    c.Fill(band, new Color(178, 178, 178, 255));
                    c.Fill(Shape.RoundBox(V(48, 40), V(27, 25), 8), new Color(228, 228, 228, 255));
                    c.Fill(Shape.RoundBox(V(48, 22), V(22, 3), 3), Palette.White);
                    break;
                }

            case "pill":
                {
                    // The corner radius equals the half height of 36, which makes both ends full
                    // half circles. The white fill takes on whatever tint the patch is drawn with,
                    // while the ink outline stays dark.
                    var box = Shape.RoundBox(V(48, 48), V(43, 36), 36);
                    c.Fill(box.Grow(4), Palette.Ink);
                    c.Fill(box, Palette.White);
                    break;
                }

            // All buttons share one drawing and differ only in three colours. A key that matches
            // no button throws here, so a new entry in PanelKeys needs either a colour row or a
            // case of its own.
            default:
                {
                    (Color face, Color lip, Color shine) = key switch
                    {
                        "button-green" => (Palette.Green, Palette.GreenDark, Palette.GreenLight),
                        "button-blue" => (Palette.Blue, Palette.BlueDark, Palette.BlueLight),
                        "button-yellow" => (Palette.Gold, Palette.GoldDark, Palette.GoldLight),
                        "button-red" => (Palette.Red, Palette.RedDark, Palette.RedLight),
                        "button-purple" => (Palette.Purple, Palette.PurpleDark, Palette.PurpleLight),
                        "button-grey" => (Palette.Grey, Palette.GreyDark, Palette.GreyLight),
                        "button-orange" => (Palette.Orange, Palette.OrangeDark, Palette.Mix(Palette.Orange, Palette.White, 0.5f)),
                        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No panel has this key."),
                    };
                    var outer = Shape.RoundBox(V(48, 48), V(43, 42), 26);
                    // The face spans y = 9 to 77 inside a body from 6 to 90, so 3 texels of the
                    // lip colour show above it and 13 below, which gives the button its thickness.
                    var top = Shape.RoundBox(V(48, 43), V(39, 34), 22);
                    c.Fill(outer.Grow(Line - 1), Palette.Ink);
                    c.Fill(outer, lip);
                    c.Gradient(top, Palette.Mix(face, shine, 0.25f), face);
                    c.Fill(Shape.RoundBox(V(48, 20), V(30, 5), 5), Palette.WithAlpha(Palette.White, 0.45f));
                    // This glint lies within the top-left border and keeps its round shape, while
                    // the bar above crosses the middle and stretches with the button.
                    c.Fill(Shape.Circle(V(16, 22), 3.5f), Palette.WithAlpha(Palette.White, 0.6f));
                    break;
                }
        }

        return c;
    }
}
