using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Relicfall.Engine.Physics;

/// <summary>
/// Allocation-free overlap tests on convex pieces in world space: a circle (one point and a
/// radius), a point, a segment or a convex polygon. Aether's own overlap test allocates on every
/// call, and queries run every step.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Most points a piece can have (Aether's polygon limit).</summary>
    public const int MaxPoints = 8;

    /// <summary>Writes one child of a shape into <paramref name="points"/> in world space and
    /// returns the point count; a circle is one point with a radius. Polygons and edges carry
    /// Aether's thin skin as their radius: resting shapes touch through it.</summary>
    public static int Extract(Shape shape, int child, in AXf xf, Span<Vector2> points, out float radius, out bool circle)
    {
        radius = 0;
        circle = false;
        switch (shape)
        {
            case CircleShape c:
                points[0] = AetherMath.Apply(xf, c.Position.ToNumerics());
                radius = c.Radius;
                circle = true;
                return 1;
            case PolygonShape p:
            {
                var v = p.Vertices;
                int n = Math.Min(v.Count, MaxPoints);
                for (int i = 0; i < n; i++) points[i] = AetherMath.Apply(xf, v[i].ToNumerics());
                radius = p.Radius;
                return n;
            }
            case EdgeShape e:
                points[0] = AetherMath.Apply(xf, e.Vertex1.ToNumerics());
                points[1] = AetherMath.Apply(xf, e.Vertex2.ToNumerics());
                radius = e.Radius;
                return 2;
            case ChainShape ch:
            {
                var v = ch.Vertices;
                int j = child + 1 < v.Count ? child + 1 : 0;
                points[0] = AetherMath.Apply(xf, v[child].ToNumerics());
                points[1] = AetherMath.Apply(xf, v[j].ToNumerics());
                radius = ch.Radius;
                return 2;
            }
            default:
                return 0;
        }
    }

    /// <summary>Whether two pieces, each grown by its radius, touch or overlap. (The circle flag is
    /// kept for the callers' clarity; a one-point piece with a radius is a circle either way.)</summary>
    public static bool Overlap(ReadOnlySpan<Vector2> a, bool aCircle, float ra, ReadOnlySpan<Vector2> b, bool bCircle, float rb)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        float r = ra + rb;
        if (a.Length == 1) return DistanceSquared(a[0], b) <= r * r;
        if (b.Length == 1) return DistanceSquared(b[0], a) <= r * r;
        return !HasSeparatingAxis(a, b, r) && !HasSeparatingAxis(b, a, r);
    }

    /// <summary>Squared distance from a point to a piece; 0 inside a polygon.</summary>
    public static float DistanceSquared(Vector2 p, ReadOnlySpan<Vector2> piece)
    {
        int n = piece.Length;
        if (n == 1) return Vector2.DistanceSquared(p, piece[0]);
        if (n == 2) return SegmentDistanceSquared(p, piece[0], piece[1]);
        if (Contains(piece, p)) return 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = SegmentDistanceSquared(p, piece[i], piece[i + 1 < n ? i + 1 : 0]);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>Point in a convex polygon of either winding, boundary included.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        if (n < 3) return false;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[i + 1 < n ? i + 1 : 0];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Separating axis test with both pieces grown by <paramref name="margin"/> in total
    /// (a slight over-estimate at corners, which suits touch tests).</summary>
    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> axesOf, ReadOnlySpan<Vector2> other, float margin)
    {
        int n = axesOf.Length;
        int edges = n == 2 ? 1 : n;
        for (int i = 0; i < edges; i++)
        {
            var e = axesOf[i + 1 < n ? i + 1 : 0] - axesOf[i];
            if (Separated(new Vector2(-e.Y, e.X), axesOf, other, margin)) return true;
            // A segment's own direction is an axis too: two collinear segments can still be apart.
            if (n == 2 && Separated(e, axesOf, other, margin)) return true;
        }
        return false;
    }

    private static bool Separated(Vector2 axis, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float margin)
    {
        float len = axis.Length();
        if (!(len > 0)) return false;
        axis /= len;
        Project(axis, a, out float minA, out float maxA);
        Project(axis, b, out float minB, out float maxB);
        return maxA + margin < minB || maxB + margin < minA;
    }

    private static void Project(Vector2 axis, ReadOnlySpan<Vector2> pts, out float min, out float max)
    {
        min = max = Vector2.Dot(axis, pts[0]);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(axis, pts[i]);
            if (d < min) min = d;
            else if (d > max) max = d;
        }
    }
}
