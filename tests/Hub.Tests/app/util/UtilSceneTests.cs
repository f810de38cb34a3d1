/*
 * Exercises Util's helpers for scene objects and events: path lookup, switching components,
 * destroying children and clearing event handlers. Small object trees are built with Make on the
 * host that HostTest creates, and a frame is run only where destruction has to take effect.
 * Emitter and Ticker are minimal targets for the event and component helpers.
 */
using VexaEngine;

namespace Hub.Tests.App;

public sealed class UtilSceneTests : HostTest
{
    static SceneObject Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public sealed class Ticker : Component { }

    public sealed class Emitter
    {
        public event Action? Changed;
        public event Action<string>? Named;
        /// <summary>
        /// A field-like event is null when it has no handlers, and only its declaring class can
        /// read it, hence these two properties.
        /// </summary>
        public bool HasChanged => Changed != null;
        public bool HasNamed => Named != null;
    }

    [Fact]
    public void Child_and_Peer_follow_transform_paths_from_objects_and_transforms()
    {
        var root = Make("root");
        var panel = Make("panel", root);
        var button = Make("button", panel);
        var label = Make("label", button);
        var other = Make("other", root);

        Assert.Same(label, Util.Child(root, "panel/button/label"));
        Assert.Same(button, Util.Child(panel.Transform, "button"));
        Assert.Null(Util.Child(root, "panel/missing"));
        // Peer resolves the path from the object's parent: panel's parent is root, so "other"
        // means root/other.
        Assert.Same(other, Util.Peer(panel, "other"));
        // From button the search starts at panel, so the path has to name button again to reach
        // label.
        Assert.Same(label, Util.Peer(button.Transform, "button/label"));
        // The root has no parent to search from, so the result is null even though it has a child
        // called panel.
        Assert.Null(Util.Peer(root, "panel"));
        Assert.Null(Util.Child((SceneObject?)null, "x"));
    }

    [Fact]
    public void Enable_switches_a_component()
    {
        var c = Make("o").AddComponent<Ticker>();
        Util.Enable(c, false);
        Assert.False(c.Enabled);
        Util.Enable(c, true);
        Assert.True(c.Enabled);
    }

    [Fact]
    public void ClearChild_destroys_every_child_at_the_end_of_the_frame_and_nothing_else()
    {
        var root = Make("root");
        var kids = Enumerable.Range(0, 3).Select(i => Make("kid" + i, root)).ToList();
        var grandchild = Make("grand", kids[1]);

        Util.ClearChild(root.Transform);
        Util.ClearChild(null);
        Host.RunFrames(1);

        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.True(grandchild.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void ClearEvents_empties_only_the_named_event_and_ClearAllEvents_every_one()
    {
        var e = new Emitter();
        e.Changed += () => { };
        e.Named += _ => { };

        Util.ClearEvents(e, "Changed");
        Assert.False(e.HasChanged);
        Assert.True(e.HasNamed);

        // An unknown event name and a null target are both accepted without an exception.
        Util.ClearEvents(e, "NoSuchEvent");
        Util.ClearEvents(null, "Changed");
        // Changed was emptied above, so it gets a handler again; with Named still holding its own,
        // ClearAllEvents has two events to empty.
        e.Changed += () => { };
        Util.ClearAllEvents(e);
        Assert.False(e.HasChanged);
        Assert.False(e.HasNamed);
    }
}
