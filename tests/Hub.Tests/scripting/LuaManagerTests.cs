/*
 * Tests the life of the Lua host: start-up, frame forwarding, scene load callbacks, start errors
 * and closing. Touching LuaManager.Instance creates the host, which runs the Main file of bundle
 * lua_comm and then its Main function. The constructor therefore writes that bundle first, and a
 * test that wants another entry script must overwrite it before the first touch. Results are read
 * back through Lua globals such as frames and levels.
 */
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Scripting;

public class LuaManagerTests : HostTest
{
    /// <summary>
    /// The counter starts shows how often this file ran on one machine, and frames grows by one
    /// with each UpdateBeat.
    /// </summary>
    const string MainLua = """
        starts = (starts or 0) + 1
        frames = 0
        levels = {}
        function Main()
          mainRan = true
          UpdateBeat:Add(function() frames = frames + 1 end)
        end
        function Add(a, b) return a + b, a - b end
        function OnLevelWasLoaded(name) levels[#levels + 1] = name end
        """;

    public LuaManagerTests()
    {
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", MainLua), ("Util", "utilLoads = (utilLoads or 0) + 1 return { twice = function(x) return 2 * x end }"));
        // The scenes are registered so that the tests can load them by name.
        Scenes.Register("Home");
        Scenes.Register("Game");
    }

    [Fact]
    public void Start_up_runs_the_entry_file_and_Main_then_forwards_frames()
    {
        Assert.False(LuaManager.IsInited);
        var m = LuaManager.Instance;
        Assert.Equal("[LuaManager]", m.SceneObject.Name);
        Assert.True(m.SceneObject.KeepAcrossLoads);
        // Main has already run when Instance returns; no frame is needed for it.
        Assert.Equal(true, m.Lua!["mainRan"]);
        Host.RunFrames(3);
        Assert.Equal(3.0, m.Lua["frames"]);
        Assert.Equal(new object?[] { 5.0, 1.0 }, m.CallFunction("Add", 3, 2));
        // Calling an unknown function by name gives null, not an exception.
        Assert.Null(m.CallFunction("NoSuchFunction"));
        Assert.NotNull(m.RequireFile("Comm/Util"));
        m.RequireFile("Comm/Util");
        Assert.Equal(1.0, m.Lua["utilLoads"]); // required once per machine
    }

    [Fact]
    public void The_log_library_is_open_in_the_host()
    {
        var m = LuaManager.Instance;
        m.DoLuaString("log('info', 1, true) logWarn('careful', { a = 1 }) logError('bad')", "logs");
        Assert.Contains("info    1    true", Logs.Messages(LogLevel.Info));
        Assert.Contains("careful    {a = 1}", Logs.Messages(LogLevel.Warning));
        Assert.Contains("bad", Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_host_started_on_a_page_keeps_its_frame_when_the_page_is_hidden()
    {
        var page = new SceneObject("Launch");
        var script = new SceneObject("Script");
        // Keeping the object inactive delays the manager's start until it sits under the page, so
        // the host starts as a child.
        script.SetActive(false);
        script.Transform.SetParent(page.Transform);
        var m = script.AddComponent<LuaManager>();
        script.SetActive(true);
        page.SetActive(false);
        Host.RunFrames(3);
        Assert.Equal(3.0, m.Lua!["frames"]);
        // The host has moved itself out of the page, which is why hiding the page did not stop its
        // frames.
        Assert.Null(m.Transform.Parent);
    }

    [Fact]
    public void An_error_in_OnLevelWasLoaded_is_logged_and_the_load_goes_on()
    {
        var m = LuaManager.Instance;
        // Redefining the global replaces the callback from the entry script, so the host must look
        // it up when the scene loads.
        m.DoLuaString("function OnLevelWasLoaded(name) error('no level ' .. name) end", "broken");
        Scenes.Load("Home");
        Host.RunFrames(2);
        Assert.Equal("Home", Scenes.ActiveScene.Name);
        var logged = Assert.Single(Logs.Messages(LogLevel.Exception));
        Assert.Contains("OnLevelWasLoaded(\"Home\")", logged);
        Assert.Contains("no level Home", logged);
        Assert.Contains("stack traceback:", logged);
        Host.RunFrames(1);
        // Two frames around the load and one after it make three, so the error cost no update.
        Assert.Equal(3.0, m.Lua!["frames"]);
    }

    [Fact]
    public void A_failing_entry_script_is_reported_as_the_start_error()
    {
        // This replaces the bundle from the constructor and works only because the host has not
        // been started yet.
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "function Main() error('main broke') end"));
        Exception? reported = null;
        Action<Exception> seen = e => reported = e;
        // The event is static, so the handler is attached before the host starts and removed in
        // the finally block even if the start throws.
        LuaManager.StartFailed += seen;
        try { _ = LuaManager.Instance; }
        finally { LuaManager.StartFailed -= seen; }
        Assert.NotNull(reported);
        Assert.Same(reported, LuaManager.StartError);
        Assert.Contains("main broke", reported!.Message);
        // The lifecycle's guard logs it too, once.
        Assert.Single(Logs.Messages(LogLevel.Exception), l => l.Contains("main broke"));
    }

    [Fact]
    public void Single_scene_loads_reach_OnLevelWasLoaded_and_additive_ones_do_not()
    {
        var m = LuaManager.Instance;
        Scenes.Load("Home");
        Host.RunFrames(1);
        Scenes.Load("Game", LoadMode.Additive);
        Host.RunFrames(1);
        // Only Home was recorded: one entry after two loads, because Game came in additively.
        Assert.Equal(1.0, m.DoLuaString("return #levels", "count")[0]);
        Assert.Equal("Home", m.DoLuaString("return levels[1]", "first")[0]);
    }

    [Fact]
    public void Close_then_a_new_host_runs_the_entry_again_on_a_fresh_machine()
    {
        var m = LuaManager.Instance;
        var first = m.Lua!;
        m.DoLuaString("leftover = 42", "mark");
        m.Close();
        Assert.Null(m.Lua);
        Assert.True(first.IsClosed);
        // The closed manager's object is destroyed and a frame run before Instance is asked again,
        // so that a new host is made.
        SceneObject.Destroy(m.SceneObject);
        Host.RunFrames(1);
        var again = LuaManager.Instance;
        Assert.NotSame(m, again);
        // On a reused machine starts would be 2 and leftover would still be 42.
        Assert.Equal(1.0, again.Lua!["starts"]);
        Assert.Null(again.Lua["leftover"]);
        Host.RunFrames(2);
        Assert.Equal(2.0, again.Lua["frames"]);
        // The old manager stays closed even though a new host is running, and using it throws.
        Assert.Throws<InvalidOperationException>(() => m.DoLuaString("return 1", "closed"));
    }

    [Fact]
    public void The_json_library_is_there_as_cjson_and_cjson_safe()
    {
        var m = LuaManager.Instance;
        // The safe variant returns nil for malformed text where plain cjson would raise an error,
        // so bad can be compared with nil.
        var r = m.DoLuaString("""
            local cjson, safe = require "cjson", require "cjson.safe"
            local bad = safe.decode("{oops")
            return cjson.encode({ a = 1 }), bad == nil
            """, "json");
        Assert.Equal(new object?[] { "{\"a\":1}", true }, r);
    }
}
