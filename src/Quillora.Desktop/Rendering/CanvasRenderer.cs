/*
 * Draws the user interface into the window with Raylib. Each frame Draw advances the particles,
 * starts new canvas effects, sorts the visible canvases and walks each one's transform tree:
 * DrawNode draws a node's elements and passes each child to DrawPressable, while DrawElement
 * chooses between image, text and dashed outline. The current canvas's scale and offset and the
 * state of a held button live in fields instead of parameters, so the helpers that convert
 * rectangles and darken colours are right only during that walk. Radial fills and dashes send
 * their own quads through Rlgl, the dashes along points that DashPath computes.
 */
using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;
using Raylib_cs;
using Canvas = Quillora.Engine.UI.Canvas;
using Color = Raylib_cs.Color;
using Image = Quillora.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using Transform = Quillora.Engine.Transform;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The 2D pass: every shown canvas from bottom to top, each scaled uniformly into the window at its
/// reference resolution and centred (the engine's layout; the rest of the window shows what is
/// behind). Elements draw in hierarchy order, parents before children, exactly in the rectangles the
/// engine's pointer ray cast uses, so a press lands on what is drawn under it.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly UiSprites _sprites;
    private readonly TextRenderer _text;
    private readonly ParticleArt _particleArt;
    private readonly UiParticles _particles;
    private readonly TrailPreviews _trailPreviews;
    private readonly List<Canvas> _order = [];
    private readonly Action<string, Vector2, float, Color> _drawInlineSprite;
    /// <summary>
    /// Creation id settles equal sort orders; List.Sort is not stable, so without it such canvases
    /// could change places between frames.
    /// </summary>
    private readonly Comparison<Canvas> _byDrawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationId.CompareTo(b.CreationId);

    /// <summary>
    /// Window pixels per canvas unit, set for each canvas in Draw before its tree is walked.
    /// </summary>
    private float _scale;
    /// <summary>
    /// The canvas's distance from the window's left and bottom edges, in pixels.
    /// </summary>
    private Vector2 _offset;
    /// <summary>
    /// 1 means no held button is being drawn; DrawPressable lowers it only while it draws a held
    /// button's subtree.
    /// </summary>
    private float _pressScale = 1f;
    private Vector2 _pressCentre;
    private int _screenHeight;
    /// <summary>
    /// Sum of the frame times, which drives the logo's twinkling stars.
    /// </summary>
    private float _time;

    public CanvasRenderer(GameEngine engine, UiSprites sprites, TextRenderer text, ParticleArt particleArt)
    {
        _engine = engine;
        _sprites = sprites;
        _text = text;
        _particleArt = particleArt;
        _particles = new UiParticles(particleArt);
        _trailPreviews = new TrailPreviews(particleArt);
        // Made into a delegate once, so handing it to the text renderer for each label allocates
        // nothing.
        _drawInlineSprite = DrawInlineSprite;
    }

    public void Dispose() => _trailPreviews.Dispose();

    public void Draw(SceneLists scene, float dt)
    {
        _time += dt;
        _screenHeight = _engine.Screen.Height;
        // Runs before PlayEffects, so this frame's time step is not applied to effects that begin
        // in it.
        _particles.Update(dt);
        PlayEffects(scene.CanvasEffects);

        // The engine's draw order (sort order, then creation), gathered without allocating.
        _order.Clear();
        var canvases = _engine.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                _order.Add(c);
            }
        }

        _order.Sort(_byDrawOrder);
        foreach (var canvas in _order)
        {
            _scale = canvas.ScaleFactor;
            _offset = canvas.ScreenOffset;
            DrawNode(canvas.Transform, 1f);
            // Drawn after the canvas's own tree, so its particles lie over its elements but under
            // the canvases that follow.
            _particles.Draw(canvas, _scale, _offset, _screenHeight);
        }
    }

    /// <summary>
    /// Alpha is the product inherited from the ancestors. The node's own elements draw first, then
    /// its children, which therefore lie on top.
    /// </summary>
    private void DrawNode(Transform node, float alpha)
    {
        var go = node.GameObject;
        // ActiveSelf is enough: Draw checked the canvas together with its ancestors, and an
        // inactive node ends the walk for its whole subtree.
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var components = go.Components;
        UIElement? first = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement el)
            {
                continue;
            }

            // The node's first element, even a disabled one, fades the children; further elements
            // fade only themselves. With an inherited 0.5 and a first element at 0.5, children
            // start from 0.25.
            first ??= el;
            if (el.Enabled && !el.IsDestroyed)
            {
                DrawElement(el, alpha * el.Alpha);
            }
        }

        if (first is not null)
        {
            alpha *= first.Alpha;
        }

        // 0.002 × 255 is about half a step of an 8-bit alpha, so the subtree would not be visible
        // anyway.
        if (alpha <= 0.002f)
        {
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            DrawPressable(node.GetChild(i), alpha);
        }
    }

    /// <summary>A held button draws a little smaller about its centre, its images a little darker, its children with it.</summary>
    private void DrawPressable(Transform node, float alpha)
    {
        // Inside a button that is already shrunk, a nested held button is drawn like any other
        // node, so the effect is not applied twice. A held button without an element has no
        // rectangle to shrink about and also draws as usual.
        if (_pressScale != 1f || node.GameObject.GetComponent<Button>() is not { IsPressed: true } || node.GameObject.GetComponent<UIElement>() is not { } face)
        {
            DrawNode(node, alpha);
            return;
        }

        // Measured while _pressScale is still 1; after the change ToWindow would shrink this
        // rectangle too, about the previous button's centre.
        var r = ToWindow(face.DrawRect);
        _pressCentre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        _pressScale = 0.94f;
        DrawNode(node, alpha);
        // Restored at once so the siblings drawn next keep their full size and colour.
        _pressScale = 1f;
    }

    /// <summary>
    /// Canvas y grows upwards and window y downwards, so the rectangle's top edge becomes its
    /// window Y. In a window 960 high, at scale 2 and offset 0, a rectangle with Y 100 and height
    /// 50 starts at 960 - 300 = 660.
    /// </summary>
    private Rectangle ToWindow(Engine.UI.Rect r) => Pressed(
        new Rectangle(r.X * _scale + _offset.X, _screenHeight - (r.Y + r.Height) * _scale - _offset.Y, r.Width * _scale, r.Height * _scale));

    /// <summary>
    /// Scales position and size about the button's centre, so children keep their place on it: an
    /// edge 50 pixels from the centre moves to 47 at 0.94.
    /// </summary>
    private Rectangle Pressed(Rectangle r) => _pressScale == 1f ? r
        : new(_pressCentre.X + (r.X - _pressCentre.X) * _pressScale, _pressCentre.Y + (r.Y - _pressCentre.Y) * _pressScale, r.Width * _pressScale, r.Height * _pressScale);

    /// <summary>
    /// Darkens to 80 percent and leaves alpha alone, so 200 becomes 160.
    /// </summary>
    private Color Pressed(Color c) => _pressScale == 1f ? c : new Color((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A);

    private void DrawElement(UIElement el, float alpha)
    {
        if (alpha <= 0.002f)
        {
            return;
        }

        // An element of a type not listed here draws nothing itself, but its alpha still counts
        // for its children.
        switch (el)
        {
            case Image image:
                DrawImage(image, ToWindow(image.DrawRect), alpha);
                break;
            case Label label:
                {
                    var rect = ToWindow(label.DrawRect);
                    // The font size in pixels from the canvas scale alone; size adds the label's
                    // own transform scale. A 40 unit font at scale 1.5 has raster 60, and a label
                    // scaled to 1.2 has size 72, so animating the transform changes size but not
                    // raster.
                    var raster = label.FontSize * _scale;
                    var size = raster * MathF.Abs(label.Transform.LossyScale.Y);
                    _text.Draw(label, rect, size, raster, alpha, _drawInlineSprite);
                    break;
                }

            case DashedOutline outline:
                DrawDashed(outline, ToWindow(outline.DrawRect), alpha);
                break;
        }
    }

    // ------------------------------------------------------------------ images

    private void DrawImage(Image image, Rectangle r, float alpha)
    {
        if (r.Width < 0.5f || r.Height < 0.5f)
        {
            return;
        }

        var colour = image.Color;
        var a = colour.W * alpha;
        if (a <= 0.002f)
        {
            return;
        }

        // Multiplies the sprite by the full image colour; sprites painted in their own colours use
        // SpriteTint instead.
        var multiply = Colours.From(colour, alpha);
        var sprite = _sprites.Resolve(image.Sprite);
        // The corner radius in window pixels; a negative setting counts as 0.
        var radius = MathF.Max(0f, image.CornerRadius) * _scale * TransformScale(image.Transform);
        switch (sprite.Kind)
        {
            case SpriteKind.Icon:
                {
                    var icon = _sprites.Icons.GetIcon(sprite.Name);
                    var dest = image.PreserveAspect ? Fit(r, 1f) : r;
                    DrawTextureFilled(image, icon.Texture, icon.Source, dest, SpriteTint(colour, alpha));
                    break;
                }

            case SpriteKind.Panel:
                {
                    var patch = _sprites.Icons.GetPanel(sprite.Name);
                    var border = sprite.Name == "pill" ? IconPainter.PillBorder : IconPainter.PanelBorder;
                    // A panel painted in colour keeps its hues; a plain one takes the image's
                    // colour.
                    var tint = sprite.Coloured ? SpriteTint(colour, alpha) : multiply;
                    DrawSliced(image, patch, border, UiSprites.PanelRadius, r, radius, tint);
                    break;
                }

            case SpriteKind.TintPanel:
                // A simple image without rounded corners is treated as a backdrop and gets a
                // gradient; the other cases are nine-patches, with the texture chosen by how light
                // the colour is.
                if (image.Type == ImageType.Simple && image.CornerRadius <= 0f)
                {
                    DrawBackground(r, multiply);
                }
                else if (Colours.IsLight(colour))
                {
                    DrawSliced(image, _sprites.Icons.GetPanel("panel"), IconPainter.PanelBorder, UiSprites.PanelRadius, r, radius, multiply);
                }
                else
                {
                    DrawSliced(image, _sprites.ColourPanel, IconPainter.PanelBorder, UiSprites.PanelRadius, r, radius, multiply);
                }

                break;

            case SpriteKind.Slot:
                DrawSliced(image, _sprites.Slot, IconPainter.PanelBorder, UiSprites.PanelRadius, r, radius, multiply);
                break;

            case SpriteKind.Track:
                DrawSliced(image, _sprites.Track, 26, UiSprites.RoundRadius, r, radius, multiply);
                break;

            case SpriteKind.Fill:
                {
                    var filled = FilledRect(image, r);
                    if (filled.Width >= 0.5f && filled.Height >= 0.5f)
                    {
                        // Capped at half the shorter side, so a nearly empty bar stays round: 10
                        // wide and 30 high allows a radius of 5 at most.
                        var rr = MathF.Min(radius, MathF.Min(filled.Width, filled.Height) / 2f);
                        DrawRound(filled, rr, multiply);
                        // The highlight covers 14 to 40 percent of the height and is inset by 0.6
                        // of the radius at each end. A bar 100 wide with radius 10 gets a
                        // highlight 88 wide, starting 6 in.
                        var shine = new Rectangle(filled.X + rr * 0.6f, filled.Y + filled.Height * 0.14f, filled.Width - rr * 1.2f, filled.Height * 0.26f);
                        if (shine.Width > 1f)
                        {
                            DrawRound(shine, shine.Height / 2f, Palette.WithAlpha(Palette.White, 0.3f * a));
                        }
                    }

                    break;
                }

            case SpriteKind.Logo:
                DrawLogo(image.PreserveAspect ? Fit(r, 1f) : r, alpha * colour.W);
                break;

            case SpriteKind.BlockBody:
                {
                    var texture = _sprites.BlockBody(sprite.A, sprite.B);
                    DrawTextureFilled(image, texture, new Rectangle(0, 0, texture.Width, texture.Height), r, SpriteTint(colour, alpha));
                    break;
                }

            case SpriteKind.Face:
                DrawTextureFilled(image, _sprites.FaceTexture(sprite.A), UiSprites.FaceSource, r, SpriteTint(colour, alpha));
                break;

            case SpriteKind.TrailPreview:
                _trailPreviews.Draw(sprite.A, sprite.B, r, colour.W * alpha);
                break;

            default:
                {
                    // No sprite: a plain rectangle (rounded when sliced); an unknown key: a rounded rectangle.
                    var rounded = image.Sprite is not null || image.Type == ImageType.Sliced ? radius : 0f;
                    // A radial fill without a painted sprite is a flat fan, so the corner radius
                    // has no effect on it.
                    if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
                    {
                        DrawRadial(Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle(), r, image.FillAmount, multiply, solid: true);
                        break;
                    }

                    var filled = FilledRect(image, r);
                    DrawRound(filled, MathF.Min(rounded, MathF.Min(filled.Width, filled.Height) / 2f), multiply);
                    break;
                }
        }
    }

    /// <summary>
    /// Painted sprites (icons, coloured buttons, block characters) keep their own colours: a grey image
    /// colour dims them (pressed, disabled), any other colour only lends its alpha.
    /// </summary>
    private static Color SpriteTint(Vector4 colour, float alpha) =>
        Colours.IsGreyish(colour) ? Colours.From(colour, alpha) : Palette.WithAlpha(Palette.White, colour.W * alpha);

    /// <summary>
    /// The smaller axis is used so that a squashed element does not get oversized corners;
    /// mirroring is ignored. A scale of (2, -1) gives 1.
    /// </summary>
    private static float TransformScale(Transform t)
    {
        var s = t.LossyScale;
        return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>
    /// The largest rectangle with this width to height ratio, centred in r: 200 × 100 at aspect 1
    /// gives 100 × 100, moved 50 to the right.
    /// </summary>
    private static Rectangle Fit(Rectangle r, float aspect)
    {
        var w = MathF.Min(r.Width, r.Height * aspect);
        var h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows (all of it for other types).</summary>
    private static Rectangle FilledRect(Image image, Rectangle r)
    {
        if (image.Type != ImageType.Filled)
        {
            return r;
        }

        var f = image.FillAmount;
        // A horizontal fill keeps the left edge, a vertical one the bottom edge. At 0.25 a height
        // of 100 leaves the lowest 25 pixels, starting 75 down.
        return image.FillMethod switch
        {
            FillMethod.Horizontal => r with { Width = r.Width * f },
            FillMethod.Vertical => new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f),
            _ => r,
        };
    }

    /// <summary>
    /// Cuts source and destination by the same fraction, so a partial fill uncovers the picture
    /// instead of squeezing it.
    /// </summary>
    private void DrawTextureFilled(Image image, Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        // The darkening for a held button happens here, so callers pass the tint without it.
        tint = Pressed(tint);
        if (image.Type == ImageType.Filled)
        {
            var f = image.FillAmount;
            if (f <= 0f)
            {
                return;
            }

            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    source.Width *= f;
                    dest.Width *= f;
                    break;
                case FillMethod.Vertical:
                    // Y moves before Height shrinks, because the shift is a share of the full
                    // height; the same holds for the destination below.
                    source.Y += source.Height * (1 - f);
                    source.Height *= f;
                    dest.Y += dest.Height * (1 - f);
                    dest.Height *= f;
                    break;
                default:
                    DrawRadial(texture, source, dest, f, tint, solid: false);
                    return;
            }
        }

        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    private void DrawSliced(Image image, NinePatch patch, int border, float paintedRadius, Rectangle r, float radius, Color tint)
    {
        tint = Pressed(tint);
        // A partial fill shortens the whole panel, so it keeps rounded corners at both ends
        // instead of being cropped.
        r = FilledRect(image, r);
        if (r.Width < 1f || r.Height < 1f)
        {
            return;
        }

        // The factor that brings the painted corner to the wanted radius, or 0.35 when no radius
        // is asked for.
        var cornerScale = radius > 0f ? radius / paintedRadius : 0.35f;
        // Keeps the two opposite borders within the shorter side: border 26 on a side of 26 pixels
        // allows at most 0.5.
        cornerScale = MathF.Min(cornerScale, MathF.Min(r.Width, r.Height) / (2f * border));
        // Applied last, so this lower limit wins over the cap above on very small rectangles.
        cornerScale = MathF.Max(cornerScale, 0.05f);
        patch.Draw(r, tint, cornerScale);
    }

    /// <summary>A rounded rectangle with soft edges at any radius, darker while its button is held.</summary>
    private void DrawRound(Rectangle r, float radius, Color colour) => _sprites.DrawRound(r, radius, Pressed(colour));

    /// <summary>A full-screen backdrop: the colour, a little lighter towards the top.</summary>
    private static void DrawBackground(Rectangle r, Color colour)
    {
        // White here and black below take the colour's own alpha, so both ends of the mix are
        // equally transparent.
        var top = Colours.Mix(colour, new Color((byte)255, (byte)255, (byte)255, colour.A), 0.16f);
        var bottom = Colours.Mix(colour, new Color((byte)0, (byte)0, (byte)0, colour.A), 0.04f);
        // Start rounded down and end rounded up, so partly covered edge pixels are filled: X 10.4
        // and width 100.2 give 10 to 111, a width of 101.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.DrawRectangleGradientV(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y, top, bottom);
    }

    private void DrawLogo(Rectangle r, float alpha)
    {
        var (texture, source) = _sprites.Logo();
        Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, Palette.WithAlpha(Palette.White, alpha));

        // A few twinkling stars around the blocks.
        ReadOnlySpan<Vector3> stars = [new(0.1f, 0.22f, 0.13f), new(0.9f, 0.3f, 0.1f), new(0.84f, 0.86f, 0.14f), new(0.16f, 0.8f, 0.08f)];
        for (var i = 0; i < stars.Length; i++)
        {
            // X and Y are the star's centre as fractions of the logo's rectangle, Z its size as a
            // fraction of the width.
            var s = stars[i];
            // Swings between 0.5 and 1, and the term with i keeps the stars out of step. It scales
            // both size and alpha.
            var pulse = 0.75f + 0.25f * MathF.Sin(_time * 3.1f + i * 1.7f);
            var size = r.Width * s.Z * pulse;
            var shape = i % 2 == 0 ? ParticleShape.Star : ParticleShape.Sparkle;
            var tint = i % 2 == 0 ? Palette.Gold : Palette.White;
            // The origin of half the size makes the given position the star's centre and its
            // pivot. Each turns 20 degrees a second, neighbours in opposite directions.
            Raylib.DrawTexturePro(_particleArt.Texture, ParticleArt.Source(shape), new Rectangle(r.X + r.Width * s.X, r.Y + r.Height * s.Y, size, size),
                new Vector2(size / 2f, size / 2f), _time * 20f * (i % 2 == 0 ? 1 : -1), Palette.WithAlpha(tint, alpha * pulse));
        }
    }

    /// <summary>A radial fill from the top, clockwise, as a fan over the rectangle (textured or solid).</summary>
    private static void DrawRadial(Texture2D texture, Rectangle source, Rectangle dest, float amount, Color tint, bool solid)
    {
        if (amount <= 0f)
        {
            return;
        }

        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        // 96 slices for a full turn and at least 2: a quarter fill gets 24 slices of 3.75 degrees.
        var steps = Math.Max(2, (int)MathF.Ceiling(96 * amount));
        var texW = (float)texture.Width;
        var texH = (float)texture.Height;
        Vector2 Uv(Vector2 p)
        {
            // A solid fill samples the middle of the source for every corner, so the tint alone
            // decides the colour.
            if (solid)
            {
                return new Vector2((source.X + source.Width / 2f) / texW, (source.Y + source.Height / 2f) / texH);
            }

            var u = (p.X - dest.X) / dest.Width;
            var v = (p.Y - dest.Y) / dest.Height;
            return new Vector2((source.X + u * source.Width) / texW, (source.Y + v * source.Height) / texH);
        }

        Vector2 Edge(float angle)
        {
            // From the centre towards the angle (0 = up, clockwise on screen) until the rectangle's border.
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // The distance along the ray to the left or right side; ty is the same for top or
            // bottom, and the nearer one is the border. A component near zero never meets its side
            // and must not be divided by. For 200 × 100 at a quarter turn, tx is 100 and ty
            // unlimited, which gives the middle of the right side.
            var tx = MathF.Abs(dir.X) > 1e-5f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            var ty = MathF.Abs(dir.Y) > 1e-5f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            return centre + dir * MathF.Min(tx, ty);
        }

        // Quads with the last corner repeated: Raylib's batch keeps a texture only for quads.
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = Edge(0f);
        var uvCentre = Uv(centre);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(MathF.Tau * amount * i / steps);
            // Counter-clockwise on screen: centre, next, previous.
            Vertex(centre, uvCentre);
            Vertex(next, Uv(next));
            Vertex(previous, Uv(previous));
            Vertex(previous, Uv(previous));
            // The next slice starts at exactly this point, so no gap opens between slices.
            previous = next;
        }

        Rlgl.End();
        // Unbinds the texture so that it does not carry over into what is drawn next.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Rlgl attaches the current texture coordinate to a vertex when the vertex is sent, so the
    /// coordinate must come first.
    /// </summary>
    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ------------------------------------------------------------------ dashed outlines

    private void DrawDashed(DashedOutline outline, Rectangle r, float alpha)
    {
        var colour = Colours.From(outline.Color, alpha);
        var k = _scale * TransformScale(outline.Transform);
        var thickness = MathF.Max(1f, outline.Thickness * k);
        // The lower limit keeps the period above zero even with no dash length and no gap, as the
        // path length is divided by it.
        var dash = MathF.Max(0.5f, outline.DashLength * k);
        var gap = MathF.Max(0f, outline.GapLength * k);
        if (colour.A == 0 || r.Width < thickness || r.Height < thickness)
        {
            return;
        }

        // The path follows the middle of the stroke, half a thickness inside, so the outer edge
        // meets the rectangle. A width of 100 with thickness 4 gives a path 96 wide, and the
        // corner radius drops by 2 to match.
        var path = outline.Disc
            ? DashPath.Disc(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) / 2f - thickness / 2f)
            : DashPath.RoundRect(new Rectangle(r.X + thickness / 2f, r.Y + thickness / 2f, r.Width - thickness, r.Height - thickness),
                MathF.Max(0f, outline.CornerRadius * k - thickness / 2f));
        var period = dash + gap;
        var length = path.Length;
        // DashPath.At takes the remainder by the length, which has no valid result for zero.
        if (length <= 0f)
        {
            return;
        }

        // Without gaps the outline is one closed band and has no ends to cap.
        if (gap <= 0f)
        {
            DrawDash(path, 0f, length, thickness, colour, caps: false);
            return;
        }

        // Whole periods round the path, so the dash pattern closes without a seam.
        var periods = Math.Max(1, (int)MathF.Round(length / period));
        // Length 100 with period 15 rounds to 7 periods of about 14.3. The dash keeps its length
        // unless it exceeds the new period, so the gap absorbs the difference.
        period = length / periods;
        dash = MathF.Min(dash, period);
        // The offset counts in periods, and only its fraction matters. Adding 1 and taking the
        // remainder again makes negatives positive: -0.25 becomes 0.75 of a period.
        var shift = (outline.DashOffset % 1f + 1f) % 1f * period;
        for (var i = 0; i < periods; i++)
        {
            var start = i * period + shift;
            // The last dash may run past the path's length; At wraps it round to the beginning.
            DrawDash(path, start, start + dash, thickness, colour, caps: true);
        }
    }

    private static void DrawDash(DashPath path, float from, float to, float thickness, Color colour, bool caps)
    {
        var half = thickness / 2f;
        var length = to - from;
        // One straight piece for about 3 pixels, so a dash bends with the corners: 10 pixels take
        // 4 pieces. The count stays from 1 to 64.
        var steps = Math.Clamp((int)MathF.Ceiling(length / 3f), 1, 64);
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        // The middle of the shapes texture's rectangle, used for every vertex to get a flat
        // colour.
        var uv = new Vector2((rect.X + rect.Width / 2f) / shapes.Width, (rect.Y + rect.Height / 2f) / shapes.Height);
        Rlgl.CheckRenderBatchLimit(steps * 4);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var (p0, n0) = path.At(from);
        for (var i = 1; i <= steps; i++)
        {
            var (p1, n1) = path.At(from + length * i / steps);
            // The normal points outwards and the path runs clockwise on screen: this order faces the viewer.
            Vertex(p0 - n0 * half, uv);
            Vertex(p1 - n1 * half, uv);
            Vertex(p1 + n1 * half, uv);
            Vertex(p0 + n0 * half, uv);
            // Each piece starts from the last one's end point and normal, so the band stays joined
            // through curves.
            p0 = p1;
            n0 = n1;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // Discs centred on both ends lengthen the dash by half a thickness each way. Strokes
        // thinner than 3 pixels keep square ends.
        if (caps && half >= 1.5f)
        {
            var segments = RoundSegments(half);
            Raylib.DrawCircleSector(path.At(from).Point, half, 0f, 360f, segments, colour);
            Raylib.DrawCircleSector(path.At(to).Point, half, 0f, 360f, segments, colour);
        }
    }

    /// <summary>
    /// Segments for a small disc (a dash's round cap): enough that no edge strays more than a fifth of a
    /// pixel inside the circle, at most Raylib's usual 36. A cap a few pixels wide needs far fewer than 36,
    /// and a crawling outline draws two per dash every frame.
    /// </summary>
    private static int RoundSegments(float radius)
    {
        const float maxError = 0.2f;
        // Tiny radii leave here because the arc cosine below has no result once the radius is
        // under half of maxError.
        if (radius <= maxError)
        {
            return 8;
        }

        // Each segment's angle is the one whose cosine is 1 - maxError / radius. Radius 5 gives
        // 0.96, about 0.284 radians and 23 segments, which the next line raises to the even 24.
        var n = (int)MathF.Ceiling(MathF.Tau / MathF.Acos(1f - maxError / radius));
        return Math.Clamp(n + (n & 1), 8, 36);
    }

    // ------------------------------------------------------------------ effects and inline sprites

    private void PlayEffects(List<ParticleEffect> effects)
    {
        foreach (var fx in effects)
        {
            // The canvas is needed to place and later draw the particles, so an effect outside one
            // is skipped.
            var canvas = fx.GetComponentInParent<Canvas>();
            if (canvas is null)
            {
                continue;
            }

            // The effect's own element, or else that of the nearest ancestor having one, decides
            // where the burst starts and how large it is.
            UIElement? host = fx.GetComponent<UIElement>();
            for (var t = fx.Transform.Parent; host is null && t is not null; t = t.Parent)
            {
                host = t.GameObject.GetComponent<UIElement>();
            }

            var centre = host?.DrawRect.Center ?? canvas.CanvasRect.Center;
            // The host's shorter side, but at least 40 canvas units: a 200 × 30 host gives 40.
            // Without a host the size is 150.
            var size = host is null ? 150f : MathF.Max(40f, MathF.Min(host.LayoutRect.Width, host.LayoutRect.Height));
            var local = fx.Transform.LocalPosition;
            // The host's rectangle already includes its own position, so the local offset is added
            // only when the effect sits on another object or has no host.
            if (host is null || host.GameObject != fx.GameObject)
            {
                centre += new Vector2(local.X, local.Y);
            }

            _particles.Play(canvas, fx.Effect, centre, size, WorldRenderer.Tint(fx.Variant, fx.Color), fx.Count);
        }
    }

    /// <summary>
    /// Called back by the text renderer through _drawInlineSprite. Centre and size are used as
    /// window pixels, without passing through ToWindow.
    /// </summary>
    private void DrawInlineSprite(string key, Vector2 centre, float size, Color tint)
    {
        var sprite = _sprites.Resolve(key);
        var dest = new Rectangle(centre.X - size / 2f, centre.Y - size / 2f, size, size);
        switch (sprite.Kind)
        {
            case SpriteKind.Icon:
                {
                    var icon = _sprites.Icons.GetIcon(sprite.Name);
                    Raylib.DrawTexturePro(icon.Texture, icon.Source, dest, Vector2.Zero, 0f, tint);
                    break;
                }

            case SpriteKind.BlockBody:
                {
                    var texture = _sprites.BlockBody(sprite.A, sprite.B);
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, tint);
                    break;
                }

            default:
                // Any other kind of sprite shows as a disc in the tint colour, its radius half the
                // size.
                DrawRound(dest, size / 2f, tint);
                break;
        }
    }
}

/// <summary>A closed outline path in window pixels, walked by length, clockwise on screen, with outward normals.</summary>
internal readonly struct DashPath
{
    /// <summary>
    /// Used only by rounded rectangles, as _centre is only by discs; _radius serves both.
    /// </summary>
    private readonly Rectangle _rect;
    private readonly float _radius;
    private readonly Vector2 _centre;
    private readonly bool _disc;

    private DashPath(Rectangle rect, float radius, Vector2 centre, bool disc, float length)
    {
        _rect = rect;
        _radius = radius;
        _centre = centre;
        _disc = disc;
        Length = length;
    }

    public float Length { get; }

    /// <summary>
    /// A negative radius counts as 0 and gives length 0, which DrawDashed checks before walking the
    /// path.
    /// </summary>
    public static DashPath Disc(Vector2 centre, float radius) =>
        new(default, MathF.Max(radius, 0f), centre, true, MathF.Tau * MathF.Max(radius, 0f));

    public static DashPath RoundRect(Rectangle r, float radius)
    {
        // At most half the shorter side, so the straight edges never get a negative length.
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        // Four straight edges plus four quarter arcs, which make one full circle: 100 × 60 with
        // radius 10 gives 160 + 80 + 62.8 = 302.8.
        var length = 2f * (r.Width - 2f * radius) + 2f * (r.Height - 2f * radius) + MathF.Tau * radius;
        return new DashPath(r, radius, default, false, length);
    }

    /// <summary>The point at distance <paramref name="s"/> along the path (wrapping round) and the outward normal there.</summary>
    public (Vector2 Point, Vector2 Normal) At(float s)
    {
        // The remainder keeps the sign of s, hence the correction below: with length 100, 110
        // becomes 10 and -10 becomes 90.
        s %= Length;
        if (s < 0f)
        {
            s += Length;
        }

        if (_disc)
        {
            // Starts at the top and runs clockwise on screen (y grows downwards).
            var angle = s / MathF.Max(_radius, 1e-4f);
            var n = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            return (_centre + n * _radius, n);
        }

        var r = _radius;
        var w = _rect.Width - 2f * r;
        var h = _rect.Height - 2f * r;
        // The walk below takes each piece's length off s before testing the next, so the order of
        // the pieces is fixed. With radius 0 the arc is 0, its tests fail, and s / r is not
        // reached.
        var arc = MathF.PI / 2f * r;
        var left = _rect.X;
        var top = _rect.Y;
        var right = _rect.X + _rect.Width;
        var bottom = _rect.Y + _rect.Height;

        // Top edge, left to right.
        if (s < w)
        {
            return (new Vector2(left + r + s, top), new Vector2(0, -1));
        }

        s -= w;
        if (s < arc)
        {
            // Corner angles count from the right and grow clockwise on screen, so this arc starts
            // at -90 degrees, pointing up, and ends pointing right.
            return Corner(new Vector2(right - r, top + r), -MathF.PI / 2f + s / r);
        }

        s -= arc;
        if (s < h)
        {
            return (new Vector2(right, top + r + s), new Vector2(1, 0));
        }

        s -= h;
        if (s < arc)
        {
            return Corner(new Vector2(right - r, bottom - r), s / r);
        }

        s -= arc;
        if (s < w)
        {
            return (new Vector2(right - r - s, bottom), new Vector2(0, 1));
        }

        s -= w;
        if (s < arc)
        {
            return Corner(new Vector2(left + r, bottom - r), MathF.PI / 2f + s / r);
        }

        s -= arc;
        if (s < h)
        {
            return (new Vector2(left, bottom - r - s), new Vector2(-1, 0));
        }

        s -= h;
        // The last arc takes whatever is left. Rounding can leave s slightly over the arc, and the
        // radius can be 0 here, so both are limited.
        return Corner(new Vector2(left + r, top + r), MathF.PI + MathF.Min(s, arc) / MathF.Max(r, 1e-4f));
    }

    /// <summary>
    /// The unit vector at the angle is both the outward normal and, times the radius, the step from
    /// the arc's centre to the path.
    /// </summary>
    private (Vector2, Vector2) Corner(Vector2 centre, float angle)
    {
        var n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return (centre + n * _radius, n);
    }
}
