/*
 * Checks how PageView and PageViewEx choose a page and move the content to it, after calls, drags,
 * clicks on dots, layout passes and loss of focus. ScrollScene supplies the view, the pointer and
 * the frame helpers. The page number changes at once, on the call or at the end of a drag, while
 * the content glides over the following frames, so tests read currentPage straight away but call
 * Settle before reading the position. Page n of a horizontal view 400 wide rests at x = -400 × n,
 * except where loop mode has moved pages to the front.
 */
using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class PageViewTests : ScrollScene
{
    static readonly Vector2 Wide = new(400, 300);

    /// <summary>
    /// Loop mode also gets unrestricted movement, so the content may travel beyond its ends. The
    /// caller's setUp runs last and can override both settings.
    /// </summary>
    PageView Horizontal(int pages = 3, bool loop = false, Action<PageView>? setUp = null)
        => View<PageView>(pages, true, Wide, setUp: v => { v.isLoop = loop; if (loop) v.MovementType = ScrollRect.Movement.Unrestricted; setUp?.Invoke(v); });

    /// <summary>
    /// Past the end, loop mode goes to the first page however far the number is out: 5 of three
    /// pages gives 0, not 5 mod 3 = 2. In the same way, -1 gives the last page. Without loop mode
    /// the number is clamped to 0 or 2.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 2)]
    [InlineData(true, 5, 0)]
    [InlineData(false, -1, 0)]
    [InlineData(true, -1, 2)]
    [InlineData(false, 1, 1)]
    public void Going_to_a_page_past_either_end_clamps_or_wraps_in_loop_mode(bool loop, int asked, int shown)
    {
        var v = Horizontal(3, loop);
        // This is the index of the last page, so three pages give 2.
        Assert.Equal(2, v.totalPage);
        v.GotoPage(1, false);
        v.GotoPage(asked, false); // from page 1; asking for the current page does nothing
        Assert.Equal(shown, v.currentPage);
        Assert.Equal(-400 * shown, At(v).X, 3);
    }

    /// <summary>
    /// The drags run on from each other in one view, so each starts on the page where the last one
    /// ended. A drag turns the page if it is quick and longer than 50 pixels, or if it covers more
    /// than half the view.
    /// </summary>
    [Fact]
    public void A_quick_short_flick_changes_nothing_and_a_slow_drag_over_half_the_view_goes_to_the_next_page()
    {
        var v = Horizontal();
        Drag(ViewCentre, new Vector2(-40, 0), 2);        // quick, but not over 50 pixels, and short of half the view
        Settle();
        Assert.Equal(0, v.currentPage);
        Assert.Equal(0, At(v).X, 3);
        Drag(ViewCentre, new Vector2(-240, 0), 30);      // 60 % of the width, over half a second
        // Read before Settle: the release has already chosen the page, and only the content still
        // has to follow.
        Assert.Equal(1, v.currentPage);
        Settle();
        Assert.Equal(-400, At(v).X, 3);
        Drag(ViewCentre, new Vector2(-180, 0), 30);      // slow and 45 %: back to where it was
        Settle();
        Assert.Equal(1, v.currentPage);
        Assert.Equal(-400, At(v).X, 3);
        Drag(ViewCentre, new Vector2(-80, 0), 4);        // quick and over 50 pixels: a flick
        Assert.Equal(2, v.currentPage);
    }

    [Fact]
    public void A_rightward_swipe_goes_back_in_a_horizontal_view_and_an_upward_one_forward_in_a_vertical_view()
    {
        var h = Horizontal();
        h.GotoPage(1, false);
        Drag(ViewCentre, new Vector2(90, 0), 4);
        Assert.Equal(0, h.currentPage);
        // The first view goes, with a frame to complete it, so that the next drags at the same
        // centre meet only the vertical view.
        SceneObject.Destroy(h.SceneObject);
        Host.RunFrames(1);

        var v = View<PageView>(3, false, new Vector2(300, 400));
        Drag(ViewCentre, new Vector2(0, 90), 4);
        Assert.Equal(1, v.currentPage);
        Settle();
        // A vertical view moves its content up to go forward, so page 1 is at +400, where a
        // horizontal one would be at -400.
        Assert.Equal(400, At(v).Y, 3);
        Drag(ViewCentre, new Vector2(0, -260), 30); // slow, 65 % down: back
        Assert.Equal(0, v.currentPage);
    }

    /// <summary>
    /// On the last of two pages, HasNextPage is false and NextPage does nothing, even in loop mode.
    /// The view with three pages shows the contrast: from page 2 it goes on to page 0.
    /// </summary>
    [Fact]
    public void With_two_pages_loop_mode_cannot_step_past_the_last()
    {
        var v = Horizontal(2, loop: true);
        v.NextPage();
        Assert.Equal(1, v.currentPage);
        Assert.False(v.HasNextPage());
        v.NextPage();
        Assert.Equal(1, v.currentPage);
        var three = Horizontal(3, loop: true);
        three.GotoPage(2, false);
        Assert.True(three.HasNextPage());
        three.NextPage();
        Assert.Equal(0, three.currentPage);
    }

    /// <summary>
    /// Each frame covers 20 % of the distance that is left: 160 of 800 after the first frame, then
    /// 128 more, which makes 288. The page change is reported once at the start and the scroll end
    /// once on arrival.
    /// </summary>
    [Fact]
    public void The_glide_covers_its_share_each_frame_and_ends_on_the_page_with_one_scroll_over()
    {
        var v = Horizontal();
        int over = 0, changes = 0;
        v.onScrollOver += () => over++;
        v.onPageChange += () => changes++;
        v.ShowPage(2);
        Assert.Equal(1, changes);
        Host.RunFrames(1);
        Assert.Equal(-800 * 0.2f, At(v).X, 2);
        Host.RunFrames(1);
        Assert.Equal(-800 * (1 - 0.8f * 0.8f), At(v).X, 2);
        // Far more frames than the glide needs, to show that the end is not reported again and
        // that the content rests exactly on the page.
        Host.RunFrames(1000);
        Assert.Equal(1, over);
        Assert.Equal(-800, At(v).X);
        // 800 x 0.8^n falls within 1 unit after 30 steps; the next frame puts it on the page.
        var w = Horizontal();
        int framesToEnd = -1;
        w.onScrollOver += () => framesToEnd = Time.FrameCount;
        int start = Time.FrameCount;
        w.ShowPage(2);
        Host.RunFrames(60);
        Assert.Equal(31, framesToEnd - start);
    }

    [Fact]
    public void Dots_follow_the_page_and_a_click_on_the_third_shows_page_two()
    {
        var off = VexaEngine.Sprite.Create(new Texture2D(20, 20), new Vector2(0.5f));
        var on = VexaEngine.Sprite.Create(new Texture2D(20, 20), new Vector2(0.5f));
        var holder = Element("dots", new Vector2(640, 150), new Vector2(200, 40));
        // The holder must not take the press that is meant for a dot inside it.
        holder.RaycastTarget = false;
        var dots = holder.SceneObject.AddComponent<PageIndicator>();
        dots.defaultState = off;
        dots.selectedState = on;
        dots.space = 10;
        var v = Horizontal(setUp: p => p.pageIndicator = dots);
        Host.RunFrames(2);
        Assert.Equal(3, holder.Transform.ChildCount);
        var xs = Enumerable.Range(0, 3).Select(i => ((UIRect)holder.Transform.GetChild(i)).AnchoredPosition.X).ToArray();
        // Dots 20 wide with a space of 10 are 30 apart, centred on the holder.
        Assert.Equal([-30f, 0f, 30f], xs);
        Assert.Same(on, holder.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite!.Source);
        Press(new Vector2(640 + 30, 150));
        Release();
        Assert.Equal(2, v.currentPage);
        Assert.Equal(2, dots.SelectedPage);
        Assert.Same(off, holder.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite!.Source);
        Assert.Same(on, holder.Transform.GetChild(2).SceneObject.GetComponent<Image>()!.Sprite!.Source);
        Settle();
        Assert.Equal(-800, At(v).X, 3);
        // Building again (each layout pass re-initialises) replaces the dots instead of stacking more.
        v.Init();
        Host.RunFrames(1);
        Assert.Equal(3, holder.Transform.ChildCount);
        // Init also returns to the first page, and the dots have to follow, although page 2 was
        // selected before.
        Assert.Equal(0, v.currentPage);
        Assert.Equal(0, dots.SelectedPage);
    }

    [Fact]
    public void In_loop_mode_dragging_right_from_the_first_page_brings_the_last_in_front_and_lands_on_it()
    {
        var v = Horizontal(3, loop: true);
        Assert.Equal("page0,page1,page2", Order(v));
        // Each drag event moves at most one page, while the first page's left edge is less than a page left of the view.
        Press(ViewCentre);
        MoveTo(ViewCentre + new Vector2(20, 0));
        Assert.Equal("page2,page0,page1", Order(v));
        // The last page is now one page width before page 0, which itself has not moved.
        Assert.Equal(-400, ((UIRect)Content(v).GetChild(0)).AnchoredPosition.X);
        MoveTo(ViewCentre + new Vector2(40, 0));
        MoveTo(ViewCentre + new Vector2(90, 0));
        Release();
        // The second page has moved in front as well, to -800. The release still lands on page 2,
        // at -400, which the content shows at x = +400.
        Assert.Equal("page1,page2,page0", Order(v));
        Assert.Equal(-800, ((UIRect)Content(v).GetChild(0)).AnchoredPosition.X);
        Assert.Equal(2, v.currentPage);
        Settle();
        Assert.Equal(400, At(v).X, 3); // page 2, now left of page 0, is in view
        Drag(ViewCentre, new Vector2(-90, 0), 4); // on to page 0 again
        Settle();
        Assert.Equal(0, v.currentPage);
        Assert.Equal(0, At(v).X, 3);
    }

    /// <summary>
    /// The pages are 500 apart in a view 400 wide, so a first child at -500 proves that the wrap
    /// uses the page spacing and not the view's width.
    /// </summary>
    [Fact]
    public void The_extended_view_wraps_by_the_spacing_of_its_first_two_pages_and_tells_of_each_step()
    {
        var v = View<PageViewEx>(3, true, Wide, step: 500, setUp: p => { p.isLoop = true; p.MovementType = ScrollRect.Movement.Unrestricted; });
        var steps = new List<string>();
        v.onNextPageChange += () => steps.Add("next");
        v.onPrevPageChange += () => steps.Add("prev");
        Drag(ViewCentre, new Vector2(90, 0), 4);
        Assert.Equal(-500, ((UIRect)Content(v).GetChild(0)).AnchoredPosition.X);
        Assert.Equal(2, v.currentRealPage);
        Settle();
        v.NextPage();
        Assert.Equal(["prev", "next"], steps);
    }

    /// <summary>
    /// The drag covers 120 of 400, less than half, so the view returns to page 0. The pointer is
    /// still down when focus goes, so the end of the drag comes from the focus change alone.
    /// </summary>
    [Fact]
    public void Losing_focus_mid_drag_ends_it_and_the_view_glides_back()
    {
        var v = Horizontal();
        Drag(ViewCentre, new Vector2(-120, 0), 20, release: false);
        Assert.True(v.IsDragging);
        Host.SetFocus(false);
        Assert.False(v.IsDragging);
        Settle();
        Assert.Equal(0, At(v).X, 3);
        // Focus and pointer are put back at the end, so that neither stays changed.
        Host.SetFocus(true);
        Release();
    }

    /// <summary>
    /// The first finger travels 300 pixels, enough to turn a page by itself, so the second finger
    /// is what holds the view still.
    /// </summary>
    [Fact]
    public void Two_fingers_do_not_drag_the_pages()
    {
        var v = Horizontal();
        Pointer.TouchDown(1, ViewCentre);
        Pointer.TouchDown(2, ViewCentre + new Vector2(0, 50));
        Host.RunFrames(1);
        for (int i = 1; i <= 10; i++) { Pointer.TouchMove(1, ViewCentre - new Vector2(30 * i, 0)); Host.RunFrames(1); }
        Assert.Equal(0, At(v).X, 3);
        Pointer.TouchUp(1); Pointer.TouchUp(2);
        Host.RunFrames(1);
        Assert.Equal(0, v.currentPage);
    }

    /// <summary>
    /// The rebuild is marked on the content and takes effect in the next frame. With autoInit on it
    /// resets the view to page 0; with autoInit off the view stays on page 2.
    /// </summary>
    [Fact]
    public void A_layout_pass_puts_an_auto_initialising_view_back_on_its_first_page_and_one_that_is_not_stays()
    {
        var v = Horizontal();
        v.GotoPage(2, false);
        LayoutRebuilder.MarkForRebuild(v.Content!);
        Host.RunFrames(1);
        Assert.Equal(0, v.currentPage);
        Assert.Equal(0, At(v).X, 3);
        v.GotoPage(2, false); // the first page is current again, so going on works
        Assert.Equal(-800, At(v).X, 3);
        v.autoInit = false;
        LayoutRebuilder.MarkForRebuild(v.Content!);
        Host.RunFrames(1);
        Assert.Equal(2, v.currentPage);
    }

    [Fact]
    public void A_text_changing_on_a_page_leaves_an_auto_initialising_view_on_its_page_and_a_new_view_size_re_initialises_it()
    {
        var v = Horizontal();
        var label = new SceneObject("label", typeof(UIRect)).AddComponent<Text>();
        label.UIRect.SetParent(Content(v).GetChild(1), false);
        label.UIRect.SizeDelta = new Vector2(200, 40);
        v.GotoPage(1, false);
        // The text changes in three separate frames, so a reset set off by any of them would show
        // as page 0 afterwards.
        for (int i = 0; i < 3; i++) { label.Value = "installing " + (i * 40) + "%"; Host.RunFrames(1); }
        Assert.Equal(1, v.currentPage);
        Assert.Equal(-400, At(v).X, 3);
        ((UIRect)v.Transform).SizeDelta = new Vector2(420, 300); // its own size: a real layout change
        Host.RunFrames(1);
        Assert.Equal(0, v.currentPage);
        Assert.Equal(0, At(v).X, 3);
    }
}
