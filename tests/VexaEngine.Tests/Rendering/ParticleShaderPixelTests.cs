/*
 * Draws one textured quad with the particle shader and compares single pixels with blend results
 * worked out by hand. Draw builds a fresh scene per call, lets the test adjust the material, runs
 * one frame and returns one pixel from each half. The test bodies run through RenderThread.Run,
 * and the half-clear side is compared with a small tolerance for rounding.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>"Vexa/Particle" on the Raylib device: a quad whose picture is opaque on the left and half clear on the right.</summary>
public class ParticleShaderPixelTests
{
    const int Size = 32;

    /// <summary>The pixel in the middle of the left half and of the right half.</summary>
    static (Color32 Left, Color32 Right) Draw(Color vertex, Color background, Action<Material> setUp)
    {
        var host = new HeadlessHost();
        var target = new RenderTexture(Size, Size);
        // The usings unwind in reverse, so the target is released before the host that it depends
        // on.
        using (host)
        using (target)
        {
            var cam = new SceneObject("camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -5);
            cam.Orthographic = true;
            // Half the view height is 1, so the view spans -1 to 1 and the quad fills the square
            // target exactly.
            cam.OrthographicSize = 1;
            cam.Target = target;
            cam.BackgroundColor = background;

            var picture = Texture2D.FromPixels(2, 1, [new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 128)]);
            // Point filtering keeps the two texels apart; smoothing would blend their alphas at
            // the sampled pixels.
            picture.FilterMode = FilterMode.Point;
            var mesh = new Mesh();
            mesh.SetVertices([new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0)]);
            mesh.SetUVs([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
            mesh.SetColors([vertex, vertex, vertex, vertex]);
            mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
            var material = new Material(Shader.Find(Shader.ParticleName)!) { MainTex = picture };
            setUp(material);
            var quad = new SceneObject("particle");
            quad.AddComponent<MeshFilter>().Mesh = mesh;
            quad.AddComponent<MeshRenderer>().Material = material;
            host.RunFrames(1);
            var px = target.ReadPixels();
            // Start of the middle row: 16 x 32 = 512. The samples are then at columns 8 and 24,
            // well away from the seam at 16.
            int row = Size / 2 * Size;
            picture.Dispose();
            return (px[row + Size / 4], px[row + 3 * Size / 4]);
        }
    }

    [Fact]
    public void The_picture_is_tinted_by_the_vertex_colour_and_blended_by_its_alpha() => RenderThread.Run(() =>
    {
        var (left, right) = Draw(new Color(1, 0, 0, 1), Color.Black, _ => { });
        Near(Rgba(255, 0, 0, 255), left);
        // Source alpha is 128 / 255, about 0.5, so red is halved to 128. Alpha is blended by the
        // same factors: 0.5 x 128 + 0.5 x 255 is about 191.
        Near(Rgba(128, 0, 0, 191), right, 3);
    });

    [Fact]
    public void Core_whitens_the_opaque_middle_and_leaves_the_clear_rim_coloured() => RenderThread.Run(() =>
    {
        var (left, right) = Draw(new Color(1, 0, 0, 1), Color.Black, m => m.SetFloat("_Core", 1));
        Near(Rgba(255, 255, 255, 255), left);
        // Half opaque: an eighth whitened, then half over black (the target keeps the blended alpha).
        Near(Rgba(128, 16, 16, 191), right, 3);
    });

    [Fact]
    public void With_One_as_the_destination_factor_the_light_adds_to_what_is_behind() => RenderThread.Run(() =>
    {
        var (left, right) = Draw(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1), m => m.SetFloat("_BlendDst", (float)BlendFactor.One));
        Near(Rgba(255, 0, 255, 255), left);
        // The destination keeps its full value, so blue stays 255 while half the red is added;
        // alpha would pass 255 and is clamped there.
        Near(Rgba(128, 0, 255, 255), right, 3);
    });

    [Fact]
    public void The_material_colour_tints_every_particle() => RenderThread.Run(() =>
    {
        // Vertex colour and picture are both white on the left, so the green can only come from
        // the material.
        var (left, _) = Draw(Color.White, Color.Black, m => m.Color = new Color(0, 1, 0, 1));
        Near(Rgba(0, 255, 0, 255), left);
    });
}
