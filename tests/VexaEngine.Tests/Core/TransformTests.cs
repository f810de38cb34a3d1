/*
 * Checks how transforms combine poses along the parent chain, keep their sibling order, resolve
 * paths and can be swapped for a derived type. The tests build small hierarchies with SetParent,
 * whose keepWorld argument decides whether the world pose or the local pose survives the move.
 * Expected positions are worked out by hand and compared within a small tolerance, as rotations
 * introduce rounding.
 */
using System.Numerics;

namespace VexaEngine.Tests.Core;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers all axes together. A
    /// NaN in either vector fails, because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        var p = new SceneObject("p").Transform;
        p.LocalPosition = new Vector3(10, 0, 0);
        p.LocalEulerAngles = new Vector3(0, 0, 90);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        c.SetParent(p, keepWorld: false);
        c.LocalPosition = new Vector3(1, 0, 0);
        // Scaled to 2, turned 90 degrees about z (x goes to y), moved by 10 on x.
        Near(new Vector3(10, 2, 0), c.Position);
        // The inverse undoes the steps in reverse: (10, 2, 0) less the position is (0, 2, 0),
        // turned back it is (2, 0, 0), and halved it is (1, 0, 0).
        Near(new Vector3(1, 0, 0), p.InverseTransformPoint(c.Position));
        // A direction is only rotated, while a vector is rotated and scaled. Neither takes the
        // parent's position of 10 into account.
        Near(new Vector3(0, 1, 0), p.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 2, 0), p.TransformVector(Vector3.UnitX));
        Near(new Vector3(2, 2, 2), c.LossyScale);
        Near(new Vector3(0, 0, 90), c.EulerAngles);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var p = new SceneObject("p").Transform;
        p.LocalPosition = new Vector3(5, 5, 0);
        var c = new SceneObject("c").Transform;
        c.LocalPosition = new Vector3(1, 2, 3);
        c.SetParent(p);
        Near(new Vector3(1, 2, 3), c.Position);
        // Keeping the world pose means the local one is recomputed: (1 - 5, 2 - 5, 3 - 0).
        Near(new Vector3(-4, -3, 3), c.LocalPosition);
        var d = new SceneObject("d").Transform;
        d.LocalPosition = new Vector3(1, 0, 0);
        d.SetParent(p, keepWorld: false);
        // Here the local position (1, 0, 0) is kept instead, so the object jumps to 5 + 1 on x and
        // 5 on y.
        Near(new Vector3(6, 5, 0), d.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    public void Euler_angles_round_trip_within_their_range(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = Angles.FromEuler(t.LocalEulerAngles);
        // Same rotation (q and -q are equal rotations).
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.9999f);
        // Several angle triples can describe one rotation, so the numbers are compared only while
        // x and y are below 90. The case (350, 100, 5) is checked as a rotation alone. The 270
        // case shows that angles read back as positive values, not as -90.
        if (y < 90 && x < 90) Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Sibling_order_moves_and_find_walks_paths()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform; a.SetParent(root);
        var b = new SceneObject("b").Transform; b.SetParent(root);
        var c = new SceneObject("c").Transform; c.SetParent(root);
        var deep = new SceneObject("deep").Transform; deep.SetParent(b);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        a.SetAsLastSibling();
        // The order was c, a, b and is now c, b, a.
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/none"));
        // A search from a transform leaves out that transform's own name, while the search over
        // all objects starts with the root's name.
        Assert.Same(deep.SceneObject, SceneObject.Find("root/b/deep"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // b already hangs below a, so this would close a loop. The call must throw before it
        // changes anything, which the null parent confirms.
        var e = Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Contains("under itself", e.Message);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void A_richer_transform_replaces_the_plain_one_in_place()
    {
        var p = new SceneObject("p").Transform;
        var o = new SceneObject("o");
        o.Transform.SetParent(p);
        o.Transform.LocalPosition = new Vector3(3, 4, 0);
        var child = new SceneObject("child").Transform;
        child.SetParent(o.Transform);
        // Adding a component derived from Transform takes the place of the existing one. The
        // parent's child list, the child's parent and the local position all carry over, but a
        // Transform reference taken earlier is no longer the object's own.
        var rich = o.AddComponent<RichTransform>();
        Assert.Same(rich, o.Transform);
        Assert.Same(p, rich.Parent);
        Assert.Same(rich, p.GetChild(0));
        Assert.Same(rich, child.Parent);
        Near(new Vector3(3, 4, 0), rich.LocalPosition);
        Assert.Same(rich, o.GetComponent<Transform>());
    }

    public class RichTransform : Transform { public float Extra = 1; }
}
