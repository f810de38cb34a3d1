/*
 * Pins down which edges belong to a rectangle, when two rectangles overlap, and how the corners,
 * centre and size derive from position and size.
 */
using System.Numerics;

namespace VexaEngine.Tests.MathTypes;

public class RectTests
{
    /// <summary>
    /// Both axes are half open, 0 &lt;= x &lt; 10 and 0 &lt;= y &lt; 5, so a point on an edge
    /// shared by two neighbours belongs to just one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]      // min corner inside
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)]    // max edge outside
    [InlineData(2f, 5f, false)]
    [InlineData(-0.01f, 2f, false)]
    public void Contains_includes_min_edges_and_excludes_max_edges(float x, float y, bool inside)
        => Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]  // touching right edge
    [InlineData(0f, 10f, 5f, 5f, false)]  // touching top edge
    [InlineData(-5f, -5f, 5f, 5f, false)] // touching corner
    [InlineData(-5f, -5f, 5.01f, 5.01f, true)]
    [InlineData(2f, 2f, 1f, 1f, true)]    // inside
    [InlineData(-1f, -1f, 20f, 20f, true)] // around
    [InlineData(20f, 0f, 1f, 1f, false)]
    public void Overlaps_needs_shared_interior(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0, 0, 10, 10);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        // Asked the other way round too, since the answer may not depend on which rectangle is the
        // receiver.
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Min_max_center_and_size_follow_position_and_size()
    {
        var r = new Rect(2, 3, 4, 6);
        Assert.Equal(new Vector2(2, 3), r.Min);
        Assert.Equal(new Vector2(6, 9), r.Max);
        Assert.Equal(new Vector2(4, 6), r.Center);
        Assert.Equal(new Vector2(4, 6), r.Size);
        // Takes the far corner, not a size: 6 - 2 = 4 wide and 9 - 3 = 6 high.
        Assert.Equal(r, Rect.MinMaxRect(2, 3, 6, 9));
    }
}
