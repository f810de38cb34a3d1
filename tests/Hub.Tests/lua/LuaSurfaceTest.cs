using Hub.Tests.App;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

/// <summary>A host test with a Lua machine holding the engine's and the hub's bindings, as the player sets them up.</summary>
public abstract class LuaSurfaceTest : HostTest
{
    protected readonly LuaState Lua = new();

    protected LuaSurfaceTest()
    {
        LuaBindings_VexaEngine_Lua.Register(Lua);
        LuaBindings_Hub.Register(Lua);
    }

    protected object?[] Run(string code) => Lua.DoString(code, "surface");

    protected object? Value(string code) => Run(code)[0];

    /// <summary>The Lua error of a snippet that must fail.</summary>
    protected string Fails(string code) => Assert.Throws<LuaException>(() => Lua.DoString(code, "surface")).LuaMessage;

    /// <summary>Asserts that the member is not reachable from Lua on the value the expression gives.</summary>
    protected void Unreachable(string expression, string member)
        => Assert.Contains($"no member named '{member}'", Fails($"return ({expression}).{member}"));

    public override void Dispose()
    {
        Lua.Dispose();
        base.Dispose();
    }
}
