/*
 * Checks how a ScrollRect moves its content when it is dragged, released, pulled past its edge,
 * set by normalized position or scrolled with the wheel. xUnit creates the class anew for each
 * test, so the constructor gives every one a fresh view with the content at its top. Tests feed
 * the pointer, run frames so that the input is handled, and read AnchoredPosition.Y, which is 0 at
 * the top and grows as the content moves up.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class ScrollRectTests : UITest
{
    readonly ScrollRect scroll;
    readonly UIRect content;

    // A 200 x 300 view at (100, 100) over 200 x 1000 content, its top aligned with the view's top.
    public ScrollRectTests()
    {
        var view = Add("view", 100, 100, 200, 300);
        view.SceneObject.AddComponent<RectMask>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        var c = Add("content", 0, 0, 200, 1000, view.Transform);
        content = c.UIRect;
        // Anchors and pivot all sit at the top left, so a zero anchored position lines up both
        // tops, and the scroll range is 1000 - 300 = 700.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Horizontal = false;
        Host.RunFrames(1);
    }

    /// <summary>
    /// Each move gets a frame of its own, so the view sees a steady drag: 150 to 350 in 10 steps is
    /// 20 pixels per frame. The x of 200 keeps the pointer inside the view.
    /// </summary>
    void Drag(float fromY, float toY, int steps)
    {
        Pointer.MoveMouse(new Vector2(200, fromY)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= steps; i++) { Pointer.MoveMouse(new Vector2(200, fromY + (toY - fromY) * i / steps)); Host.RunFrames(1); }
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_glides_on_slowing_to_a_stop()
    {
        Drag(150, 350, 10);
        float atRelease = content.AnchoredPosition.Y;
        Assert.InRange(atRelease, 199, 260); // followed the finger (plus the release frame's glide)
        Assert.True(scroll.Velocity.Y > 0);
        var speeds = new List<float>();
        for (int i = 0; i < 30; i++) { Host.RunFrames(1); speeds.Add(scroll.Velocity.Y); }
        Assert.True(content.AnchoredPosition.Y > atRelease + 50);
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1]);
        Host.RunFrames(600);
        // Exactly zero, so the glide has to end and not just fade; the ten further frames confirm
        // that the content rests.
        Assert.Equal(0, scroll.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        Host.RunFrames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Without_inertia_the_content_stops_at_release()
    {
        scroll.Inertia = false;
        Drag(150, 350, 10);
        float y = content.AnchoredPosition.Y;
        Host.RunFrames(30);
        Assert.Equal(y, content.AnchoredPosition.Y);
        Assert.Equal(200, y, 3);
    }

    /// <summary>
    /// The finger moves from 350 down to 150, so unhindered content would go to -200. Inertia is
    /// off, which leaves the spring as the only thing that can move it after release. The drag is
    /// written out because the position must be read before the button goes up.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.Movement.Elastic)]
    [InlineData(ScrollRect.Movement.Clamped)]
    [InlineData(ScrollRect.Movement.Unrestricted)]
    public void Pulling_past_the_top_edge_follows_the_movement_type(ScrollRect.Movement type)
    {
        scroll.MovementType = type;
        scroll.Inertia = false;
        Pointer.MoveMouse(new Vector2(200, 350)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= 10; i++) { Pointer.MoveMouse(new Vector2(200, 350 - 20 * i)); Host.RunFrames(1); }
        float pulled = content.AnchoredPosition.Y; // finger moved 200 down, past the top
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Host.RunFrames(120);
        float settled = content.AnchoredPosition.Y;
        switch (type)
        {
            case ScrollRect.Movement.Elastic:
                Assert.InRange(pulled, -199, -1); // stretched, but less than the finger
                Assert.Equal(0, settled, 1);      // sprang back
                break;
            case ScrollRect.Movement.Clamped:
                Assert.Equal(0, pulled, 3);
                Assert.Equal(0, settled, 3);
                break;
            default:
                Assert.Equal(-200, pulled, 3);
                Assert.Equal(-200, settled, 3);
                break;
        }
    }

    [Fact]
    public void Normalized_position_runs_from_top_one_to_bottom_zero_and_reports_changes()
    {
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1, scroll.NormalizedPosition.Y, 3);
        scroll.NormalizedPosition = new Vector2(0, 0);
        // Zero is the bottom, the full range of 700; the listener is expected to have been called
        // once by the end of the next frame.
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        Host.RunFrames(1);
        Assert.Single(seen);
        Assert.Equal(0, seen[0].Y, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_and_buttons_inside_still_click_on_a_tap()
    {
        var inner = Add("item", 0, 0, 200, 50, content);
        var b = inner.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        inner.UIRect.AnchorMin = inner.UIRect.AnchorMax = inner.UIRect.Pivot = new Vector2(0, 1);
        inner.UIRect.AnchoredPosition = Vector2.Zero; // the top 50 pixels of the view: y 350..400
        Click(new Vector2(200, 375));
        Assert.Equal(1, clicks);
        Pointer.MoveMouse(new Vector2(200, 200));
        Pointer.Scroll(new Vector2(0, -30));
        Host.RunFrames(1);
        // A wheel delta of -30 moves the content up by the same 30 pixels, towards its lower part.
        Assert.Equal(30, content.AnchoredPosition.Y, 3);
    }
}
