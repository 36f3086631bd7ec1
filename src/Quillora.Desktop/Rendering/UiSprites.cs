using System.Globalization;
using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.UI;
using Raylib_cs;
using ArtCanvas = Quillora.Desktop.Art.Canvas;

namespace Quillora.Desktop.Rendering;

/// <summary>What a UI sprite key stands for.</summary>
internal enum SpriteKind
{
    /// <summary>No sprite or a key nobody paints: a rounded rectangle in the image colour.</summary>
    Plain,

    /// <summary>A square icon from <see cref="IconPainter"/>.</summary>
    Icon,

    /// <summary>A painted 9-slice base from <see cref="IconPainter"/> (panel, slot, pill, buttons).</summary>
    Panel,

    /// <summary>"panel": the cream panel for light colours, a panel painted in the image colour otherwise.</summary>
    TintPanel,

    /// <summary>"bar_bg": a rounded track with an inner shadow.</summary>
    Track,

    /// <summary>"bar_fill": a rounded fill with a shine.</summary>
    Fill,

    /// <summary>"slot": a recessed place in the image colour (the bar's slots).</summary>
    Slot,

    /// <summary>"logo": three block characters.</summary>
    Logo,

    /// <summary><see cref="SpriteNames.BlockBody"/>: the body of a block character.</summary>
    BlockBody,

    /// <summary><see cref="SpriteNames.Face"/>: the features of a block character.</summary>
    Face,

    /// <summary>A picture of a trail skin (<see cref="TrailPreviews"/>).</summary>
    TrailPreview,
}

/// <summary>A resolved sprite key.</summary>
internal readonly record struct SpriteRef(SpriteKind Kind, string Name = "", int A = 0, int B = 0, bool Coloured = false);

/// <summary>
/// The textures behind the UI's sprite keys: IconPainter's icons and 9-slice bases, plus what this
/// renderer paints itself (a rounded rectangle, panels and tracks that take any colour, the logo, the
/// block characters of the bar). Keys are resolved once and remembered; unknown keys are logged once.
/// </summary>
internal sealed class UiSprites : IDisposable
{
    /// <summary>Corner radius, in texture pixels, of the painted rounded rectangle.</summary>
    public const float RoundRadius = 24f;

    /// <summary>Slice border, in texture pixels, of the painted rounded rectangle.</summary>
    private const int RoundBorder = 26;

    /// <summary>Visible corner radius of IconPainter's panels and buttons, in texture pixels.</summary>
    public const float PanelRadius = 31f;

    private const int BodySize = 256;

    /// <summary>The game's body sprite names, made by the same shared function the bar-view templates use.</summary>
    private static readonly Dictionary<string, (int Style, int Kind)> BodyKeys = BuildBodyKeys();

    private static readonly Dictionary<string, int> FaceKeys = Enumerable.Range(0, BlockArt.ExpressionCount)
        .ToDictionary(SpriteNames.Face, e => e, StringComparer.Ordinal);

    private static Dictionary<string, (int Style, int Kind)> BuildBodyKeys()
    {
        var keys = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var style = 0; style < BlockArt.StyleCount; style++)
        {
            for (var kind = 0; kind < BlockArt.KindCount; kind++)
            {
                keys[SpriteNames.BlockBody(style, kind)] = (style, kind);
            }
        }

        return keys;
    }

    private readonly IconPainter _icons;
    private readonly BlockArt _blocks;
    private readonly Action<string> _log;
    private readonly Dictionary<string, SpriteRef> _keys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Texture2D?[] _bodies = new Texture2D?[BlockArt.StyleCount * BlockArt.KindCount];
    private readonly Texture2D[] _faces = new Texture2D[BlockArt.ExpressionCount];
    private const int LogoSize = 512;

    /// <summary>Changes whenever the logo's layout (blocks, turns, camera) in <see cref="PaintLogo"/> changes.</summary>
    private const int LogoLayoutVersion = 1;

    private readonly string? _logoPath;
    private Texture2D? _logo;
    private bool _disposed;

    /// <param name="logoCache">
    /// Where the logo's picture is kept between runs, under <paramref name="logoKey"/> (the key of the art it is
    /// made from): a later start reads it instead of drawing the logo's blocks again. Null keeps nothing.
    /// </param>
    /// <param name="icons">Loaded with <see cref="Painted.AtlasPieces"/> of <paramref name="painted"/>: this renderer's sliced sprites lie in the icons' texture.</param>
    public UiSprites(IconPainter icons, BlockArt blocks, Action<string> log, Painted painted, string? logoCache = null, string? logoKey = null)
    {
        _icons = icons;
        _blocks = blocks;
        _log = log;
        _logoPath = logoCache is not null && logoKey is not null ? Path.Combine(logoCache, "logo-" + logoKey + ".rgba") : null;
        Round = Sliced(Painted.RoundKey, RoundBorder);
        ColourPanel = Sliced(Painted.ColourPanelKey, IconPainter.PanelBorder);
        Track = Sliced(Painted.TrackKey, 26);
        Slot = Sliced(Painted.SlotKey, IconPainter.PanelBorder);
        for (var e = 0; e < _faces.Length; e++)
        {
            _faces[e] = painted.Faces[e].Upload();
        }

        if (painted.Bodies is { } bodies)
        {
            for (var k = 0; k < BlockArt.KindCount; k++)
            {
                _bodies[bodies.Style * BlockArt.KindCount + k] = bodies.Atlases[k].Upload();
            }
        }
    }

    /// <summary>This renderer's own painted sprites, baked and ready to upload; with a painted skin also that skin's bar bodies.</summary>
    public sealed record Painted(BakedPixels Round, BakedPixels ColourPanel, BakedPixels Track, BakedPixels Slot, BakedPixels[] Faces, BlockArt.PaintedStyle? Bodies)
    {
        public const string RoundKey = "ui-round";
        public const string ColourPanelKey = "ui-colour-panel";
        public const string TrackKey = "ui-track";
        public const string SlotKey = "ui-slot";

        /// <summary>The sliced sprites, to pack into the icons' texture (<see cref="IconPainter"/>'s load) under these keys.</summary>
        public IReadOnlyList<(string Key, BakedPixels Pixels)> AtlasPieces =>
            [(RoundKey, Round), (ColourPanelKey, ColourPanel), (TrackKey, Track), (SlotKey, Slot)];
    }

    /// <summary>Paints on worker threads; needs no window.</summary>
    public static Painted Paint(BlockArt.PaintedStyle? skin)
    {
        var faces = new BakedPixels[BlockArt.ExpressionCount];
        var bodies = new BakedPixels[BlockArt.KindCount];
        BakedPixels? round = null, colourPanel = null, track = null, slot = null;
        Parallel.For(0, faces.Length + 4 + (skin is null ? 0 : bodies.Length), i =>
        {
            switch (i)
            {
                case 0: round = PaintRound().Bake(); break;
                case 1: colourPanel = PaintColourPanel().Bake(mipmaps: false); break;
                case 2: track = PaintTrack().Bake(); break;
                case 3: slot = PaintSlot().Bake(mipmaps: false); break;
                default:
                    if (i - 4 < faces.Length)
                    {
                        faces[i - 4] = BlockArt.Features[i - 4].Bake();
                    }
                    else
                    {
                        var kind = i - 4 - faces.Length;
                        bodies[kind] = PaintBody(skin!.Style, kind, skin.PlainFronts[kind]).Bake();
                    }

                    break;
            }
        });
        return new Painted(round!, colourPanel!, track!, slot!, faces, skin is null ? null : new BlockArt.PaintedStyle(skin.Style, bodies, skin.PlainFronts));
    }

    /// <summary>A white rounded rectangle (radius <see cref="RoundRadius"/>), tinted to any colour.</summary>
    public NinePatch Round { get; }

    /// <summary>Draws a rounded rectangle (window pixels) with soft edges at any radius; a plain rectangle below half a pixel.</summary>
    public void DrawRound(Rectangle r, float radius, Color colour)
    {
        if (r.Width < 0.5f || r.Height < 0.5f || colour.A == 0)
        {
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(r, colour);
            return;
        }

        var cornerScale = MathF.Min(radius / RoundRadius, MathF.Min(r.Width, r.Height) / (2f * RoundBorder));
        Round.Draw(r, colour, MathF.Max(cornerScale, 0.02f));
    }

    /// <summary>A panel in greys (outline, lip, face) that takes the image colour.</summary>
    public NinePatch ColourPanel { get; }

    /// <summary>A white track with a soft inner shadow at the top.</summary>
    public NinePatch Track { get; }

    /// <summary>A recessed slot in greys (rim, inner shadow, face) that takes the image colour.</summary>
    public NinePatch Slot { get; }

    public IconPainter Icons => _icons;

    /// <summary>Where the features sit in a face texture: the middle of the block's front.</summary>
    public static Rectangle FaceSource => new(14, 30, 100, 71);

    public Texture2D FaceTexture(int expression) => _faces[(uint)expression < (uint)_faces.Length ? expression : 0];

    /// <summary>Resolves a sprite key (remembered per key).</summary>
    public SpriteRef Resolve(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return new SpriteRef(SpriteKind.Plain);
        }

        if (_keys.TryGetValue(key, out var found))
        {
            return found;
        }

        found = Classify(key);
        _keys[key] = found;
        return found;
    }

    private SpriteRef Classify(string key)
    {
        var name = key.Replace('_', '-');
        if (_icons.TryGetIcon(name, out _))
        {
            return new SpriteRef(SpriteKind.Icon, name);
        }

        switch (name)
        {
            case "panel":
                return new SpriteRef(SpriteKind.TintPanel, name);
            case "button":
                return new SpriteRef(SpriteKind.Panel, "button-blue", Coloured: true);
            case "slot":
                return new SpriteRef(SpriteKind.Slot, name);
            case "bar-bg":
                return new SpriteRef(SpriteKind.Track, name);
            case "bar-fill":
                return new SpriteRef(SpriteKind.Fill, name);
            case "logo":
                return new SpriteRef(SpriteKind.Logo, name);
        }

        if (IconPainter.PanelKeys.Contains(name))
        {
            return new SpriteRef(SpriteKind.Panel, name, Coloured: name.StartsWith("button-", StringComparison.Ordinal));
        }

        if (TrailPreviews.TryFind(key, out var trail))
        {
            return new SpriteRef(SpriteKind.TrailPreview, key, trail.Trail, trail.Kind);
        }

        if (BodyKeys.TryGetValue(key, out var body))
        {
            return new SpriteRef(SpriteKind.BlockBody, key, body.Style, body.Kind, Coloured: true);
        }

        if (FaceKeys.TryGetValue(key, out var expression))
        {
            return new SpriteRef(SpriteKind.Face, key, expression, Coloured: true);
        }

        Report($"[Renderer] No art for sprite \"{key}\"; drawing a rounded rectangle in its colour");
        return new SpriteRef(SpriteKind.Plain, key);
    }

    /// <summary>The bar body of a block character of that skin and kind (painted on first use).</summary>
    public Texture2D BlockBody(int style, int kind)
    {
        var index = style * BlockArt.KindCount + kind;
        if (_bodies[index] is { } ready)
        {
            return ready;
        }

        // Paint the whole skin at once: the bar soon shows the other kinds too.
        var plains = new Color[BlockArt.KindCount][];
        for (var k = 0; k < BlockArt.KindCount; k++)
        {
            plains[k] = _blocks.PlainFront(style, k);
        }

        var canvases = new ArtCanvas[BlockArt.KindCount];
        Parallel.For(0, BlockArt.KindCount, k => canvases[k] = PaintBody(style, k, plains[k]));
        for (var k = 0; k < BlockArt.KindCount; k++)
        {
            _bodies[style * BlockArt.KindCount + k] = canvases[k].ToTexture();
        }

        return _bodies[index]!.Value;
    }

    /// <summary>The logo texture (three block characters), drawn on first use. Its source rectangle is flipped (render texture).</summary>
    public (Texture2D Texture, Rectangle Source) Logo()
    {
        _logo ??= LoadLogo();
        var t = _logo.Value;
        return (t, new Rectangle(0, 0, t.Width, -t.Height));
    }

    private static ArtCanvas PaintBody(int style, int kind, Color[] plain)
    {
        var c = new ArtCanvas(BodySize, BodySize);
        var centre = new Vector2(BodySize / 2f, BodySize / 2f);
        var outer = Shape.RoundBox(centre + new Vector2(0, -2), new Vector2(116, 114), 46);
        c.Fill(outer.Move(new Vector2(0, 7)), Palette.WithAlpha(Palette.Ink, 0.28f), 6);
        c.Fill(outer, Palette.Ink);
        var side = Shape.RoundBox(centre + new Vector2(0, 0), new Vector2(109, 106), 40);
        c.Fill(side, Palette.Mix(Palette.Kind(kind), Palette.Ink, 0.32f));
        var front = Shape.RoundBox(centre + new Vector2(0, -8), new Vector2(109, 98), 38);
        var frontBox = front.Bounds;
        var cell = BlockFaces.Cell;
        c.Fill(front, p =>
        {
            var u = (p.X - frontBox.MinX) / (frontBox.MaxX - frontBox.MinX) * (cell - 1);
            var v = (p.Y - frontBox.MinY) / (frontBox.MaxY - frontBox.MinY) * (cell - 1);
            return Sample(plain, cell, u, v);
        });

        // The kind's mark above the face keeps the kind readable without its colour.
        var mark = BlockFaces.Mark(kind, new Vector2(centre.X, 52), 17);
        BlockFaces.PaintDecal(c, style, kind, mark, edge: 4f / 3f);

        // A wet shine along the top edge.
        c.Fill(Shape.RoundBox(new Vector2(86, 34), new Vector2(34, 7), 7), Palette.WithAlpha(Palette.White, 0.35f), 3);
        return c;
    }

    private static Vector4 Sample(Color[] pixels, int size, float u, float v)
    {
        u = Math.Clamp(u, 0, size - 1);
        v = Math.Clamp(v, 0, size - 1);
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
        float fx = u - x0, fy = v - y0;
        var top = Vector4.Lerp(ArtCanvas.ToVector(pixels[y0 * size + x0]), ArtCanvas.ToVector(pixels[y0 * size + x1]), fx);
        var bottom = Vector4.Lerp(ArtCanvas.ToVector(pixels[y1 * size + x0]), ArtCanvas.ToVector(pixels[y1 * size + x1]), fx);
        var s = Vector4.Lerp(top, bottom, fy);
        return s with { W = 1f };
    }

    /// <summary>
    /// The key of the logo's picture: what it is painted from (the three kinds' atlases of the default skin, the
    /// block shader, the skin's roundness) and the layout's version, so any change to them paints it anew.
    /// </summary>
    public static string LogoKey(BlockArt.PaintedStyle skin)
    {
        // FNV-1a over 64-bit words: stable from run to run, and no cryptography library to load for it.
        var hash = 14695981039346656037UL;
        void Add(ReadOnlySpan<byte> bytes)
        {
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var w in words)
            {
                hash = (hash ^ w) * 1099511628211UL;
            }

            for (var i = words.Length * 8; i < bytes.Length; i++)
            {
                hash = (hash ^ bytes[i]) * 1099511628211UL;
            }
        }

        foreach (var kind in (ReadOnlySpan<int>)[0, 4, 2])
        {
            Add(skin.Atlases[kind].Bytes);
        }

        Add(System.Text.Encoding.UTF8.GetBytes(BlockShader.Sources + "|" + BlockArt.Styles[skin.Style].Roundness.ToString("R", CultureInfo.InvariantCulture)
            + "|" + LogoLayoutVersion.ToString(CultureInfo.InvariantCulture) + "|" + skin.Style.ToString(CultureInfo.InvariantCulture)));
        return hash.ToString("X16", CultureInfo.InvariantCulture);
    }

    /// <summary>The logo from the cache, or painted now (and kept in the cache for the next start).</summary>
    private unsafe Texture2D LoadLogo()
    {
        Image image;
        var cached = ReadCachedLogo();
        if (cached is not null)
        {
            fixed (byte* data = cached)
            {
                image = new Image { Data = data, Width = LogoSize, Height = LogoSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                return UploadLogo(image);
            }
        }

        image = PaintLogo();
        if (_logoPath is not null && image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Width == LogoSize && image.Height == LogoSize)
        {
            KeepLogo(new ReadOnlySpan<byte>(image.Data, LogoSize * LogoSize * 4));
        }

        var texture = UploadLogo(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static Texture2D UploadLogo(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private byte[]? ReadCachedLogo()
    {
        if (_logoPath is null || !File.Exists(_logoPath))
        {
            return null;
        }

        try
        {
            var bytes = File.ReadAllBytes(_logoPath);
            if (bytes.Length == LogoSize * LogoSize * 4)
            {
                return bytes;
            }

            Report("[Renderer] The kept logo " + _logoPath + " is damaged; painting it anew");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("[Renderer] Could not read the kept logo " + _logoPath + ": " + e.Message);
        }

        return null;
    }

    private void KeepLogo(ReadOnlySpan<byte> pixels)
    {
        var path = _logoPath!;
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, "logo-*.rgba"))
            {
                File.Delete(old);
            }

            using (var file = File.Create(temp))
            {
                file.Write(pixels);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("[Renderer] Could not keep the logo in " + path + ": " + e.Message);
        }
    }

    /// <summary>Draws the logo's three blocks into a render texture and reads its colours back (the frame buffer and depth buffer are let go).</summary>
    private Image PaintLogo()
    {
        const int size = LogoSize;
        var target = Raylib.LoadRenderTexture(size, size);
        var camera = new Camera3D(new Vector3(0, 0, 20), new Vector3(0, 0.08f, 0), Vector3.UnitY, 2.95f, CameraProjection.Orthographic);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        _blocks.BeginBlocks(camera);
        var turn = Quaternion.CreateFromYawPitchRoll(-0.45f, 0.38f, 0f);
        _blocks.DrawBlock(BlockArt.ModelMatrix(new Vector3(-0.6f, -0.5f, 0), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.12f), 1f, BlockPose.Rest), BlockStyle.DefaultId, 0, BlockArt.Happy, Palette.White);
        _blocks.DrawBlock(BlockArt.ModelMatrix(new Vector3(0.6f, -0.5f, -0.3f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.1f), 1f, BlockPose.Rest), BlockStyle.DefaultId, 4, BlockArt.Idle, Palette.White);
        _blocks.DrawBlock(BlockArt.ModelMatrix(new Vector3(0.02f, 0.62f, -0.15f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f), 1f, BlockPose.Rest), BlockStyle.DefaultId, 2, BlockArt.Move, Palette.White);
        _blocks.EndBlocks();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        return image;
    }

    private static ArtCanvas PaintRound()
    {
        var c = new ArtCanvas(64, 64);
        c.Fill(Shape.RoundBox(new Vector2(32, 32), new Vector2(32, 32), RoundRadius), Palette.White);
        return c;
    }

    private static ArtCanvas PaintTrack()
    {
        var c = new ArtCanvas(64, 64);
        var box = Shape.RoundBox(new Vector2(32, 32), new Vector2(32, 32), RoundRadius);
        c.Fill(box, p =>
        {
            // Darker towards the top: the track looks sunk into the panel.
            var shade = 0.72f + 0.28f * Math.Clamp((p.Y - 2f) / 14f, 0f, 1f);
            return new Vector4(shade, shade, shade, 1f);
        });
        return c;
    }

    private static ArtCanvas PaintSlot()
    {
        var c = new ArtCanvas(IconPainter.PanelSize, IconPainter.PanelSize);
        var box = Shape.RoundBox(new Vector2(48, 48), new Vector2(42, 42), 26);
        c.Fill(box.Grow(3), Palette.WithAlpha(Palette.Ink, 0.45f));
        c.Fill(box, p =>
        {
            // Shadowed under the top rim: the slot is sunk into the bar.
            var shade = 0.7f + 0.3f * Math.Clamp((p.Y - 6f) / 16f, 0f, 1f);
            return new Vector4(shade, shade, shade, 1f);
        });
        c.Fill(Shape.RoundBox(new Vector2(48, 86), new Vector2(30, 2), 2), Palette.WithAlpha(Palette.White, 0.6f));
        return c;
    }

    private static ArtCanvas PaintColourPanel()
    {
        // The same build as IconPainter's cream panel, in greys, so the image colour paints it.
        var c = new ArtCanvas(IconPainter.PanelSize, IconPainter.PanelSize);
        var box = Shape.RoundBox(new Vector2(48, 47), new Vector2(42, 41), 26);
        c.Fill(box.Move(new Vector2(0, 3)).Grow(5), Palette.WithAlpha(Palette.Ink, 0.3f), 3);
        c.Fill(box.Grow(5), new Color(120, 120, 120, 255));
        c.Fill(box, new Color(205, 205, 205, 255));
        c.Fill(Shape.RoundBox(new Vector2(48, 45), new Vector2(38, 37), 22), Palette.White);
        return c;
    }

    private NinePatch Sliced(string key, int border)
    {
        var sprite = _icons.Added(key);
        return new NinePatch(sprite.Texture, Info(sprite.Source, border));
    }

    private static NPatchInfo Info(Rectangle source, int border) => new()
    {
        Source = source,
        Left = border,
        Top = border,
        Right = border,
        Bottom = border,
        Layout = NPatchLayout.NinePatch,
    };

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            _log(message);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var f in _faces)
        {
            Raylib.UnloadTexture(f);
        }

        foreach (var b in _bodies)
        {
            if (b is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        if (_logo is { } logo)
        {
            Raylib.UnloadTexture(logo);
        }
    }
}
