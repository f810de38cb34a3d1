/*
 * Checks the rectangle, shuffle and 2D matrix helpers and the one-component Transform setters. The
 * C# tests compare results with hand-worked numbers or with System.Numerics, and the Lua tests
 * repeat a few of the same cases through script to show that the bindings give equal answers.
 */
using System.Numerics;
using Hub.Tests.Lua;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class MathUtilTests
{
    /// <summary>
    /// Edges that only touch do not count as overlap, and negative sizes are flipped first. In the
    /// fourth row the first rectangle covers -1 to 0 and the second -0.5 to 1.5 on both axes, so
    /// they share half a unit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 1, 0, 1, 1, false)]     // touching edges
    [InlineData(0, 0, 1, 1, 2, 0, -1.5f, 1, true)]  // (0.5, 0)-(2, 1) after flipping
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 1, 1, true)]
    [InlineData(0, 0, -1, -1, -0.5f, -0.5f, 2, 2, true)]
    [InlineData(0, 0, 1, 1, 0, 1, 1, 1, false)]
    [InlineData(0, 0, 1, 1, 0.2f, 0.2f, 0.1f, 0.1f, true)] // inside
    public void Rectangles_intersect_only_past_their_edges(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        Assert.Equal(expected, MathUtil.Intersect(new Rect(ax, ay, aw, ah), new Rect(bx, by, bw, bh)));
        // The same pair in the other order: the answer must not depend on which rectangle comes
        // first.
        Assert.Equal(expected, MathUtil.Intersect(new Rect(bx, by, bw, bh), new Rect(ax, ay, aw, ah)));
    }

    [Fact]
    public void Flipping_moves_the_corner_by_the_negative_size()
    {
        // The corner moves to (2 - 1.5, 2 - 3) = (0.5, -1) and the size turns positive, so the
        // same area is covered.
        Assert.Equal(new Rect(0.5f, -1, 1.5f, 3), MathUtil.FlipNegative(new Rect(2, 2, -1.5f, -3)));
        Assert.Equal(new Rect(1, 2, 3, 4), MathUtil.FlipNegative(new Rect(1, 2, 3, 4)));
    }

    [Fact]
    public void Random_sort_is_a_new_permutation()
    {
        Assert.Empty(MathUtil.RandomSort(Array.Empty<string>()));
        var source = Enumerable.Range(0, 50).ToArray();
        // A fixed seed keeps the two inequality checks below repeatable. The second shuffle
        // differs because it draws on from the same generator.
        var random = new Random(7);
        var sorted = MathUtil.RandomSort(source, random);
        Assert.NotSame(source, sorted);
        Assert.Equal(Enumerable.Range(0, 50), source);             // left as it was
        Assert.Equal(Enumerable.Range(0, 50), sorted.Order());      // every element once
        Assert.NotEqual(source, sorted);
        Assert.NotEqual(sorted, MathUtil.RandomSort(source, random)); // another order next time
    }
}

public class Matrix2DTests
{
    /// <summary>
    /// Allows for float rounding in the sines and cosines, where exact equality could fail.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_matrix_is_the_identity_and_identity_resets()
    {
        var m = new Matrix2D();
        Near(new Vector2(3, -4), m.TransformPoint(new Vector2(3, -4)));
        m.Translate(1, 2); m.Scale(2, 3); m.Rotate(1);
        m.Identity();
        Assert.Equal((1f, 0f, 0f, 1f, 0f, 0f), (m.a, m.b, m.c, m.d, m.tx, m.ty));
    }

    [Fact]
    public void Scale_multiplies_a_tx_and_d_ty_and_keeps_b_c()
    {
        var m = new Matrix2D { b = 5, c = 7 };
        m.Translate(2, 3);
        m.Scale(2, 10);
        // Translate gives tx = 2 and ty = 3, which Scale turns into 2 x 2 = 4 and 3 x 10 = 30. A
        // full matrix product would change b and c as well; here they must stay 5 and 7.
        Assert.Equal((2f, 5f, 7f, 10f, 4f, 30f), (m.a, m.b, m.c, m.d, m.tx, m.ty));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(MathF.PI / 2)]
    [InlineData(-2.2f)]
    public void Rotating_after_any_matrix_rotates_what_it_maps(float angle)
    {
        var m = new Matrix2D();
        m.Scale(2, 0.5f);
        m.Translate(3, -1);
        // Copied field by field because Rotate changes m in place, and the unrotated mapping is
        // needed for comparison.
        var before = new Matrix2D { a = m.a, b = m.b, c = m.c, d = m.d, tx = m.tx, ty = m.ty };
        m.Rotate(angle);
        var rotation = Matrix3x2.CreateRotation(angle);
        // The origin and the two unit points already determine an affine map completely; the
        // fourth point is an extra check away from the axes.
        foreach (var p in new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), new Vector2(-4, 2.5f) })
            Near(Vector2.Transform(before.TransformPoint(p), rotation), m.TransformPoint(p));
    }

    [Fact]
    public void A_quarter_turn_takes_x_to_y()
    {
        var m = new Matrix2D();
        m.Translate(1, 0);
        m.Rotate(MathF.PI / 2);
        // Rotation comes after the translation and turns it too: the origin moves to (1, 0) and
        // then to (0, 1). Likewise (0, 1) goes to (1, 1) and then to (-1, 1).
        Near(new Vector2(0, 1), m.TransformPoint(Vector2.Zero));
        Near(new Vector2(0, 2), m.TransformPoint(new Vector2(1, 0)));
        Near(new Vector2(-1, 1), m.TransformPoint(new Vector2(0, 1)));
    }
}

public class SmallBehaviourLuaTests : LuaSurfaceTest
{
    [Fact]
    public void Lua_builds_and_rotates_a_matrix()
    {
        // The line that multiplies m.a by 1 changes no value; it makes the script write a field as
        // well as read it.
        var r = Run("""
            local m = KivoUtils.Matrix2D.New()
            m:Translate(1, 0)
            m:Rotate(math.pi / 2)
            m.a = m.a * 1
            return m.a, m.b, m.c, m.d, m.tx, m.ty
            """);
        var expected = new[] { 0.0, 1, -1, 0, 0, 1 };
        // Compared to five decimals, since the cosine of a float quarter turn is not exactly zero.
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], Convert.ToDouble(r[i]), 5);
    }

    [Fact]
    public void Lua_tests_rectangles()
    {
        Assert.Equal(false, Value("return KivoUtils.MathUtil.Intersect(VexaEngine.Rect.New(0, 0, 1, 1), VexaEngine.Rect.New(1, 0, 1, 1))"));
        // The second rectangle flips to x from 0.5 to 2 and so overlaps the first, while the one
        // above only touches it at x = 1.
        Assert.Equal(true, Value("return KivoUtils.MathUtil.Intersect(VexaEngine.Rect.New(0, 0, 1, 1), VexaEngine.Rect.New(2, 0, -1.5, 1))"));
        Assert.Equal(0.5, Convert.ToDouble(Value("return KivoUtils.MathUtil.FlipNegative(VexaEngine.Rect.New(2, 0, -1.5, 1)).X")), 5);
        Unreachable("KivoUtils.MathUtil", "RandomSort");
    }
}

public class TransformExtensionTests : Hub.Tests.App.HostTest
{
    [Fact]
    public void Each_setter_changes_one_component()
    {
        var parent = new SceneObject("parent");
        // The parent's offset separates world from local setters: local (1, 2, 3) is world (11,
        // 12, 13), so SetPosX(20) must leave 12 and 13 in place.
        parent.Transform.Position = new Vector3(10, 10, 10);
        var o = new SceneObject("o", typeof(UIRect));
        o.Transform.SetParent(parent.Transform, false);
        var t = o.Transform;
        var r = (UIRect)t;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.SetPosX(20); Assert.Equal(new Vector3(20, 12, 13), t.Position);
        t.SetPosY(5); t.SetPosZ(0); Assert.Equal(new Vector3(20, 5, 0), t.Position);
        t.SetLocalPosX(7); t.SetLocalPosY(8); t.SetLocalPosZ(9); Assert.Equal(new Vector3(7, 8, 9), t.LocalPosition);
        t.SetLocalScaleX(2); t.SetLocalScaleY(3); t.SetLocalScaleZ(4); Assert.Equal(new Vector3(2, 3, 4), t.LocalScale);
        // Width and height start out different, so a setter that wrote the wrong component, or
        // both, would show.
        r.SizeDelta = new Vector2(5, 6);
        r.SetWidth(50); Assert.Equal(new Vector2(50, 6), r.SizeDelta);
        r.SetHeight(60); Assert.Equal(new Vector2(50, 60), r.SizeDelta);
        r.AnchoredPosition = new Vector2(1, 1);
        r.SetAnchoredPosX(-3); r.SetAnchoredPosY(4); Assert.Equal(new Vector2(-3, 4), r.AnchoredPosition);
    }
}
