/*
 * Checks how the builder treats an output folder that already holds a build: equal sources give
 * equal bytes, a failed build changes nothing, and an edit to one source shows only in its own
 * bundle's digest. The tests build once, take a snapshot or read a list, change something, build
 * again and compare. ContentSources supplies a fresh tree for each test, so edits do not carry
 * over.
 */
namespace Tools.Tests.ContentBuilder;

[Collection(EngineCollection.Name)]
public sealed class RebuildTests : IDisposable
{
    readonly ContentSources src = new();
    public void Dispose() => src.Dispose();

    [Fact]
    public void Rebuilding_unchanged_sources_gives_byte_identical_outputs()
    {
        src.Build();
        var first = ContentSources.Snapshot(src.Out);
        // Newer file times and a different output folder must not leak into the bytes.
        foreach (var f in Directory.EnumerateFiles(src.Content, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(3));
        // Lies beside the content folder, not in it, because the builder refuses an output folder
        // inside its sources.
        var other = Path.Combine(src.Root, "elsewhere");
        src.Build(other);
        // This build goes over the output of the first one, while the build above started with no
        // folder.
        src.Build();
        var again = ContentSources.Snapshot(src.Out);
        var elsewhere = ContentSources.Snapshot(other);
        // Keys are compared first, so a missing or extra file fails here and the lookups in the
        // loop cannot miss.
        Assert.Equal(first.Keys, again.Keys);
        Assert.Equal(first.Keys, elsewhere.Keys);
        foreach (var k in first.Keys)
        {
            Assert.True(first[k].AsSpan().SequenceEqual(again[k]), $"{k} differs after a rebuild");
            Assert.True(first[k].AsSpan().SequenceEqual(elsewhere[k]), $"{k} differs in another output folder");
        }
    }

    [Fact]
    public void A_failed_build_leaves_the_previous_good_output_untouched()
    {
        src.Build();
        var good = ContentSources.Snapshot(src.Out);
        src.Write("mainapp/lua/Extra.lua", "x = 1");                       // would change the output...
        src.Write("puzzle/assets/puzzle_assets/Broken.template.json", "{"); // ...but the build fails later
        // The lone brace is not valid JSON. Extra.lua is valid, so without the failure the output
        // would differ from the snapshot.
        Assert.Throws<Vexa.ContentBuilder.ContentBuildException>(() => src.Build());
        var after = ContentSources.Snapshot(src.Out);
        Assert.Equal(good.Keys, after.Keys);
        foreach (var k in good.Keys) Assert.True(good[k].AsSpan().SequenceEqual(after[k]), $"{k} was changed by a failed build");
        // Also catches a leftover working folder beside the two real ones. In ordinal order the
        // capital S sorts before the small one.
        Assert.Equal(["StreamingAssets", "server"], Directory.GetDirectories(src.Out).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_changed_source_changes_its_bundle_digest_and_nothing_else_in_the_list()
    {
        src.Build();
        var list = Path.Combine(src.Out, "server", "ios", "test", "4", "mainapp.txt");
        var before = File.ReadAllLines(list);
        src.Write("mainapp/lua/Comm/Main.lua", "function Main() print('changed') end");
        src.Build();
        var after = File.ReadAllLines(list);
        // Lines are paired by position, which works because the edit adds and removes no bundle. A
        // changed line "lua/lua_comm.vexa3d|digest" is cut at the bar to leave the path, and
        // lua/Comm/Main.lua belongs to that bundle.
        var changed = before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First.Split('|')[0]).ToList();
        Assert.Equal(["lua/lua_comm.vexa3d"], changed);
    }
}
