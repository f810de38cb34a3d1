using System.Text.RegularExpressions;
using VexaEngine.Lua;

namespace Hub.Desktop;

/// <summary>An error as a person at the window reads it: what failed, the message, the Lua file and line, the Lua traceback.</summary>
public sealed partial record LuaErrorReport(string Where, string Message, string? File, int Line, string? Traceback)
{
    /// <summary>"file, line N" when the error points into a Lua file; otherwise empty.</summary>
    public string Location => File == null ? "" : Line > 0 ? $"{File}, line {Line}" : File;

    public static LuaErrorReport From(Exception e, string? context)
    {
        var lua = e as LuaException ?? e.InnerException as LuaException;
        string message = lua?.LuaMessage ?? e.GetType().Name + ": " + e.Message;
        string? trace = lua?.LuaTraceback;
        string? file = null;
        int line = 0;
        var m = FileLine().Match(message);
        if (m.Success)
        {
            file = m.Groups["file"].Value;
            line = int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture);
            message = message[m.Length..].TrimStart();
        }
        else if (trace != null && FileLineInTrace().Match(trace) is { Success: true } t)
        {
            // No place in the message (a syntax error names it differently, a managed error not at all): the first Lua frame.
            file = t.Groups["file"].Value;
            line = int.Parse(t.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (file == null && SyntaxPlace().Match(message) is { Success: true } s)
        {
            file = s.Groups["file"].Value;
            line = int.Parse(s.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        return new LuaErrorReport(context ?? "Lua", message, file, line, trace);
    }

    [GeneratedRegex(@"^(?:\[string "")?(?<file>[^:\n""]+\.lua)(?:""\])?:(?<line>\d+):")]
    private static partial Regex FileLine();

    [GeneratedRegex(@"\n\s*(?<file>[^:\n\s]+\.lua):(?<line>\d+):")]
    private static partial Regex FileLineInTrace();

    [GeneratedRegex(@"(?<file>[^:\s'""]+\.lua):(?<line>\d+):")]
    private static partial Regex SyntaxPlace();
}
