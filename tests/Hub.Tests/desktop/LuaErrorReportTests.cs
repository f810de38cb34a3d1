using Hub.Desktop;
using VexaEngine.Lua;

namespace Hub.Tests.Desktop;

/// <summary>What the error panel shows of an error: the message without its place, and the Lua file and line.</summary>
public class LuaErrorReportTests
{
    public static TheoryData<string, string?, string, string?, int> Cases => new()
    {
        // a runtime error: the place leads the message
        { "Puzzle/Game.lua:29: attempt to index local 'broken' (a nil value)", "stack traceback:\n\tPuzzle/Game.lua:29: in function 'Start'", "attempt to index local 'broken' (a nil value)", "Puzzle/Game.lua", 29 },
        // a syntax error names the place inside the message
        { "error loading module 'Comm/Home' from file 'Comm/Home.lua':\n\tComm/Home.lua:12: '=' expected near 'x'", null, "error loading module 'Comm/Home' from file 'Comm/Home.lua':\n\tComm/Home.lua:12: '=' expected near 'x'", "Comm/Home.lua", 12 },
        // an error from a bound call: the first Lua frame of the traceback
        { "Text.FontSize: font size must be above 0", "stack traceback:\n\t[C]: in function '__newindex'\n\tCatch/Game.lua:7: in function 'Start'", "Text.FontSize: font size must be above 0", "Catch/Game.lua", 7 },
        // a chunk run from a string
        { "[string \"test.lua\"]:3: boom", null, "boom", "test.lua", 3 },
        // nowhere to point
        { "error object is a table value", null, "error object is a table value", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_Lua_error_is_read_into_message_file_and_line(string message, string? trace, string shown, string? file, int line)
    {
        var r = LuaErrorReport.From(new LuaException(message, trace), "UpdateBeat listener failed");
        Assert.Equal(("UpdateBeat listener failed", shown, file, line, trace), (r.Where, r.Message, r.File, r.Line, r.Traceback));
        Assert.Equal(file == null ? "" : $"{file}, line {line}", r.Location);
    }

    [Fact]
    public void A_managed_error_says_its_kind_and_has_no_Lua_place()
    {
        var r = LuaErrorReport.From(new InvalidOperationException("the bundle is unloaded"), null);
        Assert.Equal(("Lua", "InvalidOperationException: the bundle is unloaded", null, ""), (r.Where, r.Message, r.File, r.Location));
    }
}
