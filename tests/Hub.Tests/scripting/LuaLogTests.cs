/*
 * Checks the text that the Lua log functions write and the level each one writes to. The
 * constructor opens the library on a private LuaState, with no LuaManager involved. Logged runs a
 * snippet and returns the newest message of one level.
 */
using System.Text.RegularExpressions;
using Hub.Tests.App;
using VexaEngine;
using VexaEngine.Lua;

namespace Hub.Tests.Scripting;

public class LuaLogTests : HostTest
{
    readonly LuaState lua = new();

    public LuaLogTests() => LuaLog.OpenLibs(lua);

    public override void Dispose() { lua.Dispose(); base.Dispose(); }

    string Logged(string code, LogLevel level)
    {
        lua.DoString(code, "log-test");
        return Logs.Messages(level).Last();
    }

    /// <summary>
    /// Arguments are joined by four spaces. In the last case four tables are expanded and the
    /// fifth, which holds 'deep', is cut to {...}.
    /// </summary>
    [Theory]
    [InlineData("log(1, 'a', true, nil)", "1    a    true    nil")]
    [InlineData("log({})", "{}")]
    [InlineData("log(2.5, false)", "2.5    false")]
    [InlineData("log({ x = { y = 1 } })", "{x = {y = 1}}")]
    [InlineData("log({ a = {{{{ 'deep' }}}} })", "{a = {1 = {1 = {1 = {...}}}}}")]
    public void Values_print_with_tables_expanded_to_the_depth_limit(string code, string expected)
        => Assert.Equal(expected, Logged(code, LogLevel.Info));

    [Fact]
    public void Tables_as_keys_print_expanded_and_each_level_goes_to_its_log()
    {
        Assert.Equal("{{1 = 2} = k}", Logged("local t = {} t[{ 2 }] = 'k' log(t)", LogLevel.Info));
        Assert.Equal("careful", Logged("logWarn('careful')", LogLevel.Warning));
        Assert.Equal("bad    3", Logged("logError('bad', 3)", LogLevel.Error));
    }

    [Fact]
    public void Functions_print_their_type_and_address_and_the_stack_is_left_alone()
    {
        var text = Logged("f = function() end log(f, coroutine.create(f))", LogLevel.Info);
        Assert.Matches(new Regex("^function:0x[0-9A-F]+    thread:0x[0-9A-F]+$"), text);
        // The table and the later return values must come through intact after logging, which
        // would fail if printing left values on the Lua stack.
        var r = lua.DoString("local t = { 1, 2, 3 } log(t, t) return #t, select('#', 1)", "stack");
        Assert.Equal(new object?[] { 3.0, 1.0 }, r);
    }

    [Fact]
    public void The_stack_trace_is_the_machines_traceback_text()
    {
        var trace = LuaLog.GetStackTrace(lua.MainThread);
        Assert.StartsWith("stack traceback:", trace);
    }
}
