/*
 * Drives engine scene objects from Lua snippets and checks what comes back on both sides. Run
 * executes a chunk and hands its return values back as an array, with Lua numbers as doubles and
 * nil as null, while Fails gives the message of a chunk expected to raise an error. A Lua local
 * ends with its chunk, so a test that needs an object in a later chunk or in C# stores it in a
 * global, which the Lua indexer reads and writes.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

public class SceneObjectSurfaceTests : EngineSurfaceTest
{
    [Fact]
    public void Objects_are_created_named_tagged_layered_and_switched_from_Lua()
    {
        // The child keeps its own ActiveSelf of true but is inactive in the hierarchy because its
        // parent is switched off. Find passes over such an object, so looking up "lid" gives nil
        // although it exists.
        var r = Run("""
            local o = VexaEngine.SceneObject.New("box")
            o.Name = "crate"
            o.Tag = "Player"
            o.Layer = 5
            local child = VexaEngine.SceneObject("lid")
            child.Transform:SetParent(o.Transform)
            o:SetActive(false)
            made = o
            return o.Name, o.Tag, o.Layer, o.ActiveSelf, child.ActiveSelf, child.ActiveInHierarchy, VexaEngine.SceneObject.Find("lid") == nil
            """);
        Assert.Equal(new object?[] { "crate", "Player", 5.0, false, true, false, true }, r);
        var crate = Assert.IsType<SceneObject>(Lua["made"]);
        Assert.Equal(("Player", 5, false), (crate.Tag, crate.Layer, crate.ActiveSelf));
    }

    [Fact]
    public void A_layer_out_of_range_is_a_Lua_error_and_the_layer_stays()
    {
        // The variable o is global because the chunk stops at the second line, yet the object must
        // remain readable afterwards. 32 is the first value above the range, and the layer is
        // still the starting 0.
        var message = Fails("""
            o = VexaEngine.SceneObject.New("box")
            o.Layer = 32
            """);
        Assert.Contains("SceneObject.Layer", message);
        Assert.Contains("0..31", message);
        Assert.Equal(0.0, Run("return o.Layer")[0]);
    }

    [Fact]
    public void Find_takes_a_name_or_a_path_from_a_root()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        Lua["panel"] = panel;
        // A bare name finds an object at any depth, here a child, while a path has to follow the
        // hierarchy downwards. "Panel/Canvas" reverses parent and child, so it gives nil just like
        // an unknown name.
        var r = Run("""
            local F = VexaEngine.SceneObject.Find
            return F("Panel") == panel, F("Canvas/Panel") == panel, F("Panel/Canvas"), F("nothing")
            """);
        Assert.Equal(new object?[] { true, true, null, null }, r);
    }

    [Theory]
    [InlineData("VexaEngine.Lua.Tests.EngineSurface.MessageProbe")]
    [InlineData("MessageProbe")]
    public void Components_are_added_and_found_by_type_name(string name)
    {
        // The type name is pasted into the chunk, so the same checks run with the full and the
        // short name. Camera is a component type this object lacks, and asking for it gives nil,
        // not an error.
        var r = Run($"""
            local o = VexaEngine.SceneObject.New("receiver")
            local c = o:AddComponent("{name}")
            made = o
            return c == o:GetComponent("{name}"), c.SceneObject == o, o:GetComponent("MessageProbe") == c, o:GetComponent("Camera")
            """);
        Assert.Equal(new object?[] { true, true, true, null }, r);
        Assert.NotNull(Assert.IsType<SceneObject>(Lua["made"]).GetComponent<MessageProbe>());
    }

    [Fact]
    public void GetComponent_matches_base_type_names_and_AddComponent_refuses_what_is_not_a_component()
    {
        // Image is found under its base name Graphic. Every component matches "Component", and the
        // transform is the one returned. Asking through the transform searches the same object, so
        // it reaches the image too.
        var r = Run("""
            local o = VexaEngine.SceneObject.New("pic")
            local img = o:AddComponent("VexaEngine.Image")
            return o:GetComponent("Graphic") == img, o:GetComponent("Component") == o.Transform, o.Transform:GetComponent("Image") == img
            """);
        Assert.Equal(new object?[] { true, true, true }, r);
        Assert.Contains("no component type named \"Nope\"", Fails("VexaEngine.SceneObject.New('y'):AddComponent('Nope')"));
        // The short name MessageProbe is known, but a name with a namespace must match in full, so
        // the wrong namespace is refused.
        Assert.Contains("no component type named \"VexaEngine.MessageProbe\"", Fails("VexaEngine.SceneObject.New('y'):AddComponent('VexaEngine.MessageProbe')"));
        // System.String is a real type but not a component, so it must be refused as well; only
        // the member name in the message is checked.
        Assert.Contains("SceneObject.AddComponent", Fails("VexaEngine.SceneObject.New('y'):AddComponent('System.String')"));
    }

    [Fact]
    public void A_short_name_two_component_types_share_is_refused_and_the_full_names_work()
    {
        var message = Fails("VexaEngine.SceneObject.New('z'):AddComponent('Twin')");
        Assert.Contains("ambiguous", message);
        Assert.Contains("VexaEngine.Lua.Tests.EngineSurface.Left.Twin", message);
        Assert.Contains("VexaEngine.Lua.Tests.EngineSurface.Right.Twin", message);
        // Looking up is more lenient than adding: GetComponent("Twin") accepts the shared name and
        // returns the left one, which was added first.
        var r = Run("""
            local o = VexaEngine.SceneObject.New("both")
            local left = o:AddComponent("VexaEngine.Lua.Tests.EngineSurface.Left.Twin")
            local right = o:AddComponent("VexaEngine.Lua.Tests.EngineSurface.Right.Twin")
            return o:GetComponent("VexaEngine.Lua.Tests.EngineSurface.Right.Twin") == right, o:GetComponent("Twin") == left
            """);
        Assert.Equal(new object?[] { true, true }, r);
    }

    [Fact]
    public void A_UI_rectangle_added_by_name_replaces_the_transform()
    {
        // The new component becomes the object's Transform instead of standing beside it, and its
        // width starts at 100.
        var r = Run("""
            local o = VexaEngine.SceneObject.New("panel")
            local r = o:AddComponent("UIRect")
            return r == o.Transform, o.Transform.SizeDelta.x
            """);
        Assert.Equal(new object?[] { true, 100.0 }, r);
    }

    [Fact]
    public void Named_messages_reach_the_receivers_with_their_argument()
    {
        var o = new SceneObject("target");
        var probe = o.AddComponent<MessageProbe>();
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        var childProbe = child.AddComponent<MessageProbe>();
        Lua["o"] = o;
        // Send stays on the object itself and Broadcast also goes down to children, so the child
        // records only the 7. A message without an argument arrives as null, and a name that no
        // receiver has is ignored without an error.
        Run("""
            o:SendNamedMessage("Hit", "once")
            o:SendNamedMessage("Hit")
            o:BroadcastNamedMessage("Hit", 7)
            o:SendNamedMessage("NoSuchMethod", 1)
            """);
        Assert.Equal(new object?[] { "once", null, 7.0 }, probe.Received);
        Assert.Equal(new object?[] { 7.0 }, childProbe.Received);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_IsDestroyed_tells()
    {
        // Both names are global so that later chunks can ask about them. Right after the calls
        // neither is destroyed: the probe waits for the end of the frame and the object for its
        // half second of delay.
        var r = Run("""
            o = VexaEngine.SceneObject.New("doomed")
            probe = o:AddComponent("MessageProbe")
            VexaEngine.SceneObject.Destroy(probe)
            VexaEngine.SceneObject.Destroy(o, 0.5)
            return o.IsDestroyed, probe.IsDestroyed
            """);
        Assert.Equal(new object?[] { false, false }, r);
        Host.RunFrames(1);
        Assert.Equal(new object?[] { false, true }, Run("return o.IsDestroyed, probe.IsDestroyed"));
        var doomed = Assert.IsType<SceneObject>(Lua["o"]);
        // The C# reference lets the frames run on until the delay has passed. Afterwards
        // IsDestroyed can still be read from Lua, while Name raises an error.
        Host.RunUntil(() => doomed.IsDestroyed, 120);
        Assert.Equal(true, Run("return o.IsDestroyed")[0]);
        Assert.Contains("destroyed", Fails("return o.Name"));
    }

    [Fact]
    public void Clone_copies_components_under_an_optional_parent()
    {
        // The clones must be new objects with their own probe, so they are compared for inequality
        // with the source. The second clone also takes the given parent and keeps the local
        // position, whose y is 2.
        var r = Run("""
            local parent = VexaEngine.SceneObject.New("shelf")
            local o = VexaEngine.SceneObject.New("cup")
            o:AddComponent("MessageProbe")
            o.Transform.LocalPosition = Vector3.New(1, 2, 3)
            local a = VexaEngine.SceneObject.Clone(o)
            local b = VexaEngine.SceneObject.Clone(o, parent.Transform)
            return a ~= o, a:GetComponent("MessageProbe") ~= o:GetComponent("MessageProbe"), a:GetComponent("MessageProbe") ~= nil,
                   b.Transform.Parent == parent.Transform, b.Transform.LocalPosition.y
            """);
        Assert.Equal(new object?[] { true, true, true, true, 2.0 }, r);
    }

    [Fact]
    public void KeepAcrossLoads_keeps_an_object_through_a_single_scene_load()
    {
        Scenes.Register("first");
        Scenes.Register("second");
        Run("""
            kept = VexaEngine.SceneObject.New("kept")
            kept.KeepAcrossLoads = true
            gone = VexaEngine.SceneObject.New("gone")
            """);
        // Loading a scene destroys the objects that are not marked to be kept. The frames let the
        // load finish before the check, and the globals keep both objects reachable from Lua, so
        // the destroyed one can still be asked.
        Assert.True(Scenes.Load("second"));
        Host.RunFrames(2);
        Assert.Equal(new object?[] { true, false, true }, Run("return kept.KeepAcrossLoads, kept.IsDestroyed, gone.IsDestroyed"));
    }
}
