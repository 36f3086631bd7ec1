/*
 * Keeps a fixed pool of particles behind a moving block and draws them as sprites or as one strip.
 * Update ages the pool first, then calls Spawn at evenly spaced points between the last position
 * and the new one; Draw only reads the pool, and hands ribbon styles to DrawRibbon. A slot is live
 * while its Age is below its Life, and the other methods rely on that test. Randomness comes from
 * one seeded source, so the same seed and the same calls give the same trail.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>Small seeded random source for effects, so previews and benchmarks repeat exactly.</summary>
internal sealed class EffectRandom(uint seed)
{
    /// <summary>
    /// The shifts and XORs in Next turn zero into zero, so a zero state would yield 0 forever; a
    /// zero seed is swapped for a nonzero constant.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>
    /// Keeps the top 24 bits and divides by 2^24. A float holds 24 bits exactly, so the largest
    /// result is 16777215/16777216 and 1 is never returned.
    /// </summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// Redraws points in the cube until one falls inside the unit ball, which favours no direction.
    /// Each try uses three Next calls, so the number consumed varies.
    /// </summary>
    public Vector3 InSphere()
    {
        Vector3 v;
        do
        {
            v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
        }
        while (v.LengthSquared() > 1);

        return v;
    }
}

/// <summary>
/// The live trail of one flying block: feed it the block's position every frame while the trail
/// is shown, and draw it after the opaque scene. Positions are Raylib world coordinates.
/// A fixed pool; nothing is allocated per frame.
/// </summary>
public sealed class Trail
{
    private readonly Particle[] _particles;
    private readonly EffectRandom _random;
    private Vector3 _last;
    private bool _hasLast;
    /// <summary>
    /// Distance travelled since the last drop, carried across frames so spacing doesn't depend on
    /// frame rate.
    /// </summary>
    private float _carry;
    private int _colourTurn;
    /// <summary>
    /// Rises with each spawn. Slots are reused, so pool index says nothing about age; DrawRibbon
    /// sorts by this instead.
    /// </summary>
    private long _order;

    public Trail(TrailStyle style, uint seed = 1, int capacity = 128)
    {
        Style = style;
        _particles = new Particle[capacity];
        _random = new EffectRandom(seed);
    }

    public TrailStyle Style { get; }

    /// <summary>True when nothing is left to draw.</summary>
    public bool IsIdle
    {
        get
        {
            foreach (ref readonly var p in _particles.AsSpan())
            {
                if (p.Age < p.Life)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Advances the trail by <paramref name="dt"/> seconds. While <paramref name="emitting"/>, new
    /// particles are laid along the path from the previous position to <paramref name="position"/>.
    /// </summary>
    public void Update(float dt, Vector3 position, bool emitting, Color blockColour)
    {
        // Ageing comes before spawning, because new particles arrive with their share of this
        // frame already counted. It also runs when not emitting, so a stopped trail fades out.
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        if (!emitting)
        {
            // Forgetting the last position keeps the next start from laying particles across the
            // gap.
            _hasLast = false;
            return;
        }

        if (!_hasLast)
        {
            _last = position;
            _hasLast = true;
            _carry = 0;
            if (Style.Kind == TrailKind.Ribbon)
            {
                // The carry starts at zero, so without this point the strip would begin one
                // spacing late.
                Spawn(position, blockColour, 0);
            }

            return;
        }

        float distance = Vector3.Distance(_last, position);
        // The floor keeps the spacing finite: a PerUnit of 0 gives one drop per 100 units.
        float spacing = 1f / MathF.Max(Style.PerUnit, 0.01f);
        _carry += distance;
        // With spacing 0.1, carry 0.03 and distance 0.25, the carry becomes 0.28 and two drops
        // follow, at 0.72 and 0.32 of the way back, leaving 0.08. The distance test protects the
        // division below.
        while (_carry >= spacing && distance > 1e-5f)
        {
            _carry -= spacing;
            // Place the particle where it would have been dropped between the two frames,
            // and age it by the matching part of the frame, so fast blocks leave an even line.
            float back = _carry / distance;
            Vector3 at = Vector3.Lerp(position, _last, back);
            Spawn(at, blockColour, back * dt);
        }

        _last = position;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear()
    {
        // Zeroed slots have Age equal to Life, so they count as dead. The random state and colour
        // turn carry on.
        Array.Clear(_particles);
        _hasLast = false;
    }

    /// <summary>
    /// Draws the trail. Call inside <c>BeginMode3D</c> after the opaque blocks; it draws without
    /// writing depth so overlapping sprites blend.
    /// </summary>
    public void Draw(Camera3D camera, ParticleArt art)
    {
        // Queued vertices are flushed before the state changes, and again before it is restored,
        // because the batch is drawn with whatever state holds at the flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (Style.Kind == TrailKind.Ribbon)
        {
            DrawRibbon(camera, art);
        }
        else
        {
            foreach (ref readonly var p in _particles.AsSpan())
            {
                if (p.Age >= p.Life)
                {
                    continue;
                }

                float u = p.Age / p.Life;
                float size = Lerp(Style.StartSize, Style.EndSize, u) * p.SizeJitter;
                // Fades in over the first 15% of life, then out to zero: u = 0.075 and u = 0.575
                // both give 0.5.
                float alpha = u < 0.15f ? u / 0.15f : 1 - (u - 0.15f) / 0.85f;
                art.DrawSprite(camera, Style.Shape, p.Position, size, p.Rotation, Palette.WithAlpha(p.Colour, alpha * p.Colour.A / 255f));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Takes the first dead slot or, when the pool is full, overwrites the particle that has used
    /// the largest fraction of its life.
    /// </summary>
    private void Spawn(Vector3 at, Color blockColour, float age)
    {
        int slot = -1;
        float oldest = -1;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var q = ref _particles[i];
            if (q.Age >= q.Life)
            {
                slot = i;
                break;
            }

            if (q.Age / q.Life > oldest)
            {
                oldest = q.Age / q.Life;
                slot = i;
            }
        }

        Color colour = Style.Colours[_colourTurn++ % Style.Colours.Length];
        if (Style.UseBlockColour)
        {
            // The mix affects the colour only; the style's own alpha is put back.
            colour = Palette.WithAlpha(Palette.Mix(colour, blockColour, 0.65f), colour.A / 255f);
        }

        bool ribbon = Style.Kind == TrailKind.Ribbon;
        ref var p = ref _particles[slot];
        // Ribbon points get no scatter, drift or life jitter, so they stay on the path and expire
        // in spawn order. The random calls run in this sequence, so reordering them changes what a
        // seed produces.
        p.Position = ribbon ? at : at + _random.InSphere() * Style.Scatter;
        p.Velocity = ribbon ? Vector3.Zero : new Vector3(0, Style.Rise, 0) + _random.InSphere() * 0.15f;
        p.Life = Style.LifeSeconds * (ribbon ? 1 : _random.Range(0.75f, 1.15f));
        p.Age = age;
        p.Colour = colour;
        p.Rotation = ribbon ? 0 : _random.Range(0, 360);
        p.Spin = Style.SpinDegrees * (_random.Next() < 0.5f ? -1 : 1) * _random.Range(0.6f, 1.2f);
        p.SizeJitter = ribbon ? 1 : _random.Range(0.75f, 1.2f);
        p.Order = ++_order;
    }

    private void DrawRibbon(Camera3D camera, ParticleArt art)
    {
        // Living points, oldest first, joined into one camera-facing strip.
        Span<int> order = stackalloc int[_particles.Length];
        int count = 0;
        for (int i = 0; i < _particles.Length; i++)
        {
            if (_particles[i].Age < _particles[i].Life)
            {
                order[count++] = i;
            }
        }

        if (count < 2)
        {
            return;
        }

        var live = order[..count];
        // Insertion sort on slot indices, leaving the particles in place: slots 0, 1, 2 with Order
        // 5, 6, 4 become 2, 0, 1.
        for (int i = 1; i < live.Length; i++)
        {
            int item = live[i];
            int j = i - 1;
            while (j >= 0 && _particles[live[j]].Order > _particles[item].Order)
            {
                live[j + 1] = live[j];
                j--;
            }

            live[j + 1] = item;
        }

        Vector2 uv = art.SolidTexCoord;
        Color head = Style.Colours[0];
        Color tail = Style.Colours[^1];
        // Room is reserved before Begin so the strip isn't split by a full batch; count - 1 quads
        // need slightly less than this.
        Rlgl.CheckRenderBatchLimit(count * 4);
        Rlgl.SetTexture(art.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < count - 1; k++)
        {
            ref readonly var a = ref _particles[live[k]];
            ref readonly var b = ref _particles[live[k + 1]];
            Vector3 along = b.Position - a.Position;
            // Coincident points give no direction, and normalising a near-zero vector would
            // produce unusable vertices. The check on side covers a segment pointing straight at
            // the camera.
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            // Perpendicular to both the path and the line to the camera, so the strip's width
            // faces the viewer.
            Vector3 side = Vector3.Cross(along, camera.Position - a.Position);
            if (side.LengthSquared() < 1e-8f)
            {
                continue;
            }

            side = Vector3.Normalize(side);
            float ua = a.Age / a.Life, ub = b.Age / b.Life;
            float wa = Lerp(Style.StartSize, Style.EndSize, ua) / 2, wb = Lerp(Style.StartSize, Style.EndSize, ub) / 2;
            Color ca = Shade(a.Colour, head, tail, ua), cb = Shade(b.Colour, head, tail, ub);
            Vertex(a.Position + side * wa, ca, uv);
            Vertex(b.Position + side * wb, cb, uv);
            Vertex(b.Position - side * wb, cb, uv);
            Vertex(a.Position - side * wa, ca, uv);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Colour comes from the point itself and only alpha from the head-to-tail blend, so a point
    /// spawned with a transparent style colour still shows while young.
    /// </summary>
    private static Color Shade(Color own, Color head, Color tail, float u)
    {
        Color c = Palette.Mix(head, tail, u);
        return new Color(own.R, own.G, own.B, c.A);
    }

    /// <summary>
    /// Vertex3f records the current colour and texture coordinate, so both must be set first.
    /// </summary>
    private static void Vertex(Vector3 p, Color c, Vector2 uv)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Lives in the array as a mutable struct; change it through a ref, since writes to a copy are
    /// lost.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
        public float SizeJitter;
        public Color Colour;
        public long Order;
    }
}
