using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Vertices with texture coordinates, colours, normals and tangents, and a triangle list.
/// Triangles run clockwise on the target to face it.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector2[] uv = [];
    Color[] colors = [];
    Vector3[] normals = [];
    Vector4[] tangents = [];
    int[] triangles = [];
    RenderVertex[]? deviceVertices;
    ushort[]? deviceIndices;

    public string Name { get; set; } = "";
    public bool IsDynamic { get; private set; }
    public Bounds Bounds { get; set; }
    public int VertexCount => vertices.Length;

    /// <summary>Setting them recomputes the bounds; fewer vertices than the triangles use drops the triangles.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            vertices = (Vector3[])value.Clone();
            if (triangles.Any(i => i >= vertices.Length)) triangles = [];
            RecomputeBounds();
            Changed();
        }
    }

    public Vector2[] Uv { get => (Vector2[])uv.Clone(); set { uv = CheckLength(value, nameof(Uv)); Changed(); } }
    public Color[] Colors { get => (Color[])colors.Clone(); set { colors = CheckLength(value, nameof(Colors)); Changed(); } }
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set { normals = CheckLength(value, nameof(Normals)); Changed(); } }
    public Vector4[] Tangents { get => (Vector4[])tangents.Clone(); set { tangents = CheckLength(value, nameof(Tangents)); Changed(); } }

    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"{value.Length} triangle indices is not a whole number of triangles", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(value), i, $"triangle index is outside the {vertices.Length} vertices");
            triangles = (int[])value.Clone();
            Changed();
        }
    }

    /// <summary>A hint that the mesh changes often; kept for renderers that care.</summary>
    public void MarkDynamic() => IsDynamic = true;

    public void Clear()
    {
        vertices = []; uv = []; colors = []; normals = []; tangents = []; triangles = [];
        Bounds = default;
        Changed();
    }

    public void RecomputeBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted face normals averaged per vertex; a triangle clockwise in the x-y plane faces -z.</summary>
    public void RecomputeNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[triangles[t]] += face; n[triangles[t + 1]] += face; n[triangles[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.Zero;
        normals = n;
        Changed();
    }

    /// <summary>Geometry as the device takes it; indices are 16-bit, so larger meshes expand to a plain list.</summary>
    internal (RenderVertex[] Vertices, ushort[] Indices) DeviceGeometry()
    {
        if (deviceVertices != null) return (deviceVertices, deviceIndices!);
        if ((uv.Length != 0 && uv.Length != vertices.Length) || (colors.Length != 0 && colors.Length != vertices.Length))
            throw new InvalidOperationException($"mesh '{Name}' has {vertices.Length} vertices but {uv.Length} texture coordinates and {colors.Length} colours");
        RenderVertex Make(int i) => new(vertices[i], uv.Length > 0 ? uv[i] : Vector2.Zero, colors.Length > 0 ? (Color32)colors[i] : new Color32(255, 255, 255, 255));
        if (vertices.Length <= 65536)
        {
            deviceVertices = new RenderVertex[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) deviceVertices[i] = Make(i);
            deviceIndices = new ushort[triangles.Length];
            for (int i = 0; i < triangles.Length; i++) deviceIndices[i] = (ushort)triangles[i];
        }
        else
        {
            deviceVertices = new RenderVertex[triangles.Length];
            for (int i = 0; i < triangles.Length; i++) deviceVertices[i] = Make(triangles[i]);
            deviceIndices = [];
        }
        return (deviceVertices, deviceIndices);
    }

    T[] CheckLength<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"{what} has {value.Length} entries for {vertices.Length} vertices", what);
        return (T[])value.Clone();
    }

    void Changed() { deviceVertices = null; deviceIndices = null; }
}
