/*
 * Answers point and outline questions for world-space polygons given as spans, holding no state.
 * Outlines close implicitly: loops pair each vertex with the one before it, starting from the
 * last. Colliders reach it through PolygonDistance, which asks PolygonContains first and measures
 * edges only for outside points, and through PolygonsOverlap, which looks for crossing edges
 * before testing containment.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Point, segment and polygon tests shared by the colliders and the path grid.</summary>
internal static class Geometry2D
{
    /// <summary>Even-odd containment; works for concave outlines and either winding. Edges count as inside.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        if (n < 3) return false;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            // The tolerance is squared, so points within about 1e-6 units of an edge count as
            // inside.
            if (SegmentDistanceSquared(p, a, b) <= 1e-12f) return true;
            // Strict comparison on both ends counts a vertex level with p once, and skips
            // horizontal edges, which keeps the division below from hitting zero.
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                float x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (p.X < x) inside = !inside;
            }
        }
        return inside;
    }

    public static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Coinciding ends give t = 0, so the distance is measured to a.
        float t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Distance from a point to a polygon's area: zero inside.</summary>
    public static float PolygonDistance(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        // Infinity keeps an empty outline out of reach of any finite circle radius.
        if (poly.Length == 0) return float.PositiveInfinity;
        if (PolygonContains(poly, p)) return 0f;
        float best = float.PositiveInfinity;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            best = MathF.Min(best, SegmentDistanceSquared(p, poly[j], poly[i]));
        return MathF.Sqrt(best);
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Opposite signs put the ends on different sides: (0,0)-(2,2) against (0,2)-(2,0) gives d1
        // = -4, d2 = 4, d3 = 4, d4 = -4, a crossing.
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return (d1 == 0 && OnSegment(c, d, a)) || (d2 == 0 && OnSegment(c, d, b))
            || (d3 == 0 && OnSegment(a, b, c)) || (d4 == 0 && OnSegment(a, b, d));
    }

    /// <summary>
    /// Checks only the bounding box, so p must already be collinear with a and b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3) return false;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
            for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        // With no edges meeting, the outlines are nested or apart, so one vertex of each decides.
        return PolygonContains(a, b[0]) || PolygonContains(b, a[0]);
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        Vector2 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }
}
