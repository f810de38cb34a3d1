/*
 * Checks camera mathematics, culling and callbacks without drawing real pixels, on a
 * NullRenderBackend that the constructor installs. NewCamera and NewSprite build the scene, and
 * host.RunFrames drives the rendering. Recorder components write the callbacks they receive into
 * static lists, which the tests compare with the expected lines. The expected screen positions
 * rest on a 1280 by 720 screen, whose centre is (640, 360).
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>Camera matrices and conversions, culling and notifications, on the null device.</summary>
public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    public CameraTests()
    {
        // The device in use is shut down before the null one takes its place. The recorder's lists
        // are static and outlive a test, so they are emptied here or lines from an earlier test
        // would spoil the exact comparisons.
        Render.Shutdown();
        Render.UseBackend(new NullRenderBackend());
        Recorder.Lines.Clear();
        Recorder.Sources.Clear();
    }

    public void Dispose()
    {
        host.Dispose();
        // Shuts down the null device after the host, so that it does not stay in use for tests
        // that need another one.
        Render.Shutdown();
    }

    /// <summary>
    /// The camera carries the main tag unless a test changes it afterwards. The half-height of 3.6
    /// makes the view 7.2 units high and, at 16:9, 12.8 wide, so x beyond ±6.4 is off screen for a
    /// camera at x = 0.
    /// </summary>
    static Camera NewCamera(bool orthographic, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.OrthographicSize = 3.6f;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 640f, 360f, 10f)]
    [InlineData(6.4f, 3.6f, 0f, 1280f, 720f, 10f)]
    [InlineData(-6.4f, -3.6f, 5f, 0f, 0f, 15f)]
    [InlineData(1f, -1f, -5f, 740f, 260f, 5f)]   // 100 pixels per unit on a 3.6 half-height view of 720 pixels
    public void Orthographic_world_to_screen(float x, float y, float z, float sx, float sy, float sz)
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        // Screen z is the distance along the view and not a pixel value. The last row gives x =
        // 640 + 100, y = 360 - 100 and z = -5 + 10 = 5.
        var s = cam.WorldToScreen(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(sz, s.Z, 3);
    }

    /// <summary>
    /// The columns are orthographic or not, the world point, and the camera's yaw in degrees.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> RoundTrips() => new()
    {
        { true, 0, 0, 0, 0 },
        { true, 2.5f, -1.25f, 3, 30 },
        { false, 0, 0, 0, 0 },
        { false, 1.5f, 0.75f, -2, 0 },
        { false, -3, 2, 20, 45 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_and_world_conversions_round_trip(bool ortho, float x, float y, float z, float yaw)
    {
        var cam = NewCamera(ortho, new Vector3(1, 2, -10), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0.1f, 0));
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreen(world);
        // The way back needs the z that WorldToScreen returned: in perspective a pixel alone names
        // a whole line of points, and the distance picks one of them.
        var back = cam.ScreenToWorld(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        var viewport = cam.WorldToViewport(world);
        Assert.True(Vector3.Distance(cam.ViewportToWorld(viewport), world) < 1e-3f);
    }

    [Fact]
    public void Perspective_camera_sees_straight_ahead_at_the_centre_and_rays_pass_through_points()
    {
        var cam = NewCamera(false, new Vector3(0, 0, -10));
        var centre = cam.WorldToScreen(new Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(15f, centre.Z, 3);

        var target = new Vector3(2, -1, 3);
        var ray = cam.RayThroughScreen(cam.WorldToScreen(target));
        // The ray starts on the near plane, not at the camera.
        Assert.Equal(-10 + cam.Near, ray.Origin.Z, 3);
        var toTarget = Vector3.Normalize(target - ray.Origin);
        // A dot product above 0.99999 means that the two directions differ by less than about 0.26
        // degrees.
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void Orthographic_rays_run_along_the_camera_forward()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        var ray = cam.RayThroughScreen(new Vector3(100, 50, 0));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-5f);
        // Pixel 100 is 540 pixels left of the centre, which is 5.4 units at 100 pixels per unit.
        Assert.Equal((100 - 640) / 100f, ray.Origin.X, 3);
    }

    [Fact]
    public void Projection_can_be_set_by_element_and_reset()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        var before = cam.WorldToScreen(new Vector3(0, 1, 0));
        var p = cam.ProjectionMatrix;
        Matrices.Set(ref p, 1, 1, Matrices.Get(p, 1, 1) * 0.5f); // vertical scale
        Matrices.Set(ref p, 1, 3, Matrices.Get(p, 1, 3) + 0.5f); // vertical offset
        cam.ProjectionMatrix = p;
        var after = cam.WorldToScreen(new Vector3(0, 1, 0));
        // The point starts at y = 460. Halving the scale leaves 50 of its 100 pixels above the
        // centre, and an offset of 0.5 in a range of -1..1 is a quarter of the height, 180 pixels:
        // 360 + 50 + 180 = 590.
        Assert.Equal(360 + (before.Y - 360) * 0.5f + 0.25f * 720, after.Y, 2);
        cam.ResetProjection();
        Assert.Equal(before.Y, cam.WorldToScreen(new Vector3(0, 1, 0)).Y, 3);
    }

    [Fact]
    public void World_to_camera_follows_the_transform_until_set()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        // View space looks down negative Z, so a point 10 units ahead has z = -10 and the sign is
        // turned round.
        Assert.Equal(10f, Vector3.Transform(Vector3.Zero, cam.WorldToCamera).Z * -1, 4);
        var fixedView = Matrix4x4.CreateTranslation(0, 0, -3);
        cam.WorldToCamera = fixedView;
        // The camera moves after the matrix was set by hand. The set matrix must hold until the
        // reset, after which the new position counts: from z = -50 to the plane z = 0 is 50.
        cam.Transform.Position = new Vector3(5, 5, -50);
        Assert.Equal(fixedView, cam.WorldToCamera);
        cam.ResetWorldToCamera();
        Assert.Equal(50f, -Vector3.Transform(new Vector3(5, 5, 0), cam.WorldToCamera).Z, 4);
    }

    /// <summary>
    /// Each sprite made here also has a Recorder, so its callbacks are logged under the object's
    /// name. That makes it a listener, which matters for batching.
    /// </summary>
    static SpriteRenderer NewSprite(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        o.AddComponent<Recorder>();
        return r;
    }

    [Fact]
    public void Renderers_outside_the_view_or_the_culling_mask_are_not_drawn()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        cam.CullingMask = ~(1 << 5);
        var inView = NewSprite("in", Vector3.Zero);
        var outside = NewSprite("out", new Vector3(50, 0, 0));
        // It sits in the middle of the view, so only the cleared bit 5 of the culling mask can
        // keep it from being drawn.
        var masked = NewSprite("masked", Vector3.Zero, layer: 5);
        host.RunFrames(1);
        Assert.True(inView.IsVisible);
        Assert.False(outside.IsVisible);
        Assert.False(masked.IsVisible);
        // The filter also lets "invisible" lines through, so a sprite that was never seen would
        // fail this if it reported going out of view.
        Assert.Equal(new[] { "in visible" }, Recorder.Lines.Where(l => l.EndsWith("visible")).ToArray());
    }

    [Fact]
    public void Visibility_changes_are_reported_once_each_way()
    {
        NewCamera(true, new Vector3(0, 0, -10));
        var r = NewSprite("s", Vector3.Zero);
        // Two frames are run in the same state so that a notice repeated on the second one would
        // show up as an extra line.
        host.RunFrames(2);
        r.Transform.Position = new Vector3(100, 0, 0);
        host.RunFrames(2);
        r.Transform.Position = Vector3.Zero;
        host.RunFrames(1);
        // Disabling the renderer must count as going out of view, even though its position is
        // still on screen.
        r.Enabled = false;
        host.RunFrames(1);
        Assert.Equal(new[] { "s visible", "s invisible", "s visible", "s invisible" },
            Recorder.Lines.Where(l => l.EndsWith("visible")).ToArray());
    }

    [Fact]
    public void Camera_and_renderer_notifications_come_in_order()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        cam.SceneObject.AddComponent<Recorder>();
        NewSprite("s", Vector3.Zero);
        host.RunFrames(1);
        // The whole list is compared, so extra lines fail as well. Becoming visible is reported
        // only after the camera has finished.
        Assert.Equal(new[] { "camera before cull", "camera before render", "s will render by camera", "s rendered", "camera after render", "s visible" },
            Recorder.Lines.ToArray());
    }

    [Fact]
    public void Sprite_renderers_sharing_a_texture_draw_in_one_batch()
    {
        NewCamera(true, new Vector3(0, 0, -10));
        var sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("s" + i);
            o.Transform.Position = new Vector3(i % 10 - 5, i / 10 - 3, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // The orders alternate, so neighbours in creation order are apart in drawing order.
            // Both groups still share one texture and must merge into a single call.
            r.SortingOrder = i % 2 == 0 ? -1 : 1;
        }
        host.RunFrames(1);
        // The first frame is left out of the count, and the reset makes DrawCalls cover just the
        // next one.
        Render.ResetStats();
        host.RunFrames(1);
        Assert.Equal(1, Render.DrawCalls);

        NewSprite("listener", Vector3.Zero); // order 0, between the two halves; it listens, so the batch breaks around it
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        Assert.Equal(3, Render.DrawCalls);
    }

    [Fact]
    public void Cameras_render_by_depth_and_main_is_the_tagged_one()
    {
        var a = NewCamera(true, Vector3.Zero);
        // Removing the tag leaves b as the only main camera, so disabling b below has to give null
        // and not fall back on a.
        a.SceneObject.Tag = "Untagged";
        a.Depth = 5;
        var b = NewCamera(true, Vector3.Zero);
        b.Depth = -1;
        Assert.Same(b, Camera.Main);
        Assert.Equal(new[] { b, a }, Camera.InRenderOrder.ToArray());
        b.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Image_post_processing_gets_the_camera_picture_and_the_target()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        var target = new RenderTexture(64, 32);
        cam.Target = target;
        var post = cam.SceneObject.AddComponent<Recorder>();
        post.HandlesImage = true;
        host.RunFrames(2);
        Assert.Equal(2, Recorder.Lines.Count(l => l == "image 64x32 to target"));
        // The aspect comes from the target, 64 / 32 = 2, and not from the screen.
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Single(Recorder.Sources.Distinct()); // the second frame reuses the first frame's image
    }

    [Fact]
    public void Manual_rendering_works_on_a_disabled_camera()
    {
        var cam = NewCamera(true, new Vector3(0, 0, -10));
        cam.SceneObject.AddComponent<Recorder>();
        cam.Enabled = false;
        NewSprite("s", Vector3.Zero);
        // A frame skips the disabled camera, which the missing line proves; RenderNow must then
        // run the camera's and the sprite's callbacks all the same.
        host.RunFrames(1);
        Assert.DoesNotContain("camera before render", Recorder.Lines);
        cam.RenderNow();
        Assert.Contains("camera before render", Recorder.Lines);
        Assert.Contains("s rendered", Recorder.Lines);
    }

    /// <summary>
    /// Logs callbacks as "name event" lines in call order. The lists are shared by all instances,
    /// which is what lets a test check the order between a camera and a sprite.
    /// </summary>
    public sealed class Recorder : Component, ICameraRenderHandler, IRenderObjectHandler, IRendererVisibilityHandler, IRenderImageHandler
    {
        public static readonly List<string> Lines = new();
        public static readonly List<RenderTexture> Sources = new();
        public bool HandlesImage;

        public void OnBeforeCull() => Lines.Add($"{Name} before cull");
        public void OnBeforeRender() => Lines.Add($"{Name} before render");
        public void OnAfterRender() => Lines.Add($"{Name} after render");
        public void OnWillRenderObject() => Lines.Add($"{Name} will render by {Camera.Current?.Name}");
        public void OnRenderObject() => Lines.Add($"{Name} rendered");
        public void OnBecameVisible() => Lines.Add($"{Name} visible");
        public void OnBecameInvisible() => Lines.Add($"{Name} invisible");

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Without HandlesImage the picture is passed on unchanged and nothing is logged, so a
            // recorder on a camera does not disturb the exact lists of the other tests.
            if (!HandlesImage) { Render.CopyTexture(source, destination); return; }
            Sources.Add(source);
            // The destination is compared with the target of the camera being rendered; if both
            // are null, this too reads "target".
            Lines.Add($"image {source.Width}x{source.Height} to {(destination == Camera.Current?.Target ? "target" : "other")}");
        }
    }
}
