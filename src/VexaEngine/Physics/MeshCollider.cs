using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Triangles in the object's local space, hit from either side. A hit reports the triangle and,
/// when texture coordinates were given, the coordinate interpolated at the hit point.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    Vector2[] uv = [];
    TriangleTree? tree;
    Bounds? bounds;

    public int TriangleCount => triangles.Length / 3;
    public bool HasTextureCoords => uv.Length > 0;

    /// <summary>
    /// Takes the geometry (copied): vertex positions, three vertex indices per triangle and,
    /// optionally, one texture coordinate per vertex.
    /// </summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices is not a whole number of triangles", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), i, $"triangle index is outside the {vertices.Length} vertices");
        if (uv is { Length: > 0 } && uv.Length != vertices.Length)
            throw new ArgumentException($"{uv.Length} texture coordinates for {vertices.Length} vertices", nameof(uv));
        foreach (var v in vertices)
            if (!float.IsFinite(v.X + v.Y + v.Z)) throw new ArgumentException("vertex positions must be finite", nameof(vertices));
        this.vertices = (Vector3[])vertices.Clone();
        this.triangles = (int[])triangles.Clone();
        this.uv = uv is null ? [] : (Vector2[])uv.Clone();
        tree = null;
        bounds = null;
        Invalidate();
    }

    /// <summary>Drops the geometry; the collider then hits nothing.</summary>
    public void ClearGeometry() => SetGeometry([], []);

    internal override Bounds? LocalBounds
    {
        get
        {
            if (triangles.Length == 0) return null;
            if (bounds is null)
            {
                Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
                foreach (int i in triangles) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
                bounds = Bounds.FromMinMax(min + Center, max + Center);
            }
            return bounds;
        }
    }

    internal override bool CastLocal(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal, out int triangle, out Vector3 weights)
    {
        normal = default; weights = default;
        tree ??= new TriangleTree(vertices, triangles);
        if (!tree.Cast(o - Center, d, maxT, out t, out triangle, out float u, out float v)) return false;
        weights = new Vector3(1 - u - v, u, v);
        var p0 = vertices[triangles[3 * triangle]];
        var face = Vector3.Cross(vertices[triangles[3 * triangle + 1]] - p0, vertices[triangles[3 * triangle + 2]] - p0);
        normal = Vector3.Dot(face, d) > 0 ? -face : face; // towards the side the ray came from
        return true;
    }

    internal override Vector2 TextureCoordAt(int triangle, Vector3 w)
    {
        if (uv.Length == 0) return Vector2.Zero;
        return uv[triangles[3 * triangle]] * w.X + uv[triangles[3 * triangle + 1]] * w.Y + uv[triangles[3 * triangle + 2]] * w.Z;
    }
}
