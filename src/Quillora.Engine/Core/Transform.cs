/*
 * Keeps each object's pose relative to its parent and derives the world pose from it on demand.
 * Only local position, rotation and scale are stored; world setters convert their value into the
 * parent's space and end in the local setters. Those bump Version on the object and its whole
 * subtree, and the matrix getters compare it with the version they last computed at, so a change
 * marks caches stale and the next read rebuilds them. SetParent keeps the parent link, the child
 * lists and the scene's root list in step. EulerMath converts between the stored quaternions and
 * angles in degrees.
 */
using System.Numerics;

namespace Quillora.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Conventions: +Y up, +Z forward, left-handed, Euler angles in degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _world;
    private Matrix4x4 _inverse;
    /// <summary>
    /// Version starts at 0, so -1 makes the first read of each matrix compute it.
    /// </summary>
    private int _worldVersion = -1;
    private int _inverseVersion = -1;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent => _parent;

    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering a child inside a foreach over
    /// it throws.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// For a child this is a linear search of the parent's list; a root takes its index from the
    /// scene.
    /// </summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? GameObject.SceneRootIndex;

    /// <summary>Bumped whenever this transform or an ancestor changes; lets caches know when to refresh.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // There is no equality check, so writing the same value still bumps the version of the
            // whole subtree.
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing here stops rounding errors from building up when rotations are
            // multiplied again and again.
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // World rotation is parent * local, so local is inverse(parent) * world: under a parent
        // yawed 90, a world yaw of 120 is stored as 30.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Scale of the object in world space, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// Built from the rotation alone, so scale does not change its length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Row-vector matrix: world = local * LocalToWorldMatrix. Cached until this transform or an ancestor changes.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldVersion != Version)
            {
                // With row vectors the leftmost factor acts first: scale, then rotate, then
                // translate. With scale 2, no rotation and position (5,0,0), local (1,0,0) lands
                // on (7,0,0).
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                // The parent's getter refreshes its own cache first, so a stale chain is rebuilt
                // up to the nearest ancestor that is still current.
                _world = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldVersion = Version;
            }

            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseVersion != Version)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out _inverse);
                _inverseVersion = Version;
            }

            return _inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so position and scale have no effect and the length is kept;
    /// TransformPoint applies all three.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object by <paramref name="angleDegrees"/> about <paramref name="axis"/> (world or own axes).</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        // A zero axis has no direction, and normalizing it would put NaN into the rotation.
        if (axis == Vector3.Zero || angleDegrees == 0f)
        {
            return;
        }

        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathF.PI / 180f);
        // The right-hand factor acts first: delta on the left turns about world axes, delta on the
        // right about the object's own.
        Rotation = relativeTo == Space.World ? delta * Rotation : Rotation * delta;
    }

    /// <summary>Turns the object about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis == Vector3.Zero || angleDegrees == 0f)
        {
            return;
        }

        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathF.PI / 180f);
        // Swings the offset from the pivot: around the origin, 90 degrees about +Y takes (1,0,0)
        // to (0,0,-1). The next line turns the object by the same delta.
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting an object to itself also throws,
        // before anything has changed.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child.");
            }
        }

        // World values and the active state must be read before the links change, because the
        // getters go through _parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (_parent is null)
        {
            GameObject.DetachFromSceneRoots();
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        if (parent is null)
        {
            GameObject.AttachToSceneRoots(GameObject.Scene);
        }
        else
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            // These setters now convert through the new parent, and each calls Changed, so this
            // branch needs no call of its own.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: world scale 2 under a parent scale of 4 stores 0.5. An axis the
            // parent scales to 0 stores 0 instead of dividing by zero.
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        else
        {
            Changed();
        }

        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        // Removing first means the clamp uses the shortened list: in [A, B, C], moving A to 2
        // gives [B, C, A], and int.MaxValue means last. Roots are left as they are.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Only the parent's list changes; _parent stays set, so world reads still go through it.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
    }

    /// <summary>
    /// Must follow every change to the local pose or parent, or this object and its descendants
    /// keep serving old matrices. It recomputes nothing itself.
    /// </summary>
    private void Changed()
    {
        Version++;
        foreach (var child in _children)
        {
            child.Changed();
        }
    }
}

/// <summary>Euler angle conversions in the engine's convention (degrees, applied Z, then X, then Y).</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Yaw, pitch and roll are the turns about Y, X and Z, hence the argument order; roll is
    /// applied first.
    /// </summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad);

    /// <summary>Euler angles in degrees, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for the Y * X * Z order.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near pitch ±90 yaw and roll turn about the same axis, so roll is set to 0 and yaw
        // carries both: (90, 30, 10) reads back as (90, 20, 0). This also keeps a sine rounded
        // past 1 away from Asin, which would return NaN.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // A tiny negative angle plus 360 can round to 360 itself, so values that close become 0;
        // -90 becomes 270.
        return MathF.Abs(d - 360f) < 1e-4f ? 0f : d;
    }
}
