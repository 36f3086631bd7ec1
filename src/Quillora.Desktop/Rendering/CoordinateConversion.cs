using System.Numerics;
using Raylib_cs;
using Camera = Quillora.Engine.Rendering.Camera;
using Transform = Quillora.Engine.Transform;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (+X right, +Y up, +Z forward into the screen); Raylib is right-handed
/// (+Z out of the screen). Mirroring the Z axis maps one onto the other. This is the only place the
/// game's coordinates are converted, so what is drawn lands where the engine's camera maths
/// (<see cref="Camera.WorldToScreenPoint"/>, <see cref="Camera.ScreenPointToRay(Vector2)"/>) says it is.
/// </summary>
public static class CoordinateConversion
{
    /// <summary>The Z mirror, as a row-vector matrix (it is its own inverse).</summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Maps a Raylib mesh's local space into the object's engine space: a right-handed mesh seen
    /// through the Z mirror would come out inside-out, so its X is mirrored instead. The mesh's +Z
    /// (front) stays on the object's forward, its +Y on the object's up, and its triangles keep
    /// their winding.
    /// </summary>
    private static readonly Matrix4x4 MeshToObject = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Mirrors a rotation across the XY plane.</summary>
    public static Quaternion ToRaylib(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// The Raylib model matrix (System.Numerics row-vector layout, transpose before handing it to Raylib)
    /// of a mesh drawn on an object: the mesh's unit shape scaled by <paramref name="size"/>, then the
    /// object's whole world transform (position, rotation and the scale its animation gives it),
    /// then the Z mirror. The same as <c>BlockArt.ModelMatrixFromEngine</c> for an unscaled block.
    /// </summary>
    public static Matrix4x4 MeshMatrix(Matrix4x4 engineLocalToWorld, Vector3 size) =>
        Matrix4x4.CreateScale(size) * MeshToObject * engineLocalToWorld * MirrorZ;

    public static Matrix4x4 MeshMatrix(Transform transform, Vector3 size) => MeshMatrix(transform.LocalToWorldMatrix, size);

    /// <summary>The Raylib camera that sees what the engine camera sees (same eye, direction and up; orthographic height = twice the size).</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = ToRaylib(position),
            Target = ToRaylib(position + forward),
            Up = ToRaylib(up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>Engine screen point (pixels, origin bottom left) to window pixels (origin top left).</summary>
    public static Vector2 ScreenToWindow(Vector3 engineScreen, int screenHeight) => new(engineScreen.X, screenHeight - engineScreen.Y);
}
