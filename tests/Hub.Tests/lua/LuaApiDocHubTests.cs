/*
 * Walks up from the test's folder to the one with Vexa.slnx, cuts the hub's section out of
 * docs/lua-api.md and compares it with the text in the generated bindings.
 */
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

/// <summary>The committed docs/lua-api.md carries the hub's bound surface as this build generated it (`./vexa docs` rewrites it).</summary>
public class LuaApiDocHubTests
{
    [Fact]
    public void The_doc_holds_the_hub_section_exactly_as_generated()
    {
        string? doc = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && doc == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vexa.slnx"))) doc = File.ReadAllText(Path.Combine(dir.FullName, "docs", "lua-api.md")).Replace("\r\n", "\n");
        Assert.NotNull(doc);
        var section = LuaBindings_Hub.ApiReference.TrimEnd('\n').Replace("*/", "* /");
        int at = doc!.IndexOf("# Lua API of Hub\n", StringComparison.Ordinal);
        Assert.True(at >= 0, "the doc has no hub section; run ./vexa docs");
        // The section ends at the next such heading, or at the end of the doc.
        int next = doc.IndexOf("\n# Lua API of ", at + 1, StringComparison.Ordinal);
        var committed = (next < 0 ? doc[at..] : doc[at..next]).TrimEnd('\n');
        Assert.True(section == committed, "docs/lua-api.md is stale; run ./vexa docs");
    }
}
