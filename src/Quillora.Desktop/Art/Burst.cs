using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>
/// The collision effect: a quick puff of little stars and dots that fly out, slow down,
/// shrink and fade in under half a second. One pool serves every burst of a scene.
/// Positions are Raylib world coordinates; nothing is allocated per frame.
/// </summary>
public sealed class Burst
{
    public const float LifeSeconds = 0.45f;

    private readonly Spark[] _sparks;
    private readonly EffectRandom _random;
    private int _next;

    public Burst(int capacity = 256, uint seed = 7)
    {
        _sparks = new Spark[capacity];
        _random = new EffectRandom(seed);
    }

    /// <summary>Number of sparks still alive.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var s in _sparks.AsSpan())
            {
                if (s.Age < s.Life)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts a burst at <paramref name="position"/>; <paramref name="scale"/> is the block size.</summary>
    public void Play(Vector3 position, Color tint, int count = 10, float scale = 1f)
    {
        // A soft flash in the middle, then the sparks.
        Add(position, Vector3.Zero, ParticleShape.Puff, Palette.WithAlpha(Palette.White, 0.75f), 0.25f, 0.55f * scale, 1.25f * scale, 0, 0);
        for (int i = 0; i < count; i++)
        {
            float angle = (i + _random.Range(-0.3f, 0.3f)) * MathF.Tau / count;
            Vector3 dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.25f, _random.Range(-0.5f, 0.5f));
            dir = Vector3.Normalize(dir) * _random.Range(2.2f, 3.4f) * scale;
            bool star = i % 2 == 0;
            Color c = star ? Palette.Mix(Palette.GoldLight, Palette.White, _random.Next() * 0.5f) : Palette.Mix(tint, Palette.White, 0.35f);
            Add(position, dir, star ? ParticleShape.Star : ParticleShape.Dot, c,
                LifeSeconds * _random.Range(0.8f, 1.1f), (star ? 0.3f : 0.22f) * scale, 0.04f * scale,
                _random.Range(0, 360), _random.Range(-400, 400));
        }
    }

    /// <summary>Advances every spark by <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        float drag = MathF.Exp(-dt * 6f);
        for (int i = 0; i < _sparks.Length; i++)
        {
            ref var s = ref _sparks[i];
            if (s.Age >= s.Life)
            {
                continue;
            }

            s.Age += dt;
            s.Position += s.Velocity * dt;
            s.Velocity = s.Velocity * drag - new Vector3(0, 1.5f * dt, 0);
            s.Rotation += s.Spin * dt;
        }
    }

    /// <summary>Draws the sparks; call inside <c>BeginMode3D</c> after the opaque scene.</summary>
    public void Draw(Camera3D camera, ParticleArt art)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var s in _sparks.AsSpan())
        {
            if (s.Age >= s.Life)
            {
                continue;
            }

            float u = s.Age / s.Life;
            float size = s.StartSize + (s.EndSize - s.StartSize) * (1 - (1 - u) * (1 - u));
            float alpha = u < 0.6f ? 1 : 1 - (u - 0.6f) / 0.4f;
            art.DrawSprite(camera, s.Shape, s.Position, size, s.Rotation, Palette.WithAlpha(s.Colour, alpha * s.Colour.A / 255f));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Clear() => Array.Clear(_sparks);

    private void Add(Vector3 at, Vector3 velocity, ParticleShape shape, Color colour, float life, float startSize, float endSize, float rotation, float spin)
    {
        ref var s = ref _sparks[_next];
        _next = (_next + 1) % _sparks.Length;
        s = new Spark
        {
            Position = at,
            Velocity = velocity,
            Shape = shape,
            Colour = colour,
            Life = life,
            Age = 0,
            StartSize = startSize,
            EndSize = endSize,
            Rotation = rotation,
            Spin = spin,
        };
    }

    private struct Spark
    {
        public Vector3 Position;
        public Vector3 Velocity;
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
