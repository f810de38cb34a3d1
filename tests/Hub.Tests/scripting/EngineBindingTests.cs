/*
 * Checks that engine objects passed into Lua keep their identity and that a destroyed one is
 * refused there. Each test owns a bare LuaState instead of going through LuaManager, and the
 * constructor registers the generated bindings on it, without which scripts would have no
 * VexaEngine table.
 */
using Hub.Tests.App;
using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Scripting;

public class EngineBindingTests : HostTest
{
    readonly LuaState lua = new();

    public EngineBindingTests() => LuaBindings_VexaEngine_Lua.Register(lua);

    public override void Dispose() { lua.Dispose(); base.Dispose(); }

    [Fact]
    public void Scene_objects_are_made_found_and_switched_from_Lua_as_the_same_objects()
    {
        // The lookup for found runs while the object is inactive and yields nil; the last lookup,
        // after reactivation, returns the same object.
        var r = lua.DoString("""
            local o = VexaEngine.SceneObject.New("made in lua")
            o:SetActive(false)
            local found = VexaEngine.SceneObject.Find("made in lua")
            o:SetActive(true)
            return o.Name, o.ActiveSelf, found == nil, VexaEngine.SceneObject.Find("made in lua") == o
            """, "objects");
        Assert.Equal(new object?[] { "made in lua", true, true, true }, r);
        Assert.NotNull(SceneObject.Find("made in lua"));
    }

    [Fact]
    public void A_destroyed_object_used_from_Lua_is_a_clear_error()
    {
        var o = new SceneObject("doomed");
        lua.DoString("function keep(x) held = x end", "keep");
        // The global held keeps the reference past the call.
        lua.Call("keep", o);
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        var e = Assert.Throws<LuaException>(() => lua.DoString("return held.Name", "use"));
        Assert.Contains("destroyed", e.Message);
    }
}
