/*
 * Checks how a UIRect turns anchors, pivot, anchored position and size delta into a rectangle, and
 * how it works those values back out when it is moved or reparented. The constructor makes a 400 x
 * 200 parent centred on the origin, Child hangs a rectangle under it, and Corners reads the result
 * in world space. As the parent sits at the origin, world numbers equal coordinates inside the
 * parent. No frames are run: a changed value must show in the very next read.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class UIRectTests : EngineTest
{
    readonly UIRect parent;

    public UIRectTests()
    {
        parent = (UIRect)new SceneObject("parent", typeof(UIRect)).Transform;
        parent.SizeDelta = new Vector2(400, 200); // rect (-200, -100) .. (200, 100) around the origin
    }

    /// <summary>
    /// Zeroing the anchored position after parenting puts the pivot on the anchors' reference
    /// point, whatever parenting left there. Size, anchors and pivot keep their defaults: 100 x
    /// 100, centred.
    /// </summary>
    UIRect Child(string name = "child")
    {
        var c = (UIRect)new SceneObject(name, typeof(UIRect)).Transform;
        c.SetParent(parent, false);
        c.AnchoredPosition = Vector2.Zero;
        return c;
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, which describe the whole rectangle
    /// as long as nothing is rotated.
    /// </summary>
    static (Vector2 min, Vector2 max) Corners(UIRect r)
    {
        var c = r.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// In the second row the anchor is the parent's corner (-200, -100); adding (10, 20) gives
    /// (-190, -80), and the size puts the far corner at (-90, -30). In the third the anchors span
    /// the parent, so the size delta is added to its size: 400 - 20 = 380 wide, or -190 to 190. In
    /// the last a zero delta leaves exactly the anchored middle half.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> corners
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, -50, -25, 50, 25)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, -190, -80, -90, -30)]
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -20, -10, -190, -95, 190, 95)]
    [InlineData(1, 1, 1, 1, 1, 1, -5, -5, 50, 50, 145, 45, 195, 95)]
    [InlineData(0, .5f, 1, .5f, .5f, 0, 0, 10, 0, 30, -200, 10, 200, 40)]
    [InlineData(.25f, .25f, .75f, .75f, 0, 1, 0, 0, 0, 0, -100, -50, 100, 50)]
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py, float x, float y, float w, float h,
        float minX, float minY, float maxX, float maxY)
    {
        var c = Child();
        c.AnchorMin = new(aMinX, aMinY); c.AnchorMax = new(aMaxX, aMaxY); c.Pivot = new(px, py);
        c.AnchoredPosition = new(x, y); c.SizeDelta = new(w, h);
        var (min, max) = Corners(c);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    [Fact]
    public void Children_follow_a_parent_resize_keeping_their_anchored_values()
    {
        var stretched = Child("stretched");
        stretched.AnchorMin = Vector2.Zero; stretched.AnchorMax = Vector2.One; stretched.SizeDelta = new(-20, -10);
        var corner = Child("corner");
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new(-5, -5); corner.SizeDelta = new(50, 50);
        var grandchild = (UIRect)new SceneObject("grand", typeof(UIRect)).Transform;
        grandchild.SetParent(stretched, false);
        grandchild.AnchorMin = grandchild.AnchorMax = Vector2.Zero; grandchild.Pivot = Vector2.Zero;
        grandchild.AnchoredPosition = new(1, 2); grandchild.SizeDelta = new(3, 3);

        // Doubling the parent makes the stretched child 800 - 20 = 780 by 400 - 10 = 390. The
        // corner child stays 5 inside the new corner (400, 200), and the grandchild follows its
        // own parent's corner: (-390, -195) + (1, 2) = (-389, -193).
        parent.SizeDelta = new(800, 400);

        Assert.Equal((new Vector2(-390, -195), new Vector2(390, 195)), Corners(stretched));
        Assert.Equal(new Vector2(395, 195), Corners(corner).max);
        Assert.Equal(new Vector2(-5, -5), corner.AnchoredPosition);
        Assert.Equal(new Vector2(-389, -193), Corners(grandchild).min);
        Assert.Equal(new Vector2(1, 2), grandchild.AnchoredPosition);
    }

    [Fact]
    public void Offsets_set_the_corners_against_stretched_anchors()
    {
        var c = Child();
        c.AnchorMin = Vector2.Zero; c.AnchorMax = Vector2.One;
        // Each offset is measured from its own anchor corner: (-200, -100) + (10, 20) = (-190,
        // -80) and (200, 100) + (-30, -40) = (170, 60).
        c.OffsetMin = new(10, 20);
        c.OffsetMax = new(-30, -40);
        Assert.Equal((new Vector2(-190, -80), new Vector2(170, 60)), Corners(c));
        Assert.Equal(new Vector2(10, 20), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), c.OffsetMax);
    }

    [Fact]
    public void Set_size_with_current_anchors_keeps_the_anchors()
    {
        var c = Child();
        c.AnchorMin = Vector2.Zero; c.AnchorMax = Vector2.One;
        // The anchors already span 400, so a width of 100 needs a size delta of 100 - 400 = -300.
        c.SetSizeWithCurrentAnchors(UIRect.Axis.Horizontal, 100);
        Assert.Equal(100, c.Rect.Width);
        Assert.Equal(-300, c.SizeDelta.X);
        Assert.Equal(Vector2.One, c.AnchorMax);
    }

    [Fact]
    public void Moving_through_the_transform_or_reparenting_updates_the_anchored_position()
    {
        var c = Child();
        c.AnchorMin = c.AnchorMax = Vector2.Zero; // reference point is the parent's lower-left (-200, -100)
        Assert.Equal(new Vector3(-200, -100, 0), c.LocalPosition);
        // The anchored position is worked back from the reference point: (0, 0) - (-200, -100) =
        // (200, 100). The depth of 5 has no part in it.
        c.LocalPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector2(200, 100), c.AnchoredPosition);

        var other = (UIRect)new SceneObject("other", typeof(UIRect)).Transform;
        other.SizeDelta = new(10, 10);
        other.Position = new Vector3(50, 50, 0);
        var world = c.Position;
        // Keeping the world place means the anchored position must change, as it is now measured
        // from the lower left of the new parent.
        c.SetParent(other, keepWorld: true);
        Assert.Equal(world, c.Position);
        Assert.Equal(new Vector2(-45, -45), c.AnchoredPosition); // (0,0) - ((50,50) + (-5,-5))
    }

    [Fact]
    public void A_plain_transform_replaced_by_a_rectangle_keeps_its_place()
    {
        var o = new SceneObject("plain");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(30, 40, 0);
        var child = new SceneObject("kid");
        child.Transform.SetParent(o.Transform, false);
        // Adding the rectangle replaces the object's transform, so the links to parent and child
        // must both pass to the new one. Its centred anchors refer to the parent's centre, so the
        // local (30, 40) becomes the anchored position unchanged.
        var r = o.AddComponent<UIRect>();
        Assert.Same(r, o.Transform);
        Assert.Same(parent, r.Parent);
        Assert.Same(r, child.Transform.Parent);
        Assert.Equal(new Vector2(30, 40), r.AnchoredPosition);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var c = Child();
        // The setter throws before it stores anything, so the default size survives.
        Assert.Throws<ArgumentException>(() => c.SizeDelta = new Vector2(float.NaN, 1));
        Assert.Equal(new Vector2(100, 100), c.SizeDelta);
    }

    [Theory]
    [InlineData(UIRect.Edge.Left, 10, 50, -190, -140)]
    [InlineData(UIRect.Edge.Right, 10, 50, 140, 190)]
    public void Inset_from_a_parent_edge_pins_the_rectangle_there(UIRect.Edge edge, float inset, float size, float minX, float maxX)
    {
        var c = Child();
        // From the left: -200 + 10 = -190, ending 50 further at -140. From the right: 200 - 10 =
        // 190, starting at 140.
        c.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var (min, max) = Corners(c);
        Assert.Equal(minX, min.X, 3);
        Assert.Equal(maxX, max.X, 3);
        parent.SizeDelta = new Vector2(600, 200); // stays pinned to that edge
        var (min2, max2) = Corners(c);
        // The parent now runs from -300 to 300, giving -300 + 10 = -290 on the left and 300 - 10 -
        // 50 = 240 on the right.
        Assert.Equal(edge == UIRect.Edge.Left ? -290 : 240, min2.X, 3);
        Assert.Equal(size, max2.X - min2.X, 3);
    }
}
