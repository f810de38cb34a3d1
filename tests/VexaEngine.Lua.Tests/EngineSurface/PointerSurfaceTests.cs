/*
 * Tests pointer events in both directions: one that the event system delivers for injected mouse
 * input and Lua reads, and one that Lua creates and hands to a scroll view. The constructor builds
 * the canvas, view and content and runs one frame before a test starts. PointerCatcher sits on the
 * view and holds the delivered event, so a test can pass that object to Lua and then check on the
 * C# side what Lua did to it.
 */
using System.Numerics;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Pointer events and scroll views from Lua: events the event system hands out, and events Lua makes itself.</summary>
public class PointerSurfaceTests : EngineSurfaceTest
{
    readonly ScrollRect scroll;
    readonly UIRect content;
    readonly PointerCatcher catcher;
    readonly InputInjector pointer;

    /// <summary>Keeps the last press the event system delivered.</summary>
    public sealed class PointerCatcher : Component, IPointerDownHandler
    {
        public PointerEvent? Last;
        public void OnPointerDown(PointerEvent e) => Last = e;
    }

    // A 200 x 300 view at (100, 100) over 200 x 1000 content, tops aligned, on an overlay canvas.
    public PointerSurfaceTests()
    {
        var co = new SceneObject("Canvas", typeof(UIRect));
        co.AddComponent<Canvas>();
        co.AddComponent<GraphicRayCaster>();
        new SceneObject("events").AddComponent<EventSystem>();
        var view = Rect("view", 100, 100, 200, 300, (UIRect)co.Transform);
        view.SceneObject.AddComponent<Image>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        catcher = view.SceneObject.AddComponent<PointerCatcher>();
        content = Rect("content", 0, 0, 200, 1000, view);
        // Coinciding anchors keep SizeDelta as the real size, and the top-left anchor and pivot
        // line up the content's top with the view's at anchored position zero. Scrolling down then
        // shows as a positive y.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        pointer = InputInjector.Attach();
        Host.RunFrames(1);
        Lua["scroll"] = scroll;
    }

    /// <summary>
    /// With the pivot at zero, Position places the lower-left corner. It is set last, once parent,
    /// anchors and pivot are final.
    /// </summary>
    static UIRect Rect(string name, float x, float y, float w, float h, UIRect parent)
    {
        var r = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
        r.SetParent(parent, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.Position = new Vector3(x, y, 0);
        return r;
    }

    [Fact]
    public void A_press_from_the_event_system_reads_in_Lua()
    {
        // The move and the press go in separate frames, so the pointer is already over the view
        // when the button goes down. (150, 200) lies inside the view, which covers 100 to 300 by
        // 100 to 400.
        pointer.MoveMouse(new Vector2(150, 200)); Host.RunFrames(1);
        pointer.PressMouse(); Host.RunFrames(1);
        Assert.NotNull(catcher.Last);
        Lua["e"] = catcher.Last;
        var r = Run("""
            local hovered = {}
            for i, o in ipairs(e.Hovered) do hovered[i] = o.Name end
            return e.Position.x, e.PressPosition.y, VexaEngine.PointerButton.GetName(e.Button), e.PointerId,
                   e.PointerPress.Name, e.PointerCurrentRaycast.SceneObject.Name, e.PointerCurrentRaycast.IsValid,
                   table.concat(hovered, ","), e.Used
            """);
        // Hovered lists the hit object first and then its parent. The content is missing because
        // it has no graphic for the pointer to hit.
        Assert.Equal(new object?[] { 150.0, 200.0, "Left", -1.0, "view", "view", true, "view,Canvas", false }, r);
        Run("e:Use()");
        // Lua holds the same event object as the catcher, so marking it used there shows here.
        Assert.True(catcher.Last!.Used);
    }

    [Fact]
    public void Lua_drags_a_scroll_view_with_an_event_it_made_and_hears_the_value_change()
    {
        // Inertia is off and movement is clamped, so the content stops exactly where the drag
        // leaves it. Dragging from y = 150 to 350 moves it up by 200.
        var r = Run("""
            scroll.Horizontal = false
            scroll.Inertia = false
            scroll.MovementType = VexaEngine.ScrollRect.Movement.Clamped
            seen = {}
            scroll.OnValueChanged:Add(function(v) seen[#seen + 1] = v.y end)
            local e = VexaEngine.PointerEvent.New()
            e.Button = "Left"
            e.PressPosition = Vector2.New(200, 150)
            e.Position = e.PressPosition
            scroll:OnBeginDrag(e)
            e.Position = Vector2.New(200, 350)
            scroll:OnDrag(e)
            scroll:OnEndDrag(e)
            return scroll.Content.AnchoredPosition.y, scroll.IsDragging, VexaEngine.ScrollRect.Movement.GetName(scroll.MovementType)
            """);
        Assert.Equal(new object?[] { 200.0, false, "Clamped" }, r);
        Host.RunFrames(1);
        var seen = Run("return #seen, seen[#seen]");
        Assert.Equal(1.0, seen[0]);
        // The content is 1000 high in a view of 300, which leaves 700 to scroll, and 1 means the
        // top. A shift of 200 gives 1 - 200 / 700, about 0.714.
        Assert.Equal(1 - 200.0 / 700, (double)seen[1]!, 4);
        Assert.Equal(new object?[] { 0.0 }, Run("scroll:SetNormalizedPosition(1, 1) return scroll.Content.AnchoredPosition.y"));
    }

    [Fact]
    public void Canvas_update_stages_are_numbered_as_content_passes_them()
    {
        Assert.Equal(new object?[] { 0.0, 1.0, 2.0, 3.0, 4.0 }, Run("""
            local U = VexaEngine.CanvasUpdate
            return U.Prelayout, U.Layout, U.PostLayout, U.PreRender, U.LatePreRender
            """));
        // Nothing is asserted here, but an error raised in Lua would fail the test, so both the
        // number and the name must be accepted. The 5 below is one past the last stage.
        Run("scroll:Rebuild(2) scroll:Rebuild('PreRender')");
        Assert.Contains("not a value of CanvasUpdate", Fails("scroll:Rebuild(5)"));
    }
}
