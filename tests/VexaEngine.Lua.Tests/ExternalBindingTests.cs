/*
 * Checks the Lua binding of an engine type whose members are exposed by name from outside the
 * type. The constructor registers the generated bindings, builds an animator with one clip and
 * passes it to a Lua function that stores it in the global held. The tests then use held from Lua
 * and the animator field from C#, which are the same object.
 */
using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>A type bound by [assembly: LuaBindType]: the engine's animator.</summary>
public class ExternalBindingTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LuaState lua = new();
    readonly Animator animator;

    public ExternalBindingTests()
    {
        // The bindings are registered before the animator is passed to Lua, where its members are
        // looked up.
        LuaBindings_VexaEngine_Lua_Tests.Register(lua);
        animator = new SceneObject("Ball").AddComponent<Animator>();
        animator.AddClip(new AnimationClip("spin") { Length = 1 });
        lua.DoString("function keep(a) held = a end");
        lua.Call("keep", animator);
    }

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_named_members_are_reachable_and_the_others_are_not()
    {
        animator.Play("spin");
        var r = lua.DoString("""
            local before = held.IsPlaying
            held:Stop()
            return before, held.IsPlaying, held.Speed
            """);
        Assert.Equal(new object?[] { true, false, 1.0 }, r);
        Assert.False(animator.IsPlaying);
        Assert.Contains("no member named 'Clips'", Assert.Throws<LuaException>(() => lua.DoString("return held.Clips")).LuaMessage);
        // Speed can be read, as the first chunk shows, but assigning to it is an error.
        Assert.Contains("Animator.Speed is read-only", Assert.Throws<LuaException>(() => lua.DoString("held.Speed = 2")).LuaMessage);
    }

    [Fact]
    public void A_destroyed_component_gives_a_clear_error()
    {
        SceneObject.Destroy(animator.SceneObject);
        // Destruction takes effect at the end of the frame, so one frame must pass. Lua still
        // holds its reference and has to get an error from it.
        host.RunFrames(1);
        var e = Assert.Throws<LuaException>(() => lua.DoString("held:Stop()"));
        Assert.Equal("Animator.Stop: the Animator object has been destroyed", e.LuaMessage);
    }
}
