using System.Numerics;

namespace Quillora.Engine.Rendering;

/// <summary>Shapes the hosts know how to draw.</summary>
public enum MeshShape
{
    Cube,
    RoundedCube,
    Sphere,
    Quad,
}

/// <summary>
/// Makes an object visible in 3D. The host draws it with its object's world transform; what it looks
/// like beyond shape and colour is carried by <see cref="Style"/>, <see cref="Variant"/> and
/// <see cref="Expression"/>, which the host's art interprets (block skin, block kind, face).
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    /// <summary>RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Size of the shape in the object's own units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Art style (for blocks: the block skin).</summary>
    public int Style { get; set; }

    /// <summary>Art variant (for blocks: the kind).</summary>
    public int Variant { get; set; }

    /// <summary>Face or mood shown by the art, if it has one.</summary>
    public int Expression { get; set; }

    /// <summary>Draws an arrow on the faces pointing along the object's forward.</summary>
    public bool ShowForwardArrow { get; set; }

    /// <summary>What kind of thing this is for the host's art ("block", "trail", ...).</summary>
    public string Material { get; set; } = "default";
}

/// <summary>A burst of particles the host plays when asked (collision puffs and the like).</summary>
public sealed class ParticleEffect : Component
{
    public string Effect { get; set; } = "burst";

    public Vector4 Color { get; set; } = Vector4.One;

    public int Count { get; set; } = 12;

    /// <summary>The art variant whose colours the host paints the burst in (a block kind); below 0 it uses <see cref="Color"/>.</summary>
    public int Variant { get; set; } = -1;

    /// <summary>Size of what the burst comes out of, in its object's units (a block's body edge).</summary>
    public float Size { get; set; } = 1f;

    public float DurationSeconds { get; set; } = 0.5f;

    /// <summary>Unscaled time at which the latest burst started, or negative before the first.</summary>
    public double PlayedAt { get; private set; } = -1;

    public int PlayCount { get; private set; }

    public bool IsPlaying => PlayedAt >= 0 && Engine.Time.UnscaledTimeAsDouble - PlayedAt < DurationSeconds;

    public void Play()
    {
        PlayedAt = Engine.Time.UnscaledTimeAsDouble;
        PlayCount++;
    }
}

/// <summary>A trail left behind a moving object; the host draws the recent path.</summary>
public sealed class TrailRenderer : Component
{
    public int Style { get; set; }

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The art variant whose colours tint the trail (the kind of the block it follows); below 0 it uses <see cref="Color"/>.</summary>
    public int Variant { get; set; } = -1;

    /// <summary>Seconds a point of the trail stays visible.</summary>
    public float TimeSeconds { get; set; } = 0.3f;

    public float Width { get; set; } = 0.5f;
}
