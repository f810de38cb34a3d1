using System.Numerics;
using VexaEngine;

/// <summary>
/// Fills the closed outlines of a cut with triangles by ear clipping. Outlines lying inside another
/// one become holes of it: when a point of another outline falls inside an ear, that outline is
/// bridged into this one first. Triangles face along the plane normal.
/// </summary>
public sealed class Triangulator
{
    readonly IReadOnlyList<Vector3> points;
    readonly IReadOnlyList<int> edges;
    readonly Vector3 normal;

    /// <param name="points">The cap's points.</param>
    /// <param name="edges">Pairs of point indices; consecutive pairs chain into closed outlines.</param>
    /// <param name="planeNormal">The cut's normal: the triangles face along it.</param>
    public Triangulator(IReadOnlyList<Vector3> points, IReadOnlyList<int> edges, Vector3 planeNormal)
    {
        this.points = points ?? throw new ArgumentNullException(nameof(points));
        this.edges = edges ?? throw new ArgumentNullException(nameof(edges));
        normal = planeNormal;
    }

    /// <summary>
    /// Triangulates. newEdges are the diagonals the ears were cut along (pairs of point indices),
    /// newTriangles three point indices per triangle, triangleEdges the three edges of each triangle
    /// (six indices per triangle).
    /// </summary>
    public void Fill(out List<int> newEdges, out List<int> newTriangles, out List<int> triangleEdges)
    {
        newEdges = new List<int>();
        newTriangles = new List<int>();
        var loops = FindLoops();
        var leftOver = new List<List<int>>();
        // Outer outlines first, so that a hole is bridged into its outline before it could be filled on its own.
        foreach (bool outer in (ReadOnlySpan<bool>)[true, false])
            for (int l = 0; l < loops.Count; l++)
            {
                var loop = loops[l];
                if (loop == null || (Area(loop) > 0) != outer) continue;
                loops[l] = null;
                if (loop.Count < 3) continue;
                if (!ClipEars(loop, loops, newEdges, newTriangles)) leftOver.Add(loop);
            }
        // Outlines where no ear was found: fanned from their first point.
        foreach (var loop in leftOver)
            for (int j = 1; j + 1 < loop.Count; j++) AddTriangle(newTriangles, loop[0], loop[j], loop[j + 1]);
        triangleEdges = new List<int>(newTriangles.Count * 2);
        for (int t = 0; t < newTriangles.Count; t += 3)
        {
            int a = newTriangles[t], b = newTriangles[t + 1], c = newTriangles[t + 2];
            triangleEdges.AddRange([a, b, b, c, c, a]);
        }
    }

    /// <summary>The outlines as lists of point indices, read from the edges in order.</summary>
    List<List<int>?> FindLoops()
    {
        var loops = new List<List<int>?>();
        int count = edges.Count / 2, i = 0;
        while (i < count)
        {
            int start = edges[2 * i], at = edges[2 * i + 1];
            var loop = new List<int> { start };
            i++;
            bool closed = true;
            while (at != start)
            {
                if (i >= count || edges[2 * i] != at) { closed = false; break; }
                loop.Add(at);
                at = edges[2 * i + 1];
                i++;
            }
            if (closed) loops.Add(loop);
            else Log.Error("The edges do not form an edge loop!");
        }
        return loops;
    }

    /// <summary>Twice the outline's area seen along the normal: positive when it runs the way filled outlines do.</summary>
    float Area(List<int> loop)
    {
        var sum = Vector3.Zero;
        var origin = points[loop[0]];
        for (int j = 1; j + 1 < loop.Count; j++) sum += Vector3.Cross(points[loop[j]] - origin, points[loop[j + 1]] - origin);
        return Vector3.Dot(sum, normal);
    }

    bool IsConcave(int prev, int at, int next)
    {
        Vector3 a = points[at] - points[prev], b = points[next] - points[at];
        return Vector3.Dot(Vector3.Cross(a, normal), b) > 0;
    }

    /// <summary>Cuts ears off the outline until one triangle is left; false when a full pass finds none.</summary>
    bool ClipEars(List<int> loop, List<List<int>?> others, List<int> newEdges, List<int> triangles)
    {
        while (loop.Count > 3)
        {
            bool cut = false;
            for (int k = 0; k < loop.Count && !cut; k++)
            {
                int n = loop.Count;
                int prev = loop[(k + n - 1) % n], at = loop[k], next = loop[(k + 1) % n];
                if (IsConcave(prev, at, next)) continue;
                Vector3 t0 = points[prev], t1 = points[at], t2 = points[next];
                if (ConcaveJointInside(loop, prev, at, next, t0, t1, t2)) continue;
                if (MergeOutlineInside(loop, k, others, t0, t1, t2)) { cut = true; break; }
                AddTriangle(triangles, prev, at, next);
                newEdges.Add(prev);
                newEdges.Add(next);
                loop.RemoveAt(k);
                cut = true;
            }
            if (!cut) return false;
        }
        if (loop.Count == 3) AddTriangle(triangles, loop[0], loop[1], loop[2]);
        return true;
    }

    bool ConcaveJointInside(List<int> loop, int prev, int at, int next, Vector3 t0, Vector3 t1, Vector3 t2)
    {
        int n = loop.Count;
        for (int j = 0; j < n; j++)
        {
            int m = loop[j];
            if (m == prev || m == at || m == next) continue;
            var p = points[m];
            // Bridges repeat points; a copy of a corner is not inside the ear.
            if (p == t0 || p == t1 || p == t2) continue;
            if (!IsConcave(loop[(j + n - 1) % n], m, loop[(j + 1) % n])) continue;
            if (STKTools.IsPointInsideTriangle(p, t0, t1, t2)) return true;
        }
        return false;
    }

    /// <summary>
    /// When a point of another outline lies inside the ear at loop[k], that outline is joined to this
    /// one by a bridge from loop[k] to its point nearest to loop[k] (in and back out again).
    /// </summary>
    bool MergeOutlineInside(List<int> loop, int k, List<List<int>?> others, Vector3 t0, Vector3 t1, Vector3 t2)
    {
        int bestLoop = -1, bestPoint = -1;
        float bestDistance = float.PositiveInfinity;
        var corner = points[loop[k]];
        for (int o = 0; o < others.Count; o++)
        {
            var other = others[o];
            if (other == null || other == loop || other.Count < 3) continue;
            for (int j = 0; j < other.Count; j++)
            {
                var p = points[other[j]];
                if (!STKTools.IsPointInsideTriangle(p, t0, t1, t2)) continue;
                float d = Vector3.DistanceSquared(p, corner);
                if (d < bestDistance) { bestDistance = d; bestLoop = o; bestPoint = j; }
            }
        }
        if (bestLoop < 0) return false;
        var hole = others[bestLoop]!;
        others[bestLoop] = null;
        var bridge = new List<int>(hole.Count + 2);
        for (int j = 0; j <= hole.Count; j++) bridge.Add(hole[(bestPoint + j) % hole.Count]);
        bridge.Add(loop[k]);
        loop.InsertRange(k + 1, bridge);
        return true;
    }

    static void AddTriangle(List<int> triangles, int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
