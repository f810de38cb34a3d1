/*
 * Covers the main life of a LuaState: running chunks, calling and holding functions, reading and
 * writing globals and tables, loading files, and closing. Tests mostly create their own state, so
 * globals set by one cannot reach another. Results come back as object arrays in which Lua numbers
 * are doubles, which is why the expected values are written as 3.0 and not 3. Errors arrive as
 * LuaException, with the Lua message and traceback kept apart from the full exception text.
 */
using VexaEngine.Lua;

namespace VexaEngine.Lua.Tests;

public class LuaStateTests
{
    [Fact]
    public void Runs_a_chunk_and_returns_its_results()
    {
        using var lua = new LuaState();
        var r = lua.DoString("return 1 + 2, 'two', true, nil");
        // The trailing nil keeps its place as null, so the array has four items.
        Assert.Equal(new object?[] { 3.0, "two", true, null }, r);
        Assert.Equal("LuaJIT 2.1.0-beta3", lua.DoString("return jit.version")[0]);
    }

    [Fact]
    public void A_syntax_error_names_the_chunk()
    {
        using var lua = new LuaState();
        var e = Assert.Throws<LuaException>(() => lua.DoString("return +", "@Game/Broken.lua"));
        Assert.StartsWith("Game/Broken.lua:1:", e.LuaMessage);
        // The chunk failed to compile and no Lua code ran, so there is no call stack to report.
        Assert.Null(e.LuaTraceback);
    }

    [Fact]
    public void A_runtime_error_carries_message_and_traceback()
    {
        using var lua = new LuaState();
        lua.DoString("function inner() error('boom') end function outer() inner() end", "@Game/Errors.lua");
        var e = Assert.Throws<LuaException>(() => lua.Call("outer"));
        Assert.Equal("Game/Errors.lua:1: boom", e.LuaMessage);
        Assert.NotNull(e.LuaTraceback);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("in function 'inner'", e.LuaTraceback);
        // outer was called from C#, so Lua has no name for it from a calling line and shows where
        // it was defined.
        Assert.Contains("Game/Errors.lua:1: in function <Game/Errors.lua:1>", e.LuaTraceback);
        // The exception's own Message includes the traceback, so printing the exception is enough
        // to see it.
        Assert.Contains(e.LuaTraceback!, e.Message);
        // the stack is clean afterwards and the state still works
        Assert.Equal(0, LuaApi.lua_gettop(lua.MainThread));
        Assert.Equal(5.0, lua.DoString("return 5")[0]);
    }

    [Fact]
    public void A_non_string_error_is_described()
    {
        using var lua = new LuaState();
        // A table used as an error value is turned into text as tostring would do it, so a
        // __tostring metamethod decides the message in the second case.
        var e = Assert.Throws<LuaException>(() => lua.DoString("error({code = 1})"));
        Assert.StartsWith("table: 0x", e.LuaMessage);
        var e2 = Assert.Throws<LuaException>(() => lua.DoString("error(setmetatable({}, {__tostring = function() return 'custom' end}))"));
        Assert.Equal("custom", e2.LuaMessage);
    }

    [Fact]
    public void Calls_global_functions_by_dotted_name_with_arguments_and_results()
    {
        using var lua = new LuaState();
        lua.DoString("Game = { Level = {} } function Game.Level.Sum(a, b, c) return a + b + c, a .. '' end function Main() Ran = true end");
        // The second result joins the first argument to an empty string: the int 1 arrives as a
        // Lua number and prints as "1", without a decimal part.
        Assert.Equal(new object?[] { 6.0, "1" }, lua.Call("Game.Level.Sum", 1, 2, 3));
        // A function that returns nothing gives an empty array, while a function that is not found
        // gives null, so callers can tell the two apart.
        Assert.Empty(lua.Call("Main")!);
        Assert.Equal(true, lua["Ran"]);
        using var log = Log.Capture();
        Assert.Null(lua.Call("Game.Missing"));
        // A missing table on the path counts as a miss too, not as an error for indexing nil.
        Assert.Null(lua.Call("NoSuch.Thing"));
        Assert.Contains("Lua function 'Game.Missing' not found", log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Functions_are_held_and_called_from_managed_code()
    {
        using var lua = new LuaState();
        lua.DoString("function twice(x) return x * 2 end");
        using var f = lua.GetFunction("twice")!;
        Assert.Equal(42.0, f.Call1(21));
        // A loaded chunk is itself a function, and its '...' receives the arguments of Call.
        using var chunk = lua.Load("return ...", "chunk");
        Assert.Equal(new object?[] { "a", 2.0 }, chunk.Call("a", 2));
        // Turns off the warning for callers that expect the function may be absent.
        Assert.Null(lua.GetFunction("nothing", logMiss: false));
    }

    [Fact]
    public void Globals_and_tables_are_read_and_written()
    {
        using var lua = new LuaState();
        lua["answer"] = 42;
        lua.DoString("t = { 10, 20, name = 'n' }");
        Assert.Equal(42.0, lua["answer"]);
        using var t = (LuaTable)lua["t"]!;
        // Length counts the array part alone, so the 'name' key is left out; indexes follow Lua
        // and start at 1.
        Assert.Equal(2, t.Length);
        Assert.Equal(20.0, t[2]);
        Assert.Equal("n", t["name"]);
        t["extra"] = "x";
        // Reading through Lua proves that the C# write reached the same table and not a copy.
        Assert.Equal("x", lua.DoString("return t.extra")[0]);
        Assert.Equal(new object?[] { 10.0, 20.0 }, t.ToArray());
    }

    [Fact]
    public void Cjson_and_cjson_safe_are_in_package_loaded()
    {
        using var lua = new LuaState();
        Assert.True(lua.HasCjson);
        var r = lua.DoString("""
            local cjson = require "cjson"
            local safe = require "cjson.safe"
            local t = cjson.decode('{"a":[1,2,3],"b":"x"}')
            local ok = pcall(cjson.decode, '{bad')
            local v, err = safe.decode('{bad')
            return cjson.encode({ n = 1 }), t.a[3], t.b, ok, v, type(err)
            """);
        // cjson raises an error for bad input, so pcall gives false; cjson.safe returns nil and a
        // message instead.
        Assert.Equal(new object?[] { "{\"n\":1}", 3.0, "x", false, null, "string" }, r);
    }

    [Fact]
    public void Files_are_read_through_the_search_paths()
    {
        var dir = Directory.CreateTempSubdirectory("vexa-lua-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Comm"));
            // The file begins with a byte order mark, which must not stop it from compiling. The
            // counter records how often the file runs.
            File.WriteAllText(Path.Combine(dir, "Comm", "Main.lua"), "\uFEFFMainLoaded = (MainLoaded or 0) + 1 return 'main'");
            File.WriteAllText(Path.Combine(dir, "Comm", "Util.lua"), "Loads = (Loads or 0) + 1 return { name = 'util' }");
            File.WriteAllText(Path.Combine(dir, "Broken.lua"), "error('broken file')");
            using var lua = new LuaState();
            // Relative search paths are refused; the full directory added below is the one the
            // later lookups use.
            Assert.Throws<LuaException>(() => lua.FileReader.AddSearchPath("relative/lua"));
            var ex = Assert.Throws<LuaException>(() => lua.FileReader.AddSearchPath("lua"));
            Assert.EndsWith(" is not a full path", ex.Message);
            lua.FileReader.AddSearchPath(dir);

            Assert.Equal("main", lua.DoFile("Comm/Main.lua")[0]);
            Assert.Equal("main", lua.DoFile("Comm/Main")[0]);
            lua.DoString("dofile('Comm/Main')");
            // DoFile with the extension, DoFile without it and dofile from Lua each ran the file
            // again, which makes three.
            Assert.Equal(3.0, lua["MainLoaded"]);

            Assert.Equal("util", lua.DoString("return require('Comm.Util').name")[0]);
            Assert.Equal("util", lua.DoString("return require('Comm.Util').name")[0]);
            // require keeps the first result, so the second call returns the module without
            // running the file again.
            Assert.Equal(1.0, lua["Loads"]);
            using (var m = (LuaTable)lua.Require("Comm.Util")!) Assert.Equal("util", m["name"]);

            var missing = Assert.Throws<LuaException>(() => lua.DoFile("Comm/Nope"));
            Assert.Contains("cannot open Comm/Nope.lua", missing.Message);
            // The message lists the tried path with forward slashes, so the expected path is
            // converted for Windows.
            Assert.Contains(Path.Combine(dir, "Comm/Nope.lua").Replace('\\', '/'), missing.Message);
            var req = Assert.Throws<LuaException>(() => lua.DoString("require 'Comm.Nope'"));
            Assert.Contains("module 'Comm.Nope' not found", req.LuaMessage);
            Assert.Contains("no file", req.LuaMessage);
            var broken = Assert.Throws<LuaException>(() => lua.DoFile("Broken"));
            Assert.Equal("Broken.lua:1: broken file", broken.LuaMessage);
            // loadfile reports a missing file through its return values, where DoFile above
            // throws.
            Assert.Equal(new object?[] { null, true }, lua.DoString("local f, err = loadfile('Nope') return f, err:find('cannot open') ~= nil"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Two_states_live_side_by_side_and_close()
    {
        // No using here, since the test closes both states itself and checks the order of events.
        var a = new LuaState();
        var b = new LuaState();
        a.DoString("x = 'a'");
        b.DoString("x = 'b'");
        Assert.Equal("a", a["x"]);
        Assert.Equal("b", b["x"]);
        a.Dispose();
        Assert.True(a.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => a.DoString("return 1"));
        Assert.Equal("b", b.DoString("return x")[0]);
        b.Dispose();
        // A second Dispose must do nothing.
        b.Dispose();
    }
}
