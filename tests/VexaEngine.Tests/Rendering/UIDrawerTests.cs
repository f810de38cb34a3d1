/*
 * Counts the draw calls that canvases of RawImages cost on a NullRenderBackend. Render and
 * UIDrawing.Drawer are static, so the constructor installs a backend and a drawer for each test
 * and Dispose takes them away again. The tests run one frame, call ResetStats and run another, so
 * that Render.DrawCalls covers exactly one frame.
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>UI batching and cameras on the null device.</summary>
public sealed class UIDrawerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public UIDrawerTests()
    {
        Render.Shutdown();
        Render.UseBackend(new NullRenderBackend());
        UIDrawing.Drawer = new UIRenderDrawer();
    }

    public void Dispose()
    {
        UIDrawing.Drawer = null;
        host.Dispose();
        Render.Shutdown();
    }

    /// <summary>
    /// Images are 10 units wide and callers place them 20 apart, so neighbours do not overlap and
    /// only texture and order decide the batching.
    /// </summary>
    RawImage Image(Canvas canvas, Texture texture, float x)
    {
        var r = (UIRect)new SceneObject("image", typeof(UIRect)).Transform;
        r.SetParent(canvas.Rect, false);
        r.AnchoredPosition = new Vector2(x, 0);
        r.SizeDelta = new Vector2(10, 10);
        var image = r.SceneObject.AddComponent<RawImage>();
        image.Texture = texture;
        return image;
    }

    [Fact]
    public void Neighbouring_items_with_one_texture_draw_together()
    {
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        var a = new Texture2D(2, 2);
        var b = new Texture2D(2, 2);
        Image(canvas, a, 0); Image(canvas, a, 20); Image(canvas, a, 40);
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        Assert.Equal(1, Render.DrawCalls);

        // The order is now a a a b a. The b picture ends the first run, and the last a cannot join
        // it without being drawn out of order, so the draws are aaa, b and a.
        Image(canvas, b, 60); Image(canvas, a, 80);
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        Assert.Equal(3, Render.DrawCalls);
    }

    [Fact]
    public void A_picture_made_on_a_device_no_longer_in_use_draws_white_instead_of_failing_the_frame()
    {
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        var old = Texture2D.FromPixels(1, 1, [new Color32(255, 0, 0, 255)]);
        Image(canvas, old, 0);
        using var logs = Log.Capture();
        // The texture keeps its link to the device shut down here, while the frames below run on a
        // new one.
        Render.Shutdown();
        Render.UseBackend(new NullRenderBackend());
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Error);
        Assert.Equal(1, Render.DrawCalls);
    }

    [Fact]
    public void Camera_canvas_without_a_camera_draws_as_an_overlay_and_with_one_through_it()
    {
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        Image(canvas, new Texture2D(2, 2), 0);
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        Assert.Equal(1, Render.DrawCalls);

        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.Target = new RenderTexture(32, 32);
        canvas.WorldCamera = cam;
        Assert.Same(cam, canvas.EventCamera);
        host.RunFrames(1);
        Render.ResetStats();
        host.RunFrames(1);
        // Still one draw, so the canvas is not drawn both through the camera and as an overlay.
        Assert.Equal(1, Render.DrawCalls);
        // The camera draws into its own target, which must not stay bound for whatever is drawn
        // after the frame.
        Assert.Null(RenderTexture.Active);
    }
}
