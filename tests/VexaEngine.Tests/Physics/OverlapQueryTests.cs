/*
 * Asks point, circle and box overlap queries about the five colliders of the base scene and
 * compares the names returned, joined by commas, with the expected text. As the text keeps the
 * order, these checks also pin the sorting: lower z first, then the order of enabling. Further
 * tests change colliders between queries, add their own objects away from the shared ones, or pass
 * invalid arguments.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class OverlapQueryTests : QueryScene2D
{
    const int All = Physics2D.AllLayers;
    const float Inf = float.PositiveInfinity;

    /// <summary>
    /// Several points lie inside a collider's bounding box but outside its outline, so a box test
    /// alone would fail. (5.8, 0.8) is 1.13 from the circle's centre, beyond its radius of 1. (1.2,
    /// 11.2) and (1.2, 8.8) are both 1.70 from the turned box's centre, but it reaches 2 along its
    /// long axis and only 0.5 across.
    /// </summary>
    [Theory]
    [InlineData(0, 0, All, -Inf, Inf, "box")]
    [InlineData(1, 1, All, -Inf, Inf, "box")]            // corners count as inside
    [InlineData(1.01f, 0, All, -Inf, Inf, "")]
    [InlineData(5, 0.99f, All, -Inf, Inf, "circle")]
    [InlineData(5.8f, 0.8f, All, -Inf, Inf, "")]          // inside the circle's box, outside the circle
    [InlineData(10, 0.5f, All, -Inf, Inf, "tri")]
    [InlineData(10.9f, 0.9f, All, -Inf, Inf, "")]         // inside the triangle's box only
    [InlineData(1.2f, 11.2f, All, -Inf, Inf, "rot")]      // along the turned box's long axis
    [InlineData(1.2f, 8.8f, All, -Inf, Inf, "")]          // inside its box, across the turned outline
    [InlineData(20, 1.75f, All, -Inf, Inf, "edge")]        // on the segment
    [InlineData(20, 1.85f, All, -Inf, Inf, "")]
    [InlineData(5, 0, 1 << 0, -Inf, Inf, "")]             // circle is on layer 1
    [InlineData(5, 0, 1 << 1, -Inf, Inf, "circle")]
    [InlineData(5, 0, (1 << 0) | (1 << 2), -Inf, Inf, "")]
    [InlineData(5, 0, All, -1, 1, "")]                    // circle sits at z 5
    [InlineData(5, 0, All, 5, 5, "circle")]               // window bounds are inclusive
    [InlineData(10, 0, All, -4.9f, Inf, "")]              // tri sits at z -5
    public void Point_query_finds_the_colliders_containing_the_point(float x, float y, int mask, float min, float max, string expected)
    {
        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(new Vector2(x, y), mask, min, max)));
        // Splitting an empty text still yields one empty entry, which matches the "" used when the
        // single query returns null.
        Assert.Equal(expected.Split(',')[0], Physics2D.OverlapPoint(new Vector2(x, y), mask, min, max)?.SceneObject.Name ?? "");
    }

    /// <summary>
    /// Touching counts as overlap: from x 2.5 a radius of 1.5 just reaches x 1 and x 4, while 1.4
    /// stops 0.1 short of both.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 1.4f, All, "")]                  // gap between box (x ≤ 1) and circle (x ≥ 4)
    [InlineData(2.5f, 0, 1.5f, All, "box,circle")]        // touches both; circle is deeper (z 5)
    [InlineData(2.5f, 0, 1.5f, 1 << 1, "circle")]
    [InlineData(10, -2, 0.99f, All, "")]
    [InlineData(10, -2, 1, All, "tri")]                   // touches the bottom edge
    [InlineData(2.1f, 7.9f, 0.5f, All, "")]               // beside the turned box, inside its bounding box
    [InlineData(19, 2, 0.5f, All, "")]                    // beside the edge
    [InlineData(19.5f, 1, 0.5f, All, "edge")]
    public void Circle_query_finds_what_the_circle_touches(float x, float y, float r, int mask, string expected)
        => Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(new Vector2(x, y), r, mask)));

    /// <summary>
    /// The probe is 0.2 wide and 6 long along its own y, and positive angles turn it
    /// counter-clockwise. At -45 its axis runs towards (1, 1), which is 2.12 from its centre and
    /// within the half-length of 3. At 45 its lower end comes to about (4.62, 0.38), inside the
    /// circle.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-45, "box")]     // long axis along (1, 1): reaches the box's corner
    [InlineData(45, "circle")]   // long axis along (1, -1): reaches the circle
    [InlineData(90, "")]         // lies flat between them
    public void Turned_box_query_follows_its_angle(float angle, string expected)
        => Assert.Equal(expected, Names(Physics2D.OverlapBoxAll(new Vector2(2.5f, 2.5f), new Vector2(0.2f, 6), angle)));

    /// <summary>
    /// Containment counts as overlap both ways, though the outlines never cross. The last probe
    /// spans x 1 to 4 and just touches both colliders, within a depth window that admits z 0 and z
    /// 5.
    /// </summary>
    [Fact]
    public void Box_query_inside_a_collider_overlaps_it_and_one_enclosing_it_too()
    {
        Assert.Equal("box", Names(Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(0.5f, 0.5f), 10)));
        Assert.Equal("box", Names(Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(3, 3), 0)));
        Assert.Equal("box,circle", Names(Physics2D.OverlapBoxAll(new Vector2(2.5f, 0), new Vector2(3, 0.2f), 0, Physics2D.AllLayers, -10, 10)));
    }

    [Fact]
    public void Queries_follow_moved_scaled_and_switched_off_colliders()
    {
        var box = SceneObject.Find("box")!;
        // No frame runs between the changes and the queries, so a query must see the new position,
        // scale, layer or enabled state at once.
        box.Transform.Position = new Vector3(30, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(30.9f, 0))?.SceneObject.Name);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        // Doubling x stretches the half-width from 1 to 2: the box now reaches x 32, so 31.9 is
        // inside.
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(31.9f, 0))?.SceneObject.Name);
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(30, 0)));
        box.GetComponent<BoxCollider2D>()!.Enabled = true;
        // Deactivating the object hides its collider although the collider itself is enabled
        // again.
        box.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(30, 0)));
        box.SetActive(true);
        box.Layer = 7;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(30, 0), 1 << 0));
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(30, 0), 1 << 7)?.SceneObject.Name);
    }

    [Fact]
    public void Offset_shifts_the_outline_in_local_space()
    {
        var o = Make("off", new Vector3(50, 0, 0), 0);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        c.Offset = new Vector2(1, 0); // local +x is world +y after the turn
        Assert.Equal("off", Names(Physics2D.OverlapPointAll(new Vector2(50, 1))));
        // Where the circle would be if the offset ignored the turn.
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(51, 0)));
    }

    [Fact]
    public void Overlapping_colliders_come_front_first_then_in_enable_order()
    {
        Make("far", new Vector3(40, 0, 3), 0).AddComponent<CircleCollider2D>();
        Make("near", new Vector3(40, 0, -1), 0).AddComponent<CircleCollider2D>();
        var midA = Make("midA", new Vector3(40, 0, 0), 0).AddComponent<BoxCollider2D>();
        // Its points are left unset, so the expected names also require a new polygon collider to
        // have a default outline around its origin.
        Make("midB", new Vector3(40, 0, 0), 0).AddComponent<PolygonCollider2D>();
        var p = new Vector2(40, 0);
        Assert.Equal("near,midA,midB,far", Names(Physics2D.OverlapPointAll(p)));
        Assert.Equal("near", Physics2D.OverlapPoint(p)!.SceneObject.Name);
        // Re-enabling puts a collider behind the others of its depth.
        midA.Enabled = false; midA.Enabled = true;
        Assert.Equal("near,midB,midA,far", Names(Physics2D.OverlapPointAll(p)));
        // A ray without direction acts as a point query and must keep the same order.
        Assert.Equal("near,midB,midA,far", Names(Physics2D.RaycastAll(p, Vector2.Zero).Select(h => h.Collider)));
    }

    [Fact]
    public void Bad_query_arguments_are_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.Zero, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(-1, 1), 0));
        // Must be a plain ArgumentException, as Assert.Throws does not accept the derived
        // ArgumentOutOfRangeException here.
        Assert.Throws<ArgumentException>(() => Physics2D.OverlapPointAll(new Vector2(float.NaN, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, -1));
        Assert.Throws<ArgumentException>(() => new SceneObject("p").AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One]);
    }
}
