/*
 * Draws meshes through a camera into a small render texture, then reads pixels back to check
 * materials, submeshes and per-frame vertex rewrites. Each test runs on the render thread and gets
 * its host, camera and target from Scene, adds a mesh, runs frames and samples the result. Pixels
 * come back as one flat array indexed by row * width + column. One test also measures allocations,
 * both in the mesh writes and in the host's frames.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Meshes drawn by cameras on the Raylib device, read back.</summary>
public class MeshPixelTests
{
    /// <summary>A perspective camera at (0, 0, -5) looking along +z into a size x size target.</summary>
    static (HeadlessHost Host, Camera Camera, RenderTexture Target) Scene(int size = 32)
    {
        // The host is created before the target, and the caller owns both. The nested usings in
        // the tests dispose the target first, then the host.
        var host = new HeadlessHost();
        var target = new RenderTexture(size, size);
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(0, 0, -5);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        return (host, cam, target);
    }

    static Material Plain(Color c) => new(Shader.Find(Shader.DefaultName)!) { Color = c };

    [Fact]
    public void A_cube_with_two_submeshes_draws_each_with_its_own_material() => RenderThread.Run(() =>
    {
        var (host, _, target) = Scene();
        using (host)
        using (target)
        {
            // The -z, +z and +y faces in submesh 0; -y, +x and -x in submesh 1.
            var cube = new SceneObject("cube");
            // The selector receives a face index: faces 0 to 2 go to submesh 0 and the rest to
            // submesh 1. Materials are matched by position, so submesh 0 is red and submesh 1
            // blue.
            cube.AddComponent<MeshFilter>().Mesh = TestMeshes.Cube(f => f < 3 ? 0 : 1, 2);
            cube.AddComponent<MeshRenderer>().Materials = [Plain(Color.Red), Plain(Color.Blue)];
            // Turned 45 degrees about y: the -z face shows on the left, the +x face on the right.
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            host.RunFrames(1);
            var px = target.ReadPixels();
            // Row 16 is the middle of the 32-pixel target. Column 11 lies left of the cube's
            // centre edge, column 21 right of it, and column 1 outside the cube.
            Near(Rgba(255, 0, 0, 255), px[16 * 32 + 11]);
            Near(Rgba(0, 0, 255, 255), px[16 * 32 + 21]);
            Near(Rgba(0, 0, 0, 255), px[16 * 32 + 1]);
        }
    });

    [Fact]
    public void A_5000_vertex_mesh_rewritten_every_frame_for_600_frames_allocates_nothing_after_the_first() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene(64);
        using (host)
        using (target)
        {
            cam.Orthographic = true;
            cam.OrthographicSize = 40;
            // Centred on 35 with a half-height of 40, the square view covers -5 to 75 on both
            // axes.
            cam.Transform.Position = new Vector3(35, 35, -5);
            var mesh = TestMeshes.Grid(70, 70); // 71 x 71 = 5,041 vertices
            mesh.MarkDynamic();
            var o = new SceneObject("cloth");
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = Plain(Color.White);
            var positions = mesh.Vertices;
            // Serves as the unmoved base: each frame offsets from rest, so the sway stays within 1
            // unit. If this were the same array as positions, the offsets would pile up.
            var rest = mesh.Vertices;
            var colors = new Color32[positions.Length];
            var phases = new PhaseAllocations(host);
            long writes = 0;
            void Frame(int f)
            {
                // Mesh writes happen outside the host's frame, so their allocations are counted
                // here and apart from phases.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < positions.Length; i++)
                {
                    positions[i] = rest[i] + new Vector3(MathF.Sin(f * 0.05f + i * 0.01f), 0, 0);
                    // The byte casts wrap: at f = 100, f * 3 = 300 is stored as 44.
                    colors[i] = new Color32((byte)(f * 3), (byte)i, 128, 255);
                }
                mesh.SetVertices(positions);
                mesh.SetColors(colors);
                mesh.RecomputeNormals();
                writes += GC.GetAllocatedBytesForCurrentThread() - before;
                host.RunFrames(1);
            }
            // The first frame may allocate, so both counters are cleared after it and only the 599
            // that follow are judged.
            Frame(0);
            phases.Reset();
            writes = 0;
            for (int f = 1; f < 600; f++) Frame(f);
            Assert.True(writes == 0, $"the mesh writes allocated {writes} bytes");
            Assert.True(phases.Total == 0, phases.ToString());
            // And it drew the last frame's colours: frame 599's red is (599 * 3) % 256 = 5 (green follows the vertex).
            var c = target.ReadPixels()[32 * 64 + 32];
            Assert.True(Math.Abs(c.R - 5) <= 2 && Math.Abs(c.B - 128) <= 2, c.ToString());
        }
    });

    [Fact]
    public void A_mesh_rewritten_every_frame_shows_its_latest_vertices_and_colours() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene(8);
        using (host)
        using (target)
        {
            cam.Orthographic = true;
            cam.OrthographicSize = 4;
            cam.Transform.Position = new Vector3(4, 4, -5); // world 0..8 on the 8x8 target
            var mesh = TestMeshes.Grid(2, 2);
            var o = new SceneObject("grid");
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = Plain(Color.White);
            var positions = mesh.Vertices;
            var colors = new Color32[positions.Length];
            for (int frame = 0; frame < 3; frame++)
            {
                // Frame f: the grid spans x f..f+2, y 0..2, coloured by frame.
                for (int i = 0; i < positions.Length; i++)
                {
                    // The grid has three vertices a row, so i = 5 is column 2, row 1. The shift is
                    // frame * 2, so the frames span x 0..2, 2..4 and 4..6.
                    positions[i] = new Vector3(i % 3 + frame * 2, i / 3, 0);
                    colors[i] = frame == 2 ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255);
                }
                // Unlike the 5,041-vertex test, this mesh is never marked dynamic, so rewriting
                // must show up for an ordinary mesh too.
                mesh.SetVertices(positions);
                mesh.SetColors(colors);
                host.RunFrames(1);
            }
            var px = target.ReadPixels();
            // One pixel is one world unit here, and row 0 is the bottom. Row 1, column 5 covers x
            // 5..6, y 1..2, inside the last frame's green grid.
            Near(Rgba(0, 255, 0, 255), px[1 * 8 + 5]);
            Near(Rgba(0, 0, 0, 255), px[1 * 8 + 1]); // where the first frames drew: cleared since
        }
    });
}
