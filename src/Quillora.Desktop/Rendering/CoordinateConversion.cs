using System.Numerics;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+X right, +Y up, +Z forward into the screen); Raylib is right-handed
/// (+Z out of the screen). Mirroring the Z axis maps one onto the other. This is the only place the
/// game's coordinates are converted.
/// </summary>
public static class CoordinateConversion
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Mirrors a rotation across the XY plane.</summary>
    public static Quaternion ToRaylib(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>Axis and angle (degrees) of a rotation already in Raylib space, for DrawModelEx.</summary>
    public static (Vector3 Axis, float AngleDegrees) ToAxisAngle(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0)
        {
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        var s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s < 1e-5f)
        {
            return (Vector3.UnitY, 0f);
        }

        return (new Vector3(q.X / s, q.Y / s, q.Z / s), angle * 180f / MathF.PI);
    }
}
