using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Cameras rendered by hand, also from inside another camera's render, on the Raylib device.</summary>
public class NestedCameraPixelTests
{
    /// <summary>Renders a hidden camera into a texture whenever its object is about to be drawn, and shows that texture.</summary>
    public sealed class Reflector : Component, IRenderObjectHandler
    {
        public Camera? Reflection;
        public Material? Surface;
        public readonly List<string> SeenBy = new();
        bool inside;

        public void OnWillRenderObject()
        {
            if (inside || Reflection == null || Surface == null) return;
            inside = true;
            try
            {
                SeenBy.Add(Camera.Current!.Name);
                Reflection.RenderNow();
                Surface.MainTex = Reflection.Target;
                Assert.Equal("main", Camera.Current!.Name); // the outer camera is current again
            }
            finally { inside = false; }
        }

        public void OnRenderObject() { }
    }

    static Camera Cam(string name, Vector3 position, float size, RenderTexture target, float depth, Color background)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = size;
        c.Target = target;
        c.Depth = depth;
        c.BackgroundColor = background;
        return c;
    }

    static SpriteRenderer Square(Color color, Vector3 position, float size, int order = 0, int layer = 0)
    {
        var o = new SceneObject("square") { Layer = layer };
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(size, size, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void A_reflection_rendered_from_a_will_render_callback_leaves_its_camera_and_the_later_ones_drawing() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        using RenderTexture main = new(8, 8), reflection = new(4, 4), second = new(2, 2), third = new(2, 2);
        // The main camera shows world -4..4 on 8x8 pixels; two more cameras after it look elsewhere.
        var mainCam = Cam("main", new Vector3(0, 0, -10), 4, main, 0, Color.Black);
        mainCam.CullingMask = ~(1 << 5);
        var secondCam = Cam("second", new Vector3(10, 0, -10), 1, second, 1, Color.Black);
        secondCam.CullingMask = ~(1 << 5) & ~(1 << 4);
        var thirdCam = Cam("third", new Vector3(10, 0, -10), 1, third, 2, Color.Black);
        thirdCam.CullingMask = ~(1 << 4);
        // The hidden camera sees only the green square, on a red background.
        var reflectionCam = Cam("reflection", new Vector3(0, 2, -10), 1, reflection, 0, Color.Red);
        reflectionCam.CullingMask = 1;
        reflectionCam.Enabled = false;

        Square(Color.Green, new Vector3(0, 2, 0), 2);                          // rows 5..6 of the main view
        Square(new Color(1, 1, 0, 1), new Vector3(1.5f, -1.5f, 0), 1, order: 10);    // over the mirror, drawn after it
        Square(Color.Blue, new Vector3(10, 0, 0), 2);                         // what the second camera sees
        Square(Color.White, new Vector3(10, 0, 0), 2, order: 5, layer: 5);    // what only the third sees on top

        // The mirror: a 4 x 2 quad (rows 1..2, columns 2..5 of the main view) showing the reflection texture.
        var mirror = new SceneObject("mirror") { Layer = 4 };
        mirror.Transform.Position = new Vector3(0, -2, 0);
        var mesh = new Mesh();
        mesh.SetVertices([new(-2, -1, 0), new(-2, 1, 0), new(2, 1, 0), new(2, -1, 0)]);
        mesh.SetUVs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        mirror.AddComponent<MeshFilter>().Mesh = mesh;
        var surface = new Material(Shader.Find(Shader.DefaultName)!);
        mirror.AddComponent<MeshRenderer>().Material = surface;
        var reflector = mirror.AddComponent<Reflector>();
        reflector.Reflection = reflectionCam;
        reflector.Surface = surface;

        host.RunFrames(2);

        Assert.False(log.Entries.Any(e => e.Level >= LogLevel.Warning), log.ToString());
        Assert.Equal(["main", "main"], reflector.SeenBy);
        Assert.All(reflection.ReadPixels(), p => Near(Rgba(0, 255, 0, 255), p));
        var px = main.ReadPixels();
        Near(Rgba(0, 255, 0, 255), px[5 * 8 + 3]);   // the square
        Near(Rgba(0, 255, 0, 255), px[1 * 8 + 3]);   // the mirror, showing the reflection
        Near(Rgba(255, 255, 0, 255), px[2 * 8 + 5]); // drawn after the mirror: the main render went on
        Near(Rgba(0, 0, 0, 255), px[7 * 8 + 0]);
        Assert.All(second.ReadPixels(), p => Near(Rgba(0, 0, 255, 255), p));
        Assert.All(third.ReadPixels(), p => Near(Rgba(255, 255, 255, 255), p));
    });

    [Fact]
    public void A_camera_rendered_by_hand_puts_the_target_view_and_viewport_back() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using RenderTexture outer = new(4, 4), inner = new(2, 2);
        var cam = Cam("by hand", new Vector3(0, 0, -10), 1, inner, 0, Color.Blue);
        cam.Enabled = false;
        RenderTexture.Active = outer;
        Render.Clear(Color.Black);
        var projection = Matrices.Orthographic(0, 4, 0, 4, -1, 1);
        Render.ViewProjection = projection;
        Render.SetViewport(new Rect(0, 0, 2, 2));
        cam.RenderNow();
        Assert.Same(outer, RenderTexture.Active);
        Assert.Equal(projection, Render.ViewProjection);
        // Still limited to the bottom-left quarter: a clear reaches only there.
        Render.Clear(Color.Red);
        RenderTexture.Active = null;
        var px = outer.ReadPixels();
        Near(Rgba(255, 0, 0, 255), px[0]);
        Near(Rgba(0, 0, 0, 255), px[3 * 4 + 3]);
        Assert.All(inner.ReadPixels(), p => Near(Rgba(0, 0, 255, 255), p));
    });

    [Theory]
    [InlineData(RenderTextureFormat.ARGB32, 24)]
    [InlineData(RenderTextureFormat.RGB565, 16)]
    [InlineData(RenderTextureFormat.ARGB32, 0)]
    public void Render_textures_have_the_format_and_depth_asked_for(RenderTextureFormat format, int depth) => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var rt = new RenderTexture(8, 8, depth, format);
        Assert.Equal(format, rt.Format);
        Assert.Equal(depth, rt.Depth);
        // A perspective camera draws a near red quad after a far blue one: with depth, red stays in front.
        var cam = new SceneObject("eye").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.Target = rt;
        cam.BackgroundColor = Color.Black;
        Quad(Color.Red, 0, 0);
        Quad(Color.Blue, 2, 1);
        host.RunFrames(1);
        var c = rt.ReadPixel(4, 4);
        var expected = depth > 0 ? Rgba(255, 0, 0, 255) : Rgba(0, 0, 255, 255);
        Near(expected, c, format == RenderTextureFormat.RGB565 ? 8 : 2);
    });

    static void Quad(Color color, float z, int order)
    {
        var o = new SceneObject("quad");
        o.Transform.Position = new Vector3(0, 0, z);
        var mesh = new Mesh();
        mesh.SetVertices([new(-3, -3, 0), new(-3, 3, 0), new(3, 3, 0), new(3, -3, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(Shader.Find(Shader.DefaultName)!) { Color = color };
        r.SortingOrder = order;
    }
}
