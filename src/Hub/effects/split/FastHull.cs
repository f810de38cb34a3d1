/*
 * Supplies the plane cut that CutHull's Split and SplitForBend run on two empty parts, before any
 * capping. A first pass copies each vertex to its side and records its new index; a second walks
 * the submeshes, using those records to copy whole triangles and divide crossed ones. The returned
 * segments outline the cap and become both parts' CutEdges.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using VexaEngine;

/// <summary>
/// The split component's usual hull: each triangle the plane crosses is cut on its own, giving
/// each side its own two intersection points, so every triangle is handled once and in order.
/// </summary>
public sealed class FastHull : CutHull
{
    public FastHull(Mesh mesh) : base(mesh, Vector3.Zero) { }

    public FastHull(Mesh mesh, Vector3 rotation) : base(mesh, rotation) { }

    public FastHull(FastHull reference) : base(reference, reference.m_rot) { }

    /// <summary>
    /// Copies no geometry: the base takes only the reference's list sizes, channels, cap submesh
    /// and strip count.
    /// </summary>
    public FastHull(FastHull reference, Vector3 rotation) : base(reference, rotation) { }

    protected override CutHull NewPart() => new FastHull(this, m_rot);

    protected override List<Vector3> CutTriangles(Vector3 point, Vector3 normal, CutHull a, CutHull b)
    {
        var cut = new List<Vector3>();
        int count = vertices.Count;
        var onA = new bool[count];
        var map = new int[count];
        // The span stays usable because only the lists of a and b grow below, not this hull's own.
        var pos = CollectionsMarshal.AsSpan(vertices);
        for (int i = 0; i < count; i++)
        {
            bool sideA = Vector3.Dot(pos[i] - point, normal) >= 0;
            onA[i] = sideA;
            var to = sideA ? a : b;
            map[i] = to.vertices.Count;
            to.CopyVertex(this, i);
        }

        for (int s = 0; s < submeshes.Length; s++)
        {
            var tris = CollectionsMarshal.AsSpan(submeshes[s]);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                bool a0 = onA[i0], a1 = onA[i1], a2 = onA[i2];
                if (a0 && a1 && a2) { Add3(a.submeshes[s], map[i0], map[i1], map[i2]); continue; }
                if (!a0 && !a1 && !a2) { Add3(b.submeshes[s], map[i0], map[i1], map[i2]); continue; }
                // The lone vertex first, winding kept.
                int top, cw, ccw;
                if (a0 != a1 && a0 != a2) (top, cw, ccw) = (i0, i1, i2);
                else if (a1 != a0 && a1 != a2) (top, cw, ccw) = (i1, i2, i0);
                else (top, cw, ccw) = (i2, i0, i1);
                bool topOnA = onA[top];
                var (topHull, bottomHull) = topOnA ? (a, b) : (b, a);

                Vector3 at = pos[top];
                // Shares are measured from top: with top 1 above the plane and cw 3 below, tcw is
                // 1 / (1 + 3) = 0.25.
                float tcw = Crossing(at, pos[cw], point, normal), tccw = Crossing(at, pos[ccw], point, normal);
                var cwI = at + (pos[cw] - at) * tcw;
                var ccwI = at + (pos[ccw] - at) * tccw;

                int t0 = topHull.vertices.Count;
                topHull.AddCutPoint(this, top, cw, tcw, cwI);
                topHull.AddCutPoint(this, top, ccw, tccw, ccwI);
                Add3(topHull.submeshes[s], map[top], t0, t0 + 1);

                int b0 = bottomHull.vertices.Count;
                bottomHull.AddCutPoint(this, top, cw, tcw, cwI);
                bottomHull.AddCutPoint(this, top, ccw, tccw, ccwI);
                var bottom = bottomHull.submeshes[s];
                // The rest is the quad cw, ccw, ccwI, cwI, split along cw–ccwI; b0 is cwI and b0 +
                // 1 is ccwI.
                Add3(bottom, map[cw], map[ccw], b0 + 1);
                Add3(bottom, map[cw], b0 + 1, b0);

                if (Vector3.DistanceSquared(cwI, ccwI) >= SamePointSquared)
                {
                    // The ends swap when top is on B, so segments of both cases run the same way
                    // round and ChainOutlines can join end to start.
                    if (topOnA) { cut.Add(cwI); cut.Add(ccwI); }
                    else { cut.Add(ccwI); cut.Add(cwI); }
                }
            }
        }
        return cut;
    }
}
