/*
 * Checks that a busy scene of 2,000 moving sprites and two canvases stops allocating once it has
 * settled. Everything runs inside RenderThread.Run, and the local Frame moves the sprites and then
 * has the headless host run one frame. PhaseAllocations is tied to that host; it is reset after 30
 * warm-up frames and must still total zero after 100 more.
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>The same steady frames on the Raylib device: sprites, a camera canvas with a mask, images and text, and overlay UI.</summary>
public class DeviceSteadyFrameTests
{
    static UIRect Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        // The cast holds because the object is created with typeof(UIRect), which makes its
        // Transform a UIRect.
        var r = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
        r.SetParent(parent, false);
        // With anchors and pivot all at zero, x and y place the element's own zero corner relative
        // to its parent's.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return r;
    }

    [Fact]
    public void Sprites_and_canvases_drawn_on_the_device_allocate_nothing_once_settled() => RenderThread.Run(() =>
    {
        using var host = new HeadlessHost();
        using var target = new RenderTexture(64, 64);
        var co = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        co.Transform.Position = new Vector3(0, 0, -10);
        var cam = co.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 32;
        cam.Target = target;
        var sprite = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), 1);
        var sprites = new Transform[2000];
        for (int i = 0; i < sprites.Length; i++)
        {
            var o = new SceneObject("sprite");
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            sprites[i] = o.Transform;
        }
        foreach (var mode in new[] { CanvasRenderMode.Camera, CanvasRenderMode.Overlay })
        {
            var canvas = new SceneObject(mode + " canvas", typeof(UIRect)).AddComponent<Canvas>();
            canvas.RenderMode = mode;
            canvas.WorldCamera = cam;
            canvas.PlaneDistance = 5;
            var masked = Rect("masked", canvas.Transform, 0, 0, 40, 40);
            masked.SceneObject.AddComponent<Image>();
            masked.SceneObject.AddComponent<Mask>();
            // Image i starts at 4i and is 8 wide, so the last spans 36 to 44 and crosses the
            // mask's edge at 40.
            for (int i = 0; i < 10; i++) Rect("image", masked, i * 4, i * 4, 8, 8).SceneObject.AddComponent<Image>().Color = Color.Red;
            Rect("label", canvas.Transform, 0, 40, 60, 20).SceneObject.AddComponent<Text>().Value = "Score 100";
        }
        var phases = new PhaseAllocations(host);
        void Frame(int f)
        {
            // x changes with f, so the transforms really move each frame; both axes stay within
            // 30, inside the camera's half-height of 32.
            for (int i = 0; i < sprites.Length; i++) sprites[i].Position = new Vector3(MathF.Sin(f * 0.1f + i) * 30, MathF.Cos(i) * 30, 0);
            host.RunFrames(1);
        }
        for (int f = 0; f < 30; f++) Frame(f);
        phases.Reset();
        for (int f = 30; f < 130; f++) Frame(f);
        Assert.True(phases.Total == 0, phases.ToString());
    });
}
