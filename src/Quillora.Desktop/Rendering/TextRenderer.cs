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
    private readonly Dictionary<Label, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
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

    /// <summary>Every character the game's texts use: printable ASCII, Latin-1 letters and a few signs (’ “ ” • … – — × ♥ ★).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2013, 0x2014, 0x00D7, 0x2665, 0x2605, 0x2713, 0x2192, 0x2190, 0x20AC]);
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
            }
        }

        _fonts[key] = font;
        return font;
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

        var font = FontFor(label.Bold, rasterSize);
        var layout = LayoutFor(label, font, rect.Width / (pixelSize / font.BaseSize));
        var scale = pixelSize / font.BaseSize;
        var lineHeight = font.BaseSize * LineSpacing * scale;
        var blockHeight = pixelSize + (layout.LineCount - 1) * lineHeight;
        var top = MathF.Round(rect.Y + (rect.Height - blockHeight) / 2f);
        var colour = Colours.From(label.Color, alpha);
        var outline = label.OutlineColor;
        if (outline.W > 0.01f && colour.A > 0)
        {
            var o = Colours.From(outline, alpha);
            var width = MathF.Max(1f, pixelSize * 0.07f);
            var steps = width > 3f ? 16 : 8;
            for (var i = 0; i < steps; i++)
            {
                var angle = i * MathF.Tau / steps;
                var offset = new Vector2(MathF.Cos(angle) * width, MathF.Sin(angle) * width + width * 0.3f);
                DrawRuns(layout, font, rect, top, scale, lineHeight, pixelSize, offset, o, label, null);
            }
        }

        DrawRuns(layout, font, rect, top, scale, lineHeight, pixelSize, Vector2.Zero, colour, label, drawSprite);
        SweepLater();
    }

    private static unsafe void DrawRuns(TextLayout layout, Font font, Rectangle rect, float top, float scale, float lineHeight, float pixelSize,
        Vector2 offset, Color colour, Label label, Action<string, Vector2, float, Color>? drawSprite)
    {
        for (var i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            var lineWidth = layout.LineWidths[run.Line] * scale;
            var left = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) / 2f,
            };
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

            fixed (int* cp = run.Codepoints)
            {
                Raylib.DrawTextCodepoints(font, cp, run.Codepoints.Length, new Vector2(x, y), pixelSize, 0f, colour);
            }
        }
    }

    private TextLayout LayoutFor(Label label, Font font, float wrapWidth)
    {
        if (_layouts.TryGetValue(label, out var layout)
            && layout.FontKey == font.Texture.Id && MathF.Abs(layout.WrapWidth - wrapWidth) < 0.5f
            && string.Equals(layout.Text, label.Text, StringComparison.Ordinal))
        {
            layout.Text = label.Text;
            return layout;
        }

        layout = TextLayout.Build(label.Text, font, wrapWidth);
        _layouts[label] = layout;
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
        foreach (var label in _layouts.Keys)
        {
            if (label.IsDestroyed || label.GameObject.IsDestroyed)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            _layouts.Remove(label);
        }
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
    }

    /// <summary>A run of text (or one inline sprite) on one line, positioned in font pixels.</summary>
    private sealed record Run(int[] Codepoints, int Line, float X, float Width, int Sprite);

    /// <summary>A label's text cut into lines and runs at one font size.</summary>
    private sealed class TextLayout
    {
        public string Text = string.Empty;
        public uint FontKey;
        public float WrapWidth;
        public int LineCount;
        public List<Run> Runs { get; } = [];
        public List<float> LineWidths { get; } = [];

        public static TextLayout Build(string text, Font font, float wrapWidth)
        {
            var layout = new TextLayout { Text = text, FontKey = font.Texture.Id, WrapWidth = wrapWidth };
            if (wrapWidth < font.BaseSize)
            {
                // A box narrower than one letter is a box without a width: no wrapping.
                wrapWidth = float.MaxValue;
            }

            var pieces = new List<Piece>();
            var line = 0;
            foreach (var rawLine in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
            {
                pieces.Clear();
                Split(StripTags(rawLine), pieces);
                var x = 0f;
                var current = new List<int>();
                var currentX = 0f;
                var visibleEnd = 0f;
                foreach (var piece in pieces)
                {
                    var width = piece.Sprite >= 0 ? font.BaseSize * SpriteScale * 1.06f : Measure(font, piece.Codepoints);
                    var trailing = piece.Sprite < 0 ? Measure(font, piece.Codepoints.AsSpan(piece.Codepoints.Length - piece.TrailingSpaces)) : 0f;
                    if (x > 0 && x + width - trailing > wrapWidth + 0.5f)
                    {
                        Flush(layout, current, line, ref currentX, x);
                        layout.LineWidths.Add(visibleEnd);
                        line++;
                        x = 0f;
                        currentX = 0f;
                        visibleEnd = 0f;
                    }

                    if (piece.Sprite >= 0)
                    {
                        Flush(layout, current, line, ref currentX, x);
                        var gap = font.BaseSize * SpriteScale * 0.03f;
                        layout.Runs.Add(new Run([], line, x + gap, width - 2 * gap, piece.Sprite));
                        x += width;
                        currentX = x;
                        visibleEnd = x;
                    }
                    else
                    {
                        current.AddRange(piece.Codepoints);
                        x += width;
                        visibleEnd = x - trailing;
                    }
                }

                Flush(layout, current, line, ref currentX, x);
                layout.LineWidths.Add(visibleEnd);
                line++;
            }

            layout.LineCount = Math.Max(1, line);
            return layout;
        }

        private static void Flush(TextLayout layout, List<int> current, int line, ref float startX, float endX)
        {
            if (current.Count > 0)
            {
                layout.Runs.Add(new Run(current.ToArray(), line, startX, endX - startX, -1));
                current.Clear();
            }

            startX = endX;
        }

        /// <summary>Words (each with the spaces after it) and inline sprites.</summary>
        private static void Split(string line, List<Piece> pieces)
        {
            var i = 0;
            var word = new List<int>();
            while (i < line.Length)
            {
                if (line[i] == '<' && TryReadSprite(line, i, out var index, out var end))
                {
                    if (word.Count > 0)
                    {
                        pieces.Add(new Piece([.. word], -1, 0));
                        word.Clear();
                    }

                    pieces.Add(new Piece([], index, 0));
                    i = end;
                    continue;
                }

                var rune = Rune.GetRuneAt(line, i);
                word.Add(rune.Value);
                i += rune.Utf16SequenceLength;
                if (rune.Value == ' ' && (i >= line.Length || line[i] != ' '))
                {
                    var spaces = 0;
                    for (var k = word.Count - 1; k >= 0 && word[k] == ' '; k--)
                    {
                        spaces++;
                    }

                    pieces.Add(new Piece([.. word], -1, spaces));
                    word.Clear();
                }
            }

            if (word.Count > 0)
            {
                pieces.Add(new Piece([.. word], -1, 0));
            }
        }

        private static bool TryReadSprite(string s, int at, out int index, out int end)
        {
            index = 0;
            end = at;
            const string open = "<sprite=";
            if (string.CompareOrdinal(s, at, open, 0, open.Length) != 0)
            {
                return false;
            }

            var i = at + open.Length;
            var digits = 0;
            while (i < s.Length && char.IsAsciiDigit(s[i]) && digits < 3)
            {
                index = index * 10 + (s[i] - '0');
                i++;
                digits++;
            }

            if (digits == 0 || i >= s.Length || s[i] != '>')
            {
                return false;
            }

            end = i + 1;
            return true;
        }

        /// <summary>Drops styling tags the font cannot show (bold, italics, colour, size); sprites stay.</summary>
        private static string StripTags(string line)
        {
            if (!line.Contains('<', StringComparison.Ordinal))
            {
                return line;
            }

            var sb = new StringBuilder(line.Length);
            var i = 0;
            while (i < line.Length)
            {
                if (line[i] == '<')
                {
                    var close = line.IndexOf('>', i);
                    if (close > i)
                    {
                        var tag = line.AsSpan(i + 1, close - i - 1).TrimStart('/');
                        var name = tag.IndexOf('=') is var eq && eq >= 0 ? tag[..eq] : tag;
                        if (name is "b" or "i" or "u" or "s" or "color" or "size")
                        {
                            i = close + 1;
                            continue;
                        }
                    }
                }

                sb.Append(line[i]);
                i++;
            }

            return sb.ToString();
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

        private readonly record struct Piece(int[] Codepoints, int Sprite, int TrailingSpaces);
    }
}
