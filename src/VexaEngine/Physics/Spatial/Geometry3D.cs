/*
 * Decides whether spheres, boxes and triangles meet, and finds the point of a triangle nearest to
 * a given one. The sphere tests compare squared distances, so no square root is taken. The box
 * tests look for a separating axis, a direction on which the two shapes' projections leave a gap,
 * and report overlap when no candidate has one; they rely on OrientedBox holding unit axes. The
 * methods keep no state, and Overlap3D works out contact points and normals around them.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>Overlap tests between world-space boxes, spheres and triangles; touching counts as overlapping.</summary>
internal static class Geometry3D
{
    public static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb) => Vector3.DistanceSquared(a, b) <= (ra + rb) * (ra + rb);

    public static bool SphereBox(Vector3 c, float r, in OrientedBox box) => Vector3.DistanceSquared(box.ClosestPoint(c), c) <= r * r;

    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> axes = [a.X, a.Y, a.Z, b.X, b.Y, b.Z];
        var d = b.Center - a.Center;
        foreach (var axis in axes)
            if (Separates(axis, d, a, b)) return false;
        ReadOnlySpan<Vector3> pa = [a.X, a.Y, a.Z], pb = [b.X, b.Y, b.Z];
        foreach (var u in pa)
            foreach (var v in pb)
            {
                // Two boxes can miss each other edge to edge while every face axis shows overlap;
                // only a direction square to both edges reveals that gap.
                var axis = Vector3.Cross(u, v);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: the face axes cover it
                if (Separates(Vector3.Normalize(axis), d, a, b)) return false;
            }
        return true;
    }

    /// <summary>
    /// Expects d to run from a's centre to b's. With radii 1 and 1 and centres 2.5 apart along the
    /// axis, 2.5 &gt; 2 separates; at exactly 2 the boxes touch and do not.
    /// </summary>
    static bool Separates(Vector3 axis, Vector3 d, in OrientedBox a, in OrientedBox b) =>
        MathF.Abs(Vector3.Dot(d, axis)) > a.Radius(axis) + b.Radius(axis);

    /// <summary>
    /// Tries the corners and edges first and falls through to the face, so the result is always on
    /// the triangle.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // Nearest to edge ab. For a (0,0,0), b (4,0,0), c (0,4,0) and p (1,-2,0), d1 = 4 and d3 =
        // -12, so the fraction is 4 / 16 and the result (1,0,0).
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    public static bool TriangleBox(Vector3 a, Vector3 b, Vector3 c, in OrientedBox box)
    {
        var d = box.Center;
        Vector3 e0 = b - a, e1 = c - b, e2 = a - c;
        Span<Vector3> axes = stackalloc Vector3[13];
        int n = 0;
        axes[n++] = box.X; axes[n++] = box.Y; axes[n++] = box.Z;
        axes[n++] = Vector3.Cross(e0, e1); // the triangle's normal
        ReadOnlySpan<Vector3> boxAxes = [box.X, box.Y, box.Z], edges = [e0, e1, e2];
        foreach (var u in boxAxes)
            foreach (var e in edges)
                axes[n++] = Vector3.Cross(u, e);
        foreach (var axis in axes)
        {
            // Axes stay unnormalised because projections and box radius grow alike with their
            // length. Nearly zero ones, from parallel edges or a triangle without area, give no
            // direction to test.
            if (axis.LengthSquared() < 1e-12f) continue;
            float pa = Vector3.Dot(a - d, axis), pb = Vector3.Dot(b - d, axis), pc = Vector3.Dot(c - d, axis);
            float r = box.Radius(axis);
            if (MathF.Min(pa, MathF.Min(pb, pc)) > r || MathF.Max(pa, MathF.Max(pb, pc)) < -r) return false;
        }
        return true;
    }
}
