using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Meshes drawn by cameras on the Raylib device, read back.</summary>
public class MeshPixelTests
{
    /// <summary>A perspective camera at (0, 0, -5) looking along +z into a size x size target.</summary>
    static (HeadlessHost Host, Camera Camera, RenderTexture Target) Scene(int size = 32)
    {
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
            cube.AddComponent<MeshFilter>().Mesh = TestMeshes.Cube(f => f < 3 ? 0 : 1, 2);
            cube.AddComponent<MeshRenderer>().Materials = [Plain(Color.Red), Plain(Color.Blue)];
            // Turned 45 degrees about y: the -z face shows on the left, the +x face on the right.
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            host.RunFrames(1);
            var px = target.ReadPixels();
            Near(Rgba(255, 0, 0, 255), px[16 * 32 + 11]);
            Near(Rgba(0, 0, 255, 255), px[16 * 32 + 21]);
            Near(Rgba(0, 0, 0, 255), px[16 * 32 + 1]);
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
                    positions[i] = new Vector3(i % 3 + frame * 2, i / 3, 0);
                    colors[i] = frame == 2 ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255);
                }
                mesh.SetVertices(positions);
                mesh.SetColors(colors);
                host.RunFrames(1);
            }
            var px = target.ReadPixels();
            Near(Rgba(0, 255, 0, 255), px[1 * 8 + 5]);
            Near(Rgba(0, 0, 0, 255), px[1 * 8 + 1]); // where the first frames drew: cleared since
        }
    });
}
