/*
 * Checks that built content can be installed and loaded again by the engine. Setup builds the
 * sources, then extracts the main app's and the puzzle's archives into one data directory; the
 * tests load bundles from there by relative path and look at manifests, templates, Lua text and
 * raw files. Bundles are registered engine-wide, so they are unloaded both before and after each
 * test.
 */
using System.IO.Compression;
using VexaEngine;

namespace Tools.Tests.ContentBuilder;

[Collection(EngineCollection.Name)]
public sealed class BuiltContentRoundTripTests : IDisposable
{
    readonly ContentSources src = new();
    readonly HeadlessHost host;
    readonly string data;

    public BuiltContentRoundTripTests()
    {
        // Clears bundles left loaded by an earlier test, which could otherwise be mistaken for the
        // ones built here.
        AssetBundle.UnloadAllAssetBundles(true);
        host = new HeadlessHost();
        src.Build();
        // Install the way the hub does: extract each archive into the data directory.
        data = Path.Combine(src.Root, "data");
        var server = Path.Combine(src.Out, "server", "ios", "production");
        // Main app and puzzle archives share one target, so lua/ ends up with bundles from both.
        // Overwriting keeps a path found in two archives from throwing.
        foreach (var zip in new[] { "4/mainapplua.zip", "4/mainapp.zip", "4/mainappraw.zip", "3/puzzlelua.zip", "3/puzzle.zip", "3/puzzleraw.zip" })
            ZipFile.ExtractToDirectory(Path.Combine(server, zip), data, overwriteFiles: true);
    }

    /// <summary>
    /// Bundles go first, while the host still exists, and the sources last, since the data
    /// directory lies under their root.
    /// </summary>
    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        host.Dispose();
        src.Dispose();
    }

    /// <summary>
    /// Takes a path relative to the data directory and turns a null result into a failure that
    /// names the bundle.
    /// </summary>
    AssetBundle Load(string name) => AssetBundle.LoadFromFile(Path.Combine(data, name)) ?? throw new Xunit.Sdk.XunitException($"{name} did not load");

    [Fact]
    public void A_built_template_instantiates_with_components_fields_and_a_dependency_bundle_asset()
    {
        var manifest = Load("mainapp/mainapp").LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // The manifest names bundles relative to their package, without the "mainapp/" prefix that
        // Load needs; the loop below adds it.
        Assert.Equal(["comm.vexa3d", "mainapp_launchpage_assets.vexa3d"], manifest.GetAllAssetBundles());
        var deps = manifest.GetAllDependencies("mainapp_launchpage_assets.vexa3d");
        Assert.Equal(["comm.vexa3d"], deps);
        // Dependencies are loaded before the template is instantiated, so that its reference into
        // comm.vexa3d can resolve.
        foreach (var d in deps) Load("mainapp/" + d);
        var page = Load("mainapp/mainapp_launchpage_assets.vexa3d");
        Assert.Equal("mainapp/mainapp_launchpage_assets.vexa3d", page.Name);

        var root = page.LoadAsset<ObjectTemplate>("Launch.template.json")!.Instantiate();
        var probe = root.GetComponent<LaunchProbe>()!;
        Assert.Equal("Go", probe.title);
        Assert.Equal(0.5f, probe.MaxPro);
        // The reference must point at the Bar inside this new instance, not at one belonging to
        // the template.
        Assert.Same(root.Transform.Find("Bar")!.SceneObject.GetComponent<LaunchBar>(), probe.ProgressBar);
        Assert.Equal(2f, probe.ProgressBar!.speed);
        // The probe notes whether its bar was already set when it was created, so fields have to
        // be filled in before that moment.
        Assert.True(probe.SawBarWhenCreated);
        Assert.Equal("from comm", probe.shared!.Text);
        Assert.Equal("{}", probe.local!.Text);
    }

    [Fact]
    public void A_sub_app_template_finds_the_main_app_common_bundle()
    {
        // The puzzle's board refers to an asset in another package, so the main app's common
        // bundle has to be loaded first.
        Load("mainapp/comm.vexa3d");
        var board = Load("puzzle/puzzle_assets.vexa3d").LoadAsset<ObjectTemplate>("Board.template.json")!.Instantiate();
        Assert.Equal("from comm", board.GetComponent<LaunchProbe>()!.shared!.Text);
    }

    /// <summary>
    /// Directory levels are joined with underscores in the bundle name, as in lua_game_level, and
    /// sources at the top go into plain lua.vexa3d.
    /// </summary>
    [Theory]
    [InlineData("lua/lua.vexa3d", "Top.lua.bytes", "Top = 1")]
    [InlineData("lua/lua_comm.vexa3d", "Main.lua.bytes", "function Main() end")]
    [InlineData("lua/lua_game_level.vexa3d", "Boss.lua.bytes", "return 'boss'")]
    [InlineData("lua/lua_puzzle.vexa3d", "Game.lua.bytes", "return {}")]
    public void Lua_sources_are_one_bundle_per_directory_with_lua_bytes_text_assets(string bundle, string asset, string text)
    {
        var b = Load(bundle);
        Assert.Equal(bundle, b.Name);
        // The list is exact: files from a subdirectory must not appear in the parent's bundle.
        Assert.Equal([asset], b.GetAllAssetNames());
        Assert.Equal(AssetKind.Text, b.KindOf(asset));
        Assert.Equal(text, b.LoadAsset<TextAsset>(asset)!.Text);
    }

    [Fact]
    public void Raw_files_land_in_the_raw_directory_of_the_package()
        => Assert.Equal("raw file", File.ReadAllText(Path.Combine(data, "mainappraw/docs/readme.txt")));

    [Fact]
    public void A_package_without_raw_files_still_gets_its_raw_directory()
    {
        // The puzzle has no raw sources; installed-markers look for the directory all the same.
        Assert.True(Directory.Exists(Path.Combine(data, "puzzleraw")));
        // With no file to bring the directory along, an archive has to hold an entry for the
        // directory itself.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(data, "puzzleraw")));
    }
}
