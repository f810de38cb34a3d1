/*
 * Checks how cap points become texture coordinates: they are projected onto two axes derived from
 * the normal, then placed by the bounding box of those projections. The target mapper fits that
 * box into a target rectangle, with options to make it square or centre it on the origin, while
 * the world mapper scales distances from the lower corner. Map handles a whole cap, Map3 returns
 * only the box, and Map2 places a strip using an extent passed in.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Split;

/// <summary>Texture coordinates and tangents the UV mappers give cap points.</summary>
public class UvMapperTests : HostTest
{
    static readonly Vector3[] Rectangle = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 1), new(0, 0, 1)];

    TargetUvMapper Target() => new SceneObject("mapper").AddComponent<TargetUvMapper>();

    /// <summary>
    /// The rectangle is 2 x 1. Unsquared, both axes fill 0 to 1; squared, z is measured over [-0.5,
    /// 1.5], so z = 0 gives 0.25 and z = 1 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 0, 1, 0, 1, 1, 0, 1 })]
    [InlineData(true, new[] { 0f, 0.25f, 1, 0.25f, 1, 0.75f, 0, 0.75f })]
    public void Four_points_under_an_upward_normal_span_the_target(bool square, float[] expected)
    {
        var m = Target();
        m.square = square;
        m.Map(Rectangle, Vector3.UnitY, out var ta, out var tb, out var ua, out var ub);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[2 * i], ua[i].X, 5);
            Assert.Equal(expected[2 * i + 1], ua[i].Y, 5);
            Assert.Equal(ua[i], ub[i]);
            // u = n × up is zero here, so u = n × forward = (1, 0, 0).
            Assert.Equal(new Vector4(1, 0, 0, 1), ta[i]);
            // The two sides share coordinates and tangent direction; only the sign of w differs.
            Assert.Equal(new Vector4(1, 0, 0, -1), tb[i]);
        }
    }

    [Fact]
    public void The_projection_frame_follows_the_normal()
    {
        UvMapper.ProjectionAxes(Vector3.UnitY, out var u, out var v);
        Assert.Equal(Vector3.UnitX, u);
        Assert.Equal(Vector3.UnitZ, v);
        UvMapper.ProjectionAxes(Vector3.UnitX, out u, out v);
        // For a normal of +x, u comes out as (0, 0, 1) and v as (0, 1, 0).
        Assert.Equal(Vector3.Cross(Vector3.UnitX, Vector3.UnitY), u);
        Assert.Equal(Vector3.Cross(u, Vector3.UnitX), v);
    }

    [Fact]
    public void The_target_rectangle_and_the_origin_centred_box_place_the_coordinates()
    {
        var m = Target();
        m.targetStart = new Vector2(0.5f, 0);
        m.targetSize = new Vector2(0.5f, 0.5f);
        m.centerMeshOrigo = true;
        // Projections span [0, 2] × [0, 1]; symmetric about the origin the box is [-2, 2] × [-1, 1].
        m.Map(Rectangle, Vector3.UnitY, out _, out _, out var uv, out _);
        // In the centred box the point (0, 0) lies halfway on both axes. Its u is 0.5 + 0.5 · 0.5
        // = 0.75 and its v is 0 + 0.5 · 0.5 = 0.25.
        Assert.Equal(new Vector2(0.75f, 0.25f), uv[0]);
        Assert.Equal(new Vector2(1f, 0.25f), uv[1]);
        Assert.Equal(new Vector2(1f, 0.5f), uv[2]);
    }

    [Fact]
    public void Map3_gives_the_whole_caps_box_and_Map2_places_a_strip_within_it()
    {
        var m = Target();
        m.Map3(Rectangle, Vector3.UnitY, out var min, out var max, out var extent);
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(2, 1), max);
        Assert.Equal(new Vector2(2, 1), extent);
        m.square = true;
        m.Map3(Rectangle, Vector3.UnitY, out min, out max, out extent);
        // The shorter side grows evenly about its middle, 0.5, until it is 2 long like the other.
        Assert.Equal(new Vector2(0, -0.5f), min);
        Assert.Equal(new Vector2(2, 1.5f), max);
        Assert.Equal(new Vector2(2, 1.5f), extent);

        m.square = false;
        m.centerMeshOrigo = true;
        Vector3[] strip = [new(0, 0, 0), new(1, 0, 0)];
        // The extent (4, 4), centred on the origin, gives a box from -4 to 4, so x = 1 lands at (1
        // + 4) / 8 = 0.625. Measured by the strip's own box it would land at 1.
        m.Map2(strip, Vector3.UnitY, out _, out _, out var uv, out _, 0.5f, 0.1f, default, default, new Vector2(4, 4));
        Assert.Equal(new Vector2(0.5f, 0.5f), uv[0]);
        Assert.Equal(new Vector2(0.625f, 0.5f), uv[1]);
    }

    [Fact]
    public void A_cap_without_extent_maps_to_the_start_not_to_NaN()
    {
        var m = Target();
        // Three equal points make the box zero wide on both axes, where a plain division would be
        // 0 / 0. The expected zero is the target start, which this test leaves unset.
        m.Map([new(1, 0, 1), new(1, 0, 1), new(1, 0, 1)], Vector3.UnitY, out _, out _, out var uv, out _);
        Assert.All(uv, c => Assert.Equal(Vector2.Zero, c));
    }

    [Fact]
    public void The_world_mapper_keeps_world_units_from_the_lower_corner()
    {
        var m = new SceneObject("world").AddComponent<WorldUvMapper>();
        m.scale = new Vector2(2, 3);
        Vector3[] pts = [new(1, 0, 1), new(3, 0, 1), new(3, 0, 2)];
        m.Map(pts, Vector3.UnitY, out var ta, out _, out var ua, out var ub);
        // Each coordinate is the distance from the lower corner (1, 1) times the scale: the last
        // point gives (3 - 1) · 2 = 4 and (2 - 1) · 3 = 3.
        Assert.Equal([new(0, 0), new(4, 0), new(4, 3)], ua);
        Assert.Same(ua, ub);
        Assert.Equal(new Vector4(1, 0, 0, 1), ta[0]);
        // For this mapper Map2 returns arrays of the right length filled with zeros, and Map3 a
        // zero box, so callers can still index one entry per point.
        m.Map2(pts, Vector3.UnitY, out ta, out var tb, out ua, out ub, 1, 1, default, default, default);
        Assert.Same(ua, ub);
        Assert.All(ua, c => Assert.Equal(Vector2.Zero, c));
        Assert.All(tb, c => Assert.Equal(Vector4.Zero, c));
        Assert.Equal(3, ta.Length);
        m.Map3(pts, Vector3.UnitY, out var a, out var b, out var c);
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (a, b, c));
    }
}
