using System.Numerics;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class CenterViewTests : ScrollScene
{
    // Six 100-wide items 150 apart in a 600-wide view; the content hangs from the view's centre,
    // so an item's x plus the content's x is its distance from the centre.
    CenterView Carousel(Action<CenterView>? setUp = null) => View<CenterView>(6, true, new Vector2(600, 200), step: 150, setUp: v =>
    {
        v.MovementType = ScrollRect.Movement.Unrestricted;
        var c = v.Content!;
        c.AnchorMin = c.AnchorMax = new Vector2(0.5f);
        c.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < c.ChildCount; i++)
        {
            var item = (UIRect)c.GetChild(i);
            item.SizeDelta = new Vector2(100, 100);
            item.Pivot = new Vector2(0.5f);
        }
        setUp?.Invoke(v);
    });

    static UIRect Item(CenterView v, string name) => (UIRect)v.Content!.Find(name)!;
    static string Front(CenterView v) => v.Content!.GetChild(v.Content.ChildCount - 1).Name;

    // Screen point of an item's centre.
    static Vector2 ScreenOf(UIRect r) => new(r.Position.X, r.Position.Y);

    [Fact]
    public void Items_scale_by_their_distance_from_the_centre_and_the_largest_is_drawn_in_front()
    {
        var v = Carousel();
        Assert.Equal(5, v.totalPage);
        Assert.Equal(MathF.Sin(1), Item(v, "page0").LocalScale.X, 4);
        Assert.Equal(MathF.Sin((400 - 150) / 100f * 0.25f), Item(v, "page1").LocalScale.X, 4);
        Assert.Equal(0.2f, Item(v, "page5").LocalScale.X, 4); // 750 from the centre: beyond the view's width
        Assert.Equal(1, Item(v, "page0").LocalScale.Z);
        Assert.Equal("page0", Front(v));
        Assert.Equal("page0", v.CenterItem!.Name);
        v.GotoPage(3, false);
        Assert.Equal("page3", Front(v));
        Assert.Equal(MathF.Sin(1), Item(v, "page3").LocalScale.X, 4);
        Assert.Equal(3, Item(v, "page3").SceneObject.GetComponent<CenterViewItem>()!.index);
    }

    [Theory]
    [InlineData(4, -200, 3)]    // quick (under 0.4 s): thrown twice the travel, 400, to item 3 at 450
    [InlineData(4, -120, 2)]    // quick and shorter: 240, to item 2 at 300
    [InlineData(60, -220, 1)]   // slow, its last move under 5 units: the item nearest where the content is (216: item 1 at 150)
    [InlineData(30, -230, 2)]   // slow, its last move over 5 units: the travel once (230: item 2 at 300)
    public void A_throw_picks_the_item_nearest_its_end(int frames, float by, int landed)
    {
        var v = Carousel();
        var changes = 0;
        v.onPageChange += () => changes++;
        Fling(ViewCentre, new Vector2(by, 0), frames);
        Assert.Equal(landed, v.currentPage);
        Assert.Equal(1, changes);
        Settle();
        Assert.Equal(-150 * landed, At(v).X, 3);
        Assert.Equal("page" + landed, Front(v));
    }

    [Fact]
    public void Tapping_the_centre_item_selects_it_and_another_only_comes_to_the_centre_when_asked()
    {
        var v = Carousel();
        int selected = 0;
        v.onSelect += () => selected++;
        Press(ScreenOf(Item(v, "page0"))); Release();
        Assert.Equal(1, selected);
        Press(ScreenOf(Item(v, "page1"))); Release();
        Assert.Equal(0, v.currentPage); // clickItemToCenter is off
        var w = Carousel(c => c.clickItemToCenter = true);
        SceneObject.Destroy(v.SceneObject);
        Host.RunFrames(1);
        Press(ScreenOf(Item(w, "page1"))); Release();
        Assert.Equal(1, w.currentPage);
        Settle();
        Assert.Equal(-150, At(w).X, 3);
        Assert.Equal(1, selected);
    }

    [Fact]
    public void Going_to_the_current_item_does_nothing_and_raises_nothing()
    {
        var v = Carousel();
        int events = 0;
        v.onPageChange += () => events++;
        v.onScrollOver += () => events++;
        v.GotoPage(0);
        Settle(10);
        Assert.Equal(0, events);
        v.ShowPage(2);
        Settle();
        Assert.Equal(2, events);
        Assert.True(v.HasNextPage());
        v.GotoPage(5, false);
        Assert.False(v.HasNextPage());
        Assert.False(v.PageIsLoop());
    }

    [Fact]
    public void Initialising_again_numbers_the_items_as_before_and_starts_from_the_first()
    {
        var v = Carousel();
        v.GotoPage(4, false); // scaling reorders the siblings by size
        Assert.NotEqual("page0,page1,page2,page3,page4,page5", Order(v));
        v.Init();
        Assert.Equal(0, v.currentPage);
        Assert.Equal("page0", v.CenterItem!.Name);
        for (int i = 0; i < 6; i++) Assert.Equal(i, Item(v, "page" + i).SceneObject.GetComponent<CenterViewItem>()!.index);
        Assert.Equal(0, At(v).X, 3);
    }
}
