using System.Numerics;
using System.Text;
using Raylib_cs;
using Label = Quillora.Engine.UI.Label;
using TextAlign = Quillora.Engine.UI.TextAlign;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// Text for the UI canvas in the game's rounded font (Quicksand, regular and bold). Glyphs are
/// rasterised at the pixel size they are shown at (from a ladder of sizes a few percent apart, made
/// on first use), so labels stay crisp at any window size. A label's text is laid out once (lines,
/// word wrap, inline sprites such as "&lt;sprite=0&gt;") and kept until its text, size or width changes.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>The sizes glyphs are rasterised at; a label uses the first one at least as big as it needs.</summary>
    private static readonly int[] Ladder = BuildLadder();

    /// <summary>Inline sprites are this many times the font size, on the line's middle.</summary>
    public const float SpriteScale = 1.1f;

    private const float LineSpacing = 1.18f;

    private readonly byte[]? _regularData;
    private readonly byte[]? _boldData;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<Label, LabelState> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _stale = [];
    private readonly Action<string> _log;
    private int _sweep;
    private bool _disposed;

    public TextRenderer(string fontDirectory, Action<string> log)
    {
        _log = log;
        _regularData = Read(Path.Combine(fontDirectory, "Quicksand-Regular.ttf"));
        _boldData = Read(Path.Combine(fontDirectory, "Quicksand-Bold.ttf")) ?? _regularData;
        _regularData ??= _boldData;
        if (_regularData is null)
        {
            _log("[Renderer] No font in " + fontDirectory + "; text uses Raylib's built-in font");
        }

        _codepoints = Codepoints();
    }

    /// <summary>
    /// Every character the game's texts use: printable ASCII and a few signs (’ “ ” • … – — × and the accented
    /// letters of the game's words). Each size's atlas holds them all, so the list is kept short: Raylib sizes
    /// the atlas from an estimate, and at the largest sizes a longer list no longer fits (the last glyphs
    /// are then dropped with a warning). Icons are sprites, never glyphs.
    /// </summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x00A0, 0x00B7, 0x00D7, 0x00E9, 0x00E8, 0x00EA, 0x00E0, 0x00E7, 0x00F6, 0x00FC, 0x00E4]);
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2013, 0x2014]);
        return list.Distinct().ToArray();
    }

    private static int[] BuildLadder()
    {
        var sizes = new List<int>();
        for (float s = 8; s <= 320; s *= 1.08f)
        {
            var n = (int)MathF.Round(s);
            if (sizes.Count == 0 || sizes[^1] != n)
            {
                sizes.Add(n);
            }
        }

        return sizes.ToArray();
    }

    private byte[]? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException e)
        {
            _log("[Renderer] Could not read the font " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The font rasterised at the ladder size for <paramref name="pixelSize"/>.</summary>
    public Font FontFor(bool bold, float pixelSize)
    {
        var rung = Ladder.Length - 1;
        for (var i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= pixelSize * 0.97f)
            {
                rung = i;
                break;
            }
        }

        var key = (bold ? 1 << 16 : 0) | rung;
        if (_fonts.TryGetValue(key, out var font))
        {
            return font;
        }

        var data = bold ? _boldData : _regularData;
        if (data is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            font = Raylib.LoadFontFromMemory(".ttf", data, Ladder[rung], _codepoints, _codepoints.Length);
            if (!Raylib.IsFontValid(font))
            {
                _log("[Renderer] The font could not be rasterised; text uses Raylib's built-in font");
                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                FreeGlyphImages(font);
            }
        }

        _fonts[key] = font;
        return font;
    }

    /// <summary>
    /// Drawing reads only the atlas, the glyph rectangles and the metrics; the per-glyph images Raylib keeps
    /// beside them are given back (unloading the font later skips the emptied ones).
    /// </summary>
    private static unsafe void FreeGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data is not null)
            {
                Raylib.UnloadImage(image);
                image.Data = null;
            }
        }
    }

    /// <summary>
    /// Draws a label in <paramref name="rect"/> (window pixels) at <paramref name="pixelSize"/>, with glyphs
    /// rasterised for <paramref name="rasterSize"/> (the size without any scale animation, so a popping
    /// label does not rasterise every size it passes through).
    /// <paramref name="drawSprite"/> draws inline sprite n of the label's set centred on a point with a size.
    /// </summary>
    public void Draw(Label label, Rectangle rect, float pixelSize, float rasterSize, float alpha, Action<string, Vector2, float, Color> drawSprite)
    {
        if (pixelSize < 1f || string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        if (!_labels.TryGetValue(label, out var state))
        {
            state = new LabelState();
            _labels[label] = state;
        }

        var font = FontFor(label.Bold, rasterSize);
        var layout = LayoutFor(state.Layout, label.Text, font, rect.Width / (pixelSize / font.BaseSize));
        var scale = pixelSize / font.BaseSize;
        var lineHeight = font.BaseSize * LineSpacing * scale;
        var blockHeight = pixelSize + (layout.LineCount - 1) * lineHeight;
        var top = MathF.Round(rect.Y + (rect.Height - blockHeight) / 2f);
        var colour = Colours.From(label.Color, alpha);
        var outline = label.OutlineColor;
        if (outline.W > 0.01f && colour.A == 255 && Colours.From(outline, alpha) is { A: 255 } opaque && layout.LineCount == 1 && MathF.Abs(pixelSize - rasterSize) < 1e-3f
            && HeldStill(state, label.Text))
        {
            // Opaque, one line, at its raster size (not fading or popping): the outlined text is kept as one picture.
            DrawOutlined(state, label, layout, font, rect, top, scale, lineHeight, pixelSize, colour, opaque);
            DrawRuns(layout, font, rect, top, scale, lineHeight, pixelSize, Vector2.Zero, colour, label, drawSprite, glyphs: false);
            SweepLater();
            return;
        }

        if (outline.W > 0.01f && colour.A > 0)
        {
            DrawOutlineRing(layout, font, rect, top, scale, lineHeight, pixelSize, Colours.From(outline, alpha), label);
        }

        DrawRuns(layout, font, rect, top, scale, lineHeight, pixelSize, Vector2.Zero, colour, label, drawSprite);
        SweepLater();
    }

    /// <summary>Draws in a row a label's text must have stayed the same before it is kept as a picture.</summary>
    private const int StillDrawsBeforeKeeping = 12;

    /// <summary>
    /// True once the label has shown the same text for <see cref="StillDrawsBeforeKeeping"/> draws: a label
    /// that changes every frame (a count-up) draws directly instead of repainting and reading back a picture
    /// each frame.
    /// </summary>
    private static bool HeldStill(LabelState state, string text)
    {
        if (!ReferenceEquals(state.StillText, text))
        {
            state.StillText = text;
            state.StillDraws = 1;
            return false;
        }

        if (state.StillDraws >= StillDrawsBeforeKeeping)
        {
            return true;
        }

        state.StillDraws++;
        return false;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// An outlined one-line label drawn from its kept picture: the outline copies and the text painted once
    /// into a render texture, again only when the text, font, size or a colour changes. The picture is read
    /// back into a plain texture with straight alpha: the software rasteriser finishes the whole frame so far
    /// whenever a frame samples a texture that is a render target, and a plain texture draws in the ordinary
    /// blend with the rest of the UI. It is drawn 1:1 on the same whole pixel the text would start on, so every
    /// glyph lands where it would have been drawn directly and stays as crisp.
    /// </summary>
    private static void DrawOutlined(LabelState state, Label label, TextLayout layout, Font font, Rectangle rect, float top, float scale, float lineHeight, float pixelSize, Color colour, Color outline)
    {
        var ring = OutlineWidth(pixelSize);
        var pad = (int)MathF.Ceiling(ring * 1.3f + MathF.Max(4f, pixelSize * 0.2f));
        var lineWidth = layout.LineWidths[0] * scale;
        var w = (int)MathF.Ceiling(lineWidth) + 2 * pad;
        var h = (int)MathF.Ceiling(pixelSize) + 2 * pad;
        var picture = state.Picture ??= new OutlinedPicture();
        if (!picture.Shows(label.Text, font.Texture.Id, pixelSize, colour, outline))
        {
            var target = Raylib.LoadRenderTexture(w, h);
            var local = new Rectangle(pad, pad, lineWidth, h - 2 * pad);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawOutlineRing(layout, font, local, pad, scale, lineHeight, pixelSize, outline, label);

            DrawRuns(layout, font, local, pad, scale, lineHeight, pixelSize, Vector2.Zero, colour, label, null);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            picture.Keep(label.Text, font.Texture.Id, pixelSize, colour, outline, target);
            Raylib.UnloadRenderTexture(target);
        }

        var left = LineLeft(label.Align, rect, lineWidth);
        var t = picture.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(MathF.Round(left) - pad, top - pad, t.Width, t.Height), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Copies of the text round the outline ring: enough that the outline's edge between two copies
    /// dips at most a quarter of a pixel (8 copies up to a 3 px outline, 9 to 11 for the big titles),
    /// never fewer than 8 and never more than 16. Each copy is the whole text again, so the count is
    /// kept to what shows.
    /// </summary>
    private static int OutlinePasses(float width)
    {
        const float maxDip = 0.25f;
        if (width <= maxDip)
        {
            return 8;
        }

        var n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - maxDip / width));
        return Math.Clamp(n, 8, 16);
    }

    private static float LineLeft(TextAlign align, Rectangle rect, float lineWidth) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.Width - lineWidth,
        _ => rect.X + (rect.Width - lineWidth) / 2f,
    };

    private static float OutlineWidth(float pixelSize) => MathF.Max(1f, pixelSize * 0.07f);

    /// <summary>The outline: copies of the text round a ring, a little lower than the text (a drop under the letters).</summary>
    private static void DrawOutlineRing(TextLayout layout, Font font, Rectangle rect, float top, float scale, float lineHeight, float pixelSize, Color colour, Label label)
    {
        var width = OutlineWidth(pixelSize);
        var steps = OutlinePasses(width);
        for (var i = 0; i < steps; i++)
        {
            var angle = i * MathF.Tau / steps;
            var offset = new Vector2(MathF.Cos(angle) * width, MathF.Sin(angle) * width + width * 0.3f);
            DrawRuns(layout, font, rect, top, scale, lineHeight, pixelSize, offset, colour, label, null);
        }
    }

    private static unsafe void DrawRuns(TextLayout layout, Font font, Rectangle rect, float top, float scale, float lineHeight, float pixelSize,
        Vector2 offset, Color colour, Label label, Action<string, Vector2, float, Color>? drawSprite, bool glyphs = true)
    {
        for (var i = 0; i < layout.RunCount; i++)
        {
            var run = layout.RunAt(i);
            var lineWidth = layout.LineWidths[run.Line] * scale;
            var left = LineLeft(label.Align, rect, lineWidth);
            var x = MathF.Round(left) + run.X * scale + offset.X;
            var y = top + run.Line * lineHeight + offset.Y;
            if (run.Sprite >= 0)
            {
                if (drawSprite is not null)
                {
                    var set = label.SpriteSet;
                    var key = run.Sprite < set.Count ? set[run.Sprite] : "coin";
                    var size = pixelSize * SpriteScale;
                    drawSprite(key, new Vector2(x + run.Width * scale / 2f, y + pixelSize * 0.52f), size, colour with { R = 255, G = 255, B = 255 });
                }

                continue;
            }

            if (!glyphs)
            {
                continue;
            }

            fixed (int* cp = run.Codepoints)
            {
                Raylib.DrawTextCodepoints(font, cp, run.Length, new Vector2(x, y), pixelSize, 0f, colour);
            }
        }
    }

    /// <summary>The label's layout, laid out again when its text, font or width changed (a new layout has no text, so it always is).</summary>
    private static TextLayout LayoutFor(TextLayout layout, string text, Font font, float wrapWidth)
    {
        if (layout.FontKey == font.Texture.Id && MathF.Abs(layout.WrapWidth - wrapWidth) < 0.5f
            && string.Equals(layout.Text, text, StringComparison.Ordinal))
        {
            // The same text in a new string (a label set to an equal value): remember the new one.
            layout.Text = text;
            return layout;
        }

        layout.Rebuild(text, font, wrapWidth);
        return layout;
    }

    private void SweepLater()
    {
        if (++_sweep < 2000)
        {
            return;
        }

        _sweep = 0;
        _stale.Clear();
        foreach (var (label, _) in _labels)
        {
            if (label.IsDestroyed || label.GameObject.IsDestroyed)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            _labels.Remove(label, out var state);
            state?.Picture?.Dispose();
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(font);
            }
        }

        _fonts.Clear();
        foreach (var state in _labels.Values)
        {
            state.Picture?.Dispose();
        }

        _labels.Clear();
    }

    /// <summary>What is kept for one label between frames: its layout, how long its text has held still, and its outlined picture once it has one.</summary>
    private sealed class LabelState
    {
        public TextLayout Layout { get; } = new();

        /// <summary>The text last drawn (the same string object) and for how many draws in a row.</summary>
        public string? StillText;
        public int StillDraws;

        public OutlinedPicture? Picture;
    }

    /// <summary>An outlined label's kept picture and what it shows.</summary>
    private sealed class OutlinedPicture : IDisposable
    {
        private string? _text;
        private uint _font;
        private float _pixelSize;
        private Color _colour;
        private Color _outline;

        public Texture2D Texture { get; private set; }

        public bool Shows(string text, uint font, float pixelSize, Color colour, Color outline) =>
            _text is not null && string.Equals(_text, text, StringComparison.Ordinal) && _font == font && _pixelSize == pixelSize
            && Same(_colour, colour) && Same(_outline, outline);

        /// <summary>Keeps what <paramref name="painted"/> shows (premultiplied, rows upwards) as a plain texture with straight alpha.</summary>
        public unsafe void Keep(string text, uint font, float pixelSize, Color colour, Color outline, RenderTexture2D painted)
        {
            (_text, _font, _pixelSize, _colour, _outline) = (text, font, pixelSize, colour, outline);
            Dispose();
            var image = Raylib.LoadImageFromTexture(painted.Texture);
            Raylib.ImageFlipVertical(ref image);
            var px = (byte*)image.Data;
            for (int i = 0, n = image.Width * image.Height * 4; i < n; i += 4)
            {
                int a = px[i + 3];
                if (a is > 0 and < 255)
                {
                    px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
                    px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
                    px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
                }
            }

            Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        }

        private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

        public void Dispose()
        {
            if (Texture.Id != 0)
            {
                Raylib.UnloadTexture(Texture);
                Texture = default;
            }
        }
    }

    /// <summary>A run of text (or one inline sprite) on one line, positioned in font pixels; its buffer is reused when the label's text changes.</summary>
    private sealed class Run
    {
        public int[] Codepoints = new int[16];
        public int Length;
        public int Line;
        public float X;
        public float Width;
        public int Sprite;
    }

    /// <summary>
    /// A label's text cut into lines and runs at one font size. A label keeps its layout object and the
    /// layout keeps its buffers, so a text that changes (a countdown, a coin count) is laid out again
    /// without allocating once the buffers are big enough.
    /// </summary>
    private sealed class TextLayout
    {
        private readonly List<Run> _runs = [];
        private readonly List<Piece> _pieces = [];
        private readonly List<int> _pieceCodepoints = [];
        private readonly List<int> _current = [];

        public string Text = string.Empty;
        public uint FontKey;
        public float WrapWidth;
        public int LineCount;
        public int RunCount;
        public List<float> LineWidths { get; } = [];

        public Run RunAt(int i) => _runs[i];

        public void Rebuild(string text, Font font, float wrapWidth)
        {
            Text = text;
            FontKey = font.Texture.Id;
            WrapWidth = wrapWidth;
            RunCount = 0;
            LineWidths.Clear();
            if (wrapWidth < font.BaseSize)
            {
                // A box narrower than one letter is a box without a width: no wrapping.
                wrapWidth = float.MaxValue;
            }

            var line = 0;
            var start = 0;
            while (start <= text.Length)
            {
                var end = text.IndexOf('\n', start);
                if (end < 0)
                {
                    end = text.Length;
                }

                LayOutLine(text, start, end, font, wrapWidth, ref line);
                start = end + 1;
            }

            LineCount = Math.Max(1, line);
        }

        private void LayOutLine(string text, int start, int end, Font font, float wrapWidth, ref int line)
        {
            _pieces.Clear();
            _pieceCodepoints.Clear();
            Split(text, start, end);
            var x = 0f;
            _current.Clear();
            var currentX = 0f;
            var visibleEnd = 0f;
            var codepoints = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieceCodepoints);
            foreach (var piece in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces))
            {
                var own = codepoints.Slice(piece.Start, piece.Length);
                var width = piece.Sprite >= 0 ? font.BaseSize * SpriteScale * 1.06f : Measure(font, own);
                var trailing = piece.Sprite < 0 ? Measure(font, own[(own.Length - piece.TrailingSpaces)..]) : 0f;
                if (x > 0 && x + width - trailing > wrapWidth + 0.5f)
                {
                    Flush(line, ref currentX, x);
                    LineWidths.Add(visibleEnd);
                    line++;
                    x = 0f;
                    currentX = 0f;
                    visibleEnd = 0f;
                }

                if (piece.Sprite >= 0)
                {
                    Flush(line, ref currentX, x);
                    var gap = font.BaseSize * SpriteScale * 0.03f;
                    var run = NextRun();
                    run.Line = line;
                    run.X = x + gap;
                    run.Width = width - 2 * gap;
                    run.Sprite = piece.Sprite;
                    x += width;
                    currentX = x;
                    visibleEnd = x;
                }
                else
                {
                    foreach (var cp in own)
                    {
                        _current.Add(cp);
                    }

                    x += width;
                    visibleEnd = x - trailing;
                }
            }

            Flush(line, ref currentX, x);
            LineWidths.Add(visibleEnd);
            line++;
        }

        private Run NextRun()
        {
            if (RunCount == _runs.Count)
            {
                _runs.Add(new Run());
            }

            var run = _runs[RunCount++];
            run.Length = 0;
            return run;
        }

        private void Flush(int line, ref float startX, float endX)
        {
            if (_current.Count > 0)
            {
                var run = NextRun();
                if (run.Codepoints.Length < _current.Count)
                {
                    run.Codepoints = new int[Math.Max(_current.Count, run.Codepoints.Length * 2)];
                }

                _current.CopyTo(run.Codepoints);
                run.Length = _current.Count;
                run.Line = line;
                run.X = startX;
                run.Width = endX - startX;
                run.Sprite = -1;
                _current.Clear();
            }

            startX = endX;
        }

        /// <summary>Words (each with the spaces after it) and inline sprites of text[start..end]; carriage returns and styling tags the font cannot show are left out.</summary>
        private void Split(string text, int start, int end)
        {
            var i = start;
            var wordStart = _pieceCodepoints.Count;
            while (i < end)
            {
                var ch = text[i];
                if (ch == '\r')
                {
                    i++;
                    continue;
                }

                if (ch == '<')
                {
                    if (TryReadSprite(text, i, end, out var index, out var spriteEnd))
                    {
                        AddWord(ref wordStart, 0);
                        _pieces.Add(new Piece(_pieceCodepoints.Count, 0, index, 0));
                        i = spriteEnd;
                        continue;
                    }

                    if (TrySkipStyleTag(text, i, end, out var tagEnd))
                    {
                        i = tagEnd;
                        continue;
                    }
                }

                var rune = Rune.GetRuneAt(text, i);
                _pieceCodepoints.Add(rune.Value);
                i += rune.Utf16SequenceLength;
                if (rune.Value == ' ' && (i >= end || text[i] != ' '))
                {
                    var spaces = 0;
                    for (var k = _pieceCodepoints.Count - 1; k >= wordStart && _pieceCodepoints[k] == ' '; k--)
                    {
                        spaces++;
                    }

                    AddWord(ref wordStart, spaces);
                }
            }

            AddWord(ref wordStart, 0);
        }

        private void AddWord(ref int wordStart, int trailingSpaces)
        {
            var length = _pieceCodepoints.Count - wordStart;
            if (length > 0)
            {
                _pieces.Add(new Piece(wordStart, length, -1, trailingSpaces));
            }

            wordStart = _pieceCodepoints.Count;
        }

        private static bool TryReadSprite(string s, int at, int end, out int index, out int after)
        {
            index = 0;
            after = at;
            const string open = "<sprite=";
            if (end - at < open.Length || string.CompareOrdinal(s, at, open, 0, open.Length) != 0)
            {
                return false;
            }

            var i = at + open.Length;
            var digits = 0;
            while (i < end && char.IsAsciiDigit(s[i]) && digits < 3)
            {
                index = index * 10 + (s[i] - '0');
                i++;
                digits++;
            }

            if (digits == 0 || i >= end || s[i] != '>')
            {
                return false;
            }

            after = i + 1;
            return true;
        }

        /// <summary>A styling tag the font cannot show (bold, italics, colour, size), opening or closing: skipped.</summary>
        private static bool TrySkipStyleTag(string s, int at, int end, out int after)
        {
            after = at;
            var close = s.IndexOf('>', at, end - at);
            if (close <= at)
            {
                return false;
            }

            var tag = s.AsSpan(at + 1, close - at - 1).TrimStart('/');
            var name = tag.IndexOf('=') is var eq && eq >= 0 ? tag[..eq] : tag;
            if (name is "b" or "i" or "u" or "s" or "color" or "size")
            {
                after = close + 1;
                return true;
            }

            return false;
        }

        private static unsafe float Measure(Font font, ReadOnlySpan<int> codepoints)
        {
            var width = 0f;
            foreach (var cp in codepoints)
            {
                var index = Raylib.GetGlyphIndex(font, cp);
                var glyph = font.Glyphs[index];
                width += glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            }

            return width;
        }

        /// <summary>A word (codepoints [Start, Start+Length) of the line's buffer, with its trailing spaces) or an inline sprite.</summary>
        private readonly record struct Piece(int Start, int Length, int Sprite, int TrailingSpaces);
    }
}
