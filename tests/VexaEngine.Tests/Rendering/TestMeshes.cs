using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>Meshes the rendering tests draw.</summary>
public static class TestMeshes
{
    /// <summary>The six face normals in the order the cube lists its faces.</summary>
    public static readonly Vector3[] FaceNormals = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX];

    /// <summary>
    /// A cube of side 2 around the origin, four vertices per face with that face's normal and uv
    /// corners, clockwise from outside; faces in <see cref="FaceNormals"/> order, split into
    /// submeshes by faceToSubmesh (all in one by default).
    /// </summary>
    public static Mesh Cube(Func<int, int>? faceToSubmesh = null, int submeshes = 1)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = Enumerable.Range(0, submeshes).Select(_ => new List<int>()).ToArray();
        for (int f = 0; f < 6; f++)
        {
            var n = FaceNormals[f];
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            int b = verts.Count;
            verts.AddRange([n - u - v, n - u + v, n + u + v, n + u - v]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            tris[faceToSubmesh?.Invoke(f) ?? 0].AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
        }
        var mesh = new Mesh { Name = "cube" };
        mesh.SetVertices(verts.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uv.ToArray());
        mesh.SubMeshCount = submeshes;
        for (int s = 0; s < submeshes; s++) mesh.SetTriangles(tris[s].ToArray(), s);
        return mesh;
    }

    /// <summary>A w x h grid of quads over (0, 0)..(w, h) in x-y, facing -z.</summary>
    public static Mesh Grid(int w, int h)
    {
        var verts = new Vector3[(w + 1) * (h + 1)];
        for (int y = 0; y <= h; y++)
            for (int x = 0; x <= w; x++) verts[y * (w + 1) + x] = new Vector3(x, y, 0);
        var tris = new List<int>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int a = y * (w + 1) + x, b = a + w + 1;
                tris.AddRange([a, b, b + 1, b + 1, a + 1, a]);
            }
        var mesh = new Mesh { Name = "grid" };
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }
}
