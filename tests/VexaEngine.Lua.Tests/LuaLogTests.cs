/*
 * Checks the text that the Lua functions log, logWarn and logError write, and the stack trace
 * helper beside them. The constructor adds these functions to a new state, and most tests run one
 * line of Lua with log capture on and compare the single captured message.
 */
using VexaEngine.Lua;

namespace VexaEngine.Lua.Tests;

public class LuaLogTests : IDisposable
{
    readonly LuaState lua = new();

    public LuaLogTests() => LuaLog.OpenLibs(lua);
    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Fails unless exactly one message has the given level, so a wrong level shows up as well as a
    /// wrong text.
    /// </summary>
    string LogOne(string code, LogLevel level = LogLevel.Info)
    {
        using var log = Log.Capture();
        lua.DoString(code);
        return Assert.Single(log.Messages(level));
    }

    [Fact]
    public void Prints_values_separated_by_four_spaces()
        => Assert.Equal("1    a    true    nil", LogOne("log(1, 'a', true, nil)"));

    [Fact]
    public void Warning_and_error_levels()
    {
        Assert.Equal("careful 2.5", LogOne("logWarn('careful ' .. 2.5)", LogLevel.Warning));
        Assert.Equal("bad    false", LogOne("logError('bad', false)", LogLevel.Error));
    }

    /// <summary>
    /// Array items print with their index as key, and a table used as a key is expanded too. Of
    /// five nested tables, the fifth is cut to {...}.
    /// </summary>
    [Theory]
    [InlineData("log({})", "{}")]
    [InlineData("log({ 10 })", "{1 = 10}")]
    [InlineData("log({ {1}, x = {} })", "{1 = {1 = 1}, x = {}}")]
    [InlineData("log({ { { { { 'deep' } } } } })", "{1 = {1 = {1 = {1 = {...}}}}}")]
    [InlineData("log({ [{ 'k' }] = 'v' })", "{{1 = k} = v}")]
    public void Tables_are_expanded_to_the_depth_limit(string code, string expected)
        => Assert.Equal(expected, LogOne(code));

    [Fact]
    public void Functions_and_userdata_print_type_and_address()
    {
        var text = LogOne("log(print, coroutine.create(function() end))");
        // Splits on the four-space separator, so each value can be matched separately; addresses
        // differ from run to run.
        var parts = text.Split("    ");
        Assert.Matches("^function:0x[0-9A-F]+$", parts[0]);
        Assert.Matches("^thread:0x[0-9A-F]+$", parts[1]);
    }

    [Fact]
    public void The_stack_is_left_as_found_and_the_trace_is_read()
    {
        var r = lua.DoString("local t = { a = { b = 1 } } log(t, 'x') return select('#', t), t.a.b");
        Assert.Equal(new object?[] { 1.0, 1.0 }, r);
        var trace = LuaLog.GetStackTrace(lua.MainThread);
        Assert.StartsWith("stack traceback:", trace);
        // A top of 0 shows that neither logging nor reading the trace left values behind.
        Assert.Equal(0, LuaApi.lua_gettop(lua.MainThread));
    }
}
