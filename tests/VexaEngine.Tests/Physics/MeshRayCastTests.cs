/*
 * Casts rays at mesh colliders and checks which triangle is hit, where, and with which normal and
 * texture coordinate. Quad and Cube build small meshes whose answers can be worked out by hand,
 * while a large grid is compared with a loop over its triangles. The remaining tests cover
 * rejected geometry and the copy a collider takes from a Mesh.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class MeshRayCastTests : EngineTest
{
    // The painter's quad for a 200 × 200 canvas: corners at ±1, texture (0, 0) at the bottom left.
    static readonly Vector3[] QuadVertices = [new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0), new(-1, 1, 0)];
    /// <summary>
    /// Each entry is (position + 1) / 2 of the vertex at the same index, so the expected
    /// coordinates follow from the hit point alone.
    /// </summary>
    static readonly Vector2[] QuadUv = [new(1, 1), new(1, 0), new(0, 0), new(0, 1)];
    /// <summary>
    /// Both triangles share the diagonal from (1, 1) to (-1, -1): triangle 0 covers x &gt; y,
    /// triangle 1 covers x &lt; y.
    /// </summary>
    static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];

    static MeshCollider Quad(string name, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var m = o.AddComponent<MeshCollider>();
        m.SetGeometry(QuadVertices, QuadTriangles, QuadUv);
        return m;
    }

    /// <summary>
    /// Expected u and v are (x + 1) / 2 and (y + 1) / 2. For (-0.9, -0.95) that gives 0.05 and
    /// 0.025, and as x &gt; y the hit lies in triangle 0. No row lies on the diagonal, where either
    /// triangle could answer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f, 0.75f, 0.25f, 0)]
    [InlineData(-0.5f, 0.5f, 0.25f, 0.75f, 1)]
    [InlineData(-0.9f, -0.95f, 0.05f, 0.025f, 0)]
    [InlineData(0.99f, 0.2f, 0.995f, 0.6f, 0)]
    [InlineData(0.2f, 0.9f, 0.6f, 0.95f, 1)]
    public void Quad_hit_gives_the_texture_coordinate_under_the_point(float x, float y, float u, float v, int triangle)
    {
        var quad = Quad("quad", Vector3.Zero, Vector3.One);
        var hit = Physics3D.Raycast(new Ray(new Vector3(x, y, -5), Vector3.UnitZ))!;
        Assert.Same(quad, hit.Collider);
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
        Assert.Equal(triangle, hit.TriangleIndex);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(x, y, 0), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(1f, hit.Barycentric.X + hit.Barycentric.Y + hit.Barycentric.Z, 5);
    }

    [Fact]
    public void Quad_is_hit_from_behind_and_beside_it_is_missed()
    {
        Quad("quad", Vector3.Zero, Vector3.One);
        var back = Physics3D.Raycast(new Ray(new Vector3(0.5f, -0.5f, 5), -Vector3.UnitZ))!;
        Assert.Equal(new Vector2(0.75f, 0.25f), back.TextureCoord);
        // The normal faces the side the ray came from: +z here, -z for the same quad hit from the
        // front.
        Assert.Equal(Vector3.UnitZ, back.Normal);
        // Three ways to miss: past the edge at x = 1, pointing away from the quad, and a reach of
        // 4.9 when the quad is 5 away.
        Assert.Null(Physics3D.Raycast(new Ray(new Vector3(1.01f, 0, -5), Vector3.UnitZ)));
        Assert.Null(Physics3D.Raycast(new Ray(new Vector3(0, 0, -5), -Vector3.UnitZ)));
        Assert.Null(Physics3D.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 4.9f));
    }

    [Fact]
    public void Moved_and_scaled_quad_keeps_its_texture_mapping_and_world_distance()
    {
        Quad("quad", new Vector3(10, 0, 3), new Vector3(2, 2, 1));
        // In the quad's own space the point is ((11 - 10) / 2, -1 / 2) = (0.5, -0.5), hence the
        // texture coordinate (0.75, 0.25). The distance stays in world units: 3 - (-5) = 8.
        var hit = Physics3D.Raycast(new Ray(new Vector3(11, -1, -5), Vector3.UnitZ))!;
        Assert.Equal(0.75f, hit.TextureCoord.X, 4);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 4);
        Assert.Equal(8f, hit.Distance, 4);
        Assert.Equal(new Vector3(11, -1, 3), hit.Point);
    }

    // A unit cube, each face mapped to the whole texture: (0, 0) at corner -a-b, u along a, v along b.
    static readonly (Vector3 N, Vector3 A, Vector3 B)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>
    /// Adds four vertices per face instead of sharing the cube's eight corners, because a corner
    /// needs a different texture coordinate on each face it belongs to. Faces are added in order
    /// with two triangles each, so face f owns triangles 2f and 2f + 1.
    /// </summary>
    static MeshCollider Cube()
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var (n, a, b) in Faces)
        {
            // Index of this face's first vertex, taken before the four are added; the triangle
            // indices count from it.
            int s = verts.Count;
            var c = n * 0.5f;
            verts.AddRange([c - a * 0.5f - b * 0.5f, c + a * 0.5f - b * 0.5f, c + a * 0.5f + b * 0.5f, c - a * 0.5f + b * 0.5f]);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            tris.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        var m = new SceneObject("cube").AddComponent<MeshCollider>();
        m.SetGeometry(verts.ToArray(), tris.ToArray(), uvs.ToArray());
        return m;
    }

    /// <summary>
    /// Measured from the face's centre, u is the offset along a plus 0.5 and v the offset along b
    /// plus 0.5. In the first row a is +z and b is +y, so z -0.1 gives u 0.4 and y 0.25 gives v
    /// 0.75. Rays start 5 from the centre and meet a face at 0.5, so the distance is 4.5.
    /// </summary>
    [Theory]
    // origin, direction, expected face (0..5), u, v
    [InlineData(5, 0.25f, -0.1f, -1, 0, 0, 0, 0.4f, 0.75f)]
    [InlineData(-5, 0.25f, -0.1f, 1, 0, 0, 1, 0.6f, 0.75f)]
    [InlineData(0.3f, 5, 0.1f, 0, -1, 0, 2, 0.8f, 0.6f)]
    [InlineData(0.3f, -5, 0.1f, 0, 1, 0, 3, 0.8f, 0.4f)]
    [InlineData(-0.2f, 0.4f, 5, 0, 0, -1, 4, 0.7f, 0.9f)]
    [InlineData(-0.2f, 0.4f, -5, 0, 0, 1, 5, 0.3f, 0.9f)]
    public void Cube_hits_report_face_triangle_normal_and_texture_coordinate(float ox, float oy, float oz, float dx, float dy, float dz, int face, float u, float v)
    {
        Cube();
        var hit = Physics3D.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)))!;
        Assert.Equal(face, hit.TriangleIndex / 2);
        Assert.Equal(Faces[face].N, hit.Normal);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
    }

    [Fact]
    public void A_large_mesh_answers_as_every_triangle_tested_one_by_one()
    {
        // A bumpy 40 × 40 grid: the tree must find the same nearest triangle as a plain loop.
        const int N = 40;
        var verts = new Vector3[(N + 1) * (N + 1)];
        for (int i = 0; i <= N; i++)
            for (int j = 0; j <= N; j++)
                verts[i * (N + 1) + j] = new Vector3(i * 0.1f, j * 0.1f, MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.9f) * 0.3f);
        var tris = new List<int>();
        for (int i = 0; i < N; i++)
            for (int j = 0; j < N; j++)
            {
                // Vertices are stored with j running fastest: a + 1 is the next in j, a + N + 1
                // the next in i. The two triangles share the cell's diagonal between those two.
                int a = i * (N + 1) + j;
                tris.AddRange([a, a + 1, a + N + 1, a + 1, a + N + 2, a + N + 1]);
            }
        var mesh = new SceneObject("grid").AddComponent<MeshCollider>();
        var triArray = tris.ToArray();
        mesh.SetGeometry(verts, triArray);
        // A fixed seed repeats the same 300 rays in each run. Origins range from -0.5 to 4.5 over
        // a grid from 0 to 4, so rays may also miss.
        var rng = new Random(7);
        for (int k = 0; k < 300; k++)
        {
            var origin = new Vector3((float)rng.NextDouble() * 5 - 0.5f, (float)rng.NextDouble() * 5 - 0.5f, -3);
            var ray = new Ray(origin, new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, 1.5f));
            int bestTri = -1; float best = float.PositiveInfinity;
            // Reference answer: best is both the reach given to the triangle test and the value to
            // beat, so a tie keeps the lower index. The ray's own Origin and Direction are used so
            // that d compares with the distance the query reports.
            for (int t = 0; t < triArray.Length / 3; t++)
                if (TriangleTree.Triangle(verts[triArray[3 * t]], verts[triArray[3 * t + 1]], verts[triArray[3 * t + 2]], ray.Origin, ray.Direction, best, out float d, out _, out _) && d < best)
                { best = d; bestTri = t; }
            var hit = Physics3D.Raycast(ray);
            // A miss is -1 on both sides, so rays that hit nothing are compared as well.
            Assert.Equal(bestTri, hit?.TriangleIndex ?? -1);
            if (hit is { } h) Assert.Equal(best, h.Distance, 4);
        }
    }

    [Fact]
    public void Bad_geometry_is_refused_and_the_old_geometry_kept()
    {
        var quad = Quad("quad", Vector3.Zero, Vector3.One);
        // Refused in turn: index 4 with only vertices 0 to 3, an index count that is no multiple
        // of three, and one texture coordinate for four vertices. Assert.Throws wants the exact
        // exception type, so a derived one would fail the last two.
        Assert.Throws<ArgumentOutOfRangeException>(() => quad.SetGeometry(QuadVertices, [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => quad.SetGeometry(QuadVertices, [0, 1]));
        Assert.Throws<ArgumentException>(() => quad.SetGeometry(QuadVertices, QuadTriangles, [Vector2.Zero]));
        Assert.Equal(2, quad.TriangleCount);
        Assert.NotNull(Physics3D.Raycast(new Ray(new Vector3(0.5f, 0, -1), Vector3.UnitZ)));
    }

    [Fact]
    public void A_mesh_given_to_the_collider_is_hit_and_follows_a_refresh()
    {
        var mesh = new Mesh { Vertices = QuadVertices, Uv = QuadUv, Triangles = QuadTriangles };
        var collider = new SceneObject("painted").AddComponent<MeshCollider>();
        // Assigning the mesh is enough to copy its geometry; RefreshFromMesh is needed only for
        // later changes to the same mesh.
        collider.Mesh = mesh;
        var ray = new Ray(new Vector3(0.5f, -0.5f, -5), Vector3.UnitZ);
        Assert.Equal(new Vector2(0.75f, 0.25f), Physics3D.Raycast(ray)!.TextureCoord);
        mesh.Vertices = QuadVertices.Select(v => v + new Vector3(0, 0, 1)).ToArray();
        Assert.Equal(5f, Physics3D.Raycast(ray)!.Distance, 4);   // still the copy taken before
        collider.RefreshFromMesh();
        Assert.Equal(6f, Physics3D.Raycast(ray)!.Distance, 4);
        // Clearing the mesh takes its geometry out of the queries too.
        collider.Mesh = null;
        Assert.Null(Physics3D.Raycast(ray));
    }
}
