namespace Hub.Tests.Lua;

/// <summary>
/// Every type and member in docs/lua-api.md says what it does: a game author learns the surface
/// from that page, and the staleness tests keep it equal to what the bindings generate.
/// </summary>
public class LuaApiDescribedTests
{
    static string[] DocLines()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vexa.slnx")))
                return File.ReadAllText(Path.Combine(dir.FullName, "docs", "lua-api.md")).Replace("\r\n", "\n").Split('\n');
        Assert.Fail("docs/lua-api.md was not found above " + AppContext.BaseDirectory);
        return [];
    }

    /// <summary>The members and types without a description, each named by its type and its line.</summary>
    internal static List<string> Undescribed(string[] lines)
    {
        var missing = new List<string>();
        string type = "";
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                type = line[3..];
                // The type's own paragraph comes after one blank line, before its member list.
                int next = i + 1;
                while (next < lines.Length && lines[next].Length == 0) next++;
                if (next >= lines.Length || lines[next].StartsWith("- ", StringComparison.Ordinal) || lines[next].StartsWith('#'))
                    missing.Add(type);
            }
            else if (line.StartsWith("- `", StringComparison.Ordinal) && !line.Contains(" — ", StringComparison.Ordinal)
                && !IsEnumHelper(line))
                missing.Add($"{type}: {line[2..]}");
        }
        return missing;
    }

    // The generator writes FromInt and GetName for every enum with their own fixed sentence.
    static bool IsEnumHelper(string line)
        => line.Contains(".FromInt(value)`: ", StringComparison.Ordinal) || line.Contains(".GetName(value)`: ", StringComparison.Ordinal);

    [Fact]
    public void Every_bound_type_and_member_has_a_description()
    {
        var missing = Undescribed(DocLines());
        Assert.True(missing.Count == 0, "these have no doc comment (add a /// <summary>, then ./vexa docs):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_bare_member_line_and_a_type_without_its_paragraph_are_found()
    {
        string[] page =
        [
            "## A (class)", "", "What A is.", "",
            "- `obj:Said()` — Does a thing.",
            "- `obj.Bare`: number (read)",
            "- `A.E.FromInt(value)`: the value when it is one of the enum's (an error otherwise)",
            "",
            "## B (class), base `A`", "",
            "- `obj:Also()` → boolean",
        ];
        Assert.Equal(["A (class): `obj.Bare`: number (read)", "B (class), base `A`", "B (class), base `A`: `obj:Also()` → boolean"], Undescribed(page));
    }
}
