using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A bounding-volume tree over a triangle list, so a ray visits a few boxes and triangles instead
/// of all of them. Built once per geometry; the ray's direction need not be unit length, and the
/// hit parameter is in multiples of it.
/// </summary>
internal sealed class TriangleTree
{
    const int LeafSize = 4;

    struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count; // a leaf when Count > 0; else Start and Right are the children
        public int Right;
    }

    readonly Vector3[] vertices;
    readonly int[] indices;
    readonly int[] order;   // triangle numbers, grouped by leaf
    readonly Node[] nodes;
    int nodeCount;

    public int TriangleCount => order.Length;

    public TriangleTree(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
        int n = indices.Length / 3;
        order = new int[n];
        var centres = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
            centres[t] = (vertices[indices[3 * t]] + vertices[indices[3 * t + 1]] + vertices[indices[3 * t + 2]]) / 3f;
        }
        nodes = new Node[Math.Max(1, 2 * n)];
        if (n > 0) Build(0, n, centres, new float[n]);
    }

    int Build(int start, int count, Vector3[] centres, float[] keys)
    {
        int index = nodeCount++;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        Vector3 cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[indices[3 * t + k]];
                min = Vector3.Min(min, v); max = Vector3.Max(max, v);
            }
            cmin = Vector3.Min(cmin, centres[t]); cmax = Vector3.Max(cmax, centres[t]);
        }
        nodes[index].Min = min;
        nodes[index].Max = max;
        var extent = cmax - cmin;
        if (count <= LeafSize || extent == Vector3.Zero)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (int i = start; i < start + count; i++) keys[i] = Component(centres[order[i]], axis);
        Array.Sort(keys, order, start, count);
        int half = count / 2;
        int left = Build(start, half, centres, keys);
        int right = Build(start + half, count - half, centres, keys);
        nodes[index].Start = left;
        nodes[index].Right = right;
        return index;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The nearest triangle the ray meets with parameter in [0, maxT], from either side.</summary>
    public bool Cast(Vector3 origin, Vector3 dir, float maxT, out float t, out int triangle, out float u, out float v)
    {
        t = maxT; triangle = -1; u = v = 0;
        if (order.Length == 0) return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!Slab(node.Min, node.Max, origin, inv, t, out _)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int tri = order[i];
                    if (HitTriangle(tri, origin, dir, t, out float ht, out float hu, out float hv))
                    { t = ht; triangle = tri; u = hu; v = hv; }
                }
                continue;
            }
            int a = node.Start, b = node.Right;
            bool ha = Slab(nodes[a].Min, nodes[a].Max, origin, inv, t, out float ta);
            bool hb = Slab(nodes[b].Min, nodes[b].Max, origin, inv, t, out float tb);
            if (ha && hb)
            {
                // Nearer child on top, so it is searched first and tightens t for the other.
                if (ta <= tb) { stack[sp++] = b; stack[sp++] = a; }
                else { stack[sp++] = a; stack[sp++] = b; }
            }
            else if (ha) stack[sp++] = a;
            else if (hb) stack[sp++] = b;
        }
        return triangle >= 0;
    }

    public bool HitTriangle(int tri, Vector3 o, Vector3 d, float maxT, out float t, out float u, out float v)
        => Triangle(vertices[indices[3 * tri]], vertices[indices[3 * tri + 1]], vertices[indices[3 * tri + 2]], o, d, maxT, out t, out u, out v);

    /// <summary>Ray against one triangle from either side; u and v weigh the second and third corners.</summary>
    public static bool Triangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 o, Vector3 d, float maxT, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - p0;
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * invDet;
        return t >= 0 && t <= maxT;
    }

    /// <summary>Whether the ray meets the box within [0, maxT]; entry is where it does. inv is 1 / direction per axis.</summary>
    public static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float entry)
    {
        float tmin = 0, tmax = maxT;
        entry = 0;
        if (!Axis(min.X, max.X, o.X, inv.X, ref tmin, ref tmax)) return false;
        if (!Axis(min.Y, max.Y, o.Y, inv.Y, ref tmin, ref tmax)) return false;
        if (!Axis(min.Z, max.Z, o.Z, inv.Z, ref tmin, ref tmax)) return false;
        entry = tmin;
        return true;
    }

    static bool Axis(float min, float max, float o, float inv, ref float tmin, ref float tmax)
    {
        if (float.IsInfinity(inv)) return o >= min && o <= max; // parallel to this pair of faces
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }
}
