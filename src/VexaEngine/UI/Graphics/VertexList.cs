/*
 * Collects the vertices and triangle indices of one graphic in two parallel lists, where each
 * index points into the vertex list. Shapes are appended through the vertex, triangle, quad and
 * rectangle methods, and a quad shares its four vertices between two triangles. Code that needs
 * separate corners per triangle takes the geometry out as a flat stream, edits it and puts it
 * back, which replaces both lists. Whole contents can also be loaded from a mesh or copied into
 * another list.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The geometry a graphic fills: vertices and triangle indices. Mesh effects edit it before it
/// goes to the canvas renderer. Quads are four vertices and two triangles (0, 1, 2) (2, 3, 0).
/// </summary>
public sealed class VertexList
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> indices = new();

    public int CurrentVertCount => vertices.Count;
    public int CurrentIndexCount => indices.Count;
    public IReadOnlyList<UIVertex> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    public void Clear() { vertices.Clear(); indices.Clear(); }

    public void AddVert(UIVertex v) => vertices.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UIVertex(position, color, uv0));

    /// <summary>
    /// The vertices must be added first. Casting to uint turns a negative index into a huge number,
    /// so one comparison per corner rejects both ends of the range, and the check runs before any
    /// index is stored, so a failed call leaves no partial triangle.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past the {n} vertices");
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Four vertices in order bottom left, top left, top right, bottom right, as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        // Indices are offset by the vertices already present: with 4 in the list, the new quad
        // gets 4, 5, 6 and 6, 7, 4.
        int start = vertices.Count;
        for (int i = 0; i < 4; i++) vertices.Add(quad[i]);
        indices.Add(start); indices.Add(start + 1); indices.Add(start + 2);
        indices.Add(start + 2); indices.Add(start + 3); indices.Add(start);
    }

    public void AddRect(Rect r, Color32 color, Rect uv)
    {
        Span<UIVertex> q = stackalloc UIVertex[4];
        q[0] = new UIVertex(new Vector3(r.XMin, r.YMin, 0), color, new Vector2(uv.XMin, uv.YMin));
        q[1] = new UIVertex(new Vector3(r.XMin, r.YMax, 0), color, new Vector2(uv.XMin, uv.YMax));
        q[2] = new UIVertex(new Vector3(r.XMax, r.YMax, 0), color, new Vector2(uv.XMax, uv.YMax));
        q[3] = new UIVertex(new Vector3(r.XMax, r.YMin, 0), color, new Vector2(uv.XMax, uv.YMin));
        AddUIVertexQuad(q);
    }

    /// <summary>
    /// UIVertex is a struct, so this returns a copy; an edit takes effect only once it is written
    /// back with SetUIVertex.
    /// </summary>
    public UIVertex GetUIVertex(int i) => vertices[i];
    public void SetUIVertex(UIVertex v, int i) => vertices[i] = v;

    /// <summary>The triangle stream: three vertices per triangle, in index order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        // Shared corners are repeated, so a quad of 4 vertices yields 6 stream entries.
        stream.Clear();
        foreach (var i in indices) stream.Add(vertices[i]);
    }

    /// <summary>Replaces the contents with an unindexed triangle stream.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        // Checked before Clear, so a rejected stream leaves the present geometry intact.
        if (stream.Count % 3 != 0) throw new ArgumentException($"a triangle stream needs a multiple of 3 vertices, got {stream.Count}", nameof(stream));
        Clear();
        for (int i = 0; i < stream.Count; i++) { vertices.Add(stream[i]); indices.Add(i); }
    }

    internal void CopyFrom(Mesh mesh)
    {
        Clear();
        var positions = mesh.VertexData;
        var colors = mesh.Color32Data;
        var uv = mesh.UvData;
        var white = new Color32(255, 255, 255, 255);
        // A mesh without colours becomes white and one without UVs gets zero; otherwise both
        // arrays are read at each position's index. The triangles of all submeshes end up in the
        // one index list.
        for (int i = 0; i < positions.Length; i++)
            vertices.Add(new UIVertex(positions[i], colors.IsEmpty ? white : colors[i], uv.IsEmpty ? Vector2.Zero : uv[i]));
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int k in mesh.TriangleData(s)) indices.Add(k);
    }

    internal void CopyTo(VertexList other)
    {
        other.Clear();
        other.vertices.AddRange(vertices);
        other.indices.AddRange(indices);
    }
}
