using System.Numerics;

namespace Quillora.Desktop.Art;

/// <summary>Axis-aligned box in canvas pixels.</summary>
internal readonly record struct Box2(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box2 Around(Vector2 centre, float radius) =>
        new(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);

    public Box2 Inflate(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box2 Union(Box2 other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));
}

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside) and a box that holds it.
/// Shapes combine by union, subtraction and offset, so an outlined icon is one shape
/// grown by the outline width and painted under the shape itself.
/// </summary>
internal readonly struct Shape
{
    private readonly Func<Vector2, float> _distance;

    public Shape(Func<Vector2, float> distance, Box2 bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public Box2 Bounds { get; }

    public float Distance(Vector2 p) => _distance(p);

    /// <summary>The shape grown by <paramref name="by"/> pixels (rounded corners); negative shrinks it.</summary>
    public Shape Grow(float by)
    {
        var d = _distance;
        return new Shape(p => d(p) - by, Bounds.Inflate(MathF.Max(by, 0)));
    }

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Edge(float width)
    {
        var d = _distance;
        float half = width / 2;
        return new Shape(p => MathF.Abs(d(p)) - half, Bounds.Inflate(half));
    }

    public Shape Minus(Shape cut)
    {
        var a = _distance;
        var b = cut._distance;
        return new Shape(p => MathF.Max(a(p), -b(p)), Bounds);
    }

    public Shape Intersect(Shape other)
    {
        var a = _distance;
        var b = other._distance;
        return new Shape(p => MathF.Max(a(p), b(p)), Bounds);
    }

    public Shape Union(Shape other)
    {
        var a = _distance;
        var b = other._distance;
        return new Shape(p => MathF.Min(a(p), b(p)), Bounds.Union(other.Bounds));
    }

    public static Shape operator |(Shape a, Shape b) => a.Union(b);

    public static Shape operator -(Shape a, Shape b) => a.Minus(b);

    /// <summary>The shape moved by <paramref name="offset"/>.</summary>
    public Shape Move(Vector2 offset)
    {
        var d = _distance;
        var b = Bounds;
        return new Shape(p => d(p - offset), new Box2(b.MinX + offset.X, b.MinY + offset.Y, b.MaxX + offset.X, b.MaxY + offset.Y));
    }

    /// <summary>The shape turned by <paramref name="radians"/> (clockwise on screen) about <paramref name="pivot"/>.</summary>
    public Shape Rotate(Vector2 pivot, float radians)
    {
        var d = _distance;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        var b = Bounds;
        float reach = 0;
        foreach (var corner in new[] { new Vector2(b.MinX, b.MinY), new Vector2(b.MaxX, b.MinY), new Vector2(b.MinX, b.MaxY), new Vector2(b.MaxX, b.MaxY) })
        {
            reach = MathF.Max(reach, Vector2.Distance(corner, pivot));
        }

        return new Shape(
            p =>
            {
                var q = p - pivot;
                return d(pivot + new Vector2(c * q.X + s * q.Y, -s * q.X + c * q.Y));
            },
            Box2.Around(pivot, reach));
    }

    public static Shape Circle(Vector2 centre, float radius) =>
        new(p => Vector2.Distance(p, centre) - radius, Box2.Around(centre, radius));

    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        Circle(centre, radius).Edge(thickness);

    public static Shape Ellipse(Vector2 centre, Vector2 radii)
    {
        // A cheap ellipse distance: exact on the axes, close enough elsewhere for painting.
        return new Shape(
            p =>
            {
                var q = (p - centre) / radii;
                float k = q.Length();
                if (k < 1e-5f)
                {
                    return -MathF.Min(radii.X, radii.Y);
                }

                var grad = (p - centre) / (radii * radii);
                return (k - 1) * k / MathF.Max(grad.Length(), 1e-5f);
            },
            new Box2(centre.X - radii.X, centre.Y - radii.Y, centre.X + radii.X, centre.Y + radii.Y));
    }

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundBox(Vector2 centre, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new Shape(
            p =>
            {
                var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
            },
            new Box2(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y));
    }

    /// <summary>A thick line with round caps.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        return new Shape(
            p =>
            {
                float h = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                return Vector2.Distance(p, a + ab * h) - radius;
            },
            new Box2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Inflate(radius));
    }

    /// <summary>A chain of thick segments with round joins.</summary>
    public static Shape Polyline(float radius, params Vector2[] points)
    {
        Shape s = Segment(points[0], points[1], radius);
        for (int i = 2; i < points.Length; i++)
        {
            s |= Segment(points[i - 1], points[i], radius);
        }

        return s;
    }

    /// <summary>Any simple polygon (either winding), exact distance.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        var pts = (Vector2[])points.Clone();
        var bounds = new Box2(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
        return new Shape(
            p =>
            {
                float d = Vector2.DistanceSquared(p, pts[0]);
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
                {
                    var e = pts[j] - pts[i];
                    var w = p - pts[i];
                    var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0, 1);
                    d = MathF.Min(d, b.LengthSquared());
                    if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y)
                        && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    {
                        inside = !inside;
                    }
                }

                return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
            },
            bounds);
    }

    /// <summary>A polygon whose corners are rounded by <paramref name="radius"/> (it keeps its size).</summary>
    public static Shape RoundPolygon(float radius, params Vector2[] points) => Inset(points, radius).Grow(radius);

    /// <summary>A star with <paramref name="tips"/> points, first tip straight up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int tips = 5, float rounding = 0)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return rounding > 0 ? RoundPolygon(rounding, pts) : Polygon(pts);
    }

    /// <summary>A heart of the given width, point down, centred on its box (exact distance).</summary>
    public static Shape Heart(Vector2 centre, float size)
    {
        // The classic heart of two circles on a square turned 45 degrees, in a unit space with the
        // tip at the origin and y up; it is 1.207 wide and 1.104 tall.
        const float unitWidth = 1.2071f;
        const float unitHeight = 1.1036f;
        float scale = size / unitWidth;
        var tip = new Vector2(centre.X, centre.Y + unitHeight * scale / 2);
        float half = size / 2;
        return new Shape(
            p =>
            {
                var q = new Vector2(MathF.Abs(p.X - tip.X), tip.Y - p.Y) / scale;
                float d;
                if (q.X + q.Y > 1)
                {
                    d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - 0.35355f;
                }
                else
                {
                    float m = MathF.Max(q.X + q.Y, 0) * 0.5f;
                    float a = Vector2.DistanceSquared(q, new Vector2(0, 1));
                    float b = Vector2.DistanceSquared(q, new Vector2(m, m));
                    d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
                }

                return d * scale;
            },
            new Box2(centre.X - half, centre.Y - unitHeight * scale / 2, centre.X + half, centre.Y + unitHeight * scale / 2));
    }

    /// <summary>A gear: a disc of <paramref name="radius"/> with <paramref name="teeth"/> rounded teeth.</summary>
    public static Shape Gear(Vector2 centre, float radius, int teeth, float toothLength, float toothHalfWidth, float rounding)
    {
        float sector = MathF.Tau / teeth;
        float reach = radius + toothLength;
        return new Shape(
            p =>
            {
                var d = p - centre;
                float r = d.Length();
                // Fold the angle onto the nearest tooth, which then lies along +X.
                float a = MathF.Atan2(d.Y, d.X) + MathF.PI / 2;
                a -= MathF.Round(a / sector) * sector;
                var q = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var t = Vector2.Abs(q - new Vector2(radius + toothLength / 2 - rounding / 2, 0)) - new Vector2(toothLength / 2 + rounding / 2, toothHalfWidth) + new Vector2(rounding);
                float tooth = Vector2.Max(t, Vector2.Zero).Length() + MathF.Min(MathF.Max(t.X, t.Y), 0) - rounding;
                return MathF.Min(r - radius, tooth);
            },
            Box2.Around(centre, reach));
    }

    /// <summary>A thick arc from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen from +X).</summary>
    public static Shape Arc(Vector2 centre, float radius, float thickness, float from, float to)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(to - from) * radius / 4));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return Polyline(thickness / 2, pts);
    }

    /// <summary>A filled, evenly rounded regular polygon with the first corner straight up.</summary>
    public static Shape Regular(Vector2 centre, float radius, int sides, float rounding = 0, float turn = 0)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.Tau / sides;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return rounding > 0 ? RoundPolygon(rounding, pts) : Polygon(pts);
    }

    // A polygon shrunk so that growing it back by the same amount keeps the original outline
    // at the edges and rounds the corners. Each corner moves inward along its bisector.
    private static Shape Inset(Vector2[] points, float by)
    {
        int n = points.Length;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        float sign = area > 0 ? 1 : -1;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var e1 = Vector2.Normalize(cur - prev);
            var e2 = Vector2.Normalize(next - cur);
            // Inward normals (for positive screen-space area the inside is to the right of travel).
            var n1 = new Vector2(-e1.Y, e1.X) * sign;
            var n2 = new Vector2(-e2.Y, e2.X) * sign;
            var bis = n1 + n2;
            float len = bis.Length();
            if (len < 1e-4f)
            {
                result[i] = cur + n1 * by;
                continue;
            }

            bis /= len;
            float cos = Vector2.Dot(bis, n1);
            float shift = by / MathF.Max(cos, 0.2f);
            result[i] = cur + bis * shift;
        }

        return Polygon(result);
    }
}
