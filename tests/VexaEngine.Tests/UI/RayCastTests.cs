/*
 * Checks which graphics lie under a screen point and in what order, front first, as returned by
 * HitNames. The tests build overlapping images, then vary hierarchy, transforms, canvas sorting,
 * masks, groups or the camera and query again. Coordinates given to Add are screen pixels even
 * under a parent, while the two camera tests set their rectangles through anchors. The pointer
 * test goes through the event system instead and so needs a frame after each pointer change.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class RayCastTests : UITest
{
    [Fact]
    public void Later_siblings_and_children_are_hit_first()
    {
        var back = Add("back", 0, 0, 200, 200);
        Add("front", 50, 50, 100, 100);
        Add("child", 60, 60, 10, 10, back.Transform);
        // The front image is a later sibling of the back one, so it comes before the whole back
        // subtree, child included; within that subtree the child precedes its parent.
        Assert.Equal(["front", "child", "back"], HitNames(new Vector2(65, 65)));
        Assert.Equal(["back"], HitNames(new Vector2(10, 10)));
        Assert.Empty(HitNames(new Vector2(500, 500)));
    }

    [Fact]
    public void Moving_or_scaling_an_ancestor_moves_the_hit_area_at_once()
    {
        var holder = new SceneObject("holder", typeof(UIRect));
        holder.Transform.SetParent(Canvas.Transform, false);
        var img = Add("img", 0, 0, 100, 100, holder.Transform);
        Assert.Equal(["img"], HitNames(new Vector2(50, 50)));
        // No frame is run between a change and the query after it, so the hit area has to follow
        // the transform directly and not wait for a layout or draw pass.
        holder.Transform.LocalPosition += new Vector3(300, 0, 0);
        Assert.Empty(HitNames(new Vector2(50, 50)));
        Assert.Equal(["img"], HitNames(new Vector2(350, 50)));
        img.UIRect.Position = new Vector3(400, 100, 0);     // 100 x 100 from (400, 100)
        // The image's corner is (400 - 940, 100 - 360) = (-540, -260) from the holder. Doubled,
        // that is (-1080, -520), which lands at (-140, -160) on screen.
        holder.Transform.LocalScale = new Vector3(2, 2, 1); // about the holder at (940, 360): now (-140, -160) .. (60, 40)
        Assert.Equal(["img"], HitNames(new Vector2(50, 30)));
        Assert.Empty(HitNames(new Vector2(450, 150)));
        img.UIRect.SizeDelta = new Vector2(10, 10);         // now (-140, -160) .. (-120, -140)
        Assert.Empty(HitNames(new Vector2(50, 30)));
    }

    [Fact]
    public void Non_targets_inactive_objects_and_blocking_groups_are_passed_through()
    {
        Add("under", 0, 0, 100, 100);
        var notTarget = Add("decor", 0, 0, 100, 100);
        notTarget.RaycastTarget = false;
        var hidden = Add("hidden", 0, 0, 100, 100);
        hidden.SceneObject.SetActive(false);
        var grouped = Add("grouped", 0, 0, 100, 100);
        var group = grouped.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The three later images cover the same square and would all come before this one, so a
        // single name proves that each of them lets the hit through.
        Assert.Equal(["under"], HitNames(new Vector2(50, 50)));
        group.BlocksRaycasts = true;
        Assert.Equal(["grouped", "under"], HitNames(new Vector2(50, 50)));
    }

    [Fact]
    public void Canvases_hit_in_sorting_order_whatever_their_creation_order()
    {
        Add("low", 0, 0, 100, 100);
        var top = new SceneObject("top canvas", typeof(UIRect));
        var topCanvas = top.AddComponent<Canvas>();
        top.AddComponent<GraphicRayCaster>();
        Add("high", 0, 0, 100, 100, top.Transform);
        // The second canvas was created later, yet it comes last once this order is higher than
        // its own; raising it to 11 turns the result round.
        Canvas.SortingOrder = 10;
        Assert.Equal(["low", "high"], HitNames(new Vector2(50, 50)));
        topCanvas.SortingOrder = 11;
        Assert.Equal(["high", "low"], HitNames(new Vector2(50, 50)));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_lifts_its_graphics_above_later_siblings()
    {
        var nestedHolder = Add("raised", 0, 0, 100, 100);
        Add("later", 0, 0, 100, 100);
        Assert.Equal(["later", "raised"], HitNames(new Vector2(50, 50)));
        // Graphics belong to their nearest enabled canvas, so the raised image now leaves the
        // outer caster and needs a caster on its own object. Order 1 takes effect only with
        // OverrideSorting set.
        var nested = nestedHolder.SceneObject.AddComponent<Canvas>();
        nestedHolder.SceneObject.AddComponent<GraphicRayCaster>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        Assert.Equal(["raised", "later"], HitNames(new Vector2(50, 50)));
    }

    /// <summary>
    /// A disabled nested canvas is skipped in the search for an owner, so its caster's state no
    /// longer matters and the last two rows agree. An enabled one keeps ownership even when its
    /// caster is off; the outer caster does not step in, and the inner image is missed.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "inner", "outer" })]   // the nested canvas's caster hits its own graphics, once
    [InlineData(true, false, new[] { "outer" })]           // a nested canvas whose caster is off: its graphics are not hit
    [InlineData(false, true, new[] { "inner", "outer" })]  // a disabled nested canvas: its graphics are the outer one's
    [InlineData(false, false, new[] { "inner", "outer" })]
    public void A_graphic_is_hit_by_the_caster_of_its_nearest_enabled_canvas(bool nestedEnabled, bool nestedCasterOn, string[] expected)
    {
        Add("outer", 0, 0, 100, 100);
        var nested = new SceneObject("nested", typeof(UIRect));
        nested.Transform.SetParent(Canvas.Transform, false);
        var canvas = nested.AddComponent<Canvas>();
        // No caster is added by hand: one must already be on the object once it has a canvas, or
        // this line throws.
        nested.GetComponent<GraphicRayCaster>()!.Enabled = nestedCasterOn;
        // The plain object in between makes the search for a canvas go further up than the direct
        // parent.
        var holder = new SceneObject("holder", typeof(UIRect));
        holder.Transform.SetParent(nested.Transform, false);
        Add("inner", 0, 0, 100, 100, holder.Transform);
        canvas.Enabled = nestedEnabled;
        Assert.Equal(expected, HitNames(new Vector2(50, 50)));
    }

    [Fact]
    public void Rect_masks_and_masks_refuse_hits_outside_their_area()
    {
        var viewport = Add("viewport", 100, 100, 100, 100);
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        Add("content", 0, 0, 400, 400, viewport.Transform);
        Assert.Equal(["content"], HitNames(new Vector2(150, 150)));
        // The content spans 0 to 400 and covers this point, but the viewport's mask lets through
        // only 100 to 200 on both axes.
        Assert.Empty(HitNames(new Vector2(50, 50)));

        var stencil = Add("stencil", 300, 300, 50, 50);
        stencil.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Add("inner", 250, 250, 200, 200, stencil.Transform);
        // Hiding the mask's graphic does not take it out of hit testing, so it is listed behind
        // its child. The content also covers this point but is cut off by the viewport.
        Assert.Equal(["inner", "stencil"], HitNames(new Vector2(320, 320)));
        Assert.Empty(HitNames(new Vector2(260, 260)));
    }

    [Fact]
    public void Pointer_over_UI_is_known_for_the_mouse_and_for_each_finger()
    {
        Add("button", 0, 0, 100, 100);
        Pointer.MoveMouse(new Vector2(50, 50));
        Host.RunFrames(1);
        Assert.True(Events.IsPointerOverUIObject());
        Pointer.MoveMouse(new Vector2(500, 500));
        Host.RunFrames(1);
        Assert.False(Events.IsPointerOverUIObject());

        Pointer.TouchDown(3, new Vector2(10, 10));
        Pointer.TouchDown(7, new Vector2(900, 10));
        Host.RunFrames(1);
        Assert.True(Events.IsPointerOverUIObject(3));
        Assert.False(Events.IsPointerOverUIObject(7));
        Pointer.TouchUp(3); Pointer.TouchUp(7);
        Host.RunFrames(1);
        // A lifted finger is no longer over anything, although finger 3 was last seen on the
        // button.
        Assert.False(Events.IsPointerOverUIObject(3));
    }

    [Fact]
    public void A_camera_canvas_is_hit_through_its_camera()
    {
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.6f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        Canvas.RenderMode = CanvasRenderMode.Camera;
        Canvas.WorldCamera = cam;
        Canvas.PlaneDistance = 5;
        Host.RunFrames(1);
        // The canvas fills the view: 1280 x 720 UI pixels over 12.8 x 7.2 world units.
        var c = Canvas.Rect.GetWorldCorners();
        // An orthographic size of 3.6 is half the view's height, so the corners are at x = -6.4
        // and y = 3.6. The plane lies 5 in front of the camera at z = -10, hence z = -5.
        Assert.Equal(-6.4f, c[0].X, 3); Assert.Equal(3.6f, c[2].Y, 3); Assert.Equal(-5f, c[0].Z, 3);
        var img = Add("img", 0, 0, 10, 10);
        var r = img.UIRect;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = new Vector2(100, 100);
        Assert.Equal(["img"], HitNames(new Vector2(640, 360)));
        // The image is 100 x 100 around (640, 360), so it reaches 690 and 410: this point is just
        // inside, and x = 700 is outside.
        Assert.Equal(["img"], HitNames(new Vector2(689, 409)));
        Assert.Empty(HitNames(new Vector2(700, 360)));
    }

    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera()
    {
        // The canvas gets no WorldCamera in this test, so the camera has to be found by its main
        // camera tag.
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.6f; // 100 screen pixels per world unit
        cam.Transform.Position = new Vector3(0, 0, -10);
        Canvas.RenderMode = CanvasRenderMode.World;
        var r = Canvas.Rect;
        r.SizeDelta = new Vector2(200, 100);
        r.LocalScale = new Vector3(0.01f);
        r.Position = new Vector3(2, 0, 0); // spans x 1..3, y -0.5..0.5 in the world
        var img = Add("panel", 0, 0, 10, 10);
        img.UIRect.AnchorMin = Vector2.Zero; img.UIRect.AnchorMax = Vector2.One; img.UIRect.SizeDelta = Vector2.Zero;
        img.UIRect.AnchoredPosition = Vector2.Zero;
        // World x = 2 is 200 pixels right of the screen centre. The panel covers screen x 740 to
        // 940, so the centre itself, world x = 0, misses it.
        Assert.Equal(["panel"], HitNames(new Vector2(640 + 200, 360)));
        Assert.Empty(HitNames(new Vector2(640, 360)));
    }
}
