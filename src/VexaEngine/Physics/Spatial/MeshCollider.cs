using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Triangles in the object's local space, hit from either side. A hit reports the triangle and,
/// when texture coordinates were given, the coordinate interpolated at the hit point.
/// </summary>
[LuaBind]
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] triangles = [];
    Vector2[] uv = [];
    TriangleTree? tree;
    Bounds? bounds;
    [NonSerialized] Vector3[]? worldVertices;

    Mesh? mesh;

    /// <summary>How many triangles the collider holds.</summary>
    [LuaMember] public int TriangleCount => triangles.Length / 3;

    /// <summary>
    /// The mesh whose triangles this collider takes; null drops the geometry. The collider keeps a
    /// copy, so after changing the mesh's vertices assign it again or call <see cref="RefreshFromMesh"/>.
    /// </summary>
    [LuaMember] public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            RefreshFromMesh();
        }
    }

    /// <summary>Takes the mesh's current vertices, triangles and texture coordinates again.</summary>
    [LuaMember] public void RefreshFromMesh()
    {
        if (mesh is null) { SetGeometry([], []); return; }
        var uvs = mesh.Uv;
        var verts = mesh.Vertices;
        SetGeometry(verts, mesh.Triangles, uvs.Length == verts.Length ? uvs : null);
    }
    /// <summary>Whether its geometry has texture coordinates, so hits report `TextureCoord`.</summary>
    [LuaMember] public bool HasTextureCoords => uv.Length > 0;

    /// <summary>
    /// Takes the geometry (copied): vertex positions, three vertex indices per triangle and,
    /// optionally, one texture coordinate per vertex.
    /// </summary>
    [LuaMember] public void SetGeometry(Vector3[] vertices, int[] triangles, Vector2[]? uv = null)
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
    [LuaMember] public void ClearGeometry() => SetGeometry([], []);

    /// <summary>
    /// Fixed, the triangles themselves; on a moving body, the hull around the vertices (a moving
    /// body needs a convex outline to tumble and rest).
    /// </summary>
    internal override void LibraryShapes(Matrix4x4 toHost, bool moving, List<RigidBodyShape> into)
    {
        if (triangles.Length == 0) return;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = LibraryMath.ToSpatial(Vector3.Transform(vertices[i] + Center, toHost));
        if (moving)
        {
            var b = LocalBounds!.Value.Size;
            if (b.X > 0 && b.Y > 0 && b.Z > 0) into.Add(new PointCloudShape(points));
            return;
        }
        var mesh = new TriangleMesh(points, triangles, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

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

    private protected override void OnShapeChanged() => worldVertices = null;

    internal int[] TriangleIndices => triangles;

    /// <summary>Vertex positions in world space, kept until the object moves.</summary>
    internal Vector3[] WorldVertices
    {
        get
        {
            if (worldVertices is null)
            {
                var m = ToWorld;
                var w = new Vector3[vertices.Length];
                for (int i = 0; i < w.Length; i++) w[i] = Vector3.Transform(vertices[i] + Center, m);
                worldVertices = w;
            }
            return worldVertices;
        }
    }

    internal override Vector2 TextureCoordAt(int triangle, Vector3 w)
    {
        if (uv.Length == 0) return Vector2.Zero;
        return uv[triangles[3 * triangle]] * w.X + uv[triangles[3 * triangle + 1]] * w.Y + uv[triangles[3 * triangle + 2]] * w.Z;
    }
}
