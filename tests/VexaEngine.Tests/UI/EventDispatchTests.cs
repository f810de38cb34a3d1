/*
 * Checks which objects receive pointer events, and in what order. Each test lays out images with
 * Add, attaches journals with Watch, and moves an injected mouse or finger one frame at a time. It
 * then compares the shared Journal, whose entries read "name:Event". Where the whole list is
 * compared, an extra, missing or misplaced event fails the test.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class EventDispatchTests : UITest
{
    [Fact]
    public void A_click_is_enter_down_up_click_and_goes_to_the_first_handler_up_the_hierarchy()
    {
        var panel = Add("panel", 0, 0, 300, 300);
        Watch(panel).Drags = false;
        // The label lies on top and takes the ray hit. Having no handlers, it passes the events up
        // to the panel.
        var label = Add("label", 10, 10, 50, 50, panel.Transform); // no handlers of its own
        label.RaycastTarget = true;
        Click(new Vector2(20, 20));
        Assert.Equal(["panel:Enter", "panel:Down", "panel:InitDrag", "panel:Up", "panel:Click1"], Journal);
        // Outside the panel, so the pointer leaves it and Exit becomes the last entry.
        Pointer.MoveMouse(new Vector2(900, 700));
        Host.RunFrames(1);
        Assert.Equal("panel:Exit", Journal[^1]);
    }

    [Fact]
    public void Enter_and_exit_run_only_below_the_common_ancestor()
    {
        var parent = Add("parent", 0, 0, 400, 400);
        var a = Add("a", 0, 0, 100, 100, parent.Transform);
        var b = Add("b", 200, 0, 100, 100, parent.Transform);
        Watch(parent); Watch(a); Watch(b);
        Pointer.MoveMouse(new Vector2(50, 50)); Host.RunFrames(1);
        Pointer.MoveMouse(new Vector2(250, 50)); Host.RunFrames(1);
        // The first move enters from the hit object upwards, a and then its parent. Going from a
        // to b stays inside the parent, which therefore gets neither an Exit nor a second Enter.
        Assert.Equal(["a:Enter", "parent:Enter", "a:Exit", "b:Enter"], Journal);
    }

    [Fact]
    public void Moves_within_the_drag_threshold_still_click_and_never_drag()
    {
        var target = Add("target", 0, 0, 300, 300);
        Watch(target);
        // Set explicitly, so that the 8.5 pixel move below is sure to be under the limit.
        Events.PixelDragThreshold = 10;
        Pointer.MoveMouse(new Vector2(100, 100)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Pointer.MoveMouse(new Vector2(106, 106)); Host.RunFrames(1); // 8.5 px
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(["target:Enter", "target:Down", "target:InitDrag", "target:Up", "target:Click1"], Journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_drags_drops_and_ends_without_a_click()
    {
        var source = Add("source", 0, 0, 100, 100);
        var bin = Add("bin", 500, 0, 100, 100);
        Watch(source); Watch(bin);
        Pointer.MoveMouse(new Vector2(50, 50)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Pointer.MoveMouse(new Vector2(55, 50)); Host.RunFrames(1);   // below the threshold
        // The distance is measured from the press at x = 50: the first move came to 5 pixels, this
        // one to 20. BeginDrag and the first Drag arrive in the same frame.
        Pointer.MoveMouse(new Vector2(70, 50)); Host.RunFrames(1);   // past it
        // Enter and Exit still follow the pointer during a drag, and come before that frame's
        // Drag, which stays with the source.
        Pointer.MoveMouse(new Vector2(550, 50)); Host.RunFrames(1);  // over the bin
        // The source gets Up and EndDrag, while Drop goes to the object under the pointer, between
        // the two. No Click follows, because the press became a drag.
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal([
            "source:Enter", "source:Down", "source:InitDrag",
            "source:BeginDrag", "source:Drag",
            "source:Exit", "bin:Enter", "source:Drag",
            "source:Up", "bin:Drop", "source:EndDrag",
        ], Journal);
    }

    [Fact]
    public void A_drag_handler_above_a_pressed_button_takes_the_press_away_once_dragging()
    {
        var scroller = Add("scroller", 0, 0, 400, 400);
        // The item covers the pressed spot and its button handles the press, but not the drag,
        // which is looked for further up and found on the scroller.
        var item = Add("item", 0, 0, 100, 100, scroller.Transform);
        var journal = Watch(scroller);
        var button = item.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Pointer.MoveMouse(new Vector2(50, 50)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        // A move of 30 pixels is past the threshold, so the drag starts here.
        Pointer.MoveMouse(new Vector2(50, 80)); Host.RunFrames(1);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState); // got its up when the drag began
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(0, clicks);
        Assert.Contains("scroller:EndDrag", Journal);
        Assert.DoesNotContain("scroller:Down", Journal); // the button took the down
        _ = journal;
    }

    [Fact]
    public void Two_fingers_press_and_click_two_objects_independently()
    {
        var left = Add("left", 0, 0, 100, 100);
        var right = Add("right", 500, 0, 100, 100);
        Watch(left).Drags = false; Watch(right);
        Pointer.TouchDown(1, new Vector2(50, 50)); Host.RunFrames(1);
        Pointer.TouchDown(2, new Vector2(550, 50)); Host.RunFrames(1);
        // Finger 2 moves 30 pixels and starts a drag, but stays inside right, which spans 500 to
        // 600. It is therefore dropped on right itself and gets no Click.
        Pointer.TouchMove(2, new Vector2(580, 50)); Host.RunFrames(1);
        // A lifted finger no longer hovers, so Exit follows the release at once, unlike with the
        // mouse. Finger 2's drag goes on undisturbed.
        Pointer.TouchUp(1); Host.RunFrames(1);
        Pointer.TouchUp(2); Host.RunFrames(1);
        Assert.Equal([
            "left:Enter", "left:Down", "left:InitDrag",
            "right:Enter", "right:Down", "right:InitDrag",
            "right:BeginDrag", "right:Drag",
            "left:Up", "left:Click1", "left:Exit",
            "right:Up", "right:Drop", "right:EndDrag", "right:Exit",
        ], Journal);
    }

    [Fact]
    public void Quick_presses_on_one_object_count_clicks()
    {
        var t = Add("t", 0, 0, 100, 100);
        Watch(t);
        Click(new Vector2(10, 10));
        Click(new Vector2(10, 10));
        Assert.Contains("t:Click2", Journal);
        // Half a second in one frame outlasts the time allowed between clicks, so the count starts
        // again at 1. The normal step is restored to keep the next click quick.
        Host.FrameDelta = 0.5f; Host.RunFrames(1); Host.FrameDelta = 1 / 60f;
        Click(new Vector2(10, 10));
        // The journal already holds a Click1 from the first press, so only the latest click entry
        // proves the restart.
        Assert.Equal("t:Click1", Journal.Last(s => s.Contains("Click")));
    }

    [Fact]
    public void Scrolling_goes_to_the_object_under_the_mouse()
    {
        var t = Add("t", 0, 0, 100, 100);
        Watch(t);
        // The move and the scroll share one frame, so the target must come from the new mouse
        // position.
        Pointer.MoveMouse(new Vector2(10, 10));
        Pointer.Scroll(new Vector2(0, 3));
        Host.RunFrames(1);
        Assert.Contains("t:Scroll3", Journal);
    }

    [Fact]
    public void A_canvas_group_that_blocks_nothing_lets_the_click_through()
    {
        var under = Add("under", 0, 0, 100, 100);
        // Added later, so it lies above the other image and would take the click if its group did
        // not let rays through.
        var over = Add("over", 0, 0, 100, 100);
        Watch(under).Drags = false; Watch(over);
        over.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(new Vector2(10, 10));
        Assert.Contains("under:Click1", Journal);
        Assert.DoesNotContain(Journal, s => s.StartsWith("over:"));
    }

    [Fact]
    public void An_object_destroyed_mid_press_gets_nothing_more_and_the_next_click_works()
    {
        var doomed = Add("doomed", 0, 0, 100, 100);
        var next = Add("next", 200, 0, 100, 100);
        Watch(doomed); Watch(next).Drags = false;
        Pointer.MoveMouse(new Vector2(50, 50)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        // Destroyed while the event system still holds it as the pressed and hovered object.
        SceneObject.Destroy(doomed.SceneObject);
        Host.RunFrames(1);
        Pointer.MoveMouse(new Vector2(60, 60)); Host.RunFrames(1);
        // This is 40 pixels from the press, enough to begin a drag if the destroyed object were
        // still tracked.
        Pointer.MoveMouse(new Vector2(90, 60)); Host.RunFrames(1);
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(["doomed:Enter", "doomed:Down", "doomed:InitDrag"], Journal);
        Click(new Vector2(250, 50));
        Assert.Contains("next:Click1", Journal);
        // An exception caught and logged during dispatch would not fail the test by itself, so the
        // log is checked too.
        Assert.DoesNotContain(Logs.Entries, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
