/*
 * Tests the dependency manifest on its own and as an asset inside a bundle. Make builds a small
 * graph in which page needs ui and comm, and ui needs comm and fonts. The tests then check the
 * walk over it, its trip through a bundle and the error for malformed JSON.
 */
namespace VexaEngine.Tests.Bundles;

public sealed class ManifestTests : BundleTest
{
    static AssetBundleManifest Make() => new(new Dictionary<string, IReadOnlyList<string>>
    {
        ["page.vexa3d"] = ["ui.vexa3d", "comm.vexa3d"],
        ["ui.vexa3d"] = ["comm.vexa3d", "fonts.vexa3d"],
        ["comm.vexa3d"] = [],
        ["fonts.vexa3d"] = [],
        ["alone.vexa3d"] = [],
    });

    [Fact]
    public void All_dependencies_are_transitive_each_once_and_before_those_that_need_them()
    {
        var all = Make().GetAllDependencies("page.vexa3d");
        Assert.Equal(3, all.Length);
        // Sorted before comparing, because the order between comm and fonts is free; comm is
        // reached both directly and through ui but appears once.
        Assert.Equal(["comm.vexa3d", "fonts.vexa3d", "ui.vexa3d"], all.Order());
        Assert.True(Array.IndexOf(all, "fonts.vexa3d") < Array.IndexOf(all, "ui.vexa3d"));
        Assert.True(Array.IndexOf(all, "comm.vexa3d") < Array.IndexOf(all, "ui.vexa3d"));
        Assert.Empty(Make().GetAllDependencies("alone.vexa3d"));
        // An unknown name gives an empty array, the same as a bundle without dependencies.
        Assert.Empty(Make().GetAllDependencies("unknown.vexa3d"));
    }

    [Fact]
    public void The_manifest_travels_as_the_asset_named_AssetBundleManifest()
    {
        var w = new BundleWriter("mainapp/mainapp");
        w.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, Make().ToBytes());
        var b = AssetBundle.LoadFromMemory(w.ToArray())!;
        var m = b.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["alone.vexa3d", "comm.vexa3d", "fonts.vexa3d", "page.vexa3d", "ui.vexa3d"], m.GetAllAssetBundles());
        // Direct dependencies come back sorted, though Make lists ui first.
        Assert.Equal(["comm.vexa3d", "ui.vexa3d"], m.GetDirectDependencies("page.vexa3d"));
        b.Unload(false);
        Assert.Equal(3, m.GetAllDependencies("page.vexa3d").Length); // kept after its bundle closes
    }

    [Fact]
    public void A_malformed_manifest_is_a_logged_error_naming_the_bundle()
    {
        var w = new BundleWriter("mainapp/mainapp");
        // Valid JSON of the wrong shape, a number under "bundles", so the failure comes from
        // reading the manifest and not from parsing.
        w.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, Utf8("{\"bundles\": 3}"));
        var b = AssetBundle.LoadFromMemory(w.ToArray(), "mainapp/mainapp")!;
        Assert.Null(b.LoadAsset<AssetBundleManifest>("AssetBundleManifest"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("bundle 'mainapp/mainapp'") && m.Contains("manifest is malformed"));
    }
}
