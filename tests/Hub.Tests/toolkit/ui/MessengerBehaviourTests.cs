/*
 * Checks MessengerBehaviour, which keeps delegates by event name and calls them on dispatch, from
 * both C# and Lua. The listeners of one name have to share one delegate type; adding, removing or
 * dispatching with another type throws InvalidOperationException. The constructor puts a behaviour
 * on a scene object, and the Lua tests first publish it as the global messenger, then drive it
 * through the Run, Value and Fails helpers.
 */
using Hub.Tests.Lua;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class MessengerBehaviourTests : LuaSurfaceTest
{
    readonly MessengerBehaviour m;

    /// <summary>
    /// xUnit creates the class anew for each test, so listeners added in one test are not there in
    /// the next.
    /// </summary>
    public MessengerBehaviourTests() => m = new SceneObject("messenger").AddComponent<MessengerBehaviour>();

    [Fact]
    public void Handlers_run_in_order_with_the_arguments()
    {
        var seen = new List<string>();
        m.AddListener<int, string>("scored", (n, who) => seen.Add($"a {n} {who}"));
        m.AddListener<int, string>("scored", (n, who) => seen.Add($"b {n} {who}"));
        m.DispatchEvent("scored", 3, "ann");
        Assert.Equal(["a 3 ann", "b 3 ann"], seen);
        // A name without listeners is no error; the call simply returns.
        m.DispatchEvent("nobody listens");
        Assert.True(m.HasEventListener("scored"));
    }

    /// <summary>
    /// The message uses the runtime's type names, so an int parameter is written as Int32.
    /// </summary>
    [Fact]
    public void Adding_another_signature_fails_with_the_names_of_both()
    {
        m.AddListener("ping", () => { });
        var e = Assert.Throws<InvalidOperationException>(() => m.AddListener<int>("ping", _ => { }));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type ping. Current listeners have type Action and listener being added has type Action<Int32>", e.Message);
    }

    /// <summary>
    /// The failed removal must leave the handler in place, as the later one still has to find it.
    /// The handler is held in a variable so that the same delegate can be passed both times.
    /// </summary>
    [Fact]
    public void Removing_checks_the_signature_and_drops_an_emptied_name()
    {
        Action<string> h = _ => { };
        m.AddListener("said", h);
        var e = Assert.Throws<InvalidOperationException>(() => m.RemoveListener("said", () => { }));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type said. Current listeners have type Action<String> and listener being removed has type Action", e.Message);
        m.RemoveListener("unknown", h); // nothing
        m.RemoveListener("said", h);
        Assert.False(m.HasEventListener("said"));
        // Removing the last handler drops its name, so a null entry is planted by hand to reach
        // this separate error.
        m.eventTable["empty"] = null;
        e = Assert.Throws<InvalidOperationException>(() => m.RemoveListener("empty", h));
        Assert.Equal("Attempting to remove listener with for event type \"empty\" but current listener is null.", e.Message);
    }

    /// <summary>
    /// A wrong argument type and a missing argument both fail, and the whole message is just the
    /// event name.
    /// </summary>
    [Fact]
    public void Dispatching_other_arguments_fails_with_the_event_name()
    {
        m.AddListener<int>("count", _ => { });
        Assert.Equal("count", Assert.Throws<InvalidOperationException>(() => m.DispatchEvent("count", "three")).Message);
        Assert.Equal("count", Assert.Throws<InvalidOperationException>(() => m.DispatchEvent("count")).Message);
    }

    [Fact]
    public void Remove_all_and_destruction_empty_the_table()
    {
        m.AddListener("a", () => { });
        m.RemoveAllListeners();
        Assert.False(m.HasEventListener("a"));
        m.AddListener("b", () => { });
        var table = m.eventTable;
        SceneObject.Destroy(m.SceneObject);
        Host.RunFrames(1);
        Assert.Empty(m.eventTable);
        // The table fetched before destruction still holds its entry, so destruction gives the
        // behaviour another table and does not clear the old one.
        Assert.Single(table);
    }

    /// <summary>
    /// A Lua function with two parameters is stored as Action&lt;Object, Object&gt;, and one with
    /// none as Action, so the signature check applies to Lua too. The first dispatch adds two
    /// entries to seen; after two is removed, the second adds one, which makes three.
    /// </summary>
    [Fact]
    public void Lua_functions_listen_by_their_parameter_count()
    {
        Lua["messenger"] = m;
        Run("""
            seen = {}
            local function two(a, b) seen[#seen + 1] = tostring(a) .. "+" .. tostring(b) end
            messenger:AddListener("hit", two)
            messenger:AddListener("hit", function(x, y) seen[#seen + 1] = "again" end)
            messenger:DispatchEvent("hit", 1, "x")
            messenger:RemoveListener("hit", two)
            messenger:DispatchEvent("hit", 2, "y")
            """);
        Assert.Equal("1+x", Value("return seen[1]"));
        Assert.Equal("again", Value("return seen[2]"));
        Assert.Equal("again", Value("return seen[3]"));
        Assert.Equal(3.0, Convert.ToDouble(Value("return #seen")));
        Assert.Contains("Attempting to add listener with inconsistent signature for event type hit. Current listeners have type Action<Object, Object> and listener being added has type Action",
            Fails("messenger:AddListener('hit', function() end)"));
        Assert.Contains("hit", Fails("messenger:DispatchEvent('hit')"));
        Assert.Equal(true, Value("return messenger:HasEventListener('hit')"));
        Run("messenger:RemoveAllListeners()");
        Assert.Equal(false, Value("return messenger:HasEventListener('hit')"));
    }

    /// <summary>
    /// The error text has to pass from the handler through the C# dispatch and back to the calling
    /// Lua chunk.
    /// </summary>
    [Fact]
    public void A_lua_error_in_a_handler_reaches_the_dispatcher()
    {
        Lua["messenger"] = m;
        Run("messenger:AddListener('boom', function() error('bad handler') end)");
        Assert.Contains("bad handler", Fails("messenger:DispatchEvent('boom')"));
    }
}
