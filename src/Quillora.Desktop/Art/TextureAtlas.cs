using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// Packs painted pictures into one texture, so the UI's draws from any of them share a texture and
/// Raylib keeps them in one batch. Every picture sits on a multiple of <see cref="Align"/> texels with
/// its edge texels copied <see cref="Padding"/> texels outwards: bilinear and mipmapped sampling at a
/// picture's edge sees what a clamped texture of its own would, never a neighbour. The first
/// <see cref="ExactLevels"/> smaller levels hold each picture's own baked levels (or a premultiplied
/// average for pictures baked without), so a picture looks the same as it did in a texture of its own.
/// The packed pixels live in native memory only until the upload, so packing leaves no large managed
/// array behind.
/// </summary>
internal static class TextureAtlas
{
    public const int Padding = 8;
    public const int Align = 8;

    /// <summary>Levels a picture's corner stays on a whole texel at (<see cref="Align"/> is 2 to this power).</summary>
    public const int ExactLevels = 3;

    /// <summary>Packs and uploads the pictures (needs an open window): the texture, trilinear and clamped, and where each picture lies in it.</summary>
    public static unsafe (Texture2D Texture, Rectangle[] Places) Upload(IReadOnlyList<BakedPixels> pieces)
    {
        foreach (var p in pieces)
        {
            if (p.Width % Align != 0 || p.Height % Align != 0)
            {
                throw new ArgumentException($"A packed picture's sides must be multiples of {Align} texels (got {p.Width}x{p.Height}).", nameof(pieces));
            }
        }

        // Tallest first, on shelves; the width with the least area wins.
        var order = Enumerable.Range(0, pieces.Count).OrderByDescending(i => pieces[i].Height).ThenBy(i => i).ToArray();
        (int X, int Y)[]? best = null;
        int bestW = 0, bestH = 0;
        for (var w = 128; w <= 4096; w += 16)
        {
            var (places, h) = Shelve(pieces, order, w);
            if (places is not null && (best is null || (long)w * h < (long)bestW * bestH))
            {
                (best, bestW, bestH) = (places, w, h);
            }
        }

        if (best is null)
        {
            throw new ArgumentException("The pictures do not fit a 4096 texel wide atlas.", nameof(pieces));
        }

        var levels = 1;
        for (int w = bestW, h = bestH; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels++;
        }

        var sizes = new (int W, int H, int Offset)[levels];
        var total = 0;
        for (int l = 0, w = bestW, h = bestH; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            sizes[l] = (w, h, total);
            total += w * h;
        }

        var data = (Color*)NativeMemory.AllocZeroed((nuint)total, (nuint)sizeof(Color));
        Texture2D texture;
        try
        {
            Fill(new Span<Color>(data, total), pieces, best, sizes);
            var image = new Image { Data = data, Width = bestW, Height = bestH, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(data);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var rects = new Rectangle[pieces.Count];
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i] = new Rectangle(best[i].X, best[i].Y, pieces[i].Width, pieces[i].Height);
        }

        return (texture, rects);
    }

    private static void Fill(Span<Color> colors, IReadOnlyList<BakedPixels> pieces, (int X, int Y)[] best, (int W, int H, int Offset)[] sizes)
    {
        for (var l = 0; l < sizes.Length; l++)
        {
            var (lw, lh, offset) = sizes[l];
            var level = colors.Slice(offset, lw * lh);
            if (l > ExactLevels)
            {
                var (pw, ph, po) = sizes[l - 1];
                HalfSize(colors.Slice(po, pw * ph), pw, ph, level, lw, lh);
                continue;
            }

            for (var i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                int x = best[i].X >> l, y = best[i].Y >> l, w = piece.Width >> l, h = piece.Height >> l;
                if (l < piece.Levels)
                {
                    var src = piece.Level(l);
                    for (var row = 0; row < h; row++)
                    {
                        src.Slice(row * w, w).CopyTo(level.Slice((y + row) * lw + x, w));
                    }
                }
                else
                {
                    // Baked without smaller levels: average the level above, inside the picture only.
                    var (pw, _, po) = sizes[l - 1];
                    var above = colors[po..];
                    for (var row = 0; row < h; row++)
                    {
                        for (var col = 0; col < w; col++)
                        {
                            int ax = (x + col) * 2, ay = (y + row) * 2;
                            level[(y + row) * lw + x + col] = Average(above[ay * pw + ax], above[ay * pw + ax + 1], above[(ay + 1) * pw + ax], above[(ay + 1) * pw + ax + 1]);
                        }
                    }
                }

                Extrude(level, lw, x, y, w, h, Padding >> l);
            }
        }
    }

    private static ((int X, int Y)[]? Places, int Height) Shelve(IReadOnlyList<BakedPixels> pieces, int[] order, int width)
    {
        var places = new (int, int)[pieces.Count];
        int x = 0, y = 0, row = 0;
        foreach (var i in order)
        {
            int cw = pieces[i].Width + 2 * Padding, ch = pieces[i].Height + 2 * Padding;
            if (cw > width)
            {
                return (null, 0);
            }

            if (x + cw > width)
            {
                (x, y, row) = (0, y + row, 0);
            }

            places[i] = (x + Padding, y + Padding);
            x += cw;
            row = Math.Max(row, ch);
        }

        return (places, y + row);
    }

    /// <summary>Copies the picture's edge texels <paramref name="pad"/> texels outwards, corners included.</summary>
    private static void Extrude(Span<Color> level, int stride, int x, int y, int w, int h, int pad)
    {
        if (pad <= 0)
        {
            return;
        }

        for (var row = y; row < y + h; row++)
        {
            level.Slice(row * stride + x - pad, pad).Fill(level[row * stride + x]);
            level.Slice(row * stride + x + w, pad).Fill(level[row * stride + x + w - 1]);
        }

        for (var p = 1; p <= pad; p++)
        {
            level.Slice(y * stride + x - pad, w + 2 * pad).CopyTo(level.Slice((y - p) * stride + x - pad, w + 2 * pad));
            level.Slice((y + h - 1) * stride + x - pad, w + 2 * pad).CopyTo(level.Slice((y + h - 1 + p) * stride + x - pad, w + 2 * pad));
        }
    }

    private static void HalfSize(ReadOnlySpan<Color> src, int w, int h, Span<Color> dst, int nw, int nh)
    {
        for (var y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1) * w, y1 = Math.Min(y * 2 + 1, h - 1) * w;
            for (var x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                dst[y * nw + x] = Average(src[y0 + x0], src[y0 + x1], src[y1 + x0], src[y1 + x1]);
            }
        }
    }

    /// <summary>The mean of four texels with their colours weighted by alpha, so transparent texels add no colour.</summary>
    private static Color Average(Color a, Color b, Color c, Color d)
    {
        int alpha = a.A + b.A + c.A + d.A;
        if (alpha == 0)
        {
            return default;
        }

        int Channel(byte ca, byte cb, byte cc, byte cd) => (ca * a.A + cb * b.A + cc * c.A + cd * d.A + alpha / 2) / alpha;
        return new Color((byte)Channel(a.R, b.R, c.R, d.R), (byte)Channel(a.G, b.G, c.G, d.G), (byte)Channel(a.B, b.B, c.B, d.B), (byte)((alpha + 2) / 4));
    }
}
