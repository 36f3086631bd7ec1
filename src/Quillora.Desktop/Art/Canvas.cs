using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// A small software painter: anti-aliased shapes composited in premultiplied float RGBA,
/// then turned into a Raylib texture. Painting happens once at load time.
/// </summary>
internal sealed class Canvas
{
    private readonly Vector4[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the shape in a flat colour. <paramref name="feather"/> widens the soft edge (1 = crisp).</summary>
    public void Fill(Shape shape, Color color, float feather = 1f) => Fill(shape, ToVector(color), feather);

    public void Fill(Shape shape, Vector4 straight, float feather = 1f)
    {
        Vector4 pre = Premultiply(straight);
        Paint(shape, feather, _ => pre);
    }

    /// <summary>Paints the shape with a colour that depends on the pixel position (gradients, grain).</summary>
    public void Fill(Shape shape, Func<Vector2, Vector4> straightPaint, float feather = 1f) =>
        Paint(shape, feather, p => Premultiply(straightPaint(p)));

    /// <summary>Paints the shape with a dark outline of the given width around it.</summary>
    public void Outlined(Shape shape, Color fill, Color outline, float width)
    {
        Fill(shape.Grow(width), outline);
        Fill(shape, fill);
    }

    /// <summary>Paints the shape with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> of its box.</summary>
    public void Gradient(Shape shape, Color top, Color bottom)
    {
        var b = shape.Bounds;
        Vector4 t = ToVector(top), d = ToVector(bottom);
        float h = MathF.Max(b.MaxY - b.MinY, 1);
        Fill(shape, p => Vector4.Lerp(t, d, Math.Clamp((p.Y - b.MinY) / h, 0, 1)));
    }

    /// <summary>Composites another canvas of the same size over this one at (x, y).</summary>
    public void Blit(Canvas source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= Height)
            {
                continue;
            }

            for (int sx = 0; sx < source.Width; sx++)
            {
                int dx = x + sx;
                if (dx < 0 || dx >= Width)
                {
                    continue;
                }

                Vector4 src = source._pixels[sy * source.Width + sx];
                ref Vector4 dst = ref _pixels[dy * Width + dx];
                dst = src + dst * (1 - src.W);
            }
        }
    }

    /// <summary>Copies (replaces) another canvas into this one at (x, y).</summary>
    public void CopyFrom(Canvas source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            Array.Copy(source._pixels, sy * source.Width, _pixels, (y + sy) * Width + x, source.Width);
        }
    }

    /// <summary>Multiplies the colour of every painted pixel inside the shape by a factor (shading).</summary>
    public void Shade(Shape shape, Func<Vector2, float> factor)
    {
        ForEachPixel(shape, 1, (i, p, cover) =>
        {
            float f = 1 + (factor(p) - 1) * cover;
            var c = _pixels[i];
            _pixels[i] = new Vector4(MathF.Min(c.X * f, c.W), MathF.Min(c.Y * f, c.W), MathF.Min(c.Z * f, c.W), c.W);
        });
    }

    public Color[] ToColors()
    {
        var colors = new Color[_pixels.Length];
        Convert(_pixels, colors);
        return colors;
    }

    /// <summary>
    /// Uploads the canvas as a texture (needs an open window). With <paramref name="mipmaps"/> the
    /// smaller levels are made here by averaging premultiplied pixels, which keeps transparent
    /// edges clean and avoids the driver's slow first mipmap pass under software GL.
    /// </summary>
    public Texture2D ToTexture(bool mipmaps = true) => Bake(mipmaps).Upload();

    /// <summary>The texture's pixels with their mipmap levels, ready to upload: plain work, any thread.</summary>
    public BakedPixels Bake(bool mipmaps = true)
    {
        int levels = 1;
        if (mipmaps && IsPowerOfTwo(Width) && IsPowerOfTwo(Height))
        {
            for (int w = Width, h = Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                levels++;
            }
        }

        int total = 0;
        for (int l = 0, w = Width, h = Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
        }

        var colors = new Color[total];
        Vector4[] level = _pixels;
        int lw = Width, lh = Height, offset = 0;
        for (int l = 0; l < levels; l++)
        {
            Convert(level, colors.AsSpan(offset, lw * lh));
            offset += lw * lh;
            if (l + 1 < levels)
            {
                (level, lw, lh) = HalfSize(level, lw, lh);
            }
        }

        return new BakedPixels(colors, Width, Height, levels);
    }

    /// <summary>The pixels of a square cell of the canvas, without mipmaps (for painters that build on another painting).</summary>
    public Color[] Cell(int column, int row, int size)
    {
        var colors = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            Convert(_pixels.AsSpan((row * size + y) * Width + column * size, size), colors.AsSpan(y * size, size));
        }

        return colors;
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Vector4[] Pixels, int Width, int Height) HalfSize(Vector4[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new Vector4[nw * nh];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1) * w, y1 = Math.Min(y * 2 + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                dst[y * nw + x] = (src[y0 + x0] + src[y0 + x1] + src[y1 + x0] + src[y1 + x1]) * 0.25f;
            }
        }

        return (dst, nw, nh);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Convert(ReadOnlySpan<Vector4> premultiplied, Span<Color> straight)
    {
        for (int i = 0; i < premultiplied.Length; i++)
        {
            Vector4 c = premultiplied[i];
            float a = Math.Clamp(c.W, 0, 1);
            if (a < 1e-4f)
            {
                straight[i] = default;
                continue;
            }

            float inv = 255f / a;
            straight[i] = new Color(
                (byte)Math.Clamp((int)(c.X * inv + 0.5f), 0, 255),
                (byte)Math.Clamp((int)(c.Y * inv + 0.5f), 0, 255),
                (byte)Math.Clamp((int)(c.Z * inv + 0.5f), 0, 255),
                (byte)(int)(a * 255f + 0.5f));
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    private void Paint(Shape shape, float feather, Func<Vector2, Vector4> premultipliedPaint)
    {
        ForEachPixel(shape, feather, (i, p, cover) =>
        {
            Vector4 src = premultipliedPaint(p) * cover;
            ref Vector4 dst = ref _pixels[i];
            dst = src + dst * (1 - src.W);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForEachPixel(Shape shape, float feather, Action<int, Vector2, float> visit)
    {
        Box2 b = shape.Bounds.Inflate(feather + 1);
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX));
        int y0 = Math.Max(0, (int)MathF.Floor(b.MinY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.MaxX));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.MaxY));
        float inv = 1f / MathF.Max(feather, 1e-3f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - shape.Distance(p) * inv, 0, 1);
                if (cover > 0)
                {
                    visit(y * Width + x, p, cover);
                }
            }
        }
    }
}

/// <summary>A painted texture's pixels and mipmap levels, made on any thread and uploaded on the window's.</summary>
internal sealed class BakedPixels(Color[] colors, int width, int height, int levels)
{
    public int Width => width;

    public int Height => height;

    /// <summary>How many mipmap levels are baked (1: the picture alone).</summary>
    public int Levels => levels;

    /// <summary>The pixels of one level, rows of <c>max(1, Width &gt;&gt; level)</c> texels.</summary>
    public ReadOnlySpan<Color> Level(int level)
    {
        int offset = 0, w = width, h = height;
        for (int l = 0; l < level; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            offset += w * h;
        }

        return colors.AsSpan(offset, w * h);
    }

    /// <summary>The pixels, read only (for keys of pictures painted from them).</summary>
    public ReadOnlySpan<byte> Bytes => System.Runtime.InteropServices.MemoryMarshal.AsBytes(colors.AsSpan());

    /// <summary>Makes the texture (needs an open window); the pixels are not kept.</summary>
    public unsafe Texture2D Upload()
    {
        Texture2D texture;
        fixed (Color* data = colors)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
