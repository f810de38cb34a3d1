/*
 * Exercises a mesh through its public calls and checks both what it reads back and what the null
 * device received. The tests write vertices first, since colours and texture coordinates are
 * checked against the vertex count and triangle indices against its range, then derive normals,
 * then tangents. Device effects are read from running counters on the shared render backend, so
 * tests take a reading before acting and compare differences. The renderer test goes through whole
 * host frames, while the others that draw call the renderer directly.
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>Mesh storage on the null device: span writes, channels, submeshes, bounds, copies, tangents, device buffers.</summary>
public class MeshTests : EngineTest
{
    /// <summary>
    /// Unit square in the z = 0 plane, corners in the order origin, up, across, down. Triangle 0,
    /// 1, 2 faces -z, because (0, 1, 0) x (1, 1, 0) = (0, 0, -1); the tangent signs expected
    /// further down rest on this winding.
    /// </summary>
    static Vector3[] Quad() => [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];

    [Fact]
    public void Rewriting_a_mesh_of_the_same_size_and_drawing_it_allocates_nothing()
    {
        var mesh = TestMeshes.Grid(70, 70); // 5,041 vertices
        // The arrays are obtained once, outside the frame function, so that getting them does not
        // count towards the measured allocations.
        var positions = mesh.Vertices;
        var colors = new Color32[positions.Length];
        var uvs = new Vector2[positions.Length];
        var triangles = mesh.Triangles;
        var material = new Material(Shader.Find(Shader.DefaultName)!);
        void Frame(int f)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i].Z = MathF.Sin(f + i);
                colors[i] = new Color32((byte)f, (byte)i, 0, 255);
                uvs[i] = new Vector2(i, f);
            }
            mesh.SetVertices(positions);
            mesh.SetColors(colors);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(triangles);
            mesh.RecomputeNormals();
            mesh.RecomputeTangents();
            // Reading the bounds puts the work of bringing them up to date, after the vertices
            // changed, inside the measured frame.
            _ = mesh.Bounds;
            Render.DrawMesh(mesh, Matrix4x4.Identity, material);
        }
        var device = (NullRenderBackend)Render.Backend;
        int calls = device.DrawCalls;
        // One frame runs before the baseline, so buffers made on first use are not counted as
        // per-frame garbage. The draw counter was read before it, which is why 601 draws are
        // expected from 600 measured frames.
        Frame(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f <= 600; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(601, device.DrawCalls - calls);
    }

    [Fact]
    public void A_vertex_count_change_keeps_each_channel_for_the_vertices_that_remain()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad());
        mesh.SetColors([Color.Red, Color.Green, Color.Blue, Color.Black]);
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2], 0);
        // Growing from 4 to 6 vertices keeps the first four entries of the channels and fills the
        // new ones with defaults: white for colours, zero for texture coordinates.
        mesh.SetVertices([.. Quad(), new(2, 2, 0), new(3, 3, 0)]);
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Black, Color.White, Color.White], mesh.Colors);
        Assert.Equal(new Vector2(1, 1), mesh.Uv[2]);
        Assert.Equal(Vector2.Zero, mesh.Uv[5]);
        Assert.Equal([0, 1, 2], mesh.Triangles);
        // Shrinking below what the triangles use empties that submesh.
        mesh.SetVertices(Quad()[..2]);
        // The triangle uses index 2, but two vertices leave only 0 and 1 valid, so keeping it
        // would point outside the vertex data.
        Assert.Empty(mesh.Triangles);
        Assert.Equal([Color.Red, Color.Green], mesh.Colors);
    }

    public static TheoryData<string> ColourWrites => new() { "bytes", "floats", "bytes then floats", "floats then bytes" };

    [Theory]
    [MemberData(nameof(ColourWrites))]
    public void Colours_read_back_in_either_form_and_reach_the_device_as_the_last_write_gave_them(string writes)
    {
        var bytes = new Color32[] { new(10, 20, 30, 40), new(255, 0, 128, 255), new(1, 2, 3, 4), new(0, 0, 0, 0) };
        // Values that do not fit a byte exactly, such as 0.3 x 255 = 76.5, would come back changed
        // if the mesh kept floats only in byte form. Such a loss would fail the exact comparison
        // below.
        var floats = new Color[] { new(0.3f, 0.6f, 0.9f, 1), Color.Red, new(0.001f, 0.5f, 0.999f, 0.25f), Color.Clear };
        var mesh = new Mesh();
        mesh.SetVertices(Quad());
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        // The last write decides the expected values: "bytes then floats" ends in floats, so the
        // bytes written first must leave no trace in either form.
        bool lastBytes = writes.EndsWith("bytes");
        foreach (var w in writes.Split(" then "))
            if (w == "bytes") mesh.SetColors((ReadOnlySpan<Color32>)bytes); else mesh.SetColors((ReadOnlySpan<Color>)floats);
        Color[] asFloats = lastBytes ? [.. bytes.Select(b => (Color)b)] : floats; // floats written stay exact
        Color32[] asBytes = lastBytes ? bytes : [.. floats.Select(f => (Color32)f)];
        Assert.Equal(asFloats, mesh.ColorData.ToArray());
        Assert.Equal(asBytes, mesh.Color32Data.ToArray());
        Assert.Equal(asFloats, mesh.Copy().Colors);
        Render.DrawMesh(mesh, Matrix4x4.Identity, new Material(Shader.Find(Shader.DefaultName)!));
        // The device holds colours as bytes whichever form was written, so its vertices are
        // compared with the byte version.
        Assert.Equal(asBytes, ((NullRenderBackend)Render.Backend).GeometryVertices(mesh).ToArray().Select(v => v.Color));
        // Grown, the colours kept stay and the new vertices are white, in both forms.
        mesh.SetVertices([.. Quad(), new(2, 2, 0)]);
        Assert.Equal([.. asFloats, Color.White], mesh.ColorData.ToArray());
        Assert.Equal([.. asBytes, new Color32(255, 255, 255, 255)], mesh.Color32Data.ToArray());
    }

    [Theory]
    [InlineData("uv", "3 texture coordinates given for 4 vertices (set the vertices first)")]
    [InlineData("colors", "5 colours given for 4 vertices (set the vertices first)")]
    [InlineData("triangles", "4 triangle indices is not a whole number of triangles")]
    [InlineData("index", "triangle index is outside the 4 vertices")]
    [InlineData("submesh", "mesh 'm' has 1 submesh")]
    public void Bad_writes_are_refused_with_what_is_wrong(string what, string message)
    {
        var mesh = new Mesh { Name = "m" };
        mesh.SetVertices(Quad());
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException, so the cases may differ in exact type while the message is
        // still checked.
        var e = Assert.ThrowsAny<ArgumentException>(() =>
        {
            switch (what)
            {
                case "uv": mesh.SetUVs(new Vector2[3]); break;
                case "colors": mesh.SetColors(new Color[5]); break;
                case "triangles": mesh.SetTriangles([0, 1, 2, 3]); break;
                // Index 4 is the first invalid one, as four vertices allow 0 to 3.
                case "index": mesh.SetTriangles([0, 1, 4]); break;
                // A new mesh has a single submesh, so submesh 1 must be added through SubMeshCount
                // before it can be written.
                case "submesh": mesh.SetTriangles([0, 1, 2], 1); break;
            }
        });
        Assert.Contains(message, e.Message);
        Assert.Equal(4, mesh.VertexCount);
    }

    [Fact]
    public void Submeshes_keep_their_own_triangles()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad());
        mesh.SubMeshCount = 3;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 3, 0], 2);
        // The combined list joins the submeshes in order, and the unwritten submesh 1 adds nothing
        // between the other two.
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([2, 3, 0], mesh.GetTriangles(2));
        mesh.SubMeshCount = 2;
        Assert.Equal([0, 1, 2], mesh.Triangles);
        mesh.SubMeshCount = 3;
        Assert.Empty(mesh.GetTriangles(2)); // dropped when it shrank
        // Assigning the whole list replaces the submesh layout as well: the mesh falls back to one
        // submesh holding these triangles. The count can never go below one, as the last line
        // checks.
        mesh.Triangles = [3, 2, 1];
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SubMeshCount = 0);
    }

    [Fact]
    public void Bounds_follow_the_vertices_until_set_and_again_after_a_recompute()
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad());
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
        // Until bounds are assigned, they come from the current vertices, taken per axis: the
        // smallest values give (-2, 0, 0) and the largest (0, 3, 1).
        mesh.SetVertices([new(-2, 0, 0), new(0, 3, 1)]);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-2, 0, 0), new Vector3(0, 3, 1)), mesh.Bounds);
        var fixedBox = new Bounds(Vector3.Zero, new Vector3(10, 10, 10));
        // Assigned bounds stay in force through later vertex writes, even where they no longer
        // match the geometry.
        mesh.Bounds = fixedBox;
        mesh.SetVertices(Quad());
        Assert.Equal(fixedBox, mesh.Bounds);
        // Recomputing drops the assigned box and makes the bounds follow vertex writes again,
        // which the single point afterwards shows with a box of zero size.
        mesh.RecomputeBounds();
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
        mesh.SetVertices([new(5, 5, 5)]);
        Assert.Equal(new Bounds(new Vector3(5, 5, 5), Vector3.Zero), mesh.Bounds);
    }

    [Fact]
    public void A_copy_shares_nothing_with_its_source()
    {
        // The function maps a face number to its submesh, so faces 0 to 2 go to submesh 0 and
        // faces 3 to 5 to submesh 1. Six faces of four vertices give the 24 colours needed below.
        var source = TestMeshes.Cube(f => f < 3 ? 0 : 1, 2);
        source.SetColors(Enumerable.Repeat(Color.Red, 24).ToArray());
        var copy = source.Copy();
        Assert.Equal(source.Vertices, copy.Vertices);
        Assert.Equal(source.Normals, copy.Normals);
        Assert.Equal(source.Colors, copy.Colors);
        Assert.Equal(source.GetTriangles(1), copy.GetTriangles(1));
        Assert.Equal(source.Bounds, copy.Bounds);
        // The copy is overwritten at the same vertex count, so a shared array would show up in the
        // source. Its first corner must stay at (-1, -1, -1), and submesh 1 must keep 3 faces x 6
        // indices = 18.
        copy.SetVertices(new Vector3[24]);
        copy.SetTriangles([0, 1, 2], 1);
        Assert.Equal(new Vector3(-1, -1, -1), source.Vertices[0]);
        Assert.Equal(18, source.GetTriangles(1).Length);
    }

    [Theory]
    [InlineData("plain", 1f, 0f, -1f, 0f, 1f)]    // u along +x, v along +y, facing -z
    [InlineData("turned", 0f, -1f, -1f, 1f, 0f)]  // turned a quarter: u along -y, v along +x (same handedness)
    [InlineData("mirrored", -1f, 0f, 1f, 0f, 1f)] // u along -x, v along +y: the other handedness
    public void Tangents_follow_u_and_their_sign_turns_the_normal_cross_into_v(string uvs, float tx, float ty, float w, float bx, float by)
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad());
        // The positions stay fixed and only the texture coordinates move, so differences in the
        // tangents come from the mapping alone. In "turned", u falls from 1 to 0 as y rises, which
        // gives the tangent (0, -1, 0).
        mesh.SetUVs(uvs switch
        {
            "plain" => [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            "turned" => [new(1, 0), new(0, 0), new(0, 1), new(1, 1)],
            _ => [new(1, 0), new(1, 1), new(0, 1), new(0, 0)],
        });
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        mesh.RecomputeNormals();
        mesh.RecomputeTangents();
        foreach (var t in mesh.Tangents)
        {
            Assert.Equal(tx, t.X, 4); Assert.Equal(ty, t.Y, 4); Assert.Equal(0, t.Z, 4); Assert.Equal(w, t.W);
            // The quad is flat, so the first normal serves for the other vertices too. For
            // "plain", (0, 0, -1) x (1, 0, 0) = (0, -1, 0), and the sign -1 turns that into +y,
            // the direction of v.
            var b = Vector3.Cross(mesh.Normals[0], new Vector3(t.X, t.Y, t.Z)) * t.W;
            Assert.Equal(bx, b.X, 4);
            Assert.Equal(by, b.Y, 4);
        }
    }

    [Fact]
    public void Tangents_need_normals_and_texture_coordinates()
    {
        var mesh = new Mesh { Name = "bare" };
        mesh.SetVertices(Quad());
        mesh.SetTriangles([0, 1, 2]);
        // With both inputs missing, the normals are reported first; the texture coordinate message
        // appears only once normals exist.
        Assert.Contains("no normals", Assert.Throws<InvalidOperationException>(mesh.RecomputeTangents).Message);
        mesh.RecomputeNormals();
        Assert.Contains("no texture coordinates", Assert.Throws<InvalidOperationException>(mesh.RecomputeTangents).Message);
    }

    [Fact]
    public void A_mesh_renderer_draws_submesh_i_with_material_i_and_extra_materials_again_over_the_last()
    {
        var o = new SceneObject("cube");
        // Faces 0 and 1 form submesh 0 with 2 x 6 = 12 indices, and the other four form submesh 1
        // with 24.
        o.AddComponent<MeshFilter>().Mesh = TestMeshes.Cube(f => f < 2 ? 0 : 1, 2);
        var r = o.AddComponent<MeshRenderer>();
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var device = (NullRenderBackend)Render.Backend;
        var m = new Material(Shader.Find(Shader.DefaultName)!);
        (int Calls, int Indices) Frame(params Material?[] materials)
        {
            r.Materials = materials;
            // The device counters keep running from frame to frame, so both are read before the
            // frame and subtracted afterwards.
            int calls = device.DrawCalls, drawn = device.VerticesDrawn;
            Host.RunFrames(1);
            return (device.DrawCalls - calls, device.VerticesDrawn - drawn);
        }
        Assert.Equal((1, 12), Frame(m));           // submesh 0: two faces
        Assert.Equal((2, 36), Frame(m, m));        // and submesh 1: four faces
        Assert.Equal((3, 60), Frame(m, m, m));     // the third pass redraws submesh 1
        Assert.Equal((1, 24), Frame(null, m));     // no material, no submesh 0
    }

    [Fact]
    public void A_collected_mesh_gives_its_device_buffers_back()
    {
        var device = (NullRenderBackend)Render.Backend;
        var material = new Material(Shader.Find(Shader.DefaultName)!);
        // Meshes earlier tests left for the collector go first, so only this test's are counted.
        GC.Collect();
        // Waiting matters because finalizers run on their own thread, and a mesh finalized later
        // would disturb the count.
        GC.WaitForPendingFinalizers();
        var first = TestMeshes.Grid(1, 1);
        // This draw releases what was already waiting and creates the buffers of the first mesh,
        // so the baseline read next includes that mesh.
        Render.DrawMesh(first, Matrix4x4.Identity, material);
        int live = device.LiveGeometries;
        // The meshes are created in a separate function so that no local of the test method still
        // refers to them when the collection runs.
        static void DrawThrowaway(Material m)
        {
            var mesh = new Mesh();
            mesh.SetVertices(Quad());
            mesh.SetTriangles([0, 1, 2]);
            Render.DrawMesh(mesh, Matrix4x4.Identity, m);
        }
        for (int i = 0; i < 5; i++) DrawThrowaway(material);
        Assert.Equal(live + 5, device.LiveGeometries);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var kept = TestMeshes.Grid(1, 1);
        Render.DrawMesh(kept, Matrix4x4.Identity, material); // the next draw frees them on this thread
        // The five throwaway geometries are gone and the kept one has been added, hence one above
        // the baseline.
        Assert.Equal(live + 1, device.LiveGeometries);
        GC.KeepAlive(kept);
        // Without this the first mesh could be collected along with the throwaway ones, and the
        // count would come out one short.
        GC.KeepAlive(first);
    }
}
