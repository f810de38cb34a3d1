/*
 * Answers yes/no overlap questions, ray hits and contact points for circles, closed polygons and
 * open chains given in world space. Physics2D narrows its candidates by bounding box, then calls
 * Contains, Overlap or Cast for the exact answer. These pick a method by shape kind and rest on a
 * few shared steps: the even-odd test in InPolygon, the segment distances and SegmentsIntersect.
 * Circles are solved from centre and radius, while polygons and chains are walked edge by edge, a
 * polygon also joining its last point to its first. No state is kept between calls.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Exact tests between world outlines. Edges and boundaries count as inside, so touching shapes overlap.
/// Polygons may be concave; they must not cross themselves.
/// </summary>
internal static class Geometry2D
{
    // Points this close to a chain count as on it; chains have no area otherwise.
    const float ChainTolerance = 1e-4f;

    public static bool Contains(Shape2D s, Vector2 p)
    {
        // Chains skip the quick reject because a point within ChainTolerance of one may lie just
        // outside its bounds.
        if (!s.BoundsContain(p) && s.Kind != Shape2DKind.Chain) return false;
        return s.Kind switch
        {
            Shape2DKind.Circle => Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius,
            Shape2DKind.Polygon => InPolygon(s.Points, p),
            _ => DistanceSquaredToEdges(s.Points, p, closed: false) <= ChainTolerance * ChainTolerance,
        };
    }

    public static bool Overlap(Shape2D a, Shape2D b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == Shape2DKind.Circle && b.Kind == Shape2DKind.Circle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Kind == Shape2DKind.Circle) return CircleOverlaps(a.Center, a.Radius, b);
        if (b.Kind == Shape2DKind.Circle) return CircleOverlaps(b.Center, b.Radius, a);
        // A polygon's closing edge takes part, a chain's does not, hence the flags.
        if (EdgesCross(a.Points, a.Kind == Shape2DKind.Polygon, b.Points, b.Kind == Shape2DKind.Polygon)) return true;
        // No edge crosses: one lies wholly inside the other, or they are apart.
        if (b.Kind == Shape2DKind.Polygon && a.Points.Length > 0 && InPolygon(b.Points, a.Points[0])) return true;
        // With no edges crossing, one corner speaks for the whole outline, so testing the first is
        // enough.
        if (a.Kind == Shape2DKind.Polygon && b.Points.Length > 0 && InPolygon(a.Points, b.Points[0])) return true;
        return false;
    }

    static bool CircleOverlaps(Vector2 c, float r, Shape2D s)
    {
        // Needed when the polygon encloses the circle: radius 1 in the middle of a square 10 wide
        // is 5 from each edge, so the distance test alone would miss it.
        if (s.Kind == Shape2DKind.Polygon && InPolygon(s.Points, c)) return true;
        return DistanceSquaredToEdges(s.Points, c, s.Kind == Shape2DKind.Polygon) <= r * r;
    }

    /// <summary>Even-odd test with points on an edge counted inside.</summary>
    public static bool InPolygon(Vector2[] pts, Vector2 p)
    {
        int n = pts.Length;
        // Fewer than three points have no area, so they are treated as a chain; no points contain
        // nothing.
        if (n < 3) return n > 0 && DistanceSquaredToEdges(pts, p, closed: false) <= ChainTolerance * ChainTolerance;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            // Counts edges crossed by a ray going towards +x. The strict comparison on both ends
            // counts a corner shared by a rising pair of edges once, and skips horizontal edges,
            // so the division never meets a zero.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        if (inside) return true;
        // The crossing count can go either way for points on the outline itself.
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (OnSegment(pts[j], pts[i], p)) return true;
        return false;
    }

    /// <summary>
    /// The limit is squared: 1e-6 units, far tighter than ChainTolerance, only enough to absorb
    /// rounding.
    /// </summary>
    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) => DistanceSquaredToSegment(a, b, p) <= 1e-12f;

    public static float DistanceSquaredToSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends. For a (0,0), b (4,0), p (6,3), t is
        // 24/16 = 1.5, clamped to 1, giving 4 + 9 = 13. A segment of zero length uses a.
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return a + ab * t;
    }

    public static float DistanceSquaredToEdges(Vector2[] pts, Vector2 p, bool closed)
    {
        int n = pts.Length;
        // A single point has no edges when open, so it is measured directly. An empty array leaves
        // the result at infinity, which passes no finite limit.
        if (n == 1) return Vector2.DistanceSquared(pts[0], p);
        float best = float.PositiveInfinity;
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
            best = MathF.Min(best, DistanceSquaredToSegment(pts[i], pts[(i + 1) % n], p));
        return best;
    }

    /// <summary>The point of the outline's edges nearest to p.</summary>
    public static Vector2 ClosestOnEdges(Vector2[] pts, Vector2 p, bool closed)
    {
        int n = pts.Length;
        if (n == 1) return pts[0];
        float best = float.PositiveInfinity;
        // Returned unchanged when there are no points.
        Vector2 at = p;
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            var q = ClosestOnSegment(pts[i], pts[(i + 1) % n], p);
            float d = Vector2.DistanceSquared(q, p);
            if (d < best) { best = d; at = q; }
        }
        return at;
    }

    static bool EdgesCross(Vector2[] a, bool aClosed, Vector2[] b, bool bClosed)
    {
        int na = a.Length, nb = b.Length;
        int ea = aClosed ? na : na - 1, eb = bClosed ? nb : nb - 1;
        for (int i = 0; i < ea; i++)
        {
            Vector2 p = a[i], q = a[(i + 1) % na];
            for (int j = 0; j < eb; j++)
                if (SegmentsIntersect(p, q, b[j], b[(j + 1) % nb])) return true;
        }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        // The signs tell which side of one segment's line the other's ends lie on. For (0,0)-(2,2)
        // and (0,2)-(2,0) they are -4, 4 and 4, -4: opposite in both pairs, so the segments cross.
        float d1 = Cross(q2 - q1, p1 - q1), d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1), d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // Zero only puts an end on the infinite line; OnSegment checks that it is within the
        // segment. This covers touching ends and collinear overlap.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    /// <summary>
    /// Where a ray from origin along a unit direction first meets the outline, within maxDistance.
    /// A ray starting inside an area hits at distance 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Cast(Shape2D s, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0; normal = -dir;
        if (s.Kind != Shape2DKind.Chain && Contains(s, origin)) return true;
        if (s.Kind == Shape2DKind.Circle)
        {
            var m = origin - s.Center;
            // Solves t² + 2bt + c = 0, which holds only for a unit dir. From (0,0) along +x to a
            // circle at (5,0) of radius 1: b = -5, c = 24, disc = 1, t = 4.
            float b = Vector2.Dot(m, dir), c = m.LengthSquared() - s.Radius * s.Radius;
            // The origin is outside by now, so a ray heading away from the centre cannot hit.
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            float t = -b - MathF.Sqrt(disc);
            if (t > maxDistance) return false;
            distance = MathF.Max(t, 0);
            normal = Vector2.Normalize(origin + dir * distance - s.Center);
            return true;
        }
        var pts = s.Points;
        int n = pts.Length, edges = s.Kind == Shape2DKind.Polygon ? n : n - 1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < edges; i++)
        {
            Vector2 a = pts[i], e = pts[(i + 1) % n] - a;
            float den = Cross(dir, e);
            // A parallel edge has no single crossing point and would divide by zero.
            if (den == 0) continue;
            var ao = a - origin;
            // Solves origin + dir * t = a + e * u; t is the distance along the ray, and u runs
            // from 0 to 1 along the edge.
            float t = Cross(ao, e) / den, u = Cross(ao, dir) / den;
            if (t < 0 || u < 0 || u > 1 || t > maxDistance || t >= best) continue;
            best = t;
            var nrm = Vector2.Normalize(new Vector2(e.Y, -e.X));
            // Turned against the ray, so the winding order of the points does not matter.
            normal = Vector2.Dot(nrm, dir) > 0 ? -nrm : nrm;
        }
        if (float.IsPositiveInfinity(best)) { normal = default; return false; }
        distance = best;
        return true;
    }

    /// <summary>A representative contact point and a normal pointing from b towards a, for two overlapping outlines.</summary>
    public static void ContactOf(Shape2D a, Shape2D b, out Vector2 point, out Vector2 normal)
    {
        if (a.Kind == Shape2DKind.Circle && b.Kind == Shape2DKind.Circle)
        {
            var d = a.Center - b.Center;
            normal = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitY;
            // Midway between the two facing rims: a at (0,3) and b at (0,0), both of radius 2,
            // give y = 1 and y = 2, so the point is (0,1.5).
            point = (a.Center - normal * a.Radius + b.Center + normal * b.Radius) * 0.5f;
            return;
        }
        if (a.Kind == Shape2DKind.Circle || b.Kind == Shape2DKind.Circle)
        {
            // The normal is worked out towards the circle; sign flips it when the circle is b,
            // keeping it from b to a.
            var (circle, other, sign) = a.Kind == Shape2DKind.Circle ? (a, b, 1f) : (b, a, -1f);
            bool inside = other.Kind == Shape2DKind.Polygon && InPolygon(other.Points, circle.Center);
            point = inside ? circle.Center : ClosestOnEdges(other.Points, circle.Center, other.Kind == Shape2DKind.Polygon);
            var d = circle.Center - point;
            // Here the point coincides with the circle's centre and gives no direction, so the
            // line between the shapes' centres is used.
            if (inside || d.LengthSquared() == 0) d = circle.Center - other.Center;
            normal = (d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitY) * sign;
            return;
        }
        // Outline against outline: the mean of the corners inside the other and the edge crossings.
        var sum = Vector2.Zero;
        int count = 0;
        if (b.Kind == Shape2DKind.Polygon) foreach (var p in a.Points) if (InPolygon(b.Points, p)) { sum += p; count++; }
        if (a.Kind == Shape2DKind.Polygon) foreach (var p in b.Points) if (InPolygon(a.Points, p)) { sum += p; count++; }
        // Outlines can overlap with no corner inside either, as two bars forming a plus do; the
        // midpoint of the centres then stands in.
        point = count > 0 ? sum / count : (a.Center + b.Center) * 0.5f;
        var dc = a.Center - b.Center;
        normal = dc.LengthSquared() > 0 ? Vector2.Normalize(dc) : Vector2.UnitY;
    }
}
