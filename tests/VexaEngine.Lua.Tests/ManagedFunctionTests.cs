/*
 * Tests C# functions that Lua calls through raw function pointers, and how errors travel between
 * the two sides. The four callbacks are registered under dotted names by Open, and the tests then
 * run Lua code that calls them. A callback reads its arguments from the Lua stack, pushes its
 * results and returns their count, or returns what LuaErrors.Push gives to raise a Lua error.
 * Callbacks that can throw catch everything first, because a managed exception must not leave an
 * unmanaged entry point.
 */
using System.Runtime.InteropServices;
using VexaEngine.Lua;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua.Tests;

public unsafe class ManagedFunctionTests
{
    /// <summary>
    /// The attribute lets native code call the method through its address; C# code cannot call it
    /// directly.
    /// </summary>
    [UnmanagedCallersOnly]
    static int Add(IntPtr L)
    {
        // Compares the exact type, so a numeric string such as '3' is refused, not converted, and
        // a missing argument fails too.
        if (lua_type(L, 1) != LUA_TNUMBER || lua_type(L, 2) != LUA_TNUMBER)
            return LuaErrors.Push(L, "Calc.Add: arguments expect numbers");
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        return 1;
    }

    [UnmanagedCallersOnly]
    static int Throws(IntPtr L)
    {
        try { throw new InvalidOperationException("managed boom"); }
        catch (Exception e) { return LuaErrors.Push(L, "Calc.Throws", e); }
    }

    [UnmanagedCallersOnly]
    static int CallsBack(IntPtr L)
    {
        // Lua -> managed -> Lua: the inner Lua error comes back as a LuaException and goes on as a Lua error.
        try
        {
            // Lua passes a raw pointer, so the managed state has to be looked up from it before
            // Call can be used.
            var state = LuaState.FromL(L);
            var r = state.Call("callback", (object?)lua_tostring(L, 1));
            lua_pushstring(L, (string?)r![0]);
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "Calc.CallsBack", e); }
    }

    [UnmanagedCallersOnly]
    static int CloseHost(IntPtr L)
    {
        try
        {
            // Runs while Lua is still inside this call, so the state cannot be torn down before
            // the script has returned.
            LuaState.FromL(L).Dispose();
            return 0;
        }
        catch (Exception e) { return LuaErrors.Push(L, "Host.Close", e); }
    }

    /// <summary>
    /// The caller owns the returned state and has to dispose it, unless a script closes it.
    /// </summary>
    static LuaState Open()
    {
        var lua = new LuaState();
        lua.Register("Calc.Add", &Add);
        lua.Register("Calc.Throws", &Throws);
        lua.Register("Calc.CallsBack", &CallsBack);
        lua.Register("Host.Close", &CloseHost);
        return lua;
    }

    [Fact]
    public void Lua_calls_a_managed_function()
    {
        using var lua = Open();
        Assert.Equal(5.5, lua.DoString("return Calc.Add(2, 3.5)")[0]);
        // A million crossings, each adding 2, so the exact total also shows that no call was lost.
        Assert.Equal(2000000.0, lua.DoString("local s = 0 for i = 1, 1000000 do s = Calc.Add(s, 2) end return s")[0]);
    }

    [Fact]
    public void An_error_returned_by_a_managed_function_is_a_Lua_error()
    {
        using var lua = Open();
        var r = lua.DoString("return pcall(Calc.Add, 1, 'x')");
        Assert.Equal(new object?[] { false, "Calc.Add: arguments expect numbers" }, r);
        var e = Assert.Throws<LuaException>(() => lua.DoString("Calc.Add(nil, 1)", "@Game/Call.lua"));
        Assert.Equal("Calc.Add: arguments expect numbers", e.LuaMessage);
        // The traceback still names the calling script, although the error came from C#.
        Assert.Contains("Game/Call.lua:1: in main chunk", e.LuaTraceback);
    }

    [Fact]
    public void A_managed_exception_becomes_a_Lua_error_naming_the_member()
    {
        using var lua = Open();
        var r = lua.DoString("return pcall(Calc.Throws)");
        Assert.Equal(new object?[] { false, "Calc.Throws: InvalidOperationException: managed boom" }, r);
        var e = Assert.Throws<LuaException>(() => lua.DoString("Calc.Throws()"));
        // The thrown exception itself survives the trip through Lua and is available as
        // InnerException, not just as text.
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void A_hundred_thousand_errors_are_caught_by_pcall()
    {
        using var lua = Open();
        // Covers both ways of failing: a plain message and a caught exception. The first loop also
        // compares the text, so a damaged message would lower the count.
        var r = lua.DoString("""
            local caught = 0
            for i = 1, 100000 do
              local ok, err = pcall(Calc.Add, i, 'no')
              if not ok and err == 'Calc.Add: arguments expect numbers' then caught = caught + 1 end
            end
            local thrown = 0
            for i = 1, 1000 do
              if not pcall(Calc.Throws) then thrown = thrown + 1 end
            end
            return caught, thrown
            """);
        Assert.Equal(new object?[] { 100000.0, 1000.0 }, r);
    }

    [Fact]
    public void Errors_cross_nested_calls_between_Lua_and_managed_code()
    {
        using var lua = Open();
        lua.DoString("function callback(s) if s == 'bad' then error('inner failure') end return s .. '!' end", "@Cb.lua");
        Assert.Equal("ok!", lua.DoString("return Calc.CallsBack('ok')")[0]);
        var r = lua.DoString("return pcall(Calc.CallsBack, 'bad')");
        Assert.Equal(false, r[0]);
        // The inner message keeps its Lua position and gains the member's name once on the way
        // out.
        Assert.Equal("Calc.CallsBack: Cb.lua:1: inner failure", r[1]);
        var e = Assert.Throws<LuaException>(() => lua.DoString("Calc.CallsBack('bad')"));
        Assert.Equal("Calc.CallsBack: Cb.lua:1: inner failure", e.LuaMessage);
    }

    [Fact]
    public void A_script_closing_its_own_machine_finishes_its_call_first()
    {
        // No using, because the script itself closes the state.
        var lua = Open();
        lua.DoString("function callback(s) return s end");
        // The chunk goes on after Host.Close and returns its three values, but a new call into the
        // state from CallsBack is already refused. Once DoString has returned, the state is closed
        // and its main thread pointer is zero.
        var r = lua.DoString("""
            Host.Close()
            local ok, err = pcall(Calc.CallsBack, 'x')
            return 'after', ok, err
            """);
        Assert.Equal("after", r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("the Lua state is closed", (string)r[2]!);
        Assert.True(lua.IsClosed);
        Assert.Equal(IntPtr.Zero, lua.MainThread);
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
    }

    [Fact]
    public void Managed_functions_work_inside_coroutines()
    {
        using var lua = Open();
        // The first resume passes 1 and yields 2. The second passes 5, which becomes b, so the
        // failed Add is caught inside the coroutine and the last one gives 15. Here the callbacks
        // receive the coroutine's own stack, not that of the main thread.
        var r = lua.DoString("""
            local co = coroutine.create(function(a)
              local b = coroutine.yield(Calc.Add(a, 1))
              local ok, err = pcall(Calc.Add, b, {})
              return Calc.Add(b, 10), err
            end)
            local _, first = coroutine.resume(co, 1)
            local _, second, err = coroutine.resume(co, 5)
            return first, second, err
            """);
        Assert.Equal(new object?[] { 2.0, 15.0, "Calc.Add: arguments expect numbers" }, r);
    }
}
