using System.Numerics;
using VexaEngine.Tests.Rendering;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.UI;

/// <summary>UI drawn by the Raylib device through a camera canvas into a 64 x 64 render texture, read back.</summary>
public class UIPixelTests
{
    // One UI pixel is one target pixel; children are placed by their lower-left corner.
    static (HeadlessHost host, Canvas canvas, RenderTexture target) Scene()
    {
        var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var co = new SceneObject("camera");
        co.Transform.Position = new Vector3(0, 0, -10);
        var cam = co.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 32;
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        var canvasObj = new SceneObject("Canvas", typeof(UIRect));
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 5;
        return (host, canvas, target);
    }

    static T Put<T>(Transform parent, string name, float x, float y, float w, float h, Color color) where T : Graphic
    {
        var o = new SceneObject(name, typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(parent, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        var g = o.AddComponent<T>();
        g.Color = color;
        // Placed relative to the canvas's lower-left corner, whatever the parent.
        var canvasRect = (UIRect)parent.Root;
        var corner = canvasRect.GetWorldCorners()[0];
        r.Position = corner + new Vector3(x, y, 0) * canvasRect.LossyScale.X;
        return g;
    }

    [Fact]
    public void Nested_canvases_a_mask_a_sliced_image_and_text_draw_where_they_belong() => RenderThread.Run(() =>
    {
        var (host, canvas, target) = Scene();
        using (host)
        {
            host.RunFrames(1); // places the canvas in front of the camera
            var root = canvas.Transform;

            // A 6 x 6 texture: a 2-pixel blue frame round a green centre, sliced with 2-pixel borders.
            var px = new Color32[36];
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 6; x++)
                    px[y * 6 + x] = x < 2 || y < 2 || x > 3 || y > 3 ? new Color32(0, 0, 255, 255) : new Color32(0, 255, 0, 255);
            var tex = Texture2D.FromPixels(6, 6, px);
            tex.FilterMode = FilterMode.Point;
            var sliced = Put<Image>(root, "sliced", 0, 0, 32, 16, Color.White);
            sliced.Sprite = new UISprite("frame", tex, new Vector2(6, 6), new Rect(0, 0, 6, 6), new Vector4(2, 2, 2, 2), pixelsPerUnit: 100);
            sliced.Type = ImageType.Sliced;

            // A later sibling would cover the raised image, but its canvas overrides sorting.
            var raised = Put<Image>(root, "raised", 0, 40, 20, 20, Color.Magenta);
            var nested = raised.SceneObject.AddComponent<Canvas>();
            nested.OverrideSorting = true;
            nested.SortingOrder = 1;
            Put<Image>(root, "cover", 0, 40, 20, 20, Color.Cyan);

            // A mask shows its yellow child only inside itself; the mask graphic itself is hidden.
            var mask = Put<Image>(root, "mask", 40, 40, 10, 10, Color.White);
            mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            Put<Image>(mask.Transform, "masked", 34, 34, 24, 24, Color.Yellow);

            // Text in the CJK font: a wide glyph inked in red somewhere inside its box, nothing outside.
            var text = Put<Text>(root, "text", 40, 0, 24, 24, Color.Red);
            text.Font = TrueTypeFont.Load("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");
            text.FontSize = 20;
            text.Value = "国";

            host.RunFrames(1);
            var p = target.ReadPixels();
            Color32 At(int x, int y) => p[y * 64 + x];

            Near(Rgba(0, 0, 255, 255), At(0, 8));    // left border
            Near(Rgba(0, 0, 255, 255), At(31, 8));   // right border
            Near(Rgba(0, 0, 255, 255), At(16, 0));   // bottom border
            Near(Rgba(0, 255, 0, 255), At(16, 8));   // stretched centre
            Near(Rgba(0, 255, 0, 255), At(4, 8));    // the border stays 2 pixels wide

            Near(Rgba(255, 0, 255, 255), At(10, 50)); // raised above the later cover

            Near(Rgba(255, 235, 4, 255), At(45, 45)); // inside the mask (the engine's yellow)
            Near(Rgba(0, 0, 0, 255), At(37, 37));     // child outside the mask is cut
            Near(Rgba(0, 0, 0, 255), At(52, 52));

            // The glyph's quad in target pixels (the text's rectangle starts at (40, 0)).
            var v = text.CanvasRenderer.Vertices;
            var r = text.UIRect.Rect;
            int x0 = 40 + (int)MathF.Floor(v.Min(q => q.Position.X) - r.XMin), x1 = 40 + (int)MathF.Ceiling(v.Max(q => q.Position.X) - r.XMin);
            int y0 = (int)MathF.Floor(v.Min(q => q.Position.Y) - r.YMin), y1 = (int)MathF.Ceiling(v.Max(q => q.Position.Y) - r.YMin);
            int inked = 0, area = (x1 - x0) * (y1 - y0);
            for (int y = Math.Max(0, y0); y < Math.Min(64, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(64, x1); x++)
                    if (At(x, y).R > 128 && At(x, y).G < 64) inked++;
            Assert.True(area > 100, $"glyph box {area} pixels");
            Assert.InRange(inked, area / 10, area * 7 / 10); // strokes, not a solid box
            Near(Rgba(0, 0, 0, 255), At(39, 30));
        }
    });

    [Theory]
    [InlineData(24, false)]
    [InlineData(0, false)]   // no depth, but the stencil masks need
    [InlineData(16, true)]   // no stencil: clipped to the mask's rectangle instead, and said once
    public void Masks_clip_in_every_render_texture(int depth, bool reported) => RenderThread.Run(() =>
    {
        var (host, canvas, target) = Scene();
        using var log = Log.Capture();
        using (host)
        using (var rt = new RenderTexture(64, 64, depth) { Name = "paper" })
        {
            canvas.WorldCamera!.Target = rt;
            var mask = Put<Image>(canvas.Transform, "mask", 0, 0, 32, 64, Color.Blue);
            mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            Put<Image>(mask.Transform, "fill", 0, 0, 64, 64, Color.Green);
            host.RunFrames(2);
            var px = rt.ReadPixels();
            Near(Rgba(0, 255, 0, 255), px[32 * 64 + 10]);
            Near(Rgba(0, 0, 0, 255), px[32 * 64 + 50]);
            Assert.Equal(reported ? 1 : 0, log.Entries.Count(e => e.Message.Contains("render texture 'paper', which has no stencil")));
            target.Dispose();
        }
    });

    [Fact]
    public void Canvas_group_alpha_and_rect_masks_reach_the_pixels() => RenderThread.Run(() =>
    {
        var (host, canvas, target) = Scene();
        using (host)
        {
            host.RunFrames(1);
            var root = canvas.Transform;
            var view = Put<Image>(root, "view", 8, 8, 16, 16, new Color(0, 0, 0, 0));
            view.SceneObject.AddComponent<RectMask>();
            Put<Image>(view.Transform, "content", 0, 0, 40, 40, Color.Green);
            var faded = Put<Image>(root, "faded", 40, 40, 10, 10, Color.White);
            faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            host.RunFrames(1);
            var p = target.ReadPixels();
            Near(Rgba(0, 255, 0, 255), p[16 * 64 + 16]);
            Near(Rgba(0, 0, 0, 255), p[4 * 64 + 4]);
            Near(Rgba(0, 0, 0, 255), p[30 * 64 + 30]);
            Near(Rgba(128, 128, 128, 191), p[45 * 64 + 45], 3); // half white over black; alpha blends too
        }
    });

    [Fact]
    public void A_graphic_whose_material_adds_light_brightens_what_is_behind_it_in_the_canvas() => RenderThread.Run(() =>
    {
        var (host, canvas, target) = Scene();
        using (host)
        {
            host.RunFrames(1);
            var root = canvas.Transform;
            Put<Image>(root, "grey", 0, 0, 64, 64, new Color(0.25f, 0.25f, 0.25f, 1));
            var added = new Material(Shader.Find(Shader.ParticleName)!);
            added.SetFloat("_BlendDst", (float)BlendFactor.One);
            Put<Image>(root, "added", 8, 8, 16, 16, new Color(0.5f, 0, 0, 1)).Material = added;
            Put<Image>(root, "blended", 40, 40, 16, 16, new Color(0.5f, 0, 0, 1)).Material = new Material(Shader.Find(Shader.ParticleName)!);
            host.RunFrames(1);
            var p = target.ReadPixels();
            Near(Rgba(64, 64, 64, 255), p[4 * 64 + 4]);
            Near(Rgba(191, 64, 64, 255), p[16 * 64 + 16], 3); // its light on top of the grey
            Near(Rgba(128, 0, 0, 255), p[48 * 64 + 48], 3);   // an opaque one by alpha covers it
        }
    });

    [Fact]
    public void Overlay_canvases_draw_over_the_window_in_screen_pixels_by_sorting_order() => RenderThread.Run(() =>
    {
        var window = RaylibWindow.Current!;
        using var host = new HeadlessHost();
        Screen.SetSize(window.Width, window.Height);
        var low = new SceneObject("low", typeof(UIRect)).AddComponent<Canvas>();
        var high = new SceneObject("high", typeof(UIRect)).AddComponent<Canvas>();
        high.SortingOrder = 1;
        host.RunFrames(1);
        Put<Image>(high.Transform, "blue", 16, 16, 16, 16, Color.Blue); // made first, sorted above
        Put<Image>(low.Transform, "red", 8, 8, 16, 16, Color.Red);
        window.BeginFrame();
        Render.Clear(Color.Black);
        host.RunFrames(1);
        var px = window.ReadPixels(out int w, out _);
        window.Present();
        Near(Rgba(255, 0, 0, 255), px[10 * w + 10]);
        Near(Rgba(0, 0, 255, 255), px[20 * w + 20]);
        Near(Rgba(0, 0, 0, 255), px[40 * w + 40]);
    });
}
