/*
 * Checks where layout groups put their children, how a content size fitter sizes a group, and when
 * a scroll view is rebuilt. The placement tests add children under a parent image, configure a
 * layout component, run a frame so that the layout pass happens, and read sizes or the lower-left
 * corners given by Min. Since y grows upwards, children stacked from the top have falling y
 * values. The scroll tests count rebuilds with CountingScroll and compare the count before and
 * after a change.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class LayoutTests : UITest
{
    // A 300 x 100 group at the screen's lower left; children are plain images.
    (Image group, List<UIRect> kids) Group(int count, float childW = 50, float childH = 40)
    {
        var g = Add("group", 0, 0, 300, 100);
        var kids = new List<UIRect>();
        for (int i = 0; i < count; i++)
        {
            var k = Add("k" + i, 0, 0, childW, childH, g.Transform);
            kids.Add(k.UIRect);
        }
        return (g, kids);
    }

    // Lower-left corner of a child in screen pixels.
    static Vector2 Min(UIRect r) { var c = r.GetWorldCorners()[0]; return new Vector2(c.X, c.Y); }

    [Fact]
    public void Horizontal_layout_without_child_control_places_children_with_padding_spacing_and_alignment()
    {
        var (g, kids) = Group(3);
        var h = g.SceneObject.AddComponent<HorizontalLayout>();
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        h.Padding = new LayoutPadding(10, 0, 5, 0);
        h.Spacing = 7;
        Host.RunFrames(1);
        // Left padding 10 starts the row and each step is 50 + 7, giving 10, 67 and 124. The top
        // padding of 5 puts the lower edge at 100 - 5 - 40 = 55.
        Assert.Equal([new Vector2(10, 55), new Vector2(67, 55), new Vector2(124, 55)], kids.Select(Min));
        h.ChildAlignment = TextAnchor.LowerRight;
        Host.RunFrames(1);
        // Content is 3 * 50 + 2 * 7 = 164 wide, pushed to the right edge; the bottom edge.
        Assert.Equal([new Vector2(136, 0), new Vector2(193, 0), new Vector2(250, 0)], kids.Select(Min));
    }

    [Fact]
    public void Child_control_with_force_expand_shares_the_width_and_fills_the_height()
    {
        var (g, kids) = Group(2);
        var h = g.SceneObject.AddComponent<HorizontalLayout>();
        h.Spacing = 10;
        Host.RunFrames(1);
        // Spacing comes off first: (300 - 10) / 2 = 145 each, so the second child starts at 145 +
        // 10 = 155. The height is the group's full 100, not the child's own 40.
        Assert.Equal([new Vector2(145, 100), new Vector2(145, 100)], kids.Select(k => k.Size));
        Assert.Equal(new Vector2(155, 0), Min(kids[1]));
    }

    [Fact]
    public void Layout_elements_set_preferred_and_flexible_sizes_and_can_leave_the_layout()
    {
        var (g, kids) = Group(3);
        var h = g.SceneObject.AddComponent<HorizontalLayout>();
        // With force expand on, spare width would be shared among the children. Turned off, it
        // goes to the child with a flexible width: 300 - 100 = 200. The ignored third child takes
        // no share and keeps the size set by hand.
        h.ChildForceExpandWidth = false;
        var fixedOne = kids[0].SceneObject.AddComponent<LayoutElement>();
        fixedOne.PreferredWidth = 100;
        var stretchy = kids[1].SceneObject.AddComponent<LayoutElement>();
        stretchy.FlexibleWidth = 1;
        kids[2].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        kids[2].SizeDelta = new Vector2(33, 33);
        Host.RunFrames(1);
        Assert.Equal(100, kids[0].Size.X);
        Assert.Equal(200, kids[1].Size.X);
        Assert.Equal(new Vector2(33, 33), kids[2].Size);
    }

    [Fact]
    public void Vertical_layout_stacks_from_the_top()
    {
        var (g, kids) = Group(2);
        var v = g.SceneObject.AddComponent<VerticalLayout>();
        v.ChildControlHeight = false; v.ChildForceExpandHeight = false;
        v.Spacing = 5;
        Host.RunFrames(1);
        Assert.Equal(300, kids[0].Size.X);
        // The first child's lower edge is at 100 - 40 = 60 and the next one's at 60 - 5 - 40 = 15.
        Assert.Equal([new Vector2(0, 60), new Vector2(0, 15)], kids.Select(Min));
    }

    /// <summary>
    /// Three 30 x 30 cells in two columns need two rows, which take the upper 60 of the 90 high
    /// grid, y 30 to 90. That is why the lower right start is (30, 30) and not (30, 0); the second
    /// cell goes left to (0, 30) and the third opens the row above at (30, 60). Along the vertical
    /// axis the first column takes two cells before the second column starts.
    /// </summary>
    [Theory]
    [InlineData(GridLayout.Corner.UpperLeft, GridLayout.GridAxis.Horizontal, 0, 60, 30, 60, 0, 30)]
    [InlineData(GridLayout.Corner.UpperLeft, GridLayout.GridAxis.Vertical, 0, 60, 0, 30, 30, 60)]
    [InlineData(GridLayout.Corner.LowerRight, GridLayout.GridAxis.Horizontal, 30, 30, 0, 30, 30, 60)]
    public void Grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayout.Corner corner, GridLayout.GridAxis axis,
        float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var g = Add("grid", 0, 0, 60, 90);
        var kids = Enumerable.Range(0, 3).Select(i => Add("c" + i, 0, 0, 1, 1, g.Transform).UIRect).ToList();
        var grid = g.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(30, 30);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = GridLayout.GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        Host.RunFrames(1);
        Assert.Equal([new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2)], kids.Select(Min));
        Assert.All(kids, k => Assert.Equal(new Vector2(30, 30), k.Size));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_group_to_its_children()
    {
        var (g, kids) = Group(4, 50, 40);
        var v = g.SceneObject.AddComponent<VerticalLayout>();
        v.ChildControlHeight = false; v.ChildForceExpandHeight = false;
        v.Spacing = 10;
        v.Padding = new LayoutPadding(0, 0, 3, 7);
        var fit = g.SceneObject.AddComponent<ContentSizeFitter>();
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.RunFrames(1);
        // Four children, three gaps and 3 + 7 of vertical padding make 200. Deactivating a child
        // must remove its gap as well as its height, leaving 150.
        Assert.Equal(4 * 40 + 3 * 10 + 10, g.UIRect.Size.Y);
        kids[3].SceneObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(3 * 40 + 2 * 10 + 10, g.UIRect.Size.Y);
    }

    /// <summary>
    /// Counts only the PostLayout step, since Rebuild is called with a CanvasUpdate stage and
    /// counting other stages would blur the comparison. The base call comes first so that the view
    /// still behaves as a normal ScrollRect.
    /// </summary>
    sealed class CountingScroll : ScrollRect
    {
        public int Rebuilds;
        public override void Rebuild(CanvasUpdate update)
        {
            base.Rebuild(update);
            if (update == CanvasUpdate.PostLayout) Rebuilds++;
        }
    }

    [Fact]
    public void Scroll_views_get_a_post_layout_rebuild_only_after_a_pass_that_changed_something()
    {
        var view = Add("view", 0, 0, 200, 200);
        var scroll = view.SceneObject.AddComponent<CountingScroll>();
        var content = Add("content", 0, 0, 200, 10, view.Transform);
        scroll.Content = content.UIRect;
        var v = content.SceneObject.AddComponent<VerticalLayout>();
        v.ChildControlHeight = false; v.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Add("row" + i, 0, 0, 200, 50, content.Transform);
        Host.RunFrames(1);
        // The first frame may rebuild more than once, so the later checks compare against this
        // count and not against a fixed number.
        int first = scroll.Rebuilds;
        Assert.True(first >= 1);
        Assert.Equal(150, content.UIRect.Size.Y);
        Host.RunFrames(5);
        Assert.Equal(first, scroll.Rebuilds);
        var score = Add<Text>("score", 500, 500, 100, 30);
        for (int i = 0; i < 3; i++) { score.Value = "score " + i; Host.RunFrames(1); } // elsewhere on the canvas
        Assert.Equal(first, scroll.Rebuilds);
        Add("row3", 0, 0, 200, 50, content.Transform);
        Host.RunFrames(1);
        Assert.Equal(200, content.UIRect.Size.Y);
        // Exactly one more: the new row changes the content's height from 150 to 200, and the view
        // must hear of that once.
        Assert.Equal(first + 1, scroll.Rebuilds);
    }

    [Fact]
    public void A_scroll_view_hears_of_its_own_size_content_and_pages_and_not_of_a_text_changing_on_a_page()
    {
        var view = Add("view", 0, 0, 200, 200);
        var scroll = view.SceneObject.AddComponent<CountingScroll>();
        var content = Add("content", 0, 0, 600, 200, view.Transform);
        scroll.Content = content.UIRect;
        var page = Add("page0", 0, 0, 200, 200, content.Transform);
        var label = Add<Text>("label", 0, 0, 150, 30, page.Transform);
        Host.RunFrames(1);
        int heard = scroll.Rebuilds;
        // The changes are delegates so that each runs inside the loop, one at a time. They share
        // one scene and build on each other, so order matters: the page must still exist for the
        // label and colour cases and is destroyed last.
        var cases = new (string what, Action change, bool rebuilds)[]
        {
            ("a text on a page", () => label.Value = "installing 40%", false),
            ("an image on a page", () => page.Color = new Color(1, 0, 0, 1), false),
            ("the content asked for", () => LayoutRebuilder.MarkForRebuild(content.UIRect), true),
            ("the view's size", () => view.UIRect.SizeDelta = new Vector2(220, 200), true),
            ("the content's size", () => content.UIRect.SizeDelta = new Vector2(800, 200), true),
            ("a page added", () => Add("page1", 200, 0, 200, 200, content.Transform), true),
            ("a page removed", () => SceneObject.Destroy(page.SceneObject), true),
        };
        foreach (var (what, change, rebuilds) in cases)
        {
            change();
            // Three frames rather than one, so that a rebuild which repeats or arrives late also
            // shows up in the count.
            Host.RunFrames(3);
            Assert.True((rebuilds ? heard + 1 : heard) == scroll.Rebuilds, $"{what}: {scroll.Rebuilds - heard} rebuilds");
            heard = scroll.Rebuilds;
        }
    }
}
