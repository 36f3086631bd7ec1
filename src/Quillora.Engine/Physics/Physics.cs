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
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void Awake() => Engine.Physics.Add(this);

    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
}

/// <summary>
/// Ray casts against box colliders. A hit needs an enabled collider on an active object whose layer is
/// in the mask; a box that contains the ray's origin is not hit. The nearest hit wins, ties go to the
/// earlier-created collider.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly List<BoxCollider> _colliders = [];

    internal PhysicsWorld(GameEngine engine)
    {
        _ = engine;
    }

    public int ColliderCount => _colliders.Count;

    internal void Add(BoxCollider c) => _colliders.Add(c);

    internal void Remove(BoxCollider c) => _colliders.Remove(c);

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
        var best = float.PositiveInfinity;
        BoxCollider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        foreach (var c in _colliders)
        {
            if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || (layerMask & (1 << c.GameObject.Layer)) == 0)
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
