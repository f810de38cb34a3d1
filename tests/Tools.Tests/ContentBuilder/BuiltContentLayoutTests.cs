/*
 * Builds a small set of content sources and checks which files the builder writes, and where. Each
 * test starts from fresh sources, may change them or the build options, builds, and then inspects
 * two output trees: the server tree, split by platform, channel and version, and the
 * StreamingAssets directory that ships with the player. The files' contents are compared only
 * between copies, byte for byte.
 */
namespace Tools.Tests.ContentBuilder;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for tests
/// that share engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BuiltContentLayoutTests : IDisposable
{
    readonly ContentSources src = new();
    public void Dispose() => src.Dispose();

    [Theory]
    [InlineData("android", "test")]
    [InlineData("android", "production")]
    [InlineData("ios", "test")]
    [InlineData("ios", "production")]
    public void The_server_tree_has_each_package_under_platform_channel_and_version(string platform, string channel)
    {
        // The build is not told the platform or channel under test, so a single run has to produce
        // all four combinations.
        src.Build();
        // The main app and the sub app carry separate versions, 4 and 3, so they land in sibling
        // directories.
        var main = Path.Combine(src.Out, "server", platform, channel, "4");
        var sub = Path.Combine(src.Out, "server", platform, channel, "3");
        // Each package is expected both as archives with a .txt beside them and as loose files,
        // such as mainapp/comm.vexa3d.
        foreach (var f in new[] { "mainapp.txt", "mainapplua.zip", "mainapplua.zip.txt", "mainapp.zip", "mainapp.zip.txt", "mainappraw.zip", "mainappraw.zip.txt",
                                  "lua/lua_comm.vexa3d", "mainapp/mainapp", "mainapp/comm.vexa3d", "mainappraw/docs/readme.txt" })
            Assert.True(File.Exists(Path.Combine(main, f)), $"{f} missing from {main}");
        foreach (var f in new[] { "puzzle.txt", "puzzlelua.zip", "puzzle.zip", "puzzleraw.zip.txt", "puzzle/puzzle", "puzzle/puzzle_assets.vexa3d", "lua/lua_puzzle.vexa3d" })
            Assert.True(File.Exists(Path.Combine(sub, f)), $"{f} missing from {sub}");
        // The sub app's list must not leak into the main app's version directory.
        Assert.False(File.Exists(Path.Combine(main, "puzzle.txt")));
    }

    [Fact]
    public void Huawei_roots_are_written_for_android_only_when_asked()
    {
        src.Build();
        // This has to be checked before the second build, which writes into the same output
        // directory.
        Assert.False(Directory.Exists(Path.Combine(src.Out, "server", "android", "test", "huawei-4")));
        // Platforms and channels are left unset, and the loop below still expects both channels.
        Vexa.ContentBuilder.ContentBuild.Run(new Vexa.ContentBuilder.BuildOptions { ContentDir = src.Content, OutDir = src.Out, Huawei = true });
        foreach (var channel in new[] { "test", "production" })
        {
            var plain = Path.Combine(src.Out, "server", "android", channel, "4", "mainapp.txt");
            var huawei = Path.Combine(src.Out, "server", "android", channel, "huawei-4", "mainapp.txt");
            // The Huawei root differs in its directory name only; the main app's list is the same
            // byte for byte.
            Assert.Equal(File.ReadAllBytes(plain), File.ReadAllBytes(huawei));
            Assert.True(File.Exists(Path.Combine(src.Out, "server", "android", channel, "huawei-3", "puzzle/puzzle_assets.vexa3d")));
        }
        Assert.False(Directory.Exists(Path.Combine(src.Out, "server", "ios", "test", "huawei-4")));
    }

    [Fact]
    public void The_packaged_assets_hold_config_the_main_app_and_the_packaged_sub_apps()
    {
        src.Build();
        var packaged = Path.Combine(src.Out, "StreamingAssets");
        // The list is exact, so an extra file fails too. Only the top level is read, and names are
        // sorted because the file system promises no order.
        Assert.Equal(
            ["config.json", "lua.zip", "mainapp.txt", "mainapp.zip", "mainappraw.zip", "puzzle.txt", "puzzle.zip", "puzzlelua.zip", "puzzleraw.zip"],
            Directory.GetFiles(packaged).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(Path.Combine(src.Content, "config.json")), File.ReadAllBytes(Path.Combine(packaged, "config.json")));
        var server = Path.Combine(src.Out, "server", "ios", "test", "4");
        // The main app's Lua archive is renamed when packaged: mainapplua.zip on the server is
        // lua.zip here.
        Assert.Equal(File.ReadAllBytes(Path.Combine(server, "mainapplua.zip")), File.ReadAllBytes(Path.Combine(packaged, "lua.zip")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(server, "mainapp.txt")), File.ReadAllBytes(Path.Combine(packaged, "mainapp.txt")));
    }

    [Fact]
    public void A_sub_app_not_packaged_stays_on_the_server_only()
    {
        // This config replaces the default one before the build and names no sub app to package.
        src.Write("config.json", """{ "wrapVersion": 4 }""");
        src.Build();
        Assert.False(File.Exists(Path.Combine(src.Out, "StreamingAssets", "puzzle.txt")));
        Assert.True(File.Exists(Path.Combine(src.Out, "server", "ios", "test", "3", "puzzle.txt")));
    }
}
