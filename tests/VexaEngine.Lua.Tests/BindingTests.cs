/*
 * Exercises the generated Lua bindings of the fixture types by running short Lua scripts and
 * comparing what comes back. The constructor registers the bindings in a fresh LuaState, which
 * must happen before a script names a fixture type. Run returns the script's results and Fails its
 * LuaException. Some tests also put a managed object into a Lua global, so that the script and the
 * C# code act on the same instance. The last tests read the API reference that is generated along
 * with the bindings.
 */
using System.Numerics;
using Fixtures.Scene;
using Fixtures.Shapes;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests;

/// <summary>The generated bindings of the fixtures, one binding shape per test.</summary>
public class BindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so Lua globals such as big, log or calc
    /// never carry over from one test to another. Static members of the fixtures do.
    /// </summary>
    readonly LuaState lua = new();

    public BindingTests() => LuaBindings_VexaEngine_Lua_Tests.Register(lua);
    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Gives one array entry per value the script returns. Lua numbers arrive as double, which is
    /// why expected integers are written as 42.0.
    /// </summary>
    object?[] Run(string code) => lua.DoString(code);
    LuaException Fails(string code) => Assert.Throws<LuaException>(() => lua.DoString(code));

    [Fact]
    public void Classes_live_in_module_tables_by_namespace_and_globals_without_one()
    {
        Assert.Equal(new object?[] { "table", "table", "table", 42.0 },
            Run("return type(Fixtures.Shapes.Calculator), type(Fixtures.Scene.Node), type(Fixtures.Scene.Node.State), GlobalTool.Twice(21)"));
    }

    [Fact]
    public void Constructors_fields_and_properties()
    {
        // Calling the class table, as in C(5), constructs just as C.New does. The single number
        // becomes Total, so b.Total is 5.
        var r = Run("""
            local C = Fixtures.Shapes.Calculator
            local a, b, c = C.New(), C(5), C.New('named', 2)
            a.Total = 1.5
            b.label = 'renamed'
            return a.Total, b.Total, c.Name, c.Total, b.label, C.Limit
            """);
        Assert.Equal(new object?[] { 1.5, 5.0, "named", 2.0, "renamed", 10.0 }, r);
    }

    /// <summary>
    /// The number's value decides between int and double: 3 picks int, 2.5 picks double. The string
    /// '7' stays a string although Lua could convert it, and two integers select the two-argument
    /// overload, 2 + 3 = 5.
    /// </summary>
    [Theory]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe(3)", "int 3")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe(2.5)", "double 2.5")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe('x')", "string x")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe('7')", "string 7")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe(Fixtures.Shapes.Calculator.New('other', 0))", "calculator other")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe(2, 3)", "two ints 5")]
    [InlineData("return Fixtures.Shapes.Calculator.New():Describe(Fixtures.Shapes.Mode.Jump, '!')", "mode Jump!")]
    public void Overloads_are_chosen_by_count_and_Lua_types(string code, string expected)
        => Assert.Equal(expected, Run(code)[0]);

    [Fact]
    public void A_call_no_overload_takes_is_an_error()
    {
        var e = Fails("Fixtures.Shapes.Calculator.New():Describe({})");
        // With several overloads there is no one expected type to name, so the message lists the
        // types that were passed.
        Assert.Equal("Calculator.Describe: no overload takes (table)", e.LuaMessage);
    }

    /// <summary>
    /// A property assignment reports its value as argument 1. A missing argument reads "no value",
    /// unlike a wrong one, and a dot call without an object is reported against self with a hint to
    /// use the colon. Where no overload of Describe fits, bound objects appear in the list under
    /// their full type name.
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Shapes.Calculator.Add(1, 'x')", "Calculator.Add: argument 2 expects number, got string")]
    [InlineData("Fixtures.Shapes.Calculator.Add(1)", "Calculator.Add: argument 2 expects number, got no value")]
    [InlineData("Fixtures.Shapes.Calculator.New():Describe(1, {})", "Calculator.Describe: no overload takes (number, table)")]
    [InlineData("Fixtures.Shapes.Calculator.New().Total = {}", "Calculator.Total: argument 1 expects number, got table")]
    [InlineData("Fixtures.Shapes.Calculator.Scale(1, 2)", "Calculator.Scale: argument 1 expects Vector3, got number")]
    [InlineData("Fixtures.Shapes.Calculator.New():Describe(Fixtures.Scene.Node.New('n'), 1)", "Calculator.Describe: no overload takes (Fixtures.Scene.Node, number)")]
    [InlineData("Fixtures.Shapes.Calculator.New():Step({})", "Calculator.Step: argument 1 expects number, got table")]
    [InlineData("Fixtures.Shapes.Calculator.New().Step()", "Calculator.Step: self expects Calculator, got no value (call it with ':')")]
    [InlineData("Fixtures.Shapes.Calculator.New({}, 2)", "Calculator.New: argument 1 expects string, got table")]
    [InlineData("local c = Fixtures.Shapes.Calculator.New() c.Changed = print", "Calculator.Changed: an event takes handlers through Add and Remove (or + and -)")]
    public void Wrong_arguments_name_class_member_and_argument(string code, string expected)
        => Assert.Equal(expected, Fails(code).LuaMessage);

    [Fact]
    public void Members_without_the_attribute_are_unreachable()
    {
        Assert.Contains("no member named 'Hidden'", Fails("return Fixtures.Shapes.Calculator.New().Hidden").LuaMessage);
        Assert.Contains("no member named 'Secret'", Fails("return Fixtures.Shapes.Calculator.New():Secret()").LuaMessage);
        // Names are case-sensitive: the member is bound as label, which other tests read and
        // write, so Label is not found.
        Assert.Contains("no member named 'Label'", Fails("return Fixtures.Shapes.Calculator.New().Label").LuaMessage);
        Assert.Contains("Calculator.Count is read-only", Fails("Fixtures.Shapes.Calculator.New().Count = 3").LuaMessage);
        Assert.Contains("Calculator.Ticks is read-only", Fails("Fixtures.Shapes.Calculator.New().Ticks = 3").LuaMessage);
        // Limit is reached through the class table, so this covers static members as the two lines
        // above cover instance ones.
        Assert.Contains("Calculator.Limit is read-only", Fails("Fixtures.Shapes.Calculator.Limit = 3").LuaMessage);
    }

    [Fact]
    public void Repeated_access_to_many_members_keeps_each_member_apart()
    {
        // More members than the accessor cache has slots, read and written in turns on two classes.
        var r = Run("""
            local C, S = Fixtures.Shapes.Calculator, Fixtures.Scene.SpecialNode
            local c, s = C.New('calc', 0), S.New('second')
            local ok = true
            for i = 1, 200 do
              c.Total = i
              c.Name = 'n' .. i
              c.label = 'l' .. i
              c.Offset = Vector2.New(i, -i)
              s.Extra = i * 2
              s.Name = 's' .. i
              ok = ok and c.Total == i and c.Name == 'n' .. i and c.label == 'l' .. i and c.Offset.y == -i
                      and c.Count == 0 and s.Extra == i * 2 and s.Name == 's' .. i and s:Kind() == 'special'
            end
            local _, err = pcall(function() return c[1] end)
            return ok, err
            """);
        // ok turns false for good at the first mismatch, so one mixed-up member in any of the 200
        // rounds fails the test. Count stays 0 because nothing calls Step.
        Assert.Equal(true, r[0]);
        // Only the end is compared, since Lua may put the script position in front of an error
        // message.
        Assert.EndsWith("Fixtures.Shapes.Calculator: no member named '1'", (string)r[1]!);
    }

    [Fact]
    public void Static_members_optional_params_out_and_params_arrays()
    {
        // Instances is static and outlives the LuaState, so it is set to a known value before the
        // script changes it to 4.
        Calculator.Instances = 0;
        var r = Run("""
            local C = Fixtures.Shapes.Calculator
            C.Instances = 4
            local c = C.New(10)
            local s1, s2 = c:Step(), c:Step(5)
            local even, half = c:TryHalve(9)
            return C.Add(2, 3), C.Instances, s1, s2, c.Count, even, half, C.Join('-', 1, 'a', true, nil)
            """);
        // Starting from 10, Step() adds its default 1 to give 11 and Step(5) gives 16, which makes
        // Count 2. TryHalve(9) returns false and then its out value 4 as a second result. Join
        // receives the trailing nil as an element too, and the boolean appears in .NET spelling,
        // True.
        Assert.Equal(new object?[] { 5.0, 4.0, 11.0, 16.0, 2.0, false, 4.0, "1-a-True-nil" }, r);
        Assert.Equal(4, Calculator.Instances);
    }

    [Fact]
    public void A_managed_exception_in_a_bound_call_is_a_Lua_error_naming_the_member()
    {
        // pcall turns the error into false plus a message, which is made of the member, the
        // exception type and the exception's own text.
        Assert.Equal(new object?[] { false, "Calculator.Explode: InvalidOperationException: kaboom" },
            Run("return pcall(function() Fixtures.Shapes.Calculator.New():Explode() end)"));
    }

    [Fact]
    public void Enums_are_tables_of_values_with_int_to_enum_conversion()
    {
        var r = Run("""
            local M, L = Fixtures.Shapes.Mode, Fixtures.Shapes.Layers
            local c = Fixtures.Shapes.Calculator.New()
            c.Mode = 'Run'
            local byName = c.Mode
            c.Mode = M.Jump
            c.Layers = L.Ground + L.Air
            return M.Idle, M.Run, M.Jump, M.FromInt(5), M.GetName(1), c.Mode, c.Layers,
                   Fixtures.Shapes.Calculator.NextMode(M.Idle), Fixtures.Scene.Node.State.On, byName
            """);
        // Enum values cross as plain numbers: Idle is 0, Run 1 and Jump 5. Assigning the name
        // 'Run' therefore reads back as 1, and Ground + Air, added as numbers, gives the flag
        // combination 5.
        Assert.Equal(new object?[] { 0.0, 1.0, 5.0, 5.0, "Run", 5.0, 5.0, 1.0, 1.0, 1.0 }, r);
    }

    /// <summary>
    /// 3 lies between Run (1) and Jump (5) without being a value. For the flags in Layers, 8 is
    /// refused although the combination 5 is accepted elsewhere. An unknown name such as 'Walk' is
    /// reported by its type, not its text.
    /// </summary>
    [Theory]
    [InlineData("Fixtures.Shapes.Mode.FromInt(3)", "Mode.FromInt: 3 is not a value of Mode")]
    [InlineData("Fixtures.Shapes.Mode.FromInt(1.5)", "Mode.FromInt: 1.5 is not a value of Mode")]
    [InlineData("Fixtures.Shapes.Mode.FromInt('x')", "Mode.FromInt: string is not a value of Mode")]
    [InlineData("Fixtures.Shapes.Calculator.New().Mode = 2", "Calculator.Mode: argument 1 expects Mode, got 2 (not a value of Mode)")]
    [InlineData("Fixtures.Shapes.Calculator.New().Layers = 8", "Calculator.Layers: argument 1 expects Layers, got 8 (not a value of Layers)")]
    [InlineData("Fixtures.Shapes.Calculator.NextMode('Walk')", "Calculator.NextMode: argument 1 expects Mode, got string")]
    public void An_out_of_range_enum_value_is_a_clear_error(string code, string expected)
        => Assert.Equal(expected, Fails(code).LuaMessage);

    [Fact]
    public void Value_types_are_tables_with_metatables()
    {
        var r = Run("""
            local C = Fixtures.Shapes.Calculator
            local v = C.Scale(Vector3.New(1, 2, 3), 2)
            local c = C.New()
            c.Offset = Vector2.New(3, 4)
            c.Tint = Color.New(1, 0.5, 0, 1)
            c.Rotation = Quaternion.Euler(0, 90, 0)
            local w = c.Offset
            return getmetatable(v) == Vector3, v.x, v.y, v.z, (v + Vector3.One()).z, tostring(v),
                   w:Magnitude(), getmetatable(c.Tint) == Color, c.Tint.g, C.Length({ x = 3, y = 4, z = 0 }),
                   getmetatable(c.Extents) == Vector4
            """);
        // Scale doubles (1, 2, 3) to (2, 4, 6), and adding One makes z 7. The magnitude of (3, 4)
        // is 5. Length also gives 5 for a plain table with x, y and z, so an argument needs no
        // Vector3 metatable.
        Assert.Equal(new object?[] { true, 2.0, 4.0, 6.0, 7.0, "(2, 4, 6)", 5.0, true, 0.5, 5.0, true }, r);
        var calc = new Calculator();
        lua["calc"] = calc;
        // The Tint table leaves out a, and the comparison below expects it to be filled in as 1.
        Run("calc.Rotation = Quaternion.Euler(0, 90, 0) calc.Tint = { r = 0.25, g = 0.5, b = 1 }");
        // The middle Euler angle is the turn about Y, which is yaw, the first parameter here: 90
        // degrees is PI / 2. The components are compared to five decimals because the two sides
        // compute them separately.
        var expected = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        Assert.Equal(expected.Y, calc.Rotation.Y, 5);
        Assert.Equal(expected.W, calc.Rotation.W, 5);
        Assert.Equal(new VexaEngine.Color(0.25f, 0.5f, 1f, 1f), calc.Tint);
        // On the way out, a table with the Vector3 metatable becomes a managed Vector3 again.
        Assert.Equal(new Vector3(1, 2, 3), lua.DoString("return Vector3.New(1, 2, 3)")[0]);
    }

    [Fact]
    public void Event_handlers_are_added_and_removed()
    {
        var calc = new Calculator();
        lua["calc"] = calc;
        // Add and Remove do the same as assigning back the result of + and -. Raise(1) reaches
        // both handlers and gives a1,b1; Raise(2) reaches only b; Raise(3) reaches none. The last
        // Remove(a) names a handler that is already gone and must not raise an error.
        var r = Run("""
            local seen = {}
            local function a(v) seen[#seen + 1] = 'a' .. v end
            local function b(v) seen[#seen + 1] = 'b' .. v end
            calc.Changed:Add(a)
            calc.Changed = calc.Changed + b
            calc:Raise(1)
            calc.Changed:Remove(a)
            calc:Raise(2)
            calc.Changed = calc.Changed - b
            calc:Raise(3)
            calc.Changed:Remove(a)
            return table.concat(seen, ',')
            """);
        Assert.Equal("a1,b1,b2", r[0]);
        // Counted on the managed side, this shows that removal really detached the handlers from
        // the event, not just from a list in Lua.
        Assert.Equal(0, calc.HandlerCount);
        Assert.Contains("Calculator.Changed:Add: argument 1 expects function, got number", Fails("calc.Changed:Add(5)").LuaMessage);
    }

    [Fact]
    public void Predicates_answer_with_their_boolean_and_the_last_handler_counts()
    {
        var calc = new Calculator();
        lua["calc"] = calc;
        // big is a global so that a later script can pass the very same function to Remove; a
        // local would be out of reach there.
        Run("function big(v) return v > 3 end calc.Validate:Add(big)");
        Assert.True(calc.Check(5));
        Assert.False(calc.Check(2));
        Run("calc.Validate:Add(function(v) return v % 2 == 0 end)");
        Assert.Equal(2, calc.ValidatorCount);
        // Both handlers run and the last one's answer is returned. For 5, big says true but the
        // even test says false; for 2 it is the other way round.
        Assert.False(calc.Check(5));
        Assert.True(calc.Check(2));
        Run("calc.Validate:Remove(big)");
        Assert.Equal(1, calc.ValidatorCount);
        Assert.Equal(new object?[] { 2.0 }, Run("return calc:CountWhere({ 1, 2, 3, 4, 5 }, function(v) return v > 3 end)"));
        // Only the even test is left after the removal, and 3 is odd.
        Assert.Equal(new object?[] { false }, Run("return calc:Check(3)"));
    }

    [Fact]
    public void Delegate_members_take_functions_and_work_as_handler_lists()
    {
        var calc = new Calculator();
        lua["calc"] = calc;
        Run("log = {} calc.OnMessage = function(s) log[#log + 1] = s end");
        calc.Send("hi");
        // All in one script because shout is local and Remove needs the same function. While it is
        // attached, 'x' is logged twice, as x and X; after the removal 'y' is logged once.
        Run("local function shout(s) log[#log + 1] = s:upper() end calc.OnMessage = calc.OnMessage + shout calc:Send('x') calc.OnMessage:Remove(shout) calc:Send('y')");
        Assert.Equal("hi,x,X,y", Run("return table.concat(log, ',')")[0]);
        Run("calc.OnMessage = nil");
        // Assigning nil clears the delegate itself, so managed code sees null and not an empty
        // handler list.
        Assert.Null(calc.OnMessage);
        Run("calc.Transform = function(x) return x * 10 end");
        Assert.Equal(30.0, calc.Apply(3));
        // The opposite direction: Multiplier returns a managed delegate, which Lua calls like a
        // function, 7 * 5 = 35.
        Assert.Equal(35.0, Run("local m = Fixtures.Shapes.Calculator.Multiplier(7) return m(5)")[0]);
        Assert.Equal(new object?[] { 3.0, 3.0 }, Run("local r = calc:Range(3) return #r, r[3]"));
    }

    [Fact]
    public void An_error_in_a_Lua_handler_surfaces_in_the_managed_caller_with_the_traceback()
    {
        var calc = new Calculator();
        lua["calc"] = calc;
        // The leading @ tells Lua to treat the chunk name as a file name, so messages begin with
        // Handlers.lua:1.
        lua.DoString("calc.Changed:Add(function(v) error('handler failed ' .. v) end)", "@Handlers.lua");
        var e = Assert.Throws<LuaException>(() => calc.Raise(4));
        Assert.Equal("Handlers.lua:1: handler failed 4", e.LuaMessage);
        Assert.Contains("Handlers.lua:1", e.LuaTraceback);
        var fromLua = Fails("calc:Raise(5)");
        // Here the error passes from the Lua handler through the managed Raise and back into Lua,
        // and gains the member's name on the way. Called straight from C#, as above, it has no
        // such prefix.
        Assert.Equal("Calculator.Raise: Handlers.lua:1: handler failed 5", fromLua.LuaMessage);
    }

    [Fact]
    public void Objects_keep_their_identity_and_inheritance_reaches_base_members()
    {
        var r = Run("""
            local N, S = Fixtures.Scene.Node, Fixtures.Scene.SpecialNode
            local a = N.New('a')
            local s = S.New('s')
            s.Parent = a
            return N.Find('a') == a, rawequal(N.Find('a'), a), s.Parent == a, s:Kind(), s.Extra, s.Name, a:Kind(), N.Find('none')
            """);
        // rawequal ignores metamethods, so true means that the same object gets the same Lua value
        // each time, not merely an equal one. A Find without a match gives nil, which arrives as
        // null.
        Assert.Equal(new object?[] { true, true, true, "special", 3.0, "s", "node", null }, r);
        var node = new Node("managed");
        lua["n1"] = node;
        lua["n2"] = Node.Find("managed");
        Assert.Equal(true, Run("return rawequal(n1, n2)")[0]);
    }

    [Fact]
    public void Methods_come_from_a_method_table_that_Lua_reads_and_only_names_are_members()
    {
        // The instance __index is a Lua function: a method lookup never crosses into C.
        var r = Run("""
            local s = Fixtures.Scene.SpecialNode.New('m')
            local index = getmetatable(s).__index
            return debug.getinfo(index, 'S').what, rawequal(s.Kind, s.Kind), rawequal(s.Kind, Fixtures.Scene.Node.New('n').Kind), s:Kind()
            """);
        // getinfo reports "Lua" for a function written in Lua and "C" for a native one. The base
        // and derived types share one Kind function, yet calling it on a SpecialNode still answers
        // "special".
        Assert.Equal(new object?[] { "Lua", true, true, "special" }, r);
        // A number key names no member, also on a derived type (whose tables link their base's).
        Assert.Contains("no member named '1'", Fails("return Fixtures.Scene.SpecialNode.New('k')[1]").LuaMessage);
        // A key that is neither string nor number is named in the message by its type.
        Assert.Contains("no member named 'table'", Fails("return Fixtures.Scene.SpecialNode.New('t')[{}]").LuaMessage);
        Assert.Contains("no member named '2'", Fails("Fixtures.Scene.SpecialNode.New('w')[2] = 1").LuaMessage);
        // A method inherited from the base type is read-only on the derived one too.
        Assert.EndsWith("Fixtures.Scene.SpecialNode.Destroy is read-only", Fails("Fixtures.Scene.SpecialNode.New('r').Destroy = 1").LuaMessage);
    }

    [Fact]
    public void A_destroyed_object_gives_a_clear_error()
    {
        var e = Fails("local n = Fixtures.Scene.Node.New('gone') n:Destroy() return n.Name");
        Assert.Equal("Node.Name: the Node object has been destroyed", e.LuaMessage);
        var e2 = Fails("local n = Fixtures.Scene.SpecialNode.New('gone2') n:Destroy() return n:Kind()");
        // The message says Node, not SpecialNode, because Kind is bound on the base type and the
        // derived one inherits it.
        Assert.Equal("Node.Kind: the Node object has been destroyed", e2.LuaMessage);
    }

    [Fact]
    public void Bound_structs_are_boxes_changed_in_place()
    {
        var r = Run("local c = Fixtures.Scene.Counter.New(5) c:Increment() c.Value = c.Value + 10 return c.Value");
        // 5 is incremented to 6, then 10 is added. If Increment worked on a copy of the struct,
        // the result would be 15.
        Assert.Equal(16.0, r[0]);
    }

    [Fact]
    public void The_reference_lists_the_bound_surface()
    {
        var md = LuaBindings_VexaEngine_Lua_Tests.ApiReference;
        Assert.Contains("## Fixtures.Shapes.Calculator (class)", md);
        Assert.Contains("- `obj:Describe(x: number)` → string", md);
        Assert.Contains("- `Fixtures.Shapes.Calculator.Add(a: number, b: number)` → number", md);
        Assert.Contains("- `obj.Total`: number (read, write)", md);
        Assert.Contains("- `obj.Count`: number (read)", md);
        Assert.Contains("- `obj.Changed`: event, handler list of function(number) (Add, Remove, +, -)", md);
        Assert.Contains("- `Fixtures.Shapes.Mode.Jump` = 5", md);
        Assert.Contains("## Fixtures.Scene.SpecialNode (class), base `Fixtures.Scene.Node`", md);
        Assert.Contains("## GlobalTool (static class)", md);
        // The whole text is searched, so either word in any bound name or description would fail
        // this as well.
        Assert.DoesNotContain("Hidden", md);
        Assert.DoesNotContain("Secret", md);
    }

    [Fact]
    public void The_reference_describes_members_from_their_comments()
    {
        // Split into lines so that the checks below compare whole lines. Entries, for instance,
        // must end after its access, with no description following.
        var lines = LuaBindings_VexaEngine_Lua_Tests.ApiReference.Split('\n');
        // A record's positional property takes its <param>; a partial type, the part that has a summary.
        Assert.Contains("- `obj.X`: number (read) — Across, in tiles.", lines);
        Assert.Contains("- `obj.Label`: string (read) — What the marker says.", lines);
        Assert.Contains("- `obj:Add()` — Adds one entry.", lines);
        int ledger = Array.IndexOf(lines, "## Fixtures.Docs.Ledger (class)");
        // IndexOf gives -1 for a missing heading, and the next line would then look at an
        // unrelated line. The summary stands two lines below the heading.
        Assert.True(ledger >= 0);
        Assert.Equal("A book of entries.", lines[ledger + 2]);
        Assert.Contains("- `obj.Entries`: number (read, write)", lines);
    }

    [Fact]
    public void The_build_writes_the_reference_file()
    {
        // VexaLuaApiDoc.targets, imported by this project, writes obj/lua-api.md during the build.
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "obj", "lua-api.md");
        Assert.True(File.Exists(file), file);
        var text = File.ReadAllText(file);
        Assert.StartsWith("<!-- Written by the build", text);
        // The final newlines are trimmed so that only the content has to match, not how the file
        // ends.
        Assert.Contains(LuaBindings_VexaEngine_Lua_Tests.ApiReference.TrimEnd('\n'), text);
    }
}
