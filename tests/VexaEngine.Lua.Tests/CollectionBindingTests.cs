/*
 * Checks how arrays, lists and nested sequences pass between C# and Lua as tables: as properties,
 * arguments, return values and delegate parameters. The constructor registers the generated
 * bindings in a LuaState of its own, and Run executes a script against it. Tests that need to look
 * at the managed side put a Collections instance into the global c and compare it after the script
 * has run.
 */
using System.Numerics;
using Fixtures.Shapes;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>Arrays and lists cross as Lua tables, both ways, element by element.</summary>
public class CollectionBindingTests : IDisposable
{
    readonly LuaState lua = new();

    public CollectionBindingTests() => LuaBindings_VexaEngine_Lua_Tests.Register(lua);
    public void Dispose() => lua.Dispose();

    object?[] Run(string code) => lua.DoString(code);

    [Fact]
    public void A_list_property_takes_a_table_and_gives_back_a_table_of_value_types()
    {
        var c = new Collections();
        lua["c"] = c;
        var r = Run("""
            c.Points = { Vector3.New(1, 2, 3), Vector3.New(4, 5, 6) }
            local p = c.Points
            return type(p), #p, p[2].y, getmetatable(p[1]) == Vector3
            """);
        Assert.Equal(new object?[] { "table", 2.0, 5.0, true }, r);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], c.Points);
    }

    [Fact]
    public void A_returned_table_is_a_copy()
    {
        var c = new Collections();
        lua["c"] = c;
        // The writes to w change only the local table. Reading c.Words again builds a new one,
        // which still has two elements.
        Assert.Equal(new object?[] { "z", 2.0 }, Run("local w = c.Words w[1] = 'z' w[3] = 'y' return w[1], #c.Words"));
        Assert.Equal(["a", "b"], c.Words);
    }

    /// <summary>
    /// The Grid case packs three facts into one number: 3 rows give 300, 2 columns give 20 and the
    /// cell value 21 gives 2.1, together 322.1. Length(nil) returning -1 shows that nil is passed
    /// on as null and not as an empty table.
    /// </summary>
    [Theory]
    [InlineData("return Fixtures.Shapes.Collections.Sum({ 1, 2.5, 3 })", 6.5)]
    [InlineData("return Fixtures.Shapes.Collections.Sum({})", 0.0)]
    [InlineData("return Fixtures.Shapes.Collections.Cells({ { 1, 2 }, {}, { 3 } })", 3.0)]
    [InlineData("local g = Fixtures.Shapes.Collections.Grid(3, 2) return #g * 100 + #g[1] * 10 + g[3][2] / 10", 322.1)]
    [InlineData("return Fixtures.Shapes.Collections.New():Length(nil)", -1.0)]
    [InlineData("return Fixtures.Shapes.Collections.New():Length({ 7, 8, 9 })", 3.0)]
    [InlineData("return Fixtures.Shapes.Collections.Tints(3)[3].r", 2.0)]
    public void Tables_cross_in_and_out_of_methods(string code, double expected)
        => Assert.Equal(expected, (double)Run(code)[0]!, 6);

    [Fact]
    public void Elements_convert_as_arguments_do_objects_nil_and_enum_names()
    {
        var r = Run("""
            local C = Fixtures.Shapes.Collections
            local names = C.Names({ Fixtures.Scene.Node.New('x'), Fixtures.Scene.Node.New('y') })
            local modes = C.Reversed({ 'Run', Fixtures.Shapes.Mode.Jump, 0 })
            return names, modes[1], modes[2], modes[3]
            """);
        // The three inputs are a name, an enum value and a plain number: 1, 5 and 0. Reversed,
        // they come back as the numbers 0, 5 and 1.
        Assert.Equal(new object?[] { "x,y", 0.0, 5.0, 1.0 }, r);
    }

    /// <summary>
    /// Places count from 1, as Lua indexes do. A value that is no table at all is reported without
    /// a place. In the nested case the wrong value sits second within the second row, and the
    /// message carries a single [2].
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Shapes.Collections.Sum({ 1, 'two', 3 })", "Collections.Sum: argument 1 expects table of number, got string at [2]")]
    [InlineData("Fixtures.Shapes.Collections.Sum(4)", "Collections.Sum: argument 1 expects table of number, got number")]
    [InlineData("Fixtures.Shapes.Collections.Cells({ { 1 }, { 2, {} } })", "Collections.Cells: argument 1 expects table of table of number, got table at [2]")]
    [InlineData("Fixtures.Shapes.Collections.Reversed({ 'Run', 'Walk' })", "Collections.Reversed: argument 1 expects table of Mode, got string at [2]")]
    [InlineData("Fixtures.Shapes.Collections.Names({ 1 })", "Collections.Names: argument 1 expects table of Fixtures.Scene.Node, got number at [1]")]
    [InlineData("Fixtures.Shapes.Collections.New().Points = { Vector3.New(1, 2, 3), 5 }", "Collections.Points: argument 1 expects table of Vector3, got number at [2]")]
    public void A_wrong_element_is_an_error_naming_its_place(string code, string expected)
        => Assert.Equal(expected, Assert.Throws<LuaException>(() => lua.DoString(code)).LuaMessage);

    [Fact]
    public void Delegates_take_and_return_tables()
    {
        var c = new Collections();
        lua["c"] = c;
        Run("c.Mapper = function(t) local out = {} for i, v in ipairs(t) do out[i] = v * v end return out end");
        Assert.Equal([1, 4, 9], c.Map([1, 2, 3]));
        // This call goes from Lua into the managed Map and from there back into the Lua Mapper, so
        // the table is converted at each crossing; the third element is 4 * 4 = 16.
        Assert.Equal(new object?[] { 3.0, 16.0 }, Run("local m = c:Map({ 2, 3, 4 }) return #m, m[3]"));
    }

    [Fact]
    public void Lists_passed_as_plain_objects_arrive_as_tables()
    {
        lua["list"] = new List<int> { 4, 5 };
        // Index 2 is the second element because the list becomes a Lua table that starts at 1.
        Assert.Equal(new object?[] { "table", 5.0 }, Run("return type(list), list[2]"));
    }
}
