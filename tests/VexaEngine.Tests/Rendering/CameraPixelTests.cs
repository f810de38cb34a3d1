/*
 * Renders small scenes through real cameras and compares the pixels read back with expected
 * colours. Scene supplies a host, a camera and a target whose pixels coincide with world units, so
 * pixel (x, y) is px[y * 4 + x] with row 0 at the bottom. A test then adds sprites or quads, runs
 * frames on the host and reads the target. The bodies go through RenderThread.Run because the
 * device accepts calls only from the thread that opened its window.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Scenes rendered by cameras into render textures on the Raylib device, read back.</summary>
public class CameraPixelTests
{
    /// <summary>An orthographic camera showing world units 0..4 by 0..4 on a 4x4 target (1 unit per pixel).</summary>
    static (HeadlessHost Host, Camera Camera, RenderTexture Target) Scene(int size = 4)
    {
        // The caller owns the host and must dispose it. Camera position and half-height both come
        // from size, so the view's lower left corner stays at the world origin: for 4, the centre
        // is (2, 2) and the half-height 2.
        var host = new HeadlessHost();
        var target = new RenderTexture(size, size);
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(size / 2f, size / 2f, -10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size / 2f;
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        return (host, cam, target);
    }

    /// <summary>
    /// The scale sets the size, as the sprite itself is one unit wide. The pivot is its middle, so
    /// size 2 at (2, 2) covers 1..3 on both axes.
    /// </summary>
    static SpriteRenderer Square(Color color, Vector3 position, float sizeInUnits = 2)
    {
        var o = new SceneObject("square");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(sizeInUnits, sizeInUnits, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        r.Color = color;
        return r;
    }

    [Theory]
    [InlineData("Default", 1, "Default", 0, 0f, 0f, "red")]   // higher order on top
    [InlineData("Default", 0, "Default", 1, 0f, 0f, "blue")]
    [InlineData("Front", 0, "Default", 5, 0f, 0f, "red")]     // a later layer beats any order
    [InlineData("Default", 0, "Default", 0, -1f, 1f, "red")]  // same place in sorting: the nearer one on top
    [InlineData("Default", 0, "Default", 0, 1f, -1f, "blue")]
    public void Sorting_decides_which_sprite_is_on_top(string redLayer, int redOrder, string blueLayer, int blueOrder, float redZ, float blueZ, string top) => RenderThread.Run(() =>
    {
        // The layer is registered before a renderer names it, and the third data row relies on it
        // sorting after Default.
        SortingLayers.Add("Front");
        var (host, _, target) = Scene();
        using (host)
        {
            var red = Square(Color.Red, new Vector3(2, 2, redZ));
            red.SortingLayerName = redLayer; red.SortingOrder = redOrder;
            var blue = Square(Color.Blue, new Vector3(2, 2, blueZ));
            blue.SortingLayerName = blueLayer; blue.SortingOrder = blueOrder;
            host.RunFrames(1);
            var px = target.ReadPixels();
            // Pixel (2, 2) lies under both squares, so its colour tells which was drawn last;
            // pixel (0, 0) lies outside both and must keep the background.
            Near(top == "red" ? Rgba(255, 0, 0, 255) : Rgba(0, 0, 255, 255), px[2 * 4 + 2]);
            Near(Rgba(0, 0, 0, 255), px[0]);
        }
    });

    [Fact]
    public void Equal_sprites_keep_their_drawing_order_when_others_come_and_go() => RenderThread.Run(() =>
    {
        var (host, _, target) = Scene();
        using (host)
        {
            // Same layer, order and depth: the one enabled last draws on top.
            var red = Square(Color.Red, new Vector3(2, 2, 0));
            var green = Square(Color.Green, new Vector3(2, 2, 0));
            var blue = Square(Color.Blue, new Vector3(2, 2, 0));
            host.RunFrames(1);
            Near(Rgba(0, 0, 255, 255), target.ReadPixels()[2 * 4 + 2]);
            // Taking red out must not reorder the two that remain, so blue still has to cover
            // green.
            SceneObject.Destroy(red.SceneObject);
            host.RunFrames(2);
            Near(Rgba(0, 0, 255, 255), target.ReadPixels()[2 * 4 + 2]);
            blue.Enabled = false;
            host.RunFrames(1);
            Near(Rgba(0, 255, 0, 255), target.ReadPixels()[2 * 4 + 2]);
            blue.Enabled = true; // enabled again: now the newest
            // Green is switched on after blue, which makes it the newest and puts it on top. Had
            // enabling kept the old places, blue would win here.
            green.Enabled = false; green.Enabled = true;
            host.RunFrames(1);
            Near(Rgba(0, 255, 0, 255), target.ReadPixels()[2 * 4 + 2]);
        }
    });

    [Fact]
    public void A_cloned_sprite_is_drawn_like_its_original() => RenderThread.Run(() =>
    {
        var (host, _, target) = Scene();
        using (host)
        {
            var original = Square(Color.Red, new Vector3(1, 1, 0));
            // The original is drawn once before cloning, so the copy is taken from a renderer
            // already in use and still has to get drawn in its own right.
            host.RunFrames(1);
            var copy = SceneObject.Clone(original.SceneObject);
            copy.Transform.Position = new Vector3(3, 3, 0);
            host.RunFrames(1);
            var px = target.ReadPixels();
            Near(Rgba(255, 0, 0, 255), px[0]);
            // The copy covers 2..4 on both axes and the original 0..2, so this pixel can only be
            // red if the clone was drawn.
            Near(Rgba(255, 0, 0, 255), px[3 * 4 + 3]);
        }
    });

    [Fact]
    public void Camera_places_sprites_by_world_position() => RenderThread.Run(() =>
    {
        var (host, _, target) = Scene();
        using (host)
        {
            Square(Color.Green, new Vector3(1, 3, 0));   // covers x 0..2, y 2..4
            host.RunFrames(1);
            var px = target.ReadPixels();
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    Near(x < 2 && y >= 2 ? Rgba(0, 255, 0, 255) : Rgba(0, 0, 0, 255), px[y * 4 + x]);
        }
    });

    [Fact]
    public void Viewport_rect_limits_the_clear_and_the_drawing() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene();
        using (host)
        {
            // The whole target starts white, a colour the camera does not produce here, so pixels
            // that it leaves alone can be told from those it clears to black.
            RenderTexture.Active = target;
            Render.Clear(Color.White);
            RenderTexture.Active = null;
            // The right half of the target: columns 0 and 1 must stay white, and column 3 must be
            // cleared.
            cam.Viewport = new Rect(0.5f, 0, 0.5f, 1);
            host.RunFrames(1);
            var px = target.ReadPixels();
            for (int y = 0; y < 4; y++)
            {
                Near(Rgba(255, 255, 255, 255), px[y * 4]);
                Near(Rgba(255, 255, 255, 255), px[y * 4 + 1]);
                Near(Rgba(0, 0, 0, 255), px[y * 4 + 3]);
            }
        }
    });

    [Fact]
    public void Property_block_recolours_one_renderer_of_a_shared_material() => RenderThread.Run(() =>
    {
        var (host, _, target) = Scene();
        using (host)
        {
            var shared = new Material(Shader.Find(Shader.DefaultName)!);
            var left = Square(Color.White, new Vector3(1, 2, 0));
            var right = Square(Color.White, new Vector3(3, 2, 0));
            left.Material = shared;
            right.Material = shared;
            right.PropertyBlock = new PropertyBlock();
            // The block overrides the colour for this renderer alone. The left square and the
            // shared material's own colour are checked below to make sure that the override did
            // not leak into them.
            right.PropertyBlock.SetColor("_Color", Color.Green);
            host.RunFrames(1);
            var px = target.ReadPixels();
            Near(Rgba(255, 255, 255, 255), px[2 * 4 + 0]);
            Near(Rgba(0, 255, 0, 255), px[2 * 4 + 3]);
            Assert.Equal(Color.White, shared.Color);
        }
    });

    [Fact]
    public void Post_processing_output_is_what_reaches_the_target() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene();
        using (host)
        {
            // Four units fill the target with white, so red in the result can come only from the
            // effect.
            Square(Color.White, new Vector3(2, 2, 0), 4);
            var fx = cam.SceneObject.AddComponent<TintEffect>();
            fx.Tint = new Material(Shader.Find(Shader.DefaultName)!) { Color = new Color(1, 0, 0, 1) };
            // Factors 1 and 0 make the tinted picture replace what the destination holds: white ×
            // red gives plain red.
            fx.Tint.SetFloat("_BlendSrc", 1);
            fx.Tint.SetFloat("_BlendDst", 0);
            host.RunFrames(1);
            Assert.All(target.ReadPixels(), p => Near(Rgba(255, 0, 0, 255), p));
        }
    });

    [Fact]
    public void Sky_material_fills_the_view_behind_the_scene() => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene();
        using (host)
        {
            cam.ClearMode = CameraClearMode.Sky;
            cam.SkyMaterial = new Material(Shader.Find(Shader.DefaultName)!) { Color = Color.Blue };
            // Covers the lower left quarter only. Pixel (0, 0) shows that the sky does not hide
            // the sprite, and pixel (3, 3) that it fills the rest.
            Square(Color.Red, new Vector3(1, 1, 0));
            host.RunFrames(1);
            var px = target.ReadPixels();
            Near(Rgba(255, 0, 0, 255), px[0]);
            Near(Rgba(0, 0, 255, 255), px[3 * 4 + 3]);
        }
    });

    /// <summary>
    /// Makes a 6 by 6 quad around (2, 2), wound clockwise as the camera sees it. It is large enough
    /// to lie under the centre pixel at either depth used below, in both projections.
    /// </summary>
    static MeshRenderer Quad(Color color, float z, int order)
    {
        var o = new SceneObject("quad");
        o.Transform.Position = new Vector3(2, 2, z);
        var mesh = new Mesh { Vertices = [new(-3, -3, 0), new(-3, 3, 0), new(3, 3, 0), new(3, -3, 0)] };
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(Shader.Find(Shader.DefaultName)!) { Color = color };
        r.SortingOrder = order;
        return r;
    }

    [Theory]
    [InlineData(true, "blue")]    // orthographic: sorting order decides, the later quad covers
    [InlineData(false, "red")]    // perspective: depth decides, the nearer quad stays in front
    public void Meshes_sort_in_2D_and_depth_test_in_perspective(bool orthographic, string seen) => RenderThread.Run(() =>
    {
        var (host, cam, target) = Scene();
        using (host)
        {
            // The quads stand 10 and 15 units from the camera and their sorting orders run the
            // other way, so the two rules give different colours at the centre pixel.
            cam.Orthographic = orthographic;
            Quad(Color.Red, 0, 0);   // nearer, drawn first
            Quad(Color.Blue, 5, 1);  // farther, drawn later
            host.RunFrames(1);
            Near(seen == "red" ? Rgba(255, 0, 0, 255) : Rgba(0, 0, 255, 255), target.ReadPixels()[2 * 4 + 2]);
        }
    });

    public sealed class TintEffect : Component, IRenderImageHandler
    {
        public Material? Tint;
        /// <summary>
        /// The handler itself has to fill the destination; here it does so by copying the camera's
        /// picture through the tint material.
        /// </summary>
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Render.CopyTexture(source, destination, Tint);
    }
}
