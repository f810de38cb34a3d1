/*
 * Checks the helpers that fit a 2D scene to the screen: camera size, screen edge points, anchored
 * objects, layer scale, aspect rectangles and the room left for an advertising banner. Most tests
 * set the screen size first, then create the camera tagged as the main one, and compare world
 * positions with values worked out from its orthographic size. Components that act on activation
 * are added to an inactive object, so their fields are set before they run. The banner test also
 * needs the native layer fixture, which answers the calls for the banner's size.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Tests.App;
using Hub.Tests.Platform;
using KivoSprite;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class ScreenAdaptationTests : HostTest
{
    /// <summary>
    /// The tag is what makes this camera the one found as Camera.Main. OrthographicSize is half the
    /// visible height, so the default of 5 shows 10 units.
    /// </summary>
    Camera MainCamera(float size = 5)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = size;
        return c;
    }

    /// <summary>
    /// The screen size is shared by the whole process, so it is put back for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        Screen.SetSize(1280, 720);
        base.Dispose();
    }

    /// <summary>
    /// The size is the design width times screen height over width, halved and divided by 100: 1024
    /// × 0.75 × 0.005 = 3.84 for a 4:3 screen. The design height of 768 does not enter into it.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 3.84f)]
    [InlineData(2340, 1080, 1024f * 1080 / 2340 * 0.005f)]
    [InlineData(1024, 768, 3.84f)]
    public void The_design_width_spans_the_screen(int w, int h, float size)
    {
        Screen.SetSize(w, h);
        var cam = MainCamera();
        cam.SceneObject.SetActive(false);
        var fit = cam.SceneObject.AddComponent<Native2dCamera2DSetting>();
        fit.designWidth = 1024;
        fit.designHeight = 768;
        // No frame runs after this, so activation alone must set the camera's size.
        cam.SceneObject.SetActive(true);
        Assert.Equal(size, cam.OrthographicSize, 4);
        Assert.Equal(10.24f, 2 * cam.OrthographicSize * cam.Aspect, 3); // 1024 pixels across, at 100 a unit
    }

    [Fact]
    public void Fixing_the_height_leaves_the_camera_alone()
    {
        Screen.SetSize(2340, 1080);
        var cam = MainCamera(4);
        cam.SceneObject.SetActive(false);
        var fit = cam.SceneObject.AddComponent<Native2dCamera2DSetting>();
        (fit.designWidth, fit.designHeight, fit.fixType) = (1024, 768, Native2dCamera2DSetting.FixType.FixHeight);
        cam.SceneObject.SetActive(true);
        Assert.Equal(4f, cam.OrthographicSize);
    }

    /// <summary>
    /// Leaves z out, since only the place on the screen matters here.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual) => Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 2e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Screen_points_are_the_views_centre_edges_and_corners()
    {
        Screen.SetSize(1920, 1080);
        var cam = MainCamera(5);
        // Half the visible width is half the height times the aspect: 5 × 16 / 9, about 8.889.
        float hw = 5 * 16f / 9;
        Near(new(hw, 5), Native2dScreenUtil.GetScreenTopRight());
        Near(new(-hw, -5), Native2dScreenUtil.GetScreenBottomLeft());
        Assert.Equal(2 * hw, Native2dScreenUtil.GetScreenWidth(), 3);
        Assert.Equal(10f, Native2dScreenUtil.GetScreenHeight(), 3);

        // With the camera off the origin, an answer that ignored its position would fail: the top
        // edge is at -1 + 5 = 4 and the bottom one at -1 - 5 = -6.
        cam.Transform.Position = new Vector3(2, -1, -10);
        Near(new(2, -1), Native2dScreenUtil.GetScreenCenter());
        Near(new(2 + hw, 4), Native2dScreenUtil.GetScreenTopRight());
        Near(new(2 - hw, 4), Native2dScreenUtil.GetScreenTopLeft());
        Near(new(2 + hw, -6), Native2dScreenUtil.GetScreenBottomRight());
        Near(new(2 - hw, -6), Native2dScreenUtil.GetScreenBottomLeft());
        Near(new(2, 4), Native2dScreenUtil.GetScreenTopCenter());
        Near(new(2, -6), Native2dScreenUtil.GetScreenBottomCenter());
        Near(new(2 - hw, -1), Native2dScreenUtil.GetScreenMiddleLeft());
        Near(new(2 + hw, -1), Native2dScreenUtil.GetScreenMiddleRight());
    }

    /// <summary>
    /// The parent is shifted by (1, 1, 3), so the test tells world from local values: x and y have
    /// to match in world space, while the local z of -2 stays as it was set.
    /// </summary>
    [Fact]
    public void An_anchored_sprite_sits_on_its_screen_corner_and_keeps_its_local_z()
    {
        Screen.SetSize(1920, 1080);
        MainCamera(5);
        var parent = new SceneObject("layer");
        parent.Transform.Position = new Vector3(1, 1, 3);
        var o = new SceneObject("badge");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(0, 0, -2);
        var anchor = o.AddComponent<Native2dAnchor>();
        anchor.position = Native2dAnchor.Position.TOP_LEFT;
        Host.RunFrames(1);
        Near(new(-5 * 16f / 9, 5), o.Transform.Position);
        Assert.Equal(-2f, o.Transform.LocalPosition.Z);
        // Not kept up to date: a moved camera leaves it where it was.
        Camera.Main!.Transform.Position = new Vector3(3, 0, -10);
        Host.RunFrames(2);
        Near(new(-5 * 16f / 9, 5), o.Transform.Position);
        anchor.updateAlways = true;
        Host.RunFrames(1);
        Near(new(3 - 5 * 16f / 9, 5), o.Transform.Position);
    }

    /// <summary>
    /// The canvas is 800 × 0.01 = 8 units wide and 6 high, so its bottom right corner is at (4,
    /// -3).
    /// </summary>
    [Fact]
    public void Pinned_to_a_canvas_it_takes_the_canvas_edges()
    {
        var canvasObject = new SceneObject("canvas rect", typeof(UIRect));
        var canvas = (UIRect)canvasObject.Transform;
        canvas.SizeDelta = new Vector2(800, 600);
        canvas.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var o = new SceneObject("pin");
        var anchor = o.AddComponent<Native2dAnchor>();
        anchor.position = Native2dAnchor.Position.BOTTOM_RIGHT;
        anchor.updateAlways = true;
        anchor.canvas = canvas;
        MainCamera();
        Host.RunFrames(2);
        Near(new(4, -3), o.Transform.Position);
        canvas.Position = new Vector3(100, 50, 0);
        Host.RunFrames(1);
        // The canvas position counts times its scale: 100 and 50 add 1 and 0.5 to the corner,
        // which gives (5, -2.5).
        Near(new(5, -2.5f), o.Transform.Position);
    }

    [Fact]
    public void A_world_layer_takes_the_canvas_scale_times_100()
    {
        var canvas = new SceneObject("canvas").Transform;
        canvas.LocalScale = new Vector3(0.012f, 0.012f, 1);
        var layer = new SceneObject("layer").AddComponent<Native2DLayerScaler>();
        layer.referenceCanvas = canvas;
        Host.RunFrames(1);
        // The factor of 100 applies to all three axes: 0.012 becomes 1.2, and the z of 1 becomes
        // 100.
        Assert.True(Vector3.Distance(new Vector3(1.2f, 1.2f, 100), layer.Transform.LocalScale) < 1e-4f, layer.Transform.LocalScale.ToString());
    }

    /// <summary>
    /// The flag says which side is kept. Kept width: 320 × 9 / 16 = 180, and 50 × 2 / 1 = 100. Kept
    /// height: 90 × 16 / 9 = 160.
    /// </summary>
    [Theory]
    [InlineData(16, 9, true, 320, 100, 320, 180)]
    [InlineData(16, 9, false, 100, 90, 160, 90)]
    [InlineData(1, 2, true, 50, 10, 50, 100)]
    public void An_aspect_rectangle_derives_one_side_from_the_other(float w, float h, bool alignWidth, float startW, float startH, float endW, float endH)
    {
        var o = new SceneObject("box", typeof(UIRect));
        ((UIRect)o.Transform).SizeDelta = new Vector2(startW, startH);
        o.SetActive(false);
        var a = o.AddComponent<AutoRectTransSize>();
        (a._width, a._height, a._alignWay) = (w, h, alignWidth);
        o.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(new Vector2(endW, endH), ((UIRect)o.Transform).SizeDelta);
    }

    /// <summary>
    /// A notch adds 34 pixels to a banner of 90, which makes 124. Without a banner the fraction is
    /// 1 even if there is a notch.
    /// </summary>
    [Theory]
    [InlineData(90, false, 1920, 1 - 90f / 1920)]
    [InlineData(90, true, 1920, 1 - 124f / 1920)]
    [InlineData(0, true, 1920, 1)]
    public void The_banner_fraction_leaves_room_for_the_banner_and_a_notch(float banner, bool notch, int screen, float expected)
        => Assert.Equal(expected, CameraBannerAdjust.BannerFraction(banner, notch, screen), 6);

    [Fact]
    public void A_showing_banner_squeezes_the_picture_without_overshooting_and_paints_the_strip()
    {
        using var native = new NativeLayerFixture();
        native.Native.Returns(AndroidHelper.AdsClassName, "getAdBannerHeight", NativeValue.Of(90))
            .Returns(AndroidHelper.AdsClassName, "getAdBannerWidth", NativeValue.Of(728));
        Screen.SetSize(1080, 1920);
        var cam = MainCamera();
        var adjust = cam.SceneObject.AddComponent<CameraBannerAdjust>();
        // Needed to make the component work in a test run; without it, it stays inert, as the last
        // test shows.
        adjust.debug = true;
        Host.RunFrames(2);
        Assert.Contains(adjust, CameraBannerAdjust._instances);
        Assert.Equal(1f, adjust.m_CurrHeightScale);

        PluginManager.Instance.OnAdsExpanded("{\"ad_type\":2720,\"error_msg\":\"\",\"ad_id\":\"\"}");
        // The picture keeps 1 - 90 / 1920 = 0.953125 of the height.
        float target = 1 - 90f / 1920;
        float last = 1;
        for (int i = 0; i < 200; i++)
        {
            Host.RunFrames(1);
            // The previous value is the upper bound, so the scale may only fall, frame by frame,
            // and the target is the floor.
            Assert.InRange(adjust.m_CurrHeightScale, target, last); // never past the target, never back
            last = adjust.m_CurrHeightScale;
        }
        Assert.Equal(target, adjust.m_CurrHeightScale, 4);
        var p = cam.ProjectionMatrix;
        // The projection is reset just long enough to read the plain matrix for comparison; the
        // squeezed one is put back below, because the disable and enable checks start from it.
        cam.ResetProjection();
        var plain = cam.ProjectionMatrix;
        Assert.True(MathF.Abs(Matrices.Get(plain, 1, 1) * target - Matrices.Get(p, 1, 1)) < 1e-4f);
        // The vertical scale shrinks to the target and the picture moves up by the same loss, so
        // its top edge stays at 0.953125 + 0.046875 = 1.
        Assert.Equal(1 - target, Matrices.Get(p, 1, 3), 4);
        cam.ProjectionMatrix = p;
        // The picture's bottom edge (clip y −1 before) now sits the banner's height up the screen.
        var bottom = Vector4.Transform(new Vector4(0, -cam.OrthographicSize, 0, 1), p);
        Assert.Equal(-1 + 2 * 90f / 1920, bottom.Y / bottom.W, 3);

        var strip = CameraBannerAdjust._Bottom!;
        Assert.Equal("__Img__", strip.SceneObject.Name);
        Assert.Equal(90f, strip.Rect.Height, 1);
        var root = strip.Parent!.SceneObject;
        Assert.Equal("__BottomCanvas__", root.Name);
        Assert.True(root.Flags.HasFlag(ObjectFlags.Hidden));
        Assert.Equal(9999, root.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(Color.Black, strip.SceneObject.GetComponent<Image>()!.Color);

        // Both calls act without a frame: disabling hides the strip and restores the plain
        // projection, and enabling brings back the same squeezed one.
        CameraBannerAdjust.Disable();
        Assert.False(root.ActiveSelf);
        Assert.False(adjust.Enabled);
        Assert.Equal(plain, cam.ProjectionMatrix);
        CameraBannerAdjust.Enable();
        Assert.True(root.ActiveSelf && adjust.Enabled);
        Assert.Equal(p, cam.ProjectionMatrix);

        // The way back is gradual as well, so it gets 300 frames to return to the full height.
        PluginManager.Instance.OnAdsCollapsed("{\"ad_type\":2720,\"error_msg\":\"\",\"ad_id\":\"\"}");
        Host.RunFrames(300);
        Assert.Equal(1f, adjust.m_CurrHeightScale, 3);
        SceneObject.Destroy(cam.SceneObject);
        Host.RunFrames(1);
        // The list is static and outlives the scene object, so destruction has to take the entry
        // out.
        Assert.DoesNotContain(adjust, CameraBannerAdjust._instances);
    }

    /// <summary>
    /// The component neither takes hold of a camera nor joins the shared list, so the static calls
    /// have nothing of it to act on.
    /// </summary>
    [Fact]
    public void Off_a_phone_and_without_debug_it_stays_inert()
    {
        var cam = MainCamera();
        var adjust = cam.SceneObject.AddComponent<CameraBannerAdjust>();
        Host.RunFrames(2);
        Assert.Null(adjust.cam);
        Assert.DoesNotContain(adjust, CameraBannerAdjust._instances);
    }
}
