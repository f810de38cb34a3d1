/*
 * Feeds the builder broken sources and checks that it fails with a message a content author can
 * act on, giving the path and the problem, and that no server output appears. Each test starts
 * from the valid tree of ContentSources and spoils one thing, so the failure can only come from
 * that change. The last test goes through the command line entry point instead, to check its exit
 * codes and error output.
 */
using Vexa.ContentBuilder;

namespace Tools.Tests.ContentBuilder;

[Collection(EngineCollection.Name)]
public sealed class SourceErrorTests : IDisposable
{
    readonly ContentSources src = new();
    public void Dispose() => src.Dispose();

    /// <summary>
    /// A row gives the file to write, its text, the path the message must name and a part of the
    /// problem. Some rows depend on the sample tree. The "circle" row makes comm depend on the
    /// launch page bundle, which already refers to comm, so only the assets folder is named. The
    /// game_level row collides with Game/Level, as both lead to the same bundle name. The Comm row
    /// in puzzle collides with mainapp's Comm, so bundle names must differ across packages too. A
    /// bar is refused because it separates the fields of a file list.
    /// </summary>
    [Theory]
    [InlineData("mainapp/assets/comm/Bad.template.json", "{ \"root\": ", "mainapp/assets/comm/Bad.template.json", "not valid JSON")]
    [InlineData("mainapp/assets/comm/Odd.template.json", "{ \"root\": { \"name\": \"O\", \"kids\": [] } }", "mainapp/assets/comm/Odd.template.json", "unknown key \"kids\"")]
    [InlineData("mainapp/assets/comm/Ref.template.json", "{ \"root\": { \"name\": \"R\", \"components\": [ { \"type\": \"X\", \"fields\": { \"a\": { \"ref\": \"Nope\" } } } ] } }", "mainapp/assets/comm/Ref.template.json", "no object 'Nope' in the template")]
    [InlineData("mainapp/assets/comm/Miss.template.json", "{ \"root\": { \"name\": \"M\", \"components\": [ { \"type\": \"X\", \"fields\": { \"a\": { \"asset\": \"nothing.txt\" } } } ] } }", "mainapp/assets/comm/Miss.template.json", "asset 'nothing.txt' is neither in bundle 'mainapp/comm.vexa3d'")]
    [InlineData("mainapp/assets/comm/Other.template.json", "{ \"root\": { \"name\": \"M\", \"components\": [ { \"type\": \"X\", \"fields\": { \"a\": { \"asset\": \"x\", \"bundle\": \"ghost.vexa3d\" } } } ] } }", "mainapp/assets/comm/Other.template.json", "bundle 'ghost.vexa3d' is neither in package 'mainapp'")]
    [InlineData("mainapp/assets/comm/bundle.json", "{ \"dependencies\": [\"ghost.vexa3d\"] }", "mainapp/assets/comm/bundle.json", "dependency 'ghost.vexa3d' is not a bundle of package 'mainapp'")]
    [InlineData("mainapp/assets/comm/bundle.json", "{ \"dependencies\": [\"mainapp_launchpage_assets\"] }", "mainapp/assets/", "circle")]
    [InlineData("mainapp/assets/comm/bundle.json", "{ \"deps\": [] }", "mainapp/assets/comm/bundle.json", "unknown key \"deps\"")]
    [InlineData("mainapp/assets/stray.txt", "x", "mainapp/assets/stray.txt", "belong in a bundle folder")]
    [InlineData("mainapp/lua/Comm/notes.txt", "x", "mainapp/lua/Comm/notes.txt", "only .lua files")]
    [InlineData("mainapp/lua/game_level/Other.lua", "x", "mainapp/lua/game_level/Other.lua", "also made from mainapp:Game/Level")]
    [InlineData("puzzle/lua/Comm/Clash.lua", "x", "puzzle/lua/Comm/Clash.lua", "also made from mainapp:Comm")]
    [InlineData("mainapp/raw/a|b.txt", "x", "mainapp/raw/a|b.txt", "contains '|'")]
    [InlineData("puzzle/package.json", "{ \"name\": \"puzzle\" }", "puzzle/package.json", "needs \"version\"")]
    [InlineData("config.json", "{ \"wrapVersion\": 1, \"androidLocalPro\": \"puzzle,ghost\" }", "config.json", "packaged sub app 'ghost'")]
    [InlineData("config.json", "{ \"wrapVersion\": \"one\" }", "config.json", "\"wrapVersion\" must be a whole number")]
    [InlineData("Bad_Name/package.json", "{}", "Bad_Name", "lower case")]
    [InlineData("lua/package.json", "{ \"version\": 1 }", "lua", "'lua' cannot be a package name")]
    [InlineData("puzzleraw/package.json", "{ \"version\": 1 }", "puzzleraw", "raw directory of package 'puzzle'")]
    public void Malformed_sources_fail_naming_the_file_and_the_problem(string file, string text, string named, string problem)
    {
        // For config.json and puzzle/package.json this replaces the valid file. The other rows add
        // a new one.
        src.Write(file, text);
        var e = Assert.Throws<ContentBuildException>(() => src.Build());
        // The message must carry the full path, not just the part relative to the content folder.
        Assert.Contains(Path.Combine(src.Content, named), e.Message);
        Assert.Contains(problem, e.Message);
        // Nothing was built before, so a server folder could only come from the failed build.
        Assert.False(Directory.Exists(Path.Combine(src.Out, "server")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("mainapp/out")]
    public void An_output_folder_inside_the_sources_is_refused(string inside)
    {
        // Combining with an empty string returns the content folder itself, so the first row
        // covers equal paths and the second a nested one.
        var outDir = Path.Combine(src.Content, inside);
        var e = Assert.Throws<ContentBuildException>(() => src.Build(outDir));
        Assert.Contains("may not lie inside the content folder", e.Message);
        Assert.False(Directory.Exists(Path.Combine(outDir, "server")));
    }

    [Fact]
    public void A_Lua_file_that_is_not_UTF8_is_named()
    {
        // In UTF-8, 0xE9 opens a three-byte sequence and must be followed by a continuation byte.
        // 0x74 is not one, so strict decoding fails.
        src.Write("mainapp/lua/Comm/Latin.lua", [0x2D, 0x2D, 0x20, 0xE9, 0x74, 0xE9]);
        var e = Assert.Throws<ContentBuildException>(() => src.Build());
        Assert.Contains(Path.Combine(src.Content, "mainapp/lua/Comm/Latin.lua"), e.Message);
        Assert.Contains("not UTF-8", e.Message);
    }

    [Fact]
    public void The_command_reports_a_failure_with_its_exit_code()
    {
        src.Write("mainapp/lua/Comm/notes.txt", "x");
        var outText = new StringWriter();
        // Console.Error is shared by the whole process, so the real writer is kept and put back in
        // a finally block, even if Main throws.
        var err = Console.Error;
        Console.SetError(outText);
        int code;
        try { code = Program.Main(["build", "--content", src.Content, "--out", src.Out]); }
        finally { Console.SetError(err); }
        // Exit code 1 means the build failed on its sources, and 2, checked below, that the
        // command itself was not understood.
        Assert.Equal(1, code);
        Assert.Contains("notes.txt: only .lua files", outText.ToString());
        Assert.Equal(2, Program.Main(["bake"]));
    }
}
