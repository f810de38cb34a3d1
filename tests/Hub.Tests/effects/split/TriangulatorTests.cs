/*
 * Feeds outlines to the triangulator as a point list plus index pairs, and judges the result by
 * area, facing and triangle count instead of by exact triangles, so another valid way of cutting
 * up the same shape still passes. Outlines turns loops of points into that input, and Fill runs
 * the triangulator and measures what it returns. The remaining tests cover edges that do not
 * close, outlines that are too short, and the point-in-triangle check with its borders and
 * degenerate case.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Split;

/// <summary>The cap triangulator: ear clipping of outlines in the x-z plane (normal up), with holes.</summary>
public class TriangulatorTests : HostTest
{
    // Outlines that run the way a cut records them for a normal of +y: clockwise seen from above.
    static Vector3[] Square(float half, float cx = 0, float cz = 0) =>
        [new(cx - half, 0, cz - half), new(cx - half, 0, cz + half), new(cx + half, 0, cz + half), new(cx + half, 0, cz - half)];

    /// <summary>
    /// Joins the loops into one point list and writes each edge as two consecutive indices. A
    /// second loop of four points starts at index 4 and yields 4,5, 5,6, 6,7, 7,4; the modulo makes
    /// the last edge return to the loop's first point.
    /// </summary>
    static (List<Vector3> Points, List<int> Edges) Outlines(params Vector3[][] loops)
    {
        var points = new List<Vector3>();
        var edges = new List<int>();
        foreach (var loop in loops)
        {
            // Read before the points are appended, since it is the offset of this loop's indices.
            int first = points.Count;
            points.AddRange(loop);
            for (int i = 0; i < loop.Length; i++) { edges.Add(first + i); edges.Add(first + (i + 1) % loop.Length); }
        }
        return (points, edges);
    }

    /// <summary>
    /// Returns the summed area and the triangle count. As every triangle must face +y, overlaps add
    /// to the area and gaps reduce it, so comparing the total with the expected area reveals
    /// either.
    /// </summary>
    static (float Area, int Triangles) Fill(List<Vector3> points, List<int> edges)
    {
        new Triangulator(points, edges, Vector3.UnitY).Fill(out var newEdges, out var tris, out var triangleEdges);
        Assert.Equal(tris.Count * 2, triangleEdges.Count);
        float area = 0;
        for (int t = 0; t < tris.Count; t += 3)
        {
            var f = EffectMeshes.Facing(points[tris[t]], points[tris[t + 1]], points[tris[t + 2]]);
            // The small tolerance lets triangles of no area pass.
            Assert.True(f.Y >= -1e-6f, "a triangle faces against the normal");
            // Facing's vector is as long as twice the triangle's area, hence the half.
            area += f.Length() / 2;
        }
        return (area, tris.Count / 3);
    }

    /// <summary>
    /// Each row holds a name, the loops and the expected area. Holes run the opposite way to outer
    /// outlines, which is what Reverse is for; the two separate squares both run the outer way, so
    /// both are filled. The comb is 3 x 2 less a 1 x 1 notch, which leaves 5.
    /// </summary>
    public static TheoryData<string, Vector3[][], float> Shapes => new()
    {
        { "square", [Square(0.5f)], 1f },
        // An L: a 2 x 2 square missing its upper right quarter (a concave corner at the centre).
        { "L shape", [[new(-1, 0, -1), new(-1, 0, 1), new(0, 0, 1), new(0, 0, 0), new(1, 0, 0), new(1, 0, -1)]], 3f },
        // A comb whose teeth make several concave joints.
        { "comb", [[new(0, 0, 0), new(0, 0, 2), new(1, 0, 2), new(1, 0, 1), new(2, 0, 1), new(2, 0, 2), new(3, 0, 2), new(3, 0, 0)]], 5f },
        { "square with a hole", [Square(1), Square(0.25f).Reverse().ToArray()], 4f - 0.25f },
        { "hole given first", [Square(0.25f).Reverse().ToArray(), Square(1)], 4f - 0.25f },
        { "two holes", [Square(2), Square(0.5f, -1, 0).Reverse().ToArray(), Square(0.5f, 1, 0).Reverse().ToArray()], 16f - 2f },
        { "two separate squares", [Square(0.5f), Square(0.5f, 3, 0)], 2f },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Outlines_are_filled_facing_the_normal_with_holes_left_open(string shape, Vector3[][] loops, float area)
    {
        var (points, edges) = Outlines(loops);
        var (filled, _) = Fill(points, edges);
        Assert.True(MathF.Abs(filled - area) < 1e-4f, $"{shape}: filled {filled}, expected {area}");
    }

    [Fact]
    public void A_polygon_of_n_points_becomes_n_minus_2_triangles()
    {
        // The negative angle makes the circle run clockwise from above, like Square. Its area is
        // 20 slices of ½ sin(18°), about 3.09.
        var circle = Enumerable.Range(0, 20).Select(i => new Vector3(MathF.Cos(-i * MathF.Tau / 20), 0, MathF.Sin(-i * MathF.Tau / 20))).ToArray();
        var (points, edges) = Outlines(circle);
        var (area, triangles) = Fill(points, edges);
        Assert.Equal(18, triangles);
        Assert.Equal(20 * 0.5f * MathF.Sin(MathF.Tau / 20), area, 4);
    }

    [Fact]
    public void Edges_that_do_not_close_an_outline_are_reported()
    {
        var points = new List<Vector3>(Square(0.5f));
        // The pairs run 0-1, 1-2 and 3-0; without 2-3 the loop stays open. The failure shows as a
        // logged error and an empty triangle list, not as an exception.
        new Triangulator(points, [0, 1, 1, 2, 3, 0], Vector3.UnitY).Fill(out _, out var tris, out _);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message == "The edges do not form an edge loop!");
        Assert.Empty(tris);
    }

    [Fact]
    public void Outlines_of_fewer_than_three_points_give_nothing()
    {
        // Two points give the edges 0-1 and 1-0, a loop that closes but encloses nothing.
        var (points, edges) = Outlines([new Vector3(0, 0, 0), new Vector3(1, 0, 0)]);
        Assert.Equal(0, Fill(points, edges).Triangles);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0f, 0f, true)]      // a corner
    [InlineData(0.5f, 0f, true)]    // on an edge
    [InlineData(0.6f, 0.6f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void Points_inside_or_on_the_border_of_a_triangle(float x, float z, bool inside)
    {
        // The triangle covers x ≥ 0, z ≥ 0 and x + z ≤ 1, so (0.6, 0.6) falls outside with a sum
        // of 1.2. Each point is tried with both windings, as the answer must not depend on corner
        // order.
        Vector3 t0 = new(0, 0, 0), t1 = new(0, 0, 1), t2 = new(1, 0, 0);
        Assert.Equal(inside, STKTools.IsPointInsideTriangle(new Vector3(x, 0, z), t0, t1, t2));
        Assert.Equal(inside, STKTools.IsPointInsideTriangle(new Vector3(x, 0, z), t0, t2, t1));
    }

    /// <summary>
    /// The point lies on the line through all three corners, yet the border rule does not apply
    /// when the triangle has no area.
    /// </summary>
    [Fact]
    public void A_degenerate_triangle_contains_nothing()
        => Assert.False(STKTools.IsPointInsideTriangle(new Vector3(0.5f, 0, 0), new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)));
}
