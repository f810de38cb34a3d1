/*
 * Guards the committed Lua API document against drifting from the bindings compiled into this
 * build. CommittedDoc finds and reads the document, one test cuts out the engine's section and
 * compares it with the generated ApiReference, and the other checks chosen lines in the generated
 * text itself.
 */
using VexaEngine.Lua.Generated;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>The committed docs/lua-api.md carries the engine's bound surface as this build generated it.</summary>
public class LuaApiDocTests
{
    /// <summary>
    /// Walks up from the test output directory until a folder holds both the solution file and the
    /// document, so it does not depend on how deep the build output lies. Line endings become \n
    /// because the searches and the comparison use \n.
    /// </summary>
    static string CommittedDoc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var doc = Path.Combine(dir.FullName, "docs", "lua-api.md");
            if (File.Exists(Path.Combine(dir.FullName, "Vexa.slnx")) && File.Exists(doc)) return File.ReadAllText(doc).Replace("\r\n", "\n");
        }
        Assert.Fail("docs/lua-api.md was not found above " + AppContext.BaseDirectory);
        return "";
    }

    [Fact]
    public void The_doc_holds_the_engine_section_exactly_as_generated()
    {
        // The doc writer escapes comment ends; a stale doc (a member added or removed since) differs here.
        var section = LuaBindings_VexaEngine_Lua.ApiReference.TrimEnd('\n').Replace("*/", "* /");
        var doc = CommittedDoc();
        Assert.StartsWith("<!-- Written by the build", doc);
        int at = doc.IndexOf("# Lua API of VexaEngine.Lua\n", StringComparison.Ordinal);
        Assert.True(at >= 0, "the doc has no engine section");
        // The section ends where the next top-level heading starts, or at the end of the document
        // if it is the last one. Starting at + 1 keeps the search past this section's own heading.
        int next = doc.IndexOf("\n# Lua API of ", at + 1, StringComparison.Ordinal);
        var committed = (next < 0 ? doc[at..] : doc[at..next]).TrimEnd('\n');
        Assert.Equal(section, committed);
    }

    /// <summary>
    /// A line must match whole or be followed by the description separator. A changed signature or
    /// an added base class therefore fails, which a plain prefix check would let through.
    /// </summary>
    [Theory]
    [InlineData("## VexaEngine.SceneObject (class)")]
    [InlineData("## VexaEngine.UIRect (class), base `VexaEngine.Transform`")]
    [InlineData("- `obj.OnClick`: event, handler list of function() (Add, Remove, +, -)")]
    [InlineData("- `obj.OnValueChanged`: event, handler list of function(number) (Add, Remove, +, -)")]
    [InlineData("- `obj:AddComponent(typeName: string)` → VexaEngine.Component")]
    public void The_engine_section_lists_what_content_relies_on(string line)
    {
        // A member's line may go on with its description.
        Assert.Contains(LuaBindings_VexaEngine_Lua.ApiReference.Split('\n'), l => l == line || l.StartsWith(line + " — ", StringComparison.Ordinal));
    }
}
