/*
 * Builds the repository's real content folder for one platform and channel, unpacks the packaged
 * archives as an installed app would have them, and loads assets from the result through the
 * engine. The constructor does all of this anew for each test, and Load opens a bundle from the
 * unpacked data folder. The engine keeps static state, so bundles are unloaded both before the
 * host is created and again on disposal.
 */
using System.IO.Compression;
using Vexa.ContentBuilder;
using VexaEngine;

namespace Tools.Tests.ContentBuilder;

/// <summary>The hub's own content/ folder builds, installs and instantiates.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-sample-").FullName;
    readonly HeadlessHost host;
    readonly string data;

    public SampleContentTests()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        host = new HeadlessHost();
        // The decoders are registered before any bundle is loaded, since the tests read sprites
        // and a sound clip.
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
        // Climbs from the test binaries until a folder holds Vexa.slnx. GetDirectoryName gives
        // null above the drive root, which ends the search with an exception instead of an endless
        // loop.
        var repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Vexa.slnx"))) repo = Path.GetDirectoryName(repo) ?? throw new DirectoryNotFoundException("repository root not found");
        ContentBuild.Run(new BuildOptions { ContentDir = Path.Combine(repo, "content"), OutDir = Path.Combine(work, "out"), Platforms = ["ios"], Channels = ["test"] });
        data = Path.Combine(work, "data");
        // The archives are unpacked into one shared folder, so paths such as "lua/..." and
        // "puzzle/..." sit side by side.
        foreach (var zip in Directory.GetFiles(Path.Combine(work, "out", "StreamingAssets"), "*.zip"))
            ZipFile.ExtractToDirectory(zip, data, overwriteFiles: true);
    }

    public void Dispose()
    {
        // Bundles go first, while the host still exists and before their files are deleted.
        AssetBundle.UnloadAllAssetBundles(true);
        host.Dispose();
        Directory.Delete(work, true);
    }

    /// <summary>
    /// Turns a null result into a test failure that names the bundle, so callers need no check of
    /// their own.
    /// </summary>
    AssetBundle Load(string name) => AssetBundle.LoadFromFile(Path.Combine(data, name)) ?? throw new Xunit.Sdk.XunitException($"{name} did not load");

    [Fact]
    public void The_sub_app_board_builds_with_sprites_from_its_own_and_the_main_app_bundles()
    {
        // The board uses a sprite from the main app, so that bundle is loaded before the board is
        // instantiated.
        Load("mainapp/comm.vexa3d");
        var board = Load("puzzle/puzzle_assets.vexa3d").LoadAsset<ObjectTemplate>("Board")!.Instantiate();
        Assert.Equal(new Rect(0, 0, 96, 96), board.Transform.Find("Piece")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Rect);
        Assert.NotNull(board.Transform.Find("Frame")!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_common_bundle_carries_a_sound_the_audio_engine_decodes()
    {
        var comm = Load("mainapp/mainapp_comm.vexa3d");
        // The kind is asked for by file name with its extension, while the clip below is loaded
        // without it, so both forms must resolve.
        Assert.Equal(AssetKind.AudioClip, comm.KindOf("click.wav"));
        // Lengths are compared after rounding to three decimals, so 0.1004 seconds would pass and
        // 0.102 would not.
        Assert.Equal(0.1f, comm.LoadAsset<AudioClip>("click")!.Length, 3);
    }

    [Fact]
    public void The_entry_script_is_where_the_Lua_host_reads_it()
        => Assert.Contains("function Main()", Load("lua/lua_comm.vexa3d").LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
}
