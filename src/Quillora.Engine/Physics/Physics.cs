using System.Numerics;

namespace Quillora.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Vector3.Normalize(Direction) * distance;
}

public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}

/// <summary>An axis-aligned box in the object's own space (so it turns and scales with the object).</summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Registered?.Invalidate(this);
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Registered?.Invalidate(this);
        }
    }

    /// <summary>The world that holds this box (from its Awake to its OnDestroy).</summary>
    internal PhysicsWorld? Registered { get; set; }

    /// <summary>The world-space axis-aligned box around the turned box: the broad phase's bounds.</summary>
    internal void WorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform(_center, m);
        var half = _size * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11 * half.X) + MathF.Abs(m.M21 * half.Y) + MathF.Abs(m.M31 * half.Z),
            MathF.Abs(m.M12 * half.X) + MathF.Abs(m.M22 * half.Y) + MathF.Abs(m.M32 * half.Z),
            MathF.Abs(m.M13 * half.X) + MathF.Abs(m.M23 * half.Y) + MathF.Abs(m.M33 * half.Z));
        min = centre - extent;
        max = centre + extent;
    }

    protected internal override void Awake() => Engine.Physics.Add(this);

    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
}

/// <summary>
/// Ray casts against box colliders. A hit needs an enabled collider on an active object whose layer is
/// in the mask; a box that contains the ray's origin is not hit. The nearest hit wins, ties go to the
/// earlier-created collider. A broad phase passes over every box whose world bounds the ray misses, or
/// meets only beyond the nearest hit so far, before the exact test in the box's own space.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private const float BoundsSlack = 1e-4f;

    /// <summary>The boxes in creation order, with the world bounds each had at its transform's last known version.</summary>
    private Entry[] _entries = new Entry[64];
    private int _count;

    /// <summary>Boxes whose bounds the current ray meets: where it enters them, and their place in the array.</summary>
    private Candidate[] _candidates = new Candidate[32];

    private readonly record struct Candidate(float Enter, int Index);

    private struct Entry
    {
        public BoxCollider Collider;
        public Transform Transform;
        public int Version;
        public Vector3 Min;
        public Vector3 Max;
    }

    internal PhysicsWorld(GameEngine engine)
    {
        _ = engine;
    }

    public int ColliderCount => _count;

    internal void Add(BoxCollider c)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        _entries[_count++] = new Entry { Collider = c, Transform = c.Transform, Version = -1 };
        c.Registered = this;
    }

    internal void Remove(BoxCollider c)
    {
        var i = IndexOf(c);
        if (i < 0)
        {
            return;
        }

        Array.Copy(_entries, i + 1, _entries, i, _count - i - 1);
        _entries[--_count] = default;
        c.Registered = null;
    }

    /// <summary>The box changed its centre or size: its bounds are made anew at the next cast.</summary>
    internal void Invalidate(BoxCollider c)
    {
        var i = IndexOf(c);
        if (i >= 0)
        {
            _entries[i].Version = -1;
        }
    }

    private int IndexOf(BoxCollider c)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_entries[i].Collider, c))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (direction == Vector3.Zero || maxDistance <= 0f)
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        var inverseDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var best = float.PositiveInfinity;
        BoxCollider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        var entries = _entries;

        // Broad phase, on the bounds kept in the array (remade only when the box's transform moved): the bounds
        // hold the whole box, so a ray that misses them, or meets them only beyond its reach, cannot hit the box.
        // The boxes it meets are then tried nearest bounds first, until the next bounds lie beyond the best hit.
        var candidates = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref entries[i];
            var version = e.Transform.Version;
            if (version != e.Version)
            {
                e.Collider.WorldBounds(out e.Min, out e.Max);
                e.Version = version;
            }

            if (MeetsBounds(origin, inverseDir, e.Min, e.Max, maxDistance, out var enter))
            {
                if (candidates == _candidates.Length)
                {
                    Array.Resize(ref _candidates, candidates * 2);
                }

                _candidates[candidates++] = new Candidate(enter, i);
            }
        }

        var sorted = _candidates.AsSpan(0, candidates);
        sorted.Sort(static (a, b) => a.Enter != b.Enter ? a.Enter.CompareTo(b.Enter) : a.Index.CompareTo(b.Index));
        foreach (var candidate in sorted)
        {
            if (candidate.Enter > best + BoundsSlack * (1f + MathF.Abs(best)))
            {
                break;
            }

            var c = entries[candidate.Index].Collider;
            if (!c.IsActiveAndEnabled || c.IsDestroyed || (layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            if (!Intersect(c, origin, dir, out var distance, out var normal) || distance > maxDistance)
            {
                continue;
            }

            if (distance < best || (distance == best && bestCollider is not null && c.CreationId < bestCollider.CreationId))
            {
                best = distance;
                bestCollider = c;
                bestNormal = normal;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>
    /// True when the ray meets the box [min, max] at a distance of at most <paramref name="reach"/>, with the
    /// distance where it enters (0 or less from inside) (slab test; infinities from zero components are fine).
    /// </summary>
    private static bool MeetsBounds(Vector3 origin, Vector3 inverseDir, Vector3 min, Vector3 max, float reach, out float enter)
    {
        enter = 0f;
        var t1 = (min - origin) * inverseDir;
        var t2 = (max - origin) * inverseDir;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        if (float.IsNaN(near.X) || float.IsNaN(near.Y) || float.IsNaN(near.Z) || float.IsNaN(far.X) || float.IsNaN(far.Y) || float.IsNaN(far.Z))
        {
            // The origin lies on a face plane of a ray parallel to it: leave the case to the exact test.
            return true;
        }

        enter = MathF.Max(MathF.Max(near.X, near.Y), near.Z);
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        // A hair of slack: the bounds are worked out in world space, the exact distance in the box's own.
        return exit >= 0f && enter <= exit && enter <= reach + BoundsSlack * (1f + MathF.Abs(reach));
    }

    private static bool Intersect(BoxCollider c, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var world = c.Transform.LocalToWorldMatrix;
        var inv = c.Transform.WorldToLocalMatrix;
        if (float.IsNaN(inv.M11))
        {
            // A box squashed to nothing (scale 0) cannot be hit.
            return false;
        }

        // In the box's own space the ray is o + t·d with the same t as in world space.
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        var half = c.Size * 0.5f;
        var min = c.Center - half;
        var max = c.Center + half;

        if (o.X > min.X && o.X < max.X && o.Y > min.Y && o.Y < max.Y && o.Z > min.Z && o.Z < max.Z)
        {
            return false;
        }

        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var mn = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var mx = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < mn || oi > mx)
                {
                    return false;
                }

                continue;
            }

            var t1 = (mn - oi) / di;
            var t2 = (mx - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }

            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return false;
            }
        }

        if (tFar < 0f || axis < 0 || tNear < 0f)
        {
            return false;
        }

        distance = tNear;
        var localNormal = axis switch
        {
            0 => new Vector3(sign, 0, 0),
            1 => new Vector3(0, sign, 0),
            _ => new Vector3(0, 0, sign),
        };
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, world));
        return true;
    }
}
