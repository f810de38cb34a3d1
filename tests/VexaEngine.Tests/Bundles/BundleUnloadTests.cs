/*
 * Pins down what survives when a bundle closes. Unload(false) closes the bundle but leaves loaded
 * assets alive, while Unload(true) releases them too. Both take the bundle off the static list of
 * loaded bundles, which FindLoaded searches from the newest.
 */
namespace VexaEngine.Tests.Bundles;

public sealed class BundleUnloadTests : BundleTest
{
    [Fact]
    public void Unload_keeping_objects_leaves_loaded_assets_usable()
    {
        var b = AssetBundle.LoadFromMemory(Sample())!;
        var text = b.LoadAsset<TextAsset>("Main.lua.bytes")!;
        b.Unload(false);
        Assert.True(b.IsUnloaded);
        Assert.Equal("function Main() end", text.Text);
        Assert.False(text.IsReleased);
        // This asset is in the bundle but was not loaded before it closed, so it can no longer be
        // had.
        Assert.Null(b.LoadAsset<TextAsset>("noise.bytes"));
        Assert.DoesNotContain(b, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Unload_with_objects_releases_what_was_loaded_from_it()
    {
        var w = new BundleWriter("t");
        w.Add("a.txt", AssetKind.Text, Utf8("a"));
        w.Add("T.template.json", AssetKind.Template, Utf8("""{"root": {"name": "T"}}"""));
        var b = AssetBundle.LoadFromMemory(w.ToArray())!;
        var text = b.LoadAsset<TextAsset>("a.txt")!;
        var template = b.LoadAsset<ObjectTemplate>("T.template.json")!;
        // Built before the unload, to compare an object already in the scene with a template that
        // can no longer build one.
        var built = template.Instantiate();

        b.Unload(true);
        Assert.True(text.IsReleased);
        Assert.Empty(text.Bytes);
        Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.False(built.IsDestroyed); // objects built from a template are scene objects, not the bundle's
    }

    [Fact]
    public void Loaded_bundles_are_found_by_name_the_latest_first()
    {
        var first = AssetBundle.LoadFromMemory(Sample("pkg/a.vexa3d"))!;
        var second = AssetBundle.LoadFromMemory(Sample("pkg/a.vexa3d"))!;
        // Two bundles may be loaded under one name. The newer hides the older until it is
        // unloaded, and case does not matter.
        Assert.Same(second, AssetBundle.FindLoaded("PKG/A.vexa3d"));
        second.Unload(false);
        Assert.Same(first, AssetBundle.FindLoaded("pkg/a.vexa3d"));
    }
}
