/*
 * Checks that SceneObject.Clone makes an independent copy of an object tree, with references
 * inside the tree redirected to the copies and references outside it kept. Holder has fields of
 * many shapes, including a private one, collections and a delegate, and notes what its OnCreated
 * saw; Mover is a simple component to refer to. The tests build a tree, clone it and compare the
 * copy with the original, then cover flags, parenting and the error for a destroyed source.
 */
using System.Numerics;

namespace VexaEngine.Tests.Core;

public class CloneTests : EngineTest
{
    public class Holder : Component
    {
        public SceneObject? ChildObject;
        public Holder? Self;
        public Mover? ChildMover;
        public SceneObject? Outside;
        public List<Mover> Movers = new();
        public Mover?[] MoverArray = Array.Empty<Mover?>();
        public int[] Numbers = Array.Empty<int>();
        public string Title = "";
        int secret;
        public int Secret { get => secret; set => secret = value; }
        public Action? Handler;
        /// <summary>
        /// Starts at -1, which differs from both the default 0 and the 42 set later, so the test
        /// can tell which state OnCreated met.
        /// </summary>
        public int CreatedSawSecret = -1;
        protected internal override void OnCreated() => CreatedSawSecret = secret;
    }

    public class Mover : Component { public float Speed; }

    [Fact]
    public void References_inside_the_clone_point_at_the_copies_and_outside_ones_stay()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        var mover = child.AddComponent<Mover>();
        mover.Speed = 4;
        var h = root.AddComponent<Holder>();
        // Sets one reference of each sort: a child object, the component itself, a component on
        // the child, and an object outside the tree.
        h.ChildObject = child; h.Self = h; h.ChildMover = mover; h.Outside = outside;
        h.Movers.Add(mover); h.MoverArray = new Mover?[] { mover, null };
        h.Numbers = new[] { 1, 2 }; h.Title = "t"; h.Secret = 42; h.Handler = () => { };

        var copy = SceneObject.Clone(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var copiedMover = copiedChild.GetComponent<Mover>()!;

        Assert.NotSame(h, ch);
        Assert.Same(copiedChild, ch.ChildObject);
        Assert.Same(ch, ch.Self);
        Assert.Same(copiedMover, ch.ChildMover);
        Assert.Same(outside, ch.Outside);
        // The list is a new one, and its element has been swapped for the copied mover; the array
        // below is treated alike and keeps its null slot.
        Assert.Equal(new[] { copiedMover }, ch.Movers);
        Assert.NotSame(h.Movers, ch.Movers);
        Assert.Same(copiedMover, ch.MoverArray[0]);
        Assert.Null(ch.MoverArray[1]);
        Assert.Equal(new[] { 1, 2 }, ch.Numbers);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(42, ch.Secret);
        Assert.Equal("t", ch.Title);
        // The delegate is not carried over, so code that clones an object has to attach handlers
        // again.
        Assert.Null(ch.Handler);
        Assert.Equal(4, copiedMover.Speed);
        Assert.Equal(new Vector3(0, 5, 0), copiedChild.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(42, ch.CreatedSawSecret); // created runs on the finished copy
        Assert.Equal("root", copy.Name);
        Assert.Same(mover, h.ChildMover); // the original is untouched
        // Just the Outside field counts here, since the other references lead to objects within
        // the tree.
        Assert.Contains(Logs.Messages(LogLevel.Info), m => m == "clone of 'root' keeps 1 reference(s) to objects outside it: 'outside'");
    }

    [Fact]
    public void Clone_keeps_active_and_enabled_flags_and_goes_under_the_given_parent()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform);
        off.SetActive(false);
        var m = root.AddComponent<Mover>();
        m.Enabled = false;
        var parent = new SceneObject("parent").Transform;
        // Clones with one object inactive and one component disabled, so a copy that fell back to
        // the defaults would show.
        var copy = SceneObject.Clone(root, parent);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.False(copy.GetComponent<Mover>()!.Enabled);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void Cloning_a_destroyed_object_is_a_clear_error()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o);
        // Lets the destruction take effect before cloning; the object's name must still be
        // readable for the message.
        Host.RunFrames(1);
        var e = Assert.Throws<ArgumentException>(() => SceneObject.Clone(o));
        Assert.Contains("destroyed object 'o'", e.Message);
    }
}
