/*
 * Casts 2D rays through the base scene's colliders and checks distances, order, hit points,
 * normals and the layer and depth filters. Expected hits are written as name@distance, nearest
 * first, and the single-hit cast must agree with the first entry of the full list.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class RayCast2DTests : QueryScene2D
{
    const float Inf = float.PositiveInfinity;

    /// <summary>
    /// From x -5 the box's side at -1 is 4 away and the circle's at 4 is 9 away. The triangle's
    /// slanted side crosses y 0 at x 9.5, hence 14.5. Order follows distance, not depth: the circle
    /// at z 5 comes before the triangle at z -5.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 1, 0, Inf, Physics2D.AllLayers, "box@4,circle@9,tri@14.5")]
    [InlineData(-5, 0, 1, 0, 5, Physics2D.AllLayers, "box@4")]
    [InlineData(-5, 0, 1, 0, 3.9f, Physics2D.AllLayers, "")]
    [InlineData(-5, 0, 1, 0, Inf, 1 << 1, "circle@9")]
    [InlineData(0, 0, 1, 0, Inf, Physics2D.AllLayers, "box@0,circle@4,tri@9.5")]  // starts inside the box
    [InlineData(5, 5, 0, -1, Inf, Physics2D.AllLayers, "circle@4")]
    [InlineData(-5, 0, -1, 0, Inf, Physics2D.AllLayers, "")]
    [InlineData(18, 1.75f, 1, 0, Inf, Physics2D.AllLayers, "edge@2")]                // crosses the edge at x 20
    [InlineData(0, 0, 0, 0, 0, Physics2D.AllLayers, "box@0")]                       // point cast
    [InlineData(3, 0, 1, 0, 0, Physics2D.AllLayers, "")]                            // zero length, outside everything
    public void Ray_cast_reports_hits_nearest_first(float ox, float oy, float dx, float dy, float distance, int mask, string expected)
    {
        var hits = Physics2D.RaycastAll(new Vector2(ox, oy), new Vector2(dx, dy), distance, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => $"{h.SceneObject.Name}@{MathF.Round(h.Distance, 3)}")));
        var first = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance, mask);
        // With no hits the single cast must return null.
        Assert.Equal(hits.Length > 0 ? hits[0].Collider : null, first?.Collider);
    }

    [Fact]
    public void Hits_carry_the_point_and_the_surface_normal()
    {
        var box = Physics2D.Raycast(new Vector2(-5, 0.5f), Vector2.UnitX)!;
        Assert.Equal(new Vector2(-1, 0.5f), box.Point);
        Assert.Equal(-Vector2.UnitX, box.Normal);
        // Straight down onto the circle's topmost point (5, 1), where the normal points up.
        var circle = Physics2D.Raycast(new Vector2(5, 5), -Vector2.UnitY)!;
        Assert.Equal(5f, circle.Point.X, 4);
        Assert.Equal(1f, circle.Point.Y, 4);
        Assert.Equal(0f, circle.Normal.X, 4);
        Assert.Equal(1f, circle.Normal.Y, 4);
    }

    [Fact]
    public void Depth_window_limits_ray_casts_too()
    {
        var hits = Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, Inf, Physics2D.AllLayers, -1, 1);
        Assert.Equal("box", Names(hits.Select(h => h.Collider)));
    }
}
