/*
 * Checks how a LoopScrollView keeps a short row of items endless by moving an item from one end to
 * the other. Strip builds the row, then the tests move the content by dragging or by setting its
 * position and calling UpdateLoop, and read back the sibling order and the moved item's x.
 */
using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class LoopScrollViewTests : ScrollScene
{
    // Five 200-wide items 200 apart in a 400-wide view; the content hangs from the view's centre by its top-left corner.
    LoopScrollView Strip() => View<LoopScrollView>(5, true, new Vector2(400, 100), step: 200, setUp: v =>
    {
        var c = v.Content!;
        c.AnchorMin = c.AnchorMax = new Vector2(0.5f);
        // With this pivot the content's position is its top-left corner measured from the view's
        // centre, so it starts at (-400 / 2, 100 / 2) = (-200, 50).
        c.Pivot = new Vector2(0, 1);
        for (int i = 0; i < c.ChildCount; i++)
        {
            var item = (UIRect)c.GetChild(i);
            item.SizeDelta = new Vector2(200, 100);
            item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0, 1);
        }
        // Without inertia the content stays where a drag leaves it, so the sums below hold after
        // the release.
        v.Inertia = false;
    });

    static float X(LoopScrollView v, string name) => ((UIRect)v.Content!.Find(name)!).AnchoredPosition.X;

    [Fact]
    public void After_layout_the_content_starts_at_the_view_corner_and_moves_freely()
    {
        var v = Strip();
        Assert.Equal(new Vector2(-200, 50), At(v));
        Assert.Equal(ScrollRect.Movement.Unrestricted, v.MovementType);
        Assert.Equal("page0,page1,page2,page3,page4", Order(v));
    }

    [Fact]
    public void Moving_right_brings_the_last_item_in_front_once_the_first_is_less_than_a_gap_left_of_the_view()
    {
        var v = Strip();
        Press(ViewCentre);
        MoveTo(ViewCentre + new Vector2(12, 0)); // the first item's place in the view: -188
        Assert.Equal("page4,page0,page1,page2,page3", Order(v));
        Assert.Equal(-200, X(v, "page4"));
        // The content ends at x = 40. page4, now first at -200, passes the -200 mark once the
        // content is right of 0, so page3 goes in front at -400; its place is then -360 and no
        // third item moves.
        for (int i = 2; i <= 20; i++) MoveTo(ViewCentre + new Vector2(12 * i, 0)); // on to 240 right
        Release();
        Assert.Equal("page3,page4,page0,page1,page2", Order(v));
        Assert.Equal(-400, X(v, "page3"));
    }

    [Fact]
    public void Moving_left_sends_the_first_item_after_the_last_once_the_last_is_within_two_gaps()
    {
        var v = Strip();
        Drag(ViewCentre, new Vector2(-190, 0), 19);
        Assert.Equal("page0,page1,page2,page3,page4", Order(v)); // the last item at 800 - 390 = 410
        Drag(ViewCentre, new Vector2(-30, 0), 3);
        // The content is now at -420, which puts the last item at 800 - 420 = 380, under two gaps
        // (400). page0 goes one gap past it, to 800 + 200.
        Assert.Equal("page1,page2,page3,page4,page0", Order(v));
        Assert.Equal(1000, X(v, "page0"));
    }

    [Fact]
    public void A_script_can_wrap_the_items_after_moving_the_content_itself()
    {
        var v = Strip();
        v.Content!.AnchoredPosition = new Vector2(-150, 50);
        // The sign of the x argument picks the end to check. Here the first item's place is -150,
        // right of -200, so page4 moves to the front.
        v.UpdateLoop(new Vector2(5, 0));
        Assert.Equal("page4,page0,page1,page2,page3", Order(v));
        v.Content.AnchoredPosition = new Vector2(-450, 50);
        // Moving left, the last item is page3 at 600 - 450 = 150, within 400, so page4 returns to
        // 600 + 200 = 800.
        v.UpdateLoop(new Vector2(-5, 0));
        Assert.Equal("page0,page1,page2,page3,page4", Order(v));
        Assert.Equal(800, X(v, "page4"));
    }
}
