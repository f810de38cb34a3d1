/*
 * Checks what the UI hands to its drawer: which items, in what order, and with which clip, stencil
 * depth and alpha. A RecordingDrawer replaces the real one, and Frame empties it, runs one frame
 * and returns the item names in drawing order. The recorded Items and Passes stay readable until
 * the next Frame call.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class DrawPassTests : UITest
{
    readonly RecordingDrawer drawer = new();

    /// <summary>
    /// The base constructor has already run by now, so this replaces any drawer set there.
    /// </summary>
    public DrawPassTests() => UIDrawing.Drawer = drawer;

    public override void Dispose()
    {
        // The drawer is static; left in place, it would go on recording for later tests.
        UIDrawing.Drawer = null;
        base.Dispose();
    }

    List<string> Frame()
    {
        drawer.Items.Clear(); drawer.Passes.Clear();
        Host.RunFrames(1);
        return drawer.Items.Select(i => i.Name).ToList();
    }

    [Fact]
    public void Graphics_draw_in_hierarchy_order_in_screen_pixels_and_canvases_in_sorting_order()
    {
        var a = Add("a", 10, 20, 50, 50);
        Add("a child", 0, 0, 5, 5, a.Transform);
        Add("b", 100, 100, 50, 50);
        var top = new SceneObject("top", typeof(UIRect));
        var topCanvas = top.AddComponent<Canvas>();
        Add("on top", 0, 0, 10, 10, top.Transform);
        // The canvases have separate passes, so the order moves a whole canvas: 1 puts it after
        // the fixture's canvas and -1, further down, before it.
        topCanvas.SortingOrder = 1;
        Assert.Equal(["a", "a child", "b", "on top"], Frame());
        Assert.Equal(["begin Canvas", "end Canvas", "begin top", "end top"], drawer.Passes);
        Assert.Equal((10f, 20f), (drawer.Items[0].MinX, drawer.Items[0].MinY));
        topCanvas.SortingOrder = -1;
        Assert.Equal(["on top", "a", "a child", "b"], Frame());
    }

    [Fact]
    public void A_canvas_renderer_draws_a_mesh_it_was_given_and_nothing_once_it_is_taken_away()
    {
        var o = new SceneObject("mesh", typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(Canvas.Transform, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = new Vector3(300, 200, 0);
        var cr = o.AddComponent<CanvasRenderer>();
        var mesh = new Mesh();
        // Five vertices serve both submeshes, which share corners 2 and 3. The renderer merges the
        // submeshes into one item with 6 + 3 = 9 indices, and the rectangle's position moves the
        // mesh's origin to (300, 200).
        mesh.SetVertices([new(0, 0, 0), new(0, 10, 0), new(10, 10, 0), new(10, 0, 0), new(20, 0, 0)]);
        mesh.SetColors([Color.Red, Color.Red, Color.Red, Color.Red, Color.Blue]);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        mesh.SetTriangles([3, 2, 4], 1);
        cr.SetMesh(mesh);
        Assert.Equal(["mesh"], Frame());
        Assert.Equal((5, 9, 300f, 200f), (drawer.Items[0].Vertices, drawer.Items[0].Indices, drawer.Items[0].MinX, drawer.Items[0].MinY));
        Assert.Equal(new Color32(0, 0, 255, 255), cr.Vertices[4].Color);
        // The same size again reuses the renderer's buffers.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The first SetMesh has already sized the buffers. A hundred repeats make even a small
        // allocation per call visible, and the counter covers this thread only.
        for (int i = 0; i < 100; i++) cr.SetMesh(mesh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        cr.SetMesh((Mesh?)null);
        Assert.Empty(Frame());
    }

    [Fact]
    public void An_overriding_nested_canvas_draws_in_its_own_pass_by_its_order()
    {
        var raised = Add("raised", 0, 0, 50, 50);
        Add("later", 0, 0, 50, 50);
        var nested = raised.SceneObject.AddComponent<Canvas>();
        // Until it overrides sorting, a nested canvas keeps its place in the hierarchy and draws
        // before its later sibling.
        Assert.Equal(["raised", "later"], Frame());
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        Assert.Equal(["later", "raised"], Frame());
    }

    [Fact]
    public void Rect_masks_clip_and_cull_and_masks_mark_a_stencil_depth()
    {
        // The view covers 100 to 200 both ways. The item at 120 lies within it, while the one at
        // 400 lies wholly outside and is left out of the frame altogether.
        var view = Add("view", 100, 100, 100, 100);
        view.SceneObject.AddComponent<RectMask>();
        Add("inside", 120, 120, 10, 10, view.Transform);
        Add("outside", 400, 400, 10, 10, view.Transform);
        var stencil = Add("stencil", 500, 100, 100, 100);
        stencil.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = Add("inner", 500, 100, 10, 10, stencil.Transform);
        Assert.Equal(["view", "inside", "stencil", "inner"], Frame());
        var inside = drawer.Items.Single(i => i.Name == "inside");
        Assert.Equal(new Rect(100, 100, 100, 100), inside.Clip);
        // The mask clips what is below it, not the graphic on its own object.
        Assert.Null(drawer.Items.Single(i => i.Name == "view").Clip);
        var st = drawer.Items.Single(i => i.Name == "stencil");
        // With ShowMaskGraphic off the graphic must still be submitted, since its shape is what
        // marks the stencil; it is only flagged as hidden.
        Assert.True(st.WritesStencil && st.Hidden);
        Assert.Equal(1, st.StencilDepth);
        // The mask and its child have the same depth: the mask writes level 1 and the child is
        // drawn against it.
        Assert.Equal(1, drawer.Items.Single(i => i.Name == "inner").StencilDepth);
        Assert.True(inner.IsActiveAndEnabled);
    }

    [Fact]
    public void Canvas_group_alpha_reaches_every_graphic_below_it()
    {
        var panel = Add("panel", 0, 0, 100, 100);
        Add("child", 0, 0, 10, 10, panel.Transform);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        Frame();
        // The group's own object is included, so both the panel and the child get 0.4.
        Assert.All(drawer.Items, i => Assert.Equal(0.4f, i.Alpha, 4));
    }

    [Fact]
    public void Geometry_is_rebuilt_only_when_marked_dirty()
    {
        var img = Add("img", 0, 0, 100, 100);
        Host.RunFrames(1);
        Assert.False(img.IsVerticesDirty);
        // Position is a struct, so this copy survives the rebuild below.
        var before = img.CanvasRenderer.Vertices[2].Position;
        img.UIRect.SizeDelta = new Vector2(200, 100);
        // Resizing marks the geometry at once, but the vertices change only in the next frame.
        Assert.True(img.IsVerticesDirty);
        Host.RunFrames(1);
        Assert.False(img.IsVerticesDirty);
        // Vertex 2 is on the right edge, so widening from 100 to 200 moves it by 100 in x and not
        // at all in y.
        Assert.Equal(before + new Vector3(100, 0, 0), img.CanvasRenderer.Vertices[2].Position);
    }
}
