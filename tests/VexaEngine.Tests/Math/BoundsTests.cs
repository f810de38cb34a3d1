/*
 * Checks an axis-aligned box built from a centre and a full size, not a half size: how it grows,
 * and what counts as inside or overlapping.
 */
using System.Numerics;

namespace VexaEngine.Tests.MathTypes;

public class BoundsTests
{
    [Fact]
    public void Encapsulate_points_grows_to_cover_them()
    {
        // A box of zero size is still the point at the origin, so the grown box has to cover that
        // too.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        b.Encapsulate(new Vector3(-2, 3, 4));
        Assert.Equal(new Vector3(-2, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 3, 4), b.Max);
        Assert.Equal(new Vector3(0, 1, 2), b.Center);
    }

    [Fact]
    public void Encapsulate_bounds_covers_both_and_leaves_inner_ones_unchanged()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2));
        var before = b;
        // Spans 0.25 to 0.75 on each axis, well within the outer box, which runs from -1 to 1.
        b.Encapsulate(new Bounds(new Vector3(0.5f), new Vector3(0.5f)));
        Assert.Equal(before, b);
        // Spans 4 to 6 on x and -1 to 1 on the others, so only the upper x limit moves.
        b.Encapsulate(new Bounds(new Vector3(5, 0, 0), new Vector3(2)));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(6, 1, 1), b.Max);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]     // on a corner: faces count as inside
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -1.01f, 0f, false)]
    [InlineData(0f, 0f, 1.5f, false)]
    public void Contains_counts_faces_as_inside(float x, float y, float z, bool inside)
        => Assert.Equal(inside, new Bounds(Vector3.Zero, new Vector3(2)).Contains(new Vector3(x, y, z)));

    /// <summary>
    /// Boxes of size 2 touch when their centres are 2 apart on an axis. A gap on one axis is enough
    /// to separate them, as 2.01 on x shows.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, true)]    // touching faces
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 0f, -3f, false)]
    public void Intersects_touching_boxes(float x, float y, float z, bool expected)
    {
        var a = new Bounds(Vector3.Zero, new Vector3(2));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2));
        Assert.Equal(expected, a.Intersects(b));
        // Asked both ways round, since the answer must not depend on which box is asked.
        Assert.Equal(expected, b.Intersects(a));
    }
}
