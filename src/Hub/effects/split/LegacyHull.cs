using System.Numerics;
using System.Runtime.InteropServices;
using VexaEngine;

/// <summary>
/// A hull that keeps the mesh's surface closed along the cut: it reads the triangles as points
/// (vertices welded by position), edges and triangles, cuts each crossed edge once, and lets
/// neighbouring triangles that share mesh vertices share the new vertex too. Pieces come out with
/// fewer vertices than a fast hull's and no seam along the cut.
/// </summary>
public sealed class LegacyHull : CutHull
{
    /// <summary>A welded position: every mesh vertex there refers to it.</summary>
    public sealed record Point(int index, Vector3 position);

    /// <summary>The edge between two points, either way round.</summary>
    public sealed record Edge(int index, Point point0, Point point1)
    {
        public Vector3 line { get; } = point1.position - point0.position;
    }

    /// <summary>A triangle: its mesh vertices, their points, and its edges (0: 0–1, 1: 1–2, 2: 2–0).</summary>
    public sealed record Triangle(int vertex0, int vertex1, int vertex2, Point point0, Point point1, Point point2, Edge edge0, Edge edge1, Edge edge2);

    public LegacyHull(Mesh mesh) : base(mesh, Vector3.Zero) { }

    public LegacyHull(Mesh mesh, Vector3 rotation) : base(mesh, rotation) { }

    public LegacyHull(LegacyHull reference) : base(reference, reference.m_rot) { }

    public LegacyHull(LegacyHull reference, Vector3 rotation) : base(reference, rotation) { }

    protected override CutHull NewPart() => new LegacyHull(this, m_rot);

    /// <summary>The hull's triangles of one submesh in point, edge and triangle form.</summary>
    public List<Triangle> Triangles(int submesh, out List<Point> points, out List<Edge> edges)
    {
        var pointOf = PointsOf(out points);
        edges = new List<Edge>();
        var byPair = new Dictionary<(int, int), Edge>();
        return TrianglesOf(submesh, pointOf, edges, byPair);
    }

    Point[] PointsOf(out List<Point> points)
    {
        points = new List<Point>();
        var at = new Dictionary<Vector3, Point>();
        var pointOf = new Point[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var p = vertices[i];
            if (!at.TryGetValue(p, out var point))
            {
                point = new Point(points.Count, p);
                at[p] = point;
                points.Add(point);
            }
            pointOf[i] = point;
        }
        return pointOf;
    }

    List<Triangle> TrianglesOf(int submesh, Point[] pointOf, List<Edge> edges, Dictionary<(int, int), Edge> byPair)
    {
        Edge EdgeOf(Point p, Point q)
        {
            var key = p.index < q.index ? (p.index, q.index) : (q.index, p.index);
            if (!byPair.TryGetValue(key, out var e))
            {
                e = new Edge(edges.Count, p, q);
                byPair[key] = e;
                edges.Add(e);
            }
            return e;
        }
        var tris = submeshes[submesh];
        var list = new List<Triangle>(tris.Count / 3);
        for (int t = 0; t + 2 < tris.Count; t += 3)
        {
            int v0 = tris[t], v1 = tris[t + 1], v2 = tris[t + 2];
            Point p0 = pointOf[v0], p1 = pointOf[v1], p2 = pointOf[v2];
            list.Add(new Triangle(v0, v1, v2, p0, p1, p2, EdgeOf(p0, p1), EdgeOf(p1, p2), EdgeOf(p2, p0)));
        }
        return list;
    }

    protected override List<Vector3> CutTriangles(Vector3 point, Vector3 normal, CutHull a, CutHull b)
    {
        var cut = new List<Vector3>();
        var pointOf = PointsOf(out var points);
        var onA = new bool[points.Count];
        foreach (var p in points) onA[p.index] = Vector3.Dot(p.position - point, normal) >= 0;
        var map = new int[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var to = onA[pointOf[i].index] ? a : b;
            map[i] = to.vertices.Count;
            to.CopyVertex(this, i);
        }

        var edges = new List<Edge>();
        var byPair = new Dictionary<(int, int), Edge>();
        // Each crossed edge is cut once: where, from its point0 towards point1.
        var crossing = new Dictionary<int, float>();
        // New vertices by the mesh vertex pair they lie between, per side.
        var sharedA = new Dictionary<(int, int), int>();
        var sharedB = new Dictionary<(int, int), int>();

        for (int s = 0; s < submeshes.Length; s++)
        {
            foreach (var tri in TrianglesOf(s, pointOf, edges, byPair))
            {
                bool a0 = onA[tri.point0.index], a1 = onA[tri.point1.index], a2 = onA[tri.point2.index];
                if (a0 && a1 && a2) { Add3(a.submeshes[s], map[tri.vertex0], map[tri.vertex1], map[tri.vertex2]); continue; }
                if (!a0 && !a1 && !a2) { Add3(b.submeshes[s], map[tri.vertex0], map[tri.vertex1], map[tri.vertex2]); continue; }
                // The lone corner first, winding kept; with the edges from it to the other two.
                int top, cw, ccw;
                Edge toCw, toCcw;
                if (a0 != a1 && a0 != a2) (top, cw, ccw, toCw, toCcw) = (tri.vertex0, tri.vertex1, tri.vertex2, tri.edge0, tri.edge2);
                else if (a1 != a0 && a1 != a2) (top, cw, ccw, toCw, toCcw) = (tri.vertex1, tri.vertex2, tri.vertex0, tri.edge1, tri.edge0);
                else (top, cw, ccw, toCw, toCcw) = (tri.vertex2, tri.vertex0, tri.vertex1, tri.edge2, tri.edge1);
                bool topOnA = onA[pointOf[top].index];
                var (topHull, bottomHull) = topOnA ? (a, b) : (b, a);
                var (topShared, bottomShared) = topOnA ? (sharedA, sharedB) : (sharedB, sharedA);

                var cwI = Cut(toCw, pointOf[top], point, normal, crossing, out float tcw);
                var ccwI = Cut(toCcw, pointOf[top], point, normal, crossing, out float tccw);
                int topCw = Shared(topHull, topShared, top, cw, tcw, cwI), topCcw = Shared(topHull, topShared, top, ccw, tccw, ccwI);
                Add3(topHull.submeshes[s], map[top], topCw, topCcw);
                int botCw = Shared(bottomHull, bottomShared, top, cw, tcw, cwI), botCcw = Shared(bottomHull, bottomShared, top, ccw, tccw, ccwI);
                var bottom = bottomHull.submeshes[s];
                Add3(bottom, map[cw], map[ccw], botCcw);
                Add3(bottom, map[cw], botCcw, botCw);

                if (Vector3.DistanceSquared(cwI, ccwI) >= SamePointSquared)
                {
                    if (topOnA) { cut.Add(cwI); cut.Add(ccwI); }
                    else { cut.Add(ccwI); cut.Add(cwI); }
                }
            }
        }
        return cut;
    }

    /// <summary>Where the plane crosses the edge (worked out once per edge), and how far that is from the given end.</summary>
    static Vector3 Cut(Edge edge, Point from, Vector3 point, Vector3 normal, Dictionary<int, float> crossing, out float t)
    {
        if (!crossing.TryGetValue(edge.index, out float along))
        {
            along = Crossing(edge.point0.position, edge.point1.position, point, normal);
            crossing[edge.index] = along;
        }
        t = from == edge.point0 ? along : 1 - along;
        return edge.point0.position + edge.line * along;
    }

    /// <summary>The side's vertex between two mesh vertices, made on first use.</summary>
    int Shared(CutHull side, Dictionary<(int, int), int> shared, int from, int to, float t, Vector3 position)
    {
        var key = from < to ? (from, to) : (to, from);
        if (shared.TryGetValue(key, out int index)) return index;
        index = side.vertices.Count;
        side.AddCutPoint(this, from, to, t, position);
        shared[key] = index;
        return index;
    }
}
