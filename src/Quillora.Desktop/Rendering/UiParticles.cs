/*
 * Keeps short-lived sprites in one ring of slots that all canvases share. Play fills slots through
 * Add, Update ages and moves every live spark whatever its canvas, and Draw paints the sparks of
 * the one canvas it is given. A slot is free when its Canvas is null, which Update sets once the
 * spark's life ends or its canvas dies. Positions, speeds and sizes stay in canvas units, and only
 * Draw converts them to pixels.
 */
using System.Numerics;
using Quillora.Desktop.Art;
using Raylib_cs;
using Canvas = Quillora.Engine.UI.Canvas;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// Particle bursts played on a canvas (the bar's show sparkle and match burst): sprites from
/// <see cref="ParticleArt"/> flying out from an element, in canvas units so they follow a resized
/// window. One fixed pool; nothing is allocated per frame.
/// </summary>
internal sealed class UiParticles
{
    private readonly Spark[] _sparks = new Spark[384];
    private readonly ParticleArt _art;
    /// <summary>
    /// Must not be zero: the xorshift in Range would then return zero forever.
    /// </summary>
    private uint _random = 0x2545F491u;
    private int _next;

    public UiParticles(ParticleArt art) => _art = art;

    /// <summary>Starts an effect centred on <paramref name="centre"/> (canvas units) around an element of <paramref name="size"/> units.</summary>
    public void Play(Canvas canvas, string effect, Vector2 centre, float size, Color tint, int count)
    {
        // The lower bound keeps the divisions by count valid; the upper one limits a call to 41 of
        // the 384 slots, puff included.
        count = Math.Clamp(count, 3, 40);
        if (string.Equals(effect, "sparkle", StringComparison.Ordinal))
        {
            for (var i = 0; i < count; i++)
            {
                // The jitter stays under half a step, so neighbours keep at least 0.3 of a step
                // between them: with 3 sparks, 36 of 120 degrees.
                var angle = (i + Range(-0.35f, 0.35f)) * MathF.Tau / count;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var shape = i % 3 == 0 ? ParticleShape.Star : ParticleShape.Sparkle;
                var colour = i % 3 == 0 ? Palette.Mix(Palette.GoldLight, Palette.White, 0.3f) : Palette.Mix(tint, Palette.White, 0.55f);
                // Canvas Y points up, so the added 0.4 of size makes the whole ring drift upwards.
                Add(canvas, centre + dir * size * 0.42f, dir * size * Range(0.5f, 0.9f) + new Vector2(0, size * 0.4f), shape, colour,
                    Range(0.45f, 0.7f), size * 0.26f, size * 0.04f, Range(0, 360), Range(-200, 200));
            }

            return;
        }

        // Any effect other than "sparkle" lands here. The puff goes in first, so it is drawn
        // beneath its sparks unless the ring wraps in between.
        Add(canvas, centre, Vector2.Zero, ParticleShape.Puff, Palette.WithAlpha(Palette.White, 0.8f), 0.3f, size * 0.6f, size * 1.5f, 0, 0);
        for (var i = 0; i < count; i++)
        {
            var angle = (i + Range(-0.3f, 0.3f)) * MathF.Tau / count;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var star = i % 2 == 0;
            var colour = star ? Palette.Mix(Palette.GoldLight, Palette.White, Range(0, 0.5f)) : Palette.Mix(tint, Palette.White, 0.3f);
            Add(canvas, centre + dir * size * 0.2f, dir * size * Range(2.6f, 3.8f), star ? ParticleShape.Star : ParticleShape.Dot, colour,
                Range(0.4f, 0.55f), size * (star ? 0.3f : 0.22f), size * 0.05f, Range(0, 360), Range(-400, 400));
        }
    }

    public void Update(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        // Exponential decay makes the slowdown independent of frame rate: after 0.2 s, speed is
        // down to about 37%.
        var drag = MathF.Exp(-dt * 5f);
        for (var i = 0; i < _sparks.Length; i++)
        {
            ref var s = ref _sparks[i];
            if (s.Canvas is null)
            {
                continue;
            }

            s.Age += dt;
            if (s.Age >= s.Life || !s.Canvas.IsAlive)
            {
                s.Canvas = null;
                continue;
            }

            s.Position += s.Velocity * dt;
            s.Velocity *= drag;
            s.Rotation += s.Spin * dt;
        }
    }

    /// <summary>Draws the sparks of one canvas; <paramref name="scale"/> and <paramref name="offset"/> map canvas units to window pixels.</summary>
    public void Draw(Canvas canvas, float scale, Vector2 offset, int screenHeight)
    {
        for (var i = 0; i < _sparks.Length; i++)
        {
            ref readonly var s = ref _sparks[i];
            if (!ReferenceEquals(s.Canvas, canvas))
            {
                continue;
            }

            var u = s.Age / s.Life;
            // Size eases out, changing fastest at the start: at half of life it has covered 75% of
            // the way to EndSize.
            var size = (s.StartSize + (s.EndSize - s.StartSize) * (1 - (1 - u) * (1 - u))) * scale;
            // Opaque for the first 55% of life, then a linear fade: u = 0.775 gives 0.5.
            var alpha = u < 0.55f ? 1f : 1f - (u - 0.55f) / 0.45f;
            var x = s.Position.X * scale + offset.X;
            // Window Y points down, so the height is flipped here.
            var y = screenHeight - (s.Position.Y * scale + offset.Y);
            Raylib.DrawTexturePro(_art.Texture, ParticleArt.Source(s.Shape), new Rectangle(x, y, size, size), new Vector2(size / 2, size / 2), s.Rotation,
                Palette.WithAlpha(s.Colour, alpha * s.Colour.A / 255f));
        }
    }

    private void Add(Canvas canvas, Vector2 at, Vector2 velocity, ParticleShape shape, Color colour, float life, float startSize, float endSize, float rotation, float spin)
    {
        ref var s = ref _sparks[_next];
        // The ring wraps without checking for a free slot, so a full pool loses its oldest spark.
        _next = (_next + 1) % _sparks.Length;
        s = new Spark
        {
            Canvas = canvas,
            Position = at,
            Velocity = velocity,
            Shape = shape,
            Colour = colour,
            Life = life,
            StartSize = startSize,
            EndSize = endSize,
            Rotation = rotation,
            Spin = spin,
        };
    }

    private float Range(float min, float max)
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        // The top 24 bits fit a float exactly and give a fraction from 0 to just below 1.
        return min + (max - min) * ((x >> 8) / 16777216f);
    }

    private struct Spark
    {
        public Canvas? Canvas;
        public Vector2 Position;
        public Vector2 Velocity;
        public ParticleShape Shape;
        public Color Colour;
        public float Life;
        public float Age;
        public float StartSize;
        public float EndSize;
        public float Rotation;
        public float Spin;
    }
}
