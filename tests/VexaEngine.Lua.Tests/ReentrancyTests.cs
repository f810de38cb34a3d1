using System.Runtime.InteropServices;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua.Tests;

/// <summary>Lua calling the engine calling Lua again: the nesting is bounded, and what is refused is an ordinary Lua error.</summary>
public unsafe class ReentrancyTests
{
    // Calls the global "again" with its argument: each Lua -> managed -> Lua round is one more level.
    [UnmanagedCallersOnly]
    static int Reenter(IntPtr L)
    {
        try
        {
            LuaState.FromL(L).Call("again", lua_tonumber(L, 1));
            return 0;
        }
        catch (Exception e) { return LuaErrors.Push(L, "Host.Reenter", e); }
    }

    static LuaState Open()
    {
        var lua = new LuaState();
        lua.Register("Host.Reenter", &Reenter);
        lua.DoString("function again(n) deepest = n if n < limit then Host.Reenter(n + 1) end end");
        return lua;
    }

    [Fact]
    public void Runaway_recursion_through_the_engine_is_a_Lua_error_at_the_limit_and_the_machine_goes_on()
    {
        using var lua = Open();
        lua["limit"] = 1e9;
        var e = Assert.Throws<LuaException>(() => lua.Call("again", 1));
        Assert.True(e.CallDepthExceeded);
        Assert.Equal((double)LuaState.MaxCallDepth, lua["deepest"]);
        // Named once by the member that was refused, however many levels it passed on the way out.
        Assert.Equal("Host.Reenter: " + LuaState.CallDepthMessage, e.LuaMessage);
        Assert.Null(e.InnerException);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Equal(0, lua.CallDepth);
        Assert.Equal(0, lua_gettop(lua.MainThread));
        // The limit is not used up: the next deep call goes just as far.
        lua["limit"] = 150.0;
        lua.Call("again", 1);
        Assert.Equal(150.0, lua["deepest"]);
    }

    [Fact]
    public void Lua_can_catch_the_refusal_and_carry_on()
    {
        using var lua = Open();
        lua["limit"] = 1e9;
        var r = lua.DoString("local ok, err = pcall(again, 1) return ok, err, deepest");
        Assert.Equal(false, r[0]);
        Assert.Contains(LuaState.CallDepthMessage, (string)r[1]!);
        Assert.Equal((double)LuaState.MaxCallDepth, r[2]);
    }

    [Fact]
    public void Nesting_inside_the_limit_is_left_alone()
    {
        using var lua = Open();
        lua["limit"] = (double)LuaState.MaxCallDepth - 1;
        lua.Call("again", 1);
        Assert.Equal((double)LuaState.MaxCallDepth - 1, lua["deepest"]);
    }
}
