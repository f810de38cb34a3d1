using System.Numerics;
using System.Runtime.InteropServices;
using VexaEngine;

/// <summary>
/// What every hull of the split toolkit shares: the vertex lists, the triangles per submesh, the
/// cap, the validation and the mesh made back. A hull kind only decides how the plane cuts the
/// triangles it crosses. Cap faces go into the cap submesh (the second, or the last of several).
/// </summary>
public abstract partial class CutHull : IHull
{
    /// <summary>The warning a split of more than 3,000 triangles logs.</summary>
    public const string TooManyTrianglesWarning = "！！！！！ 模型面数过大，超过3000";
    const int WarnAboveIndices = 9002;
    /// <summary>Intersection points closer than this (squared) make no cut edge.</summary>
    protected const float SamePointSquared = 1e-10f;

    /// <summary>Minimum total extent along the plane normal for a split to count.</summary>
    public static float smallestValidLength = 0.005f;
    /// <summary>Minimum share of that extent each side must have.</summary>
    public static float smallestValidRatio = 0.005f;

    /// <summary>False once the hull has been split, or when validation rejected it.</summary>
    public bool isValid = true;
    public readonly List<Vector3> vertices;
    public readonly List<Vector3>? normals;
    public readonly List<Vector4>? tangents;
    public readonly List<Vector2>? uvs;
    /// <summary>Triangle lists, one per submesh, three vertex indices per triangle.</summary>
    public readonly List<int>[] submeshes;
    /// <summary>Rotation (Euler angles) recorded at creation and handed on to the hulls split from it.</summary>
    public Vector3 m_rot;
    /// <summary>Strips of a bend cap.</summary>
    public int cutZoneCount = 10;
    /// <summary>The cut segments (pairs of points, chained into outlines) of the split that made this hull; empty for a hull made from a mesh.</summary>
    public IReadOnlyList<Vector3> CutEdges { get; private set; } = [];

    /// <summary>A copy of the mesh's positions, triangles and (when it has them) normals, tangents and texture coordinates.</summary>
    protected CutHull(Mesh mesh, Vector3 rotation)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        m_rot = rotation;
        vertices = new List<Vector3>(mesh.VertexData.ToArray());
        if (!mesh.NormalData.IsEmpty) normals = new List<Vector3>(mesh.NormalData.ToArray());
        if (!mesh.TangentData.IsEmpty) tangents = new List<Vector4>(mesh.TangentData.ToArray());
        if (!mesh.UvData.IsEmpty) uvs = new List<Vector2>(mesh.UvData.ToArray());
        CapSubmesh = Math.Max(1, mesh.SubMeshCount - 1);
        submeshes = new List<int>[Math.Max(mesh.SubMeshCount, CapSubmesh + 1)];
        for (int s = 0; s < submeshes.Length; s++)
            submeshes[s] = s < mesh.SubMeshCount ? new List<int>(mesh.TriangleData(s).ToArray()) : new List<int>();
    }

    /// <summary>Empty lists sized for the reference's counts, with the channels it has.</summary>
    protected CutHull(CutHull reference, Vector3 rotation)
    {
        ArgumentNullException.ThrowIfNull(reference);
        m_rot = rotation;
        int n = reference.vertices.Count;
        vertices = new List<Vector3>(n);
        if (reference.normals != null) normals = new List<Vector3>(n);
        if (reference.tangents != null) tangents = new List<Vector4>(n);
        if (reference.uvs != null) uvs = new List<Vector2>(n);
        CapSubmesh = reference.CapSubmesh;
        cutZoneCount = reference.cutZoneCount;
        submeshes = new List<int>[reference.submeshes.Length];
        for (int s = 0; s < submeshes.Length; s++) submeshes[s] = new List<int>(reference.submeshes[s].Count);
    }

    /// <summary>The submesh cap faces are added to.</summary>
    public int CapSubmesh { get; }

    /// <summary>Indices over all submeshes.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in submeshes) n += s.Count;
            return n;
        }
    }

    public bool IsEmpty => !isValid || vertices.Count <= 2 || IndexCount < 3;

    public Mesh? GetMesh()
    {
        if (!isValid) return null;
        var mesh = new Mesh();
        mesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
        if (normals != null) mesh.SetNormals(CollectionsMarshal.AsSpan(normals));
        if (tangents != null) mesh.SetTangents(CollectionsMarshal.AsSpan(tangents));
        if (uvs != null) mesh.SetUVs(CollectionsMarshal.AsSpan(uvs));
        mesh.SubMeshCount = submeshes.Length;
        for (int s = 0; s < submeshes.Length; s++) mesh.SetTriangles(CollectionsMarshal.AsSpan(submeshes[s]), s);
        return mesh;
    }

    /// <summary>An empty hull sized like this one, of the same kind, carrying this hull's rotation.</summary>
    protected abstract CutHull NewPart();

    /// <summary>
    /// Puts every vertex and triangle on its side (a, the side the normal points to, with the
    /// vertices on the plane; b, the rest) and cuts the triangles the plane crosses. Returns the cut
    /// edges as pairs of points, recorded so that they chain the same way round every outline.
    /// </summary>
    protected abstract List<Vector3> CutTriangles(Vector3 point, Vector3 normal, CutHull a, CutHull b);

    public void Split(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper uvMapper, out IHull resultA, out IHull resultB, Vector3 rot)
    {
        var cut = Cut(localPointOnPlane, localPlaneNormal, out var a, out var b, out var normal);
        if (fillCut) FillCut(a, b, cut, normal, uvMapper, null);
        Finish(a, b, cut, normal, out resultA, out resultB);
    }

    public void SplitForBend(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper uvMapper, out IHull resultA, out IHull resultB, Vector3 rot)
    {
        var cut = Cut(localPointOnPlane, localPlaneNormal, out var a, out var b, out var normal);
        if (fillCut) FillInStrips(a, b, cut, normal, uvMapper);
        Finish(a, b, cut, normal, out resultA, out resultB);
    }

    List<Vector3> Cut(Vector3 point, Vector3 normal, out CutHull a, out CutHull b, out Vector3 usedNormal)
    {
        if (IndexCount > WarnAboveIndices) Log.Warning(TooManyTrianglesWarning);
        if (normal == Vector3.Zero) normal = Vector3.UnitY;
        usedNormal = normal;
        a = NewPart();
        b = NewPart();
        if (!isValid)
        {
            a.isValid = b.isValid = false;
            return new List<Vector3>();
        }
        return CutTriangles(point, normal, a, b);
    }

    void Finish(CutHull a, CutHull b, List<Vector3> cut, Vector3 normal, out IHull resultA, out IHull resultB)
    {
        a.CutEdges = b.CutEdges = cut;
        Validate(a, b, normal);
        isValid = false;
        resultA = a;
        resultB = b;
    }

    /// <summary>Appends vertex i of another hull with its channels.</summary>
    internal void CopyVertex(CutHull from, int i)
    {
        vertices.Add(from.vertices[i]);
        normals?.Add(from.normals![i]);
        tangents?.Add(from.tangents![i]);
        uvs?.Add(from.uvs![i]);
    }

    /// <summary>A point on the edge from vertex i towards vertex j of another hull, its channels interpolated by t.</summary>
    internal void AddCutPoint(CutHull from, int i, int j, float t, Vector3 position)
    {
        vertices.Add(position);
        if (normals != null) normals.Add(SafeNormalize(Vector3.Lerp(from.normals![i], from.normals[j], t)));
        if (tangents != null)
        {
            Vector4 ti = from.tangents![i], tj = from.tangents[j];
            var xyz = SafeNormalize(Vector3.Lerp(new Vector3(ti.X, ti.Y, ti.Z), new Vector3(tj.X, tj.Y, tj.Z), t));
            tangents.Add(new Vector4(xyz, tj.W));
        }
        if (uvs != null) uvs.Add(Vector2.Lerp(from.uvs![i], from.uvs[j], t));
    }

    /// <summary>Where the plane meets the edge from a to b, as a share of the way (0 at a, 1 at b).</summary>
    protected static float Crossing(Vector3 a, Vector3 b, Vector3 point, Vector3 normal)
        => Math.Clamp(Vector3.Dot(point - a, normal) / Vector3.Dot(b - a, normal), 0, 1);

    protected static void Add3(List<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    static Vector3 SafeNormalize(Vector3 v) => v == Vector3.Zero ? v : Vector3.Normalize(v);

    /// <summary>
    /// Chains directed cut segments (segment j from point 2j to 2j+1) into closed outlines, reordering
    /// them in place: the segment whose start is nearest the current end follows next. Each closed
    /// outline's start points become cap points joined by edges; unclosed leftovers give nothing.
    /// </summary>
    public static void ChainOutlines(List<Vector3> segments, List<Vector3> capPoints, List<int> capEdges)
    {
        var seg = CollectionsMarshal.AsSpan(segments);
        int k = seg.Length / 2, s0 = 0, i = 0;
        while (i < k)
        {
            var end = seg[2 * i + 1];
            int nearest = s0;
            float best = Vector3.DistanceSquared(seg[2 * s0], end);
            for (int j = i + 1; j < k; j++)
            {
                float d = Vector3.DistanceSquared(seg[2 * j], end);
                if (d < best) { best = d; nearest = j; }
            }
            if (nearest == s0 && s0 < i)
            {
                int first = capPoints.Count, length = i - s0 + 1;
                for (int j = s0; j <= i; j++) capPoints.Add(seg[2 * j]);
                for (int j = 0; j < length; j++) { capEdges.Add(first + j); capEdges.Add(first + (j + 1) % length); }
                i++;
                s0 = i;
            }
            else
            {
                i++;
                if (i < k)
                {
                    (seg[2 * i], seg[2 * nearest]) = (seg[2 * nearest], seg[2 * i]);
                    (seg[2 * i + 1], seg[2 * nearest + 1]) = (seg[2 * nearest + 1], seg[2 * i + 1]);
                }
            }
        }
    }

    /// <summary>The whole cap's references for the strips of a bend cap.</summary>
    readonly record struct StripMapping(float Progress, float OffsetBlock, Vector2 RefMin, Vector2 RefMax, Vector2 RefLargestExtent);

    /// <summary>Caps the openings of both sides from the cut segments: A's cap faces against the normal, B's along it.</summary>
    static void FillCut(CutHull a, CutHull b, List<Vector3> segments, Vector3 normal, UvMapper uvMapper, StripMapping? strip)
    {
        var points = new List<Vector3>();
        var edges = new List<int>();
        ChainOutlines(segments, points, edges);
        if (points.Count == 0) return;
        new Triangulator(points, edges, normal).Fill(out _, out var triangles, out _);
        var cap = points.ToArray();
        Vector4[] tangentsA, tangentsB;
        Vector2[] uvsA, uvsB;
        if (strip is { } s) uvMapper.Map2(cap, normal, out tangentsA, out tangentsB, out uvsA, out uvsB, s.Progress, s.OffsetBlock, s.RefMin, s.RefMax, s.RefLargestExtent);
        else uvMapper.Map(cap, normal, out tangentsA, out tangentsB, out uvsA, out uvsB);
        a.AddCap(cap, -normal, tangentsA, uvsA, triangles, flip: true);
        b.AddCap(cap, normal, tangentsB, uvsB, triangles, flip: false);
    }

    void AddCap(Vector3[] cap, Vector3 normal, Vector4[] capTangents, Vector2[] capUvs, List<int> triangles, bool flip)
    {
        int offset = vertices.Count;
        vertices.AddRange(cap);
        if (normals != null) for (int i = 0; i < cap.Length; i++) normals.Add(normal);
        if (tangents != null) tangents.AddRange(capTangents);
        if (uvs != null) uvs.AddRange(capUvs);
        var into = submeshes[CapSubmesh];
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int t0 = triangles[t] + offset, t1 = triangles[t + 1] + offset, t2 = triangles[t + 2] + offset;
            if (flip) Add3(into, t0, t2, t1);
            else Add3(into, t0, t1, t2);
        }
    }

    /// <summary>Drops both sides when together they are too thin along the normal, or the side with too small a share.</summary>
    static void Validate(CutHull a, CutHull b, Vector3 normal)
    {
        float la = a.Extent(normal), lb = b.Extent(normal), total = la + lb;
        if (total < smallestValidLength) a.isValid = b.isValid = false;
        else if (la / total < smallestValidRatio) a.isValid = false;
        else if (lb / total < smallestValidRatio) b.isValid = false;
    }

    float Extent(Vector3 normal)
    {
        if (vertices.Count == 0) return 0;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var v in CollectionsMarshal.AsSpan(vertices))
        {
            float d = Vector3.Dot(v, normal);
            if (d < lo) lo = d;
            if (d > hi) hi = d;
        }
        return hi - lo;
    }
}
