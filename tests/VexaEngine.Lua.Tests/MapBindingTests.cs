/*
 * Checks how maps keyed by text cross between C# and Lua, using the generated bindings that the
 * constructor registers on a fresh LuaState. The scripts read and assign members of a Maps object,
 * or pass table literals to the static Total, and the asserts compare the outcome with the managed
 * side. xUnit builds a new instance per test case, so Lua globals do not carry over.
 */
using Fixtures.Scene;
using Fixtures.Shapes;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>Maps with text keys cross as Lua tables keyed by that text, both ways.</summary>
public class MapBindingTests : IDisposable
{
    readonly LuaState lua = new();

    public MapBindingTests() => LuaBindings_VexaEngine_Lua_Tests.Register(lua);
    public void Dispose() => lua.Dispose();

    [Fact]
    public void A_map_member_gives_a_table_by_key_and_takes_one_back_as_a_new_map()
    {
        var m = new Maps { ByName = new Dictionary<string, Node> { ["root"] = new Node("root") } };
        lua["m"] = m;
        // The keys are sorted because pairs promises no order. Scores.ann is read again after the
        // write to s, so a result of 3 shows that the write stayed in the copy.
        var r = lua.DoString("""
            local s = m.Scores
            local keys = {}
            for k in pairs(s) do keys[#keys + 1] = k end
            table.sort(keys)
            s.ann = 100 -- a copy: the map is not changed
            return type(s), table.concat(keys, ","), m.Scores.ann, m.ByName.root.Name, #Fixtures.Shapes.Maps.Rows().a
            """);
        Assert.Equal(new object?[] { "table", "ann,bo", 3.0, "root", 2.0 }, r);
        lua.DoString("m.Scores = { cy = 7 }");
        Assert.Equal(new Dictionary<string, int> { ["cy"] = 7 }, m.Scores);
        lua.DoString("m.ByName = nil");
        Assert.Null(m.ByName);
    }

    /// <summary>
    /// Nil does not arrive as an empty map: {} sums to 0, while nil gives -1.
    /// </summary>
    [Theory]
    [InlineData("return Fixtures.Shapes.Maps.Total({ a = 1, b = 2.5 })", 3.5)]
    [InlineData("return Fixtures.Shapes.Maps.Total({})", 0.0)]
    [InlineData("return Fixtures.Shapes.Maps.Total(nil)", -1.0)]
    public void A_table_comes_in_as_a_map(string code, double expected) => Assert.Equal(expected, lua.DoString(code)[0]);

    [Theory]
    [InlineData("Fixtures.Shapes.Maps.Total({ 1, 2 })", "Maps.Total: argument 1 expects table of string to number, got a number key")]
    [InlineData("Fixtures.Shapes.Maps.Total({ a = 'x' })", "Maps.Total: argument 1 expects table of string to number, got string at [\"a\"]")]
    [InlineData("Fixtures.Shapes.Maps.Total(5)", "Maps.Total: argument 1 expects table of string to number, got number")]
    public void A_table_that_is_not_such_a_map_is_an_error_naming_the_key_or_value(string code, string message)
        => Assert.Equal(message, Assert.Throws<LuaException>(() => lua.DoString(code)).LuaMessage);
}
