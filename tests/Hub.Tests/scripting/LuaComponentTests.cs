/*
 * Drives the components that tie a scene object to a Lua module, and checks which Lua functions
 * run and in what order. The constructor writes the bundles and sets the binding hook before the
 * first use of LuaManager.Instance starts the host. The entry script creates a global table named
 * calls, the test modules append to it as they run, and Calls reads it back. Bind attaches a
 * component under a path such as Game/Ball, which resolves to asset Ball in bundle lua_game.
 */
using Hub.Tests.App;
using VexaEngine;
using VexaEngine.Lua;

namespace Hub.Tests.Scripting;

public class LuaComponentTests : HostTest
{
    /// <summary>
    /// A module of plain functions without self. It is both set as a global and returned, so the
    /// behaviour can be tested with and without require.
    /// </summary>
    const string Panel = """
        HomePanel = {}
        function HomePanel.Awake(go, refs) calls[#calls + 1] = "Awake " .. go.Name .. " " .. tostring(refs ~= nil) end
        function HomePanel.OnEnable() calls[#calls + 1] = "OnEnable" end
        function HomePanel.Start() calls[#calls + 1] = "Start" end
        function HomePanel.OnDisable() calls[#calls + 1] = "OnDisable" end
        function HomePanel.OnDestroy() calls[#calls + 1] = "OnDestroy" end
        function HomePanel.Ping() calls[#calls + 1] = "Ping" end
        function HomePanel.OnCSCall(p) calls[#calls + 1] = "OnCSCall " .. p end
        return HomePanel
        """;

    /// <summary>
    /// A class with New. The local count belongs to the loaded module, so ids number the instances
    /// in creation order: the first gets 1, the second 2.
    /// </summary>
    const string Ball = """
        local Ball = {}
        Ball.__index = Ball
        local count = 0
        function Ball.New() count = count + 1 return setmetatable({ id = count }, Ball) end
        function Ball:Awake(go) calls[#calls + 1] = "Awake " .. self.id .. " " .. go.Name end
        function Ball:OnEnable() calls[#calls + 1] = "OnEnable " .. self.id end
        function Ball:Start() calls[#calls + 1] = "Start " .. self.id end
        function Ball:OnDisable() calls[#calls + 1] = "OnDisable " .. self.id end
        function Ball:OnDestroy() calls[#calls + 1] = "OnDestroy " .. self.id end
        function Ball:OnPointerClick(e) calls[#calls + 1] = "OnPointerClick " .. self.id end
        function Ball:OnBeginDrag(e) calls[#calls + 1] = "OnBeginDrag" end
        function Ball:OnDrag(e) calls[#calls + 1] = "OnDrag" end
        function Ball:OnEndDrag(e) calls[#calls + 1] = "OnEndDrag" end
        function Ball:OnCSCall(p) calls[#calls + 1] = "OnCSCall " .. p end
        return Ball
        """;

    // Every method name exists and records itself, so forwarding can be checked name by name.
    const string Probe = """
        local Probe = {}
        Probe.New = function() return setmetatable({}, { __index = function(t, k)
          return function(self, ...) calls[#calls + 1] = k end end }) end
        return Probe
        """;

    /// <summary>
    /// There is no New here, so no instance can be made; Awake would leave a trace in calls if it
    /// ran anyway.
    /// </summary>
    const string NoNew = "return { Awake = function() calls[#calls + 1] = 'should not run' end }";

    public LuaComponentTests()
    {
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "calls = {}"));
        LuaBundles.Write(Data.Dir, "lua_comm_ui", ("HomePanel", Panel));
        LuaBundles.Write(Data.Dir, "lua_game", ("Ball", Ball), ("Plain", NoNew), ("Probe", Probe));
        // The hook must be in place before the host starts, because the scripts read engine
        // members such as go.Name.
        LuaManager.RegisterBindings = s => VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s);
    }

    public override void Dispose()
    {
        // The hook is static and would otherwise carry over into later tests.
        LuaManager.RegisterBindings = null;
        base.Dispose();
    }

    /// <summary>
    /// Reading this needs an open host: Lua is null once the manager is closed. Entries come back
    /// in the order the scripts appended them.
    /// </summary>
    static List<string> Calls => ((LuaTable)LuaManager.Instance.Lua!["calls"]!).ToArray().Select(o => (string)o!).ToList();

    static T Bind<T>(SceneObject o, string path, bool require = true) where T : Component
    {
        // The object is inactive while the component is added, so Awake waits until luaPath is
        // set. Reactivating it then runs Awake and OnEnable in Lua at once, while Start needs a
        // frame.
        o.SetActive(false);
        var c = o.AddComponent<T>();
        switch (c)
        {
            // The empty AssetsRef is what Awake receives as refs, hence the "true" in "Awake panel
            // true".
            case LuaBehaviour b: b.luaPath = path; b.useRequireLua = require; b.assetsRef = new AssetsRef(); break;
            case LuaComponent l: l.luaPath = path; l.useRequireLua = require; break;
        }
        o.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_calls_the_module_functions_named_after_its_file(bool require)
    {
        var o = new SceneObject("panel");
        var b = Bind<LuaBehaviour>(o, "Comm/UI/HomePanel", require);
        Host.RunFrames(1);
        b.CallLuaFun("Ping");
        b.CSCallLuaFun("hi");
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        // Both ways of loading must give this same sequence. Start comes with the first frame, and
        // the destroy is seen as OnDisable followed by OnDestroy.
        Assert.Equal(new[] { "Awake panel true", "OnEnable", "Start", "Ping", "OnCSCall hi", "OnDisable", "OnDestroy" }, Calls);
    }

    [Fact]
    public void Two_components_of_one_class_get_their_own_instances_and_Get_finds_the_first()
    {
        var o = new SceneObject("ball");
        var a = Bind<LuaComponent>(o, "Game/Ball");
        // The second component is added by hand under the same rule as in Bind: inactive first,
        // then the path, then active.
        o.SetActive(false);
        var b = o.AddComponent<LuaComponent>();
        b.luaPath = "Game/Ball";
        o.SetActive(true);
        Assert.NotNull(a.luaTable);
        Assert.Equal(1.0, a.luaTable!["id"]);
        Assert.Equal(2.0, b.luaTable!["id"]);
        // Requiring the path again gives the class table the components were made from, which is
        // what Get matches against.
        var cls = (LuaTable)LuaManager.Instance.RequireFile("Game/Ball")!;
        // Both components share the class, and Get answers with the one added first, whose id is
        // 1.
        Assert.Equal(1.0, LuaComponent.Get(o, cls)!["id"]);
        var other = (LuaTable)LuaManager.Instance.DoLuaString("return {}", "other")[0]!;
        // A table that no component on the object was made from gives null instead of an error.
        Assert.Null(LuaComponent.Get(o, other));
    }

    [Fact]
    public void A_class_without_New_leaves_the_component_unbound()
    {
        var o = new SceneObject("plain");
        var c = Bind<LuaComponent>(o, "Game/Plain");
        Assert.Null(c.luaTable);
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        // Neither binding nor destroying may reach the module when no instance exists.
        Assert.Empty(Calls);
    }

    [Fact]
    public void The_pointer_and_drag_component_forwards_clicks_and_drags_to_one_instance()
    {
        var o = new SceneObject("ui");
        var c = Bind<LuaUGUIPointerAndDragerComponent>(o, "Game/Ball");
        var e = new PointerEvent();
        c.OnPointerClick(e);
        c.OnBeginDrag(e);
        c.OnDrag(e);
        c.OnEndDrag(e);
        // Start is missing because no frame is run. Every entry that carries an id shows 1, so a
        // single instance took all the events.
        Assert.Equal(new[] { "Awake 1 ui", "OnEnable 1", "OnPointerClick 1", "OnBeginDrag", "OnDrag", "OnEndDrag" }, Calls);
    }

    [Fact]
    public void Each_forwarder_calls_the_Lua_method_of_its_engine_event()
    {
        // Probe answers to whatever name it is asked for, so the recorded names are exactly those
        // the forwarders look up.
        var render = Bind<LuaRenderComponent>(new SceneObject("r"), "Game/Probe");
        render.OnBecameVisible(); render.OnBecameInvisible(); render.OnBeforeCull(); render.OnBeforeRender();
        render.OnAfterRender(); render.OnWillRenderObject(); render.OnRenderObject();
        var c2 = Bind<LuaCollision2DComponent>(new SceneObject("c2"), "Game/Probe");
        IContact2DReceiver r2 = c2;
        // Null contacts are enough here, since Probe ignores its arguments and only the method
        // name is checked.
        r2.TriggerEntered2D(null!); r2.TriggerStays2D(null!); r2.TriggerLeft2D(null!);
        var c3 = Bind<LuaCollision3DComponent>(new SceneObject("c3"), "Game/Probe");
        IContactReceiver r3 = c3;
        r3.TriggerEntered(null!); r3.TriggerLeft(null!); r3.JointBroke(5f);
        var anim = Bind<LuaAnimatorComponent>(new SceneObject("a"), "Game/Probe");
        anim.OnAnimatorMove(); anim.OnAnimatorIK(1);
        // Activation in Bind records Awake and OnEnable for each component, so they are dropped to
        // leave only the forwarded events.
        var events = Calls.Where(c => c is not ("New" or "Awake" or "OnEnable")).ToList();
        // Some names differ between the two sides: OnBeforeCull arrives as OnPreCull,
        // OnBeforeRender as OnPreRender and OnAfterRender as OnPostRender.
        Assert.Equal(new[]
        {
            "OnBecameVisible", "OnBecameInvisible", "OnPreCull", "OnPreRender", "OnPostRender", "OnWillRenderObject", "OnRenderObject",
            "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D",
            "OnTriggerEnter", "OnTriggerExit", "OnJointBreak",
            "OnAnimatorMove", "OnAnimatorIK",
        }, events);
    }

    [Fact]
    public void Missing_methods_called_by_name_are_warned_about()
    {
        var c = Bind<LuaComponent>(new SceneObject("ball"), "Game/Ball");
        c.CallLuaFun("Jump");
        c.CSCallLuaFun("x");
        // The warning is built from the component's path and the missing name, here Game/Ball and
        // Jump. It does not stop the next call from arriving.
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "Game/Ball.lua中不能找到Jump方法");
        Assert.Equal("OnCSCall x", Calls.Last());
    }

    [Fact]
    public void After_the_host_is_closed_disabling_and_destroying_call_nothing()
    {
        var o = new SceneObject("ball");
        Bind<LuaComponent>(o, "Game/Ball");
        // The machine and the call count are taken before Close, because the manager gives up its
        // Lua reference on closing.
        var lua = LuaManager.Instance.Lua!;
        var before = Calls.Count;
        LuaManager.Instance.Close();
        o.SetActive(false);
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        Assert.True(lua.IsClosed);
        Assert.Empty(Logs.Messages(LogLevel.Exception));
        // Just Awake and OnEnable had run by then, as no frame had passed.
        Assert.Equal(2, before);
    }
}
