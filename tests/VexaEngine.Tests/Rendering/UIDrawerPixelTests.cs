/*
 * Lays out overlay canvases, draws them into the test window and checks single pixels read back
 * from it. Each test takes a host and canvas from Overlay, adds anchored rectangles with Child,
 * clears the window, runs one frame and reads it. Overlay installs a static drawer, so each test
 * sets it back to null in a finally block. The bodies must go through RenderThread, which opens
 * the window and puts its device in use. Pixel rows count from the bottom.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>The UI drawn through the rendering layer onto the test window.</summary>
public class UIDrawerPixelTests
{
    /// <summary>
    /// With zero SizeDelta and position, the rectangle is exactly the anchored fraction of its
    /// parent: (0, 0) to (0.5, 1) is the left half. Fractions above 1 reach past the parent.
    /// </summary>
    static UIRect Child(UIRect parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var r = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
        r.SetParent(parent, false);
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.SizeDelta = Vector2.Zero; r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    static (HeadlessHost Host, Canvas Canvas) Overlay()
    {
        var host = new HeadlessHost();
        var window = RaylibWindow.Current!;
        // The screen size is matched to the window so that anchored rectangles line up with the
        // pixels read back.
        Screen.SetSize(window.Width, window.Height);
        UIDrawing.Drawer = new UIRenderDrawer();
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        return (host, canvas);
    }

    [Fact]
    public void Overlay_image_covers_its_rectangle_in_screen_pixels() => RenderThread.Run(() =>
    {
        var (host, canvas) = Overlay();
        using (host)
        {
            try
            {
                var left = Child(canvas.Rect, "left", Vector2.Zero, new Vector2(0.5f, 1));
                var image = left.SceneObject.AddComponent<RawImage>();
                image.Texture = Render.WhiteTexture;
                image.Color = Color.Red;
                // No camera is created here, so the window is cleared by hand before the frame.
                Render.Clear(Color.Black);
                host.RunFrames(1);
                var px = RaylibWindow.Current!.ReadPixels(out int w, out int h);
                // Columns 2 and w - 3 sit well inside each half, away from the edge at w / 2.
                Near(Rgba(255, 0, 0, 255), px[(h / 2) * w + 2]);
                Near(Rgba(0, 0, 0, 255), px[(h / 2) * w + w - 3]);
            }
            finally { UIDrawing.Drawer = null; }
        }
    });

    [Fact]
    public void Rect_mask_clips_its_children_exactly() => RenderThread.Run(() =>
    {
        var (host, canvas) = Overlay();
        using (host)
        {
            try
            {
                var bottom = Child(canvas.Rect, "clip", Vector2.Zero, new Vector2(1, 0.5f));
                bottom.SceneObject.AddComponent<RectMask>();
                var full = Child(bottom, "image", Vector2.Zero, Vector2.One);
                // Twice the mask's half height is the full window height.
                full.AnchorMax = new Vector2(1, 2); // reaches up past the mask
                var image = full.SceneObject.AddComponent<RawImage>();
                image.Texture = Render.WhiteTexture;
                image.Color = Color.Green;
                Render.Clear(Color.Black);
                host.RunFrames(1);
                var px = RaylibWindow.Current!.ReadPixels(out int w, out int h);
                Near(Rgba(0, 255, 0, 255), px[2 * w + w / 2]);
                // These two rows straddle the mask's edge at h / 2: with h = 64, row 31 is drawn
                // and row 33 is not.
                Near(Rgba(0, 255, 0, 255), px[(h / 2 - 1) * w + w / 2]);
                Near(Rgba(0, 0, 0, 255), px[(h / 2 + 1) * w + w / 2]);
                Near(Rgba(0, 0, 0, 255), px[(h - 2) * w + w / 2]);
            }
            finally { UIDrawing.Drawer = null; }
        }
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mask_limits_children_to_its_graphic(bool showMaskGraphic) => RenderThread.Run(() =>
    {
        var (host, canvas) = Overlay();
        using (host)
        {
            try
            {
                // Mask: the left half; inside it, a nested mask: the bottom half of the screen.
                var left = Child(canvas.Rect, "mask", Vector2.Zero, new Vector2(0.5f, 1));
                var shape = left.SceneObject.AddComponent<RawImage>();
                shape.Texture = Render.WhiteTexture;
                shape.Color = Color.Blue;
                left.SceneObject.AddComponent<Mask>().ShowMaskGraphic = showMaskGraphic;
                // Twice the parent's half width is the full window width, so this mask alone would
                // let x 0.6 through; the outer mask has to stop it.
                var inner = Child(left, "inner mask", Vector2.Zero, new Vector2(2, 0.5f)); // wider than its parent
                var innerShape = inner.SceneObject.AddComponent<RawImage>();
                innerShape.Texture = Render.WhiteTexture;
                inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
                var fill = Child(inner, "fill", new Vector2(0, 0), new Vector2(1, 2)); // the whole screen
                var fillImage = fill.SceneObject.AddComponent<RawImage>();
                fillImage.Texture = Render.WhiteTexture;
                fillImage.Color = Color.Green;
                // A sibling drawn after the first mask's subtree, outside any mask.
                var right = Child(canvas.Rect, "right", new Vector2(0.75f, 0), Vector2.One);
                var rightImage = right.SceneObject.AddComponent<RawImage>();
                rightImage.Texture = Render.WhiteTexture;
                rightImage.Color = Color.Red;

                Render.Clear(Color.Black);
                host.RunFrames(1);
                var px = RaylibWindow.Current!.ReadPixels(out int w, out int h);
                // Takes fractions of the window from the bottom left, which must stay below 1 to
                // index inside it. In a 64 x 64 window, (0.25, 0.75) is column 16, row 48.
                Color32 At(float x, float y) => px[(int)(y * h) * w + (int)(x * w)];
                Near(Rgba(0, 255, 0, 255), At(0.25f, 0.25f));                    // inside both masks
                // Hiding the mask graphic removes only its colour: the black clear shows here,
                // while the children are still limited to its shape.
                Near(showMaskGraphic ? Rgba(0, 0, 255, 255) : Rgba(0, 0, 0, 255), At(0.25f, 0.75f)); // only the outer one
                Near(Rgba(0, 0, 0, 255), At(0.6f, 0.25f));                        // outside the outer mask
                // Red here shows that the masks stop applying once their subtree has been drawn.
                Near(Rgba(255, 0, 0, 255), At(0.9f, 0.5f));                       // unmasked sibling
            }
            finally { UIDrawing.Drawer = null; }
        }
    });
}
