using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.UI;
using Raylib_cs;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The pictures of the trail skins that the skin window shows (<see cref="SpriteNames.TrailPreview"/>): each is
/// made once, on first use, by the board's own <see cref="Trail"/> run along a short flight to the right at a
/// block's speed and drawn into a texture at the board's scale, so the window shows a trail exactly as the
/// board draws it behind a flying block. Needs an open window; drawn from the 2D pass.
/// </summary>
internal sealed class TrailPreviews : IDisposable
{
    /// <summary>Texture size; the skin window's picture has the same proportions.</summary>
    public const int Width = 408;
    public const int Height = 168;

    // The picture is this many world units high: a board block (0.9) fills three quarters of it, as the
    // window's head block does.
    private const float UnitsHigh = 1.2f;
    private const float BlockSpeed = 10f;
    private const float FlightSeconds = 0.75f;
    private const float Step = 1f / 60f;

    // OpenGL blend factors and equation for drawing into the texture with its alpha kept right.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Dictionary<string, (int Trail, int Kind)> Keys = BuildKeys();

    private readonly ParticleArt _art;
    private readonly Dictionary<(int Trail, int Kind), RenderTexture2D> _textures = [];

    public TrailPreviews(ParticleArt art) => _art = art;

    /// <summary>The trail and kind a sprite key names, when it is a trail picture's key.</summary>
    public static bool TryFind(string key, out (int Trail, int Kind) picture) => Keys.TryGetValue(key, out picture);

    /// <summary>
    /// Draws the picture into <paramref name="dest"/> (window pixels). The texture holds premultiplied colour,
    /// so it is drawn with the premultiplied blend and a premultiplied tint.
    /// </summary>
    public void Draw(int trail, int kind, Rectangle dest, float alpha)
    {
        if (!_textures.TryGetValue((trail, kind), out var target))
        {
            target = Paint(trail, kind);
            _textures[(trail, kind)] = target;
        }

        var a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), dest, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    private RenderTexture2D Paint(int trailId, int kind)
    {
        var trail = new Trail(TrailStyle.Get(trailId), (uint)(trailId * BlockArt.KindCount + kind + 1));
        var unitsWide = UnitsHigh * Width / Height;
        var colour = Palette.Kind(kind);

        // The block flies in from the left and stops with its centre at the picture's right end, bobbing a little.
        var end = unitsWide / 2f - 0.05f;
        var steps = (int)(FlightSeconds / Step);
        for (var i = 0; i <= steps; i++)
        {
            var t = i * Step;
            var x = end - (FlightSeconds - t) * BlockSpeed;
            trail.Update(i == 0 ? 0f : Step, new Vector3(x, 0.06f * MathF.Sin(t * 14f), 0f), true, colour);
        }

        var camera = new Camera3D(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY, UnitsHigh, CameraProjection.Orthographic);
        var target = Raylib.LoadRenderTexture(Width, Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginMode3D(camera);
        trail.Draw(camera, _art);
        Raylib.EndMode3D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private static Dictionary<string, (int Trail, int Kind)> BuildKeys()
    {
        var keys = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var trail = 0; trail < TrailStyle.All.Count; trail++)
        {
            for (var kind = 0; kind < BlockArt.KindCount; kind++)
            {
                keys[SpriteNames.TrailPreview(trail, kind)] = (trail, kind);
            }
        }

        return keys;
    }

    public void Dispose()
    {
        foreach (var target in _textures.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _textures.Clear();
    }
}
