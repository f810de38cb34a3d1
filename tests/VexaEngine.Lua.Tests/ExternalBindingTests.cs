using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>A type bound by [assembly: LuaBindType]: the engine's scene object.</summary>
public class ExternalBindingTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LuaState lua = new();

    public ExternalBindingTests() => LuaBindings_VexaEngine_Lua_Tests.Register(lua);

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void The_named_members_are_reachable_and_the_others_are_not()
    {
        var r = lua.DoString("""
            local o = VexaEngine.SceneObject.New('Ball')
            local found = VexaEngine.SceneObject.Find('Ball') == o
            o:SetActive(false)
            return o.Name, o.ActiveSelf, found
            """);
        Assert.Equal(new object?[] { "Ball", false, true }, r);
        Assert.Contains("no member named 'Layer'", Assert.Throws<LuaException>(() => lua.DoString("return VexaEngine.SceneObject.New('x').Layer")).LuaMessage);
        Assert.Contains("SceneObject.Name is read-only", Assert.Throws<LuaException>(() => lua.DoString("VexaEngine.SceneObject.New('x').Name = 'y'")).LuaMessage);
    }

    [Fact]
    public void A_destroyed_scene_object_gives_a_clear_error()
    {
        lua.DoString("ball = VexaEngine.SceneObject.New('Ball') VexaEngine.SceneObject.Destroy(ball)");
        host.RunFrames(1);
        Assert.Equal(true, lua.DoString("return ball.IsDestroyed")[0]);
        var e = Assert.Throws<LuaException>(() => lua.DoString("ball:SetActive(true)"));
        Assert.Equal("SceneObject.SetActive: the SceneObject object has been destroyed", e.LuaMessage);
    }
}
