/*
 * Creates garbage whose finalizers raise errors and checks that these end up in the log and not in
 * the running script. Log entries are captured from the moment Open returns, and errors are
 * recognised by their "Lua finalizer failed: " prefix. Other tests check that a working finalizer
 * still runs and that a proxy's metatable behaves as scripts expect.
 */
namespace VexaEngine.Lua.Tests;

/// <summary>
/// Finalizers run wherever the collector is, also inside engine calls: every finalizer Lua can set
/// runs protected and its error is logged, so it never reaches the code that happened to allocate.
/// </summary>
public class FinalizerTests
{
    /// <summary>
    /// The caller owns both results and must dispose them.
    /// </summary>
    static (LuaState, LogCapture) Open()
    {
        var lua = new LuaState();
        return (lua, Log.Capture());
    }

    static int Failures(LogCapture logs, string text)
        => logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Lua finalizer failed: ", StringComparison.Ordinal) && e.Message.Contains(text, StringComparison.Ordinal));

    // Each way of giving a userdata or cdata a finalizer, with one that raises.
    public static TheoryData<string, string> Ways => new()
    {
        { "newproxy", "local p = newproxy(true) getmetatable(p).__gc = function() error('by newproxy') end" },
        { "a shared proxy metatable", "local a = newproxy(true) getmetatable(a).__gc = function() error('by newproxy(p)') end local b = newproxy(a)" },
        { "a __gc that is not a function", "local p = newproxy(true) getmetatable(p).__gc = true" },
        { "debug.setmetatable", "debug.setmetatable(newproxy(false), { __gc = function() error('by debug.setmetatable') end })" },
        { "ffi.gc", "local ffi = require('ffi') ffi.gc(ffi.new('int[1]'), function() error('by ffi.gc') end)" },
        { "ffi.metatype", "local ffi = require('ffi') n = (n or 0) + 1 local name = 'vexa_fin_' .. n ffi.cdef('typedef struct { int x; } ' .. name .. ';') local T = ffi.metatype(name, { __gc = function() error('by ffi.metatype') end }) local v = T()" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_raising_finalizer_is_logged_and_never_reaches_the_code_that_allocated(string way, string code)
    {
        var (lua, logs) = Open();
        using (lua)
        using (logs)
        {
            // The code runs inside a function called three times, so its locals are garbage once
            // each call returns. The ffi.metatype case counts up a global to get a new struct name
            // each time, since C types cannot be declared twice.
            lua.DoString("for i = 1, 3 do (function() " + code + " end)() end", way);
            // Innocent code that allocates while the garbage is collected.
            Assert.Equal(3000.0, lua.DoString("local t = {} for i = 1, 3000 do t[i] = { i } end collectgarbage() collectgarbage() return #t")[0]);
            lua.Collect();
            // Only the prefix is matched, because a __gc that is not a function fails without a
            // text of its own. At least three are expected and not exactly three: with the shared
            // metatable, both proxies in each pass have the finalizer.
            int logged = logs.Entries.Count(e => e.Message.StartsWith("Lua finalizer failed: ", StringComparison.Ordinal));
            Assert.True(logged >= 3, $"{way}: {logged} finalizer errors logged");
        }
    }

    [Fact]
    public void A_collection_asked_for_from_the_engine_runs_finalizers_protected()
    {
        var (lua, logs) = Open();
        using (lua)
        using (logs)
        {
            lua.DoString("for i = 1, 5 do local p = newproxy(true) getmetatable(p).__gc = function() error('raised ' .. i) end end");
            lua.Collect();
            Assert.Equal(5, Failures(logs, "raised"));
            // An empty stack shows that the failed finalizers left no error values behind.
            Assert.Equal(0, LuaApi.lua_gettop(lua.MainThread));
        }
    }

    [Fact]
    public void A_finalizer_that_works_still_runs_and_sees_its_object()
    {
        using var lua = new LuaState();
        // The four proxies of the loop become unreachable, while keep is still used after the
        // collection and survives. The variable mt holds only the last metatable, not its proxy,
        // so all four finalizers count.
        var r = lua.DoString("""
            seen = 0
            local mt
            for i = 1, 4 do
              local p = newproxy(true)
              mt = getmetatable(p)
              mt.__gc = function(u) if type(u) == "userdata" then seen = seen + 1 end end
              mt.__tostring = function() return "a proxy" end
            end
            local keep = newproxy(true)
            getmetatable(keep).__tostring = function() return "kept" end
            collectgarbage() collectgarbage()
            return seen, tostring(keep), type(mt.__gc), getmetatable(keep) == debug.getmetatable(keep)
            """);
        Assert.Equal(new object?[] { 4.0, "kept", "function", true }, r);
    }

    [Fact]
    public void The_stand_in_metatable_gives_back_what_the_script_stored()
    {
        using var lua = new LuaState();
        // Reading __gc gives the stored function back, but rawget finds nothing, so the value is
        // not kept as a plain field of this table. An __index set the same way still works on the
        // proxy.
        var r = lua.DoString("""
            local p = newproxy(true)
            local mt = getmetatable(p)
            local f = function() end
            mt.__gc = f
            mt.__index = { answer = 42 }
            return mt.__gc == f, p.answer, rawget(mt, "__gc") == nil, pcall(setmetatable, mt, {})
            """);
        // The values are checked one by one because the failed pcall also returns its error
        // message as a fifth value.
        Assert.Equal(true, r[0]);
        Assert.Equal(42.0, r[1]);
        Assert.Equal(true, r[2]);
        Assert.Equal(false, r[3]); // the stand-in's own metatable is locked
    }
}
