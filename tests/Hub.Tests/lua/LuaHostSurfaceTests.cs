/*
 * Tests LuaManager and the Lua-bound components from scripts that run in the manager's own Lua
 * state, where the other surface tests make a separate one. The constructor writes two script
 * bundles and sets the binding hook before a test first touches LuaManager.Instance. Bind then
 * creates components whose luaPath names a script in those bundles. The scripts append to the
 * global list "calls", which C# reads back to check which functions ran and in what order.
 */
using Hub.Tests.App;
using Hub.Tests.Scripting;
using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

/// <summary>The Lua manager and the Lua-bound components, reached from inside the manager's own machine.</summary>
public class LuaHostSurfaceTests : HostTest
{
    /// <summary>
    /// A class in the returned-table style: New makes an instance and the methods take self through
    /// the colon. OnPointerClick compares its argument with the global evt, to show that the very
    /// same event object arrives.
    /// </summary>
    const string Ball = """
        local Ball = {}
        Ball.__index = Ball
        function Ball.New() return setmetatable({}, Ball) end
        function Ball:Ping() calls[#calls + 1] = "Ping" end
        function Ball:OnCSCall(p) calls[#calls + 1] = "OnCSCall " .. p end
        function Ball:OnPointerClick(e) calls[#calls + 1] = "OnPointerClick " .. tostring(e == evt) end
        function Ball:OnDrag(e) calls[#calls + 1] = "OnDrag" end
        return Ball
        """;

    /// <summary>
    /// A global table whose functions use a dot and take no self. OnCSCall therefore gets the
    /// passed text as its first parameter, and a caller that passed the table along would break it.
    /// </summary>
    const string Panel = """
        Panel = {}
        function Panel.Ping() calls[#calls + 1] = "Panel.Ping" end
        function Panel.OnCSCall(p) calls[#calls + 1] = "Panel.OnCSCall " .. p end
        return Panel
        """;

    public LuaHostSurfaceTests()
    {
        // Main creates the "calls" list that the other scripts append to, and Twice, which the
        // CallFunction test needs.
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "calls = {} function Twice(x) return x * 2 end"));
        LuaBundles.Write(Data.Dir, "lua_game", ("Ball", Ball), ("Panel", Panel));
        // The hook is static and receives the manager's state, so the engine and hub bindings end
        // up in the machine under test.
        LuaManager.RegisterBindings = s => { LuaBindings_VexaEngine_Lua.Register(s); LuaBindings_Hub.Register(s); };
    }

    public override void Dispose()
    {
        // Cleared because the static hook would otherwise stay set for later tests.
        LuaManager.RegisterBindings = null;
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not stored, so it follows the current manager instance.
    /// </summary>
    static LuaState L => LuaManager.Instance.Lua!;
    static object?[] Run(string code) => L.DoString(code, "surface");
    static List<string> Calls => ((LuaTable)L["calls"]!).ToArray().Select(o => (string)o!).ToList();

    /// <summary>
    /// Adds a component to an inactive object, sets its path and only then activates it, so the
    /// path is known when the component starts. LuaComponent and LuaBehaviour each have their own
    /// luaPath, hence the two checks; a type that is neither would be activated without a path.
    /// </summary>
    static T Bind<T>(SceneObject o, string path) where T : Component
    {
        o.SetActive(false);
        var c = o.AddComponent<T>();
        if (c is LuaComponent l) l.luaPath = path;
        if (c is LuaBehaviour b) b.luaPath = path;
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void The_manager_runs_strings_files_and_functions_for_Lua()
    {
        // DoLuaString and CallFunction hand their results back as arrays that Lua indexes from 1,
        // so a[1] is 3 and b[1] is 42.
        var r = Run("""
            local M = LuaManager.Instance
            local a = M:DoLuaString("return 1 + 2", "sum")
            local b = M:CallFunction("Twice", 21)
            local ball = M:RequireFile("Game/Ball")
            M:LuaGC()
            return a[1], b[1], type(ball.New), LuaManager.IsInited, M.Lua ~= nil, LuaManager.Instance == M
            """);
        Assert.Equal(new object?[] { 3.0, 42.0, "function", true, true, true }, r);
    }

    [Fact]
    public void Components_are_configured_and_called_from_Lua()
    {
        var ball = Bind<LuaUGUIComponent>(new SceneObject("ball"), "Game/Ball");
        var panel = Bind<LuaBehaviour>(new SceneObject("panel"), "Game/Panel");
        var drag = Bind<LuaUGUIDragerComponent>(new SceneObject("drag"), "Game/Ball");
        L["ball"] = ball;
        L["panel"] = panel;
        L["drag"] = drag;
        L["evt"] = new PointerEvent();
        var r = Run("""
            ball:CallLuaFun("Ping")
            ball:CSCallLuaFun("hi")
            ball:OnPointerClick(evt)
            drag:OnDrag(evt)
            panel:CallLuaFun("Ping")
            panel:CSCallLuaFun("yo")
            return ball.luaPath, ball.useRequireLua, ball.luaTable ~= nil
            """);
        Assert.Equal(new object?[] { "Game/Ball", true, true }, r);
        // One list for the three components also fixes the order of the calls. The text after a
        // name is the argument that reached the script.
        Assert.Equal(new[] { "Ping", "OnCSCall hi", "OnPointerClick true", "OnDrag", "Panel.Ping", "Panel.OnCSCall yo" }, Calls);
    }

    [Fact]
    public void Get_finds_the_instance_of_a_class_on_an_object_and_paths_are_writable()
    {
        var o = new SceneObject("ball");
        var ball = Bind<LuaComponent>(o, "Game/Ball");
        L["ballObject"] = o;
        L["ball"] = ball;
        L["refs"] = new AssetsRef { values = ["a", "b"] };
        // Get matches by class table: the one from require finds the component's instance, while a
        // fresh empty table matches nothing and gives nil. The paths are changed after that, once
        // the instance exists.
        var r = Run("""
            local cls = require("Game/Ball")
            local same = LuaComponent.Get(ballObject, cls) == ball.luaTable
            local none = LuaComponent.Get(ballObject, {})
            ball.useRequireLua = false
            ball.luaPath = "Game/Other"
            ball.assetsRef = refs
            refs.values = { "c" }
            return same, none, ball.useRequireLua, ball.luaPath, ball.assetsRef == refs
            """);
        Assert.Equal(new object?[] { true, null, false, "Game/Other", true }, r);
        // Lua replaced the array through refs, and the component sees "c" because it holds the
        // same AssetsRef and not a copy.
        Assert.Equal(["c"], ball.assetsRef!.values);
        Assert.Same(L["refs"], ball.assetsRef);
    }

    [Fact]
    public void Family_members_expose_their_type_and_the_listed_members_only()
    {
        var ball = Bind<LuaComponent>(new SceneObject("ball"), "Game/Ball");
        L["ball"] = ball;
        L["render"] = Bind<LuaRenderComponent>(new SceneObject("r"), "Game/Ball");
        // Each pcall catches its own error, so one chunk can probe four forbidden accesses and
        // return the flags and messages together.
        var r = Run("""
            local ok1, e1 = pcall(function() ball.luaTable = {} end)
            local ok2, e2 = pcall(function() return render.OnBecameVisible end)
            local ok3, e3 = pcall(function() return LuaManager.Instance.RegisterBindings end)
            local ok4, e4 = pcall(function() return LuaManager.ObjectName end)
            return type(LuaRenderComponent), type(LuaAnimatorComponent), type(LuaCollision2DComponent), type(LuaCollision3DComponent),
                   type(LuaUGUIPointerAndDragerComponent), ok1, e1, ok2, e2, ok3, e3, ok4, e4, render.luaPath
            """);
        // The results are five type names, then flag and message in turn, then the path. The flags
        // are thus at 5, 7, 9 and 11 and the messages at 6, 8, 10 and 12.
        Assert.Equal(new object?[] { "table", "table", "table", "table", "table", false, false, false, false }, new[] { r[0], r[1], r[2], r[3], r[4], r[5], r[7], r[9], r[11] });
        Assert.Contains("LuaComponent.luaTable is read-only", (string)r[6]!);
        Assert.Contains("no member named 'OnBecameVisible'", (string)r[8]!);
        Assert.Contains("no member named 'RegisterBindings'", (string)r[10]!);
        Assert.Contains("no member named 'ObjectName'", (string)r[12]!);
        Assert.Equal("Game/Ball", r[13]); // the family inherits the component's members
    }
}
