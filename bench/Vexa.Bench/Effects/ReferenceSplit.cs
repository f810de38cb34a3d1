/*
 * Cuts a mesh by a plane into two closed-off meshes, as the baseline for the split benchmark. Run
 * sorts each triangle's corners by side, adds the points where its edges cross the plane, and
 * collects one cut segment per crossed triangle. Caps chains those segments into loops once all
 * triangles are done, and Fan fills each loop on both sides. The two Side objects gather the
 * output until ToMesh turns them into meshes, with the surface in sub-mesh 0 and the caps in
 * sub-mesh 1.
 */
using System.Numerics;
using VexaEngine;

namespace Vexa.Bench.Effects;

/// The split written the plain way, as the baseline: every triangle clipped on its own into a polygon per
/// side (each with its own vertices), the cut segments chained by searching them all for the next one,
/// and each cap fanned from its centre.
static class ReferenceSplit
{
    record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);

    sealed class Side
    {
        public readonly List<Corner> Corners = new();
        public readonly List<int> Surface = new(), Cap = new();

        /// <summary>
        /// Fans a convex polygon from its first corner and keeps its winding: four corners give 0,
        /// 1, 2 and 0, 2, 3. The corners are appended afresh, so neighbouring triangles share none.
        /// </summary>
        public void Polygon(List<Corner> polygon)
        {
            int first = Corners.Count;
            Corners.AddRange(polygon);
            for (int i = 1; i + 1 < polygon.Count; i++) { Surface.Add(first); Surface.Add(first + i); Surface.Add(first + i + 1); }
        }

        public Mesh ToMesh()
        {
            var positions = new Vector3[Corners.Count];
            var normals = new Vector3[Corners.Count];
            var uvs = new Vector2[Corners.Count];
            for (int i = 0; i < Corners.Count; i++) (positions[i], normals[i], uvs[i]) = (Corners[i].Position, Corners[i].Normal, Corners[i].Uv);
            var mesh = new Mesh();
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
            mesh.SetUVs(uvs);
            mesh.SubMeshCount = 2;
            mesh.SetTriangles(Surface.ToArray(), 0);
            mesh.SetTriangles(Cap.ToArray(), 1);
            return mesh;
        }
    }

    /// <summary>
    /// Reads sub-mesh 0 only and needs a normal and a uv for each vertex. The side the plane normal
    /// points to becomes A.
    /// </summary>
    public static (Mesh A, Mesh B) Run(Mesh mesh, Vector3 point, Vector3 normal)
    {
        var pos = mesh.VertexData;
        var nor = mesh.NormalData;
        var uv = mesh.UvData;
        var tris = mesh.TriangleData(0);
        var a = new Side();
        var b = new Side();
        var segments = new List<(Vector3 From, Vector3 To)>();
        var corners = new Corner[3];
        var d = new float[3];
        var above = new List<Corner>(4);
        var below = new List<Corner>(4);
        var crossings = new List<Vector3>(2);
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = tris[t + k];
                corners[k] = new Corner(pos[i], nor[i], uv[i]);
                d[k] = Vector3.Dot(pos[i] - point, normal);
            }
            above.Clear();
            below.Clear();
            crossings.Clear();
            for (int k = 0; k < 3; k++)
            {
                int next = (k + 1) % 3;
                (d[k] >= 0 ? above : below).Add(corners[k]);
                // An edge crosses when its ends differ in sign, with 0 counting as above. The
                // divisor then can't be zero: distances 3 and -1 give s = 3 / 4.
                if (d[k] >= 0 != d[next] >= 0)
                {
                    float s = d[k] / (d[k] - d[next]);
                    var c = new Corner(Vector3.Lerp(corners[k].Position, corners[next].Position, s),
                        Vector3.Normalize(Vector3.Lerp(corners[k].Normal, corners[next].Normal, s)),
                        Vector2.Lerp(corners[k].Uv, corners[next].Uv, s));
                    // Adding the crossing to both lists right after corner k keeps each polygon in
                    // the triangle's order. A lone corner gets a triangle, the other two a quad.
                    above.Add(c);
                    below.Add(c);
                    crossings.Add(c.Position);
                }
            }
            if (above.Count >= 3) a.Polygon(above);
            if (below.Count >= 3) b.Polygon(below);
            // Drops segments of 1e-5 or shorter, such as where a corner only touches the plane.
            if (crossings.Count == 2 && Vector3.DistanceSquared(crossings[0], crossings[1]) > 1e-10f) segments.Add((crossings[0], crossings[1]));
        }
        Caps(a, b, segments, normal);
        return (a.ToMesh(), b.ToMesh());
    }

    // Segments chained end to start (either way round), looking through all that are left each time.
    static void Caps(Side a, Side b, List<(Vector3 From, Vector3 To)> segments, Vector3 normal)
    {
        var left = new List<(Vector3 From, Vector3 To)>(segments);
        // Two unit axes in the cut plane for the cap uvs. A normal close to Y is crossed with Z
        // instead, because its product with Y would nearly vanish.
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ));
        var v = Vector3.Cross(u, normal);
        while (left.Count > 0)
        {
            var loop = new List<Vector3> { left[0].From };
            var end = left[0].To;
            left.RemoveAt(0);
            while (left.Count > 0)
            {
                int best = -1;
                bool flip = false;
                float near = float.MaxValue;
                for (int i = 0; i < left.Count; i++)
                {
                    float df = Vector3.DistanceSquared(left[i].From, end), dt = Vector3.DistanceSquared(left[i].To, end);
                    if (df < near) { near = df; best = i; flip = false; }
                    if (dt < near) { near = dt; best = i; flip = true; }
                }
                // A gap above 1e-4 ends the loop, and the segments left over start the next one.
                if (near > 1e-8f) break;
                // The end is stored only once a further segment follows. AB, BC, CA therefore give
                // A, B, C, without A a second time.
                loop.Add(end);
                end = flip ? left[best].From : left[best].To;
                left.RemoveAt(best);
            }
            if (loop.Count < 3) continue;
            var centre = loop.Aggregate(Vector3.Zero, (s, p) => s + p) / loop.Count;
            // Each cap faces away from its own half: against the normal on A, along it on B.
            Fan(a, loop, centre, -normal, u, v);
            Fan(b, loop, centre, normal, u, v);
        }
    }

    static void Fan(Side side, List<Vector3> loop, Vector3 centre, Vector3 facing, Vector3 u, Vector3 v)
    {
        int first = side.Corners.Count;
        side.Corners.Add(new Corner(centre, facing, new Vector2(Vector3.Dot(centre, u), Vector3.Dot(centre, v))));
        foreach (var p in loop) side.Corners.Add(new Corner(p, facing, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v))));
        for (int i = 0; i < loop.Count; i++)
        {
            // The modulo closes the fan: with first = 10 and four points, the last triangle joins
            // 14 and 11.
            int p = first + 1 + i, q = first + 1 + (i + 1) % loop.Count;
            // The loop may have been chained in either direction, so the winding is chosen for
            // each triangle by comparing its cross product with the wanted facing.
            bool outward = Vector3.Dot(Vector3.Cross(side.Corners[p].Position - centre, side.Corners[q].Position - centre), facing) >= 0;
            side.Cap.AddRange(outward ? [first, p, q] : [first, q, p]);
        }
    }
}
