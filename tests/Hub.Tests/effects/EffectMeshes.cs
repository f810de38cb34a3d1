using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Effects;

/// <summary>Meshes the effect tests cut, deform and draw.</summary>
public static class EffectMeshes
{
    static readonly Vector3[] FaceNormals = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX];

    /// <summary>A box of the size around the origin: 12 triangles, four vertices per face with its normal and uv corners, clockwise from outside.</summary>
    public static Mesh Box(Vector3 size, int submeshes = 1)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            var n = FaceNormals[f];
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            int b = verts.Count;
            foreach (var c in (ReadOnlySpan<Vector3>)[n - u - v, n - u + v, n + u + v, n + u - v]) verts.Add(c * size * 0.5f);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            tris.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
        }
        var mesh = new Mesh { Name = "box" };
        mesh.SetVertices(verts.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uv.ToArray());
        mesh.SubMeshCount = submeshes;
        mesh.SetTriangles(tris.ToArray(), 0);
        return mesh;
    }

    public static Mesh UnitCube(int submeshes = 1) => Box(Vector3.One, submeshes);

    /// <summary>A sphere of rings × segments quads (the poles' rows as triangles), clockwise from outside, with normals and uvs.</summary>
    public static Mesh Sphere(float radius, int rings, int segments)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float around = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                verts.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                if (r > 0) tris.AddRange([a, a + 1, b]);
                if (r < rings - 1) tris.AddRange([a + 1, b + 1, b]);
            }
        var mesh = new Mesh { Name = "sphere" };
        mesh.SetVertices(verts.ToArray());
        mesh.SetNormals(normals.ToArray());
        mesh.SetUVs(uv.ToArray());
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }

    /// <summary>The face direction of triangle (a, b, c) in the engine's winding: clockwise from where it is seen.</summary>
    public static Vector3 Facing(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
