/*
 * Lets real physics bodies fall and checks what the collision components report to Lua, once in 2D
 * and once in 3D. The Crate script notes enter and exit events in the global calls as the event
 * name and the other object's name, for example "OnTriggerEnter2D zone". Stay events are only
 * counted, in stays, so that the list remains short. The constructor sets the time step, bundles
 * and bindings before the first use of the host, which Bind causes by activating a component.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;
using VexaEngine.Lua;

namespace Hub.Tests.Scripting;

/// <summary>Contacts and triggers of real falling bodies reach the Lua instance tables of the collision components.</summary>
public class LuaPhysicsContactTests : HostTest
{
    // Each report is written down as "event other@speed", and the last contact record is kept.
    const string Crate = """
        local Crate = {}
        Crate.__index = Crate
        function Crate.New() return setmetatable({}, Crate) end
        local function note(what, other) calls[#calls + 1] = what .. " " .. other.SceneObject.Name end
        function Crate:OnCollisionEnter2D(c) note("OnCollisionEnter2D", c.OtherCollider) last = c end
        function Crate:OnCollisionStay2D(c) stays = (stays or 0) + 1 end
        function Crate:OnTriggerEnter2D(other) note("OnTriggerEnter2D", other) end
        function Crate:OnTriggerExit2D(other) note("OnTriggerExit2D", other) end
        function Crate:OnCollisionEnter(c) note("OnCollisionEnter", c.OtherCollider) last = c end
        function Crate:OnCollisionStay(c) stays = (stays or 0) + 1 end
        function Crate:OnTriggerEnter(other) note("OnTriggerEnter", other) end
        function Crate:OnTriggerExit(other) note("OnTriggerExit", other) end
        return Crate
        """;

    public LuaPhysicsContactTests()
    {
        // Frame and physics step have the same length, so a frame advances physics by one step and
        // the 240 frames of a test cover 4 seconds.
        Host.FrameDelta = 1 / 60f;
        Time.FixedDeltaTime = 1 / 60f;
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "calls = {}"));
        LuaBundles.Write(Data.Dir, "lua_game", ("Crate", Crate));
        LuaManager.RegisterBindings = s => VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s);
    }

    public override void Dispose()
    {
        // The static hook is cleared so that it does not reach later tests.
        LuaManager.RegisterBindings = null;
        base.Dispose();
    }

    static LuaState Lua => LuaManager.Instance.Lua!;
    static List<string> Calls => ((LuaTable)Lua["calls"]!).ToArray().Select(o => (string)o!).ToList();

    static void Bind<T>(SceneObject o) where T : LuaComponent
    {
        // The path must be set before the component wakes, so it is added while the object is
        // inactive.
        o.SetActive(false);
        o.AddComponent<T>().luaPath = "Game/Crate";
        o.SetActive(true);
    }

    [Fact]
    public void A_2D_crate_falling_through_a_trigger_onto_a_floor_tells_its_Lua_table()
    {
        // The floor is one unit high and centred on the origin, the trigger zone sits at height 3
        // and the crate starts at 6. The crate thus has to enter and leave the zone before it
        // lands.
        new SceneObject("floor").AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 6, 0);
        crate.AddComponent<BoxCollider2D>();
        crate.AddComponent<RigidBody2D>();
        // The component is bound last, when the collider and body are already there.
        Bind<LuaCollision2DComponent>(crate);
        Host.RunFrames(240);
        // One entry per event shows that resting on the floor does not repeat the enter report.
        Assert.Equal(new[] { "OnTriggerEnter2D zone", "OnTriggerExit2D zone", "OnCollisionEnter2D floor" }, Calls);
        // Adding 0.5 before floor rounds the normal to the nearest whole number, so 0.9999 counts
        // as 1. It points up, from the floor towards the crate. The record in last is read long
        // after its callback, so it must stay valid.
        var r = Lua.DoString("return math.floor(last.Normal.y + 0.5), last.OtherObject.Name, last.Collider.SceneObject.Name, stays > 10", "check");
        Assert.Equal(new object?[] { 1.0, "floor", "crate", true }, r);
    }

    [Fact]
    public void A_3D_crate_falling_through_a_trigger_onto_a_floor_tells_its_Lua_table()
    {
        new SceneObject("floor").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0, 6, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        Bind<LuaCollision3DComponent>(crate);
        // Four seconds leave time to land and then rest, which is what brings stays above 10.
        Host.RunFrames(240);
        Assert.Equal(new[] { "OnTriggerEnter zone", "OnTriggerExit zone", "OnCollisionEnter floor" }, Calls);
        var r = Lua.DoString("return math.floor(last.Normal.y + 0.5), last.OtherObject.Name, stays > 10", "check");
        Assert.Equal(new object?[] { 1.0, "floor", true }, r);
    }
}
