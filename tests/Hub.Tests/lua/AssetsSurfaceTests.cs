/*
 * Drives the resource manager, the bundle manager and dynamic assets from Lua, using small files
 * written into the test's own data folder. Loads finish later than the call that starts them: a
 * chunk passes callbacks that set Lua globals, `RunUntilDone` waits for such a global, and a
 * second chunk or a C# assert inspects the result. Callbacks therefore have to write globals,
 * since a chunk's locals cannot be seen by the next `Run`. Other tests pin which members can be
 * read or written and how errors are worded.
 */
using Hub.Tests.Assets;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Lua;

public class AssetsSurfaceTests : LuaSurfaceTest
{
    /// <summary>
    /// The packaged and cache folders are redirected into the data folder before a test touches a
    /// manager. The texts and `pic.png` lie directly under the data folder, where `PersistentData`
    /// loads find them; a test that needs a packaged picture copies it over first.
    /// </summary>
    public AssetsSurfaceTests()
    {
        var packaged = Path.Combine(Data.Dir, "_packaged");
        var cache = Path.Combine(Data.Dir, "_cache");
        Directory.CreateDirectory(packaged);
        Directory.CreateDirectory(cache);
        AppPaths.PackagedAssets = packaged;
        AppPaths.TemporaryCache = cache;
        Directory.CreateDirectory(Path.Combine(Data.Dir, "texts"));
        File.WriteAllText(Path.Combine(Data.Dir, "texts", "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(Data.Dir, "texts", "b.txt"), "beta");
        File.WriteAllBytes(Path.Combine(Data.Dir, "pic.png"), Pictures.Png(4, 2, Pictures.Red));
    }

    public override void Dispose()
    {
        // Loaded bundles are registered for the whole process, so they would still be there for
        // the next test. Passing true unloads the assets that came from them as well.
        AssetBundle.UnloadAllAssetBundles(true);
        base.Dispose();
    }

    [Fact]
    public void A_Lua_callback_receives_the_loaded_asset_with_its_fields()
    {
        Run("""
            local R, A = KivoUtils.ResManager, KivoUtils.ResManager.Asset
            local a = A.New("texts/a.txt", KivoUtils.ResManager.AssetType.Text, KivoUtils.ResManager.AssetPath.PersistentData)
            R.Instance:LoadAsset(a, function(x) loaded = x end, function(x) failed = x end)
            """);
        // Waiting for either global lets a failed load end the wait at once; the next chunk then
        // stops on the nil `loaded`.
        RunUntilDone(() => Lua["loaded"] != null || Lua["failed"] != null, "the text load");
        // `got == loaded` asks for the same asset, so `GetAsset` must hand out the one already
        // loaded. `pathName` is the name of the path setting, not a file path.
        var r = Run("""
            local P = KivoUtils.ResManager.AssetPath
            local got = KivoUtils.ResManager.Instance:GetAsset("texts/a.txt", P.PersistentData)
            return loaded.text, loaded.url, loaded.pathName, got == loaded, loaded.type == KivoUtils.ResManager.AssetType.Text
            """);
        Assert.Equal(new object?[] { "alpha", "texts/a.txt", "PersistentData", true, true }, r);
    }

    [Fact]
    public void An_atlas_hands_its_sprites_to_Lua_as_a_table_by_name()
    {
        // The description names its picture relative to itself, so both files go into the same
        // folder, and both must exist before the load starts.
        File.WriteAllText(Path.Combine(Data.Dir, "atlas.xml"), """
            <TextureAtlas imagePath="atlas.png">
              <sprite name="ui/btn" x="0" y="0" width="2" height="1"/>
              <sprite name="star" x="2" y="0" width="2" height="2"/>
            </TextureAtlas>
            """);
        File.WriteAllBytes(Path.Combine(Data.Dir, "atlas.png"), Pictures.Png(4, 2, Pictures.Red));
        Run("""
            local R = KivoUtils.ResManager
            R.Instance:LoadAsset(R.Asset.New("atlas.xml", R.AssetType.Sprites, R.AssetPath.PersistentData), function(x) atlas = x end, function(x) failed = x end)
            """);
        RunUntilDone(() => Lua["atlas"] != null || Lua["failed"] != null, "the atlas load");
        // `pairs` has no fixed order, so the names are sorted before joining. The slash in
        // "ui/btn" becomes an underscore in both the key and the sprite's name.
        var r = Run("""
            local names = {}
            for name, sprite in pairs(atlas.sprites) do names[#names + 1] = name .. "=" .. sprite.Name end
            table.sort(names)
            return type(atlas.sprites), table.concat(names, " "), atlas.sprites.star.Texture.Width
            """);
        // The width is 4 although the star is 2 wide, because a sprite's texture is the whole
        // atlas picture.
        Assert.Equal(new object?[] { "table", "star=star ui_btn=ui_btn", 4.0 }, r);
        // A table written back becomes the asset's map.
        Run("atlas.sprites = { only = atlas.sprites.star }");
        var asset = (ResManager.Asset)Lua["atlas"]!;
        Assert.Equal(["only"], asset.sprites!.Keys);
        // `{ x }` stores its value under the number 1, which cannot be a sprite name, so the
        // conversion refuses it. A value of the wrong type is refused too, and the message names
        // its key.
        Assert.Contains("expects table of string to VexaEngine.Sprite, got a number key", Fails("atlas.sprites = { atlas.sprites.only }"));
        Assert.Contains("expects table of string to VexaEngine.Sprite, got string at [\"bad\"]", Fails("atlas.sprites = { bad = 'not a sprite' }"));
    }

    [Fact]
    public void A_group_reports_progress_and_the_whole_group_to_Lua_functions()
    {
        // Progress is collected as a list, so the test can check both how often it was reported
        // and the last value.
        Run("""
            local R = KivoUtils.ResManager
            local T, P = R.AssetType, R.AssetPath
            steps = {}
            R.Instance:LoadGroup({ R.Asset.New("texts/a.txt", T.Text, P.PersistentData), R.Asset.New("texts/b.txt", T.Text, P.PersistentData) },
              function(all) done = all end,
              function(all, f) steps[#steps + 1] = f end)
            """);
        RunUntilDone(() => Lua["done"] != null, "the group");
        var r = Run("return #done, done[1].text, done[2].text, #steps, steps[#steps]");
        // Two assets give two progress calls, the last being 1.0. The finished group keeps the
        // order of the request: "alpha" first, then "beta".
        Assert.Equal(new object?[] { 2.0, "alpha", "beta", 2.0, 1.0 }, r);
    }

    [Fact]
    public void Settings_paths_and_helpers_of_the_resource_manager()
    {
        // Nothing named "x" was ever loaded, so the remove and dispose calls show that an unknown
        // name is accepted without an error. The settings are read back after them, which also
        // shows that disposing leaves them alone.
        var r = Run("""
            local R = KivoUtils.ResManager
            local M = R.Instance
            M.searchPath = "game/"
            M.maxLoadingCount = 2
            M.debug = false
            M.priorityLoadEncrypted = true
            M.disposeAssetsOnSceneLoad = false
            M:ClearFailedAssets()
            M:RemoveFailedAsset("x", R.AssetPath.StreamingAssets)
            M:RemoveAssetDontDispose("x")
            M:DisposeAsset("x")
            M:DisposeAll(true)
            return R.IsInited(), M.searchPath, M.maxLoadingCount, M.debug, M.priorityLoadEncrypted, M.disposeAssetsOnSceneLoad,
                   R.ReverseBytes("abc"), R.persistentDataPath, R.streamingAssetPath, type(R.temporaryCachePath)
            """);
        Assert.Equal(new object?[] { true, "game/", 2.0, false, true, false, "cba", ResManager.persistentDataPath, ResManager.streamingAssetPath, "string" }, r);
        var m = ResManager.Instance;
        // The same five settings are read from C#, to prove that Lua wrote to the manager itself.
        Assert.Equal(("game/", 2, false, true, false), (m.searchPath, m.maxLoadingCount, m.debug, m.priorityLoadEncrypted, m.disposeAssetsOnSceneLoad));
    }

    [Fact]
    public void An_asset_made_in_Lua_has_every_field_writable_except_its_path_name()
    {
        // `type` is set with the text "Bytes" and `path` with an enum value, so an enum field
        // takes a name as well. The forbidden write sits in `pcall`, which lets the chunk go on
        // and return false and the message as its last two results.
        var r = Run("""
            local R = KivoUtils.ResManager
            local a = R.Asset.New()
            a.url = "u" a.type = "Bytes" a.path = R.AssetPath.Resources a.textureReadonly = false a.useSearchPath = false
            a.cached = true a.text = "t" a.bytes = "xyz"
            local ok, e = pcall(function() a.pathName = "no" end)
            return a.url, R.AssetType.GetName(a.type), a.pathName, a.textureReadonly, a.useSearchPath, a.cached, a.text, a.bytes,
                   a.sprite, a.texture, a.audioClip, ok, e
            """);
        // The first twelve results end with the false from `pcall`; the message at index 12 is
        // checked by its wording alone.
        Assert.Equal(new object?[] { "u", "Bytes", "Resources", false, false, true, "t", "xyz", null, null, null, false }, r[..12]);
        Assert.Contains("Asset.pathName is read-only", (string)r[12]!);
    }

    [Fact]
    public void A_texture_from_the_packaged_folder_reaches_a_Lua_function()
    {
        // This call reads from the packaged folder, while the constructor left the picture only in
        // the data folder.
        File.Copy(Path.Combine(Data.Dir, "pic.png"), Path.Combine(AppPaths.PackagedAssets, "pic.png"));
        Run("KivoUtils.ResManager.Instance:LoadTexture2DFromStreamingAsset('pic.png', function(t) tex = t end)");
        RunUntilDone(() => Lua["tex"] != null, "the packaged texture");
        Assert.Equal(4, ((Texture2D)Lua["tex"]!).Width);
    }

    [Fact]
    public void The_bundle_manager_surface_answers_Lua_and_keeps_its_settings()
    {
        // The missing bundle is disposed of right after its load is requested, yet its failure
        // callback must still arrive, as the wait below checks. `DisposeAll` is called both with a
        // list and without one.
        var r = Run("""
            local B = AssetBundleManager
            local M = B.Instance
            M.maxLoadingCount = 3
            M.debug = false
            M.disposeAssetsOnSceneLoad = true
            M:LoadAsset("mainapp/missing.vexa3d", function(b) got = b end, function() failedBundle = true end)
            M:DisposeAsset("mainapp/missing.vexa3d")
            M:DisposeAll({ "mainapp/mainapp_comm.vexa3d" })
            M:DisposeAll()
            return B.IsInited(), M.maxLoadingCount, M.debug, M.disposeAssetsOnSceneLoad, M:GetAssetBundle("nothing.vexa3d"), #M:GetDependBundles("nothing.vexa3d")
            """);
        // For an unknown bundle the two lookups differ: the bundle itself is nil, but its
        // dependencies are an empty table, so `#` works on the answer.
        Assert.Equal(new object?[] { true, 3.0, false, true, null, 0.0 }, r);
        RunUntilDone(() => Lua["failedBundle"] != null, "the failed bundle load");
        Assert.Null(Lua["got"]);
    }

    [Fact]
    public void Dynamic_assets_expose_their_listed_fields_and_static_helpers()
    {
        // The object gets its `Image` before the `DynamicAsset`, the same order as in the group
        // test below.
        var o = new SceneObject("pic", typeof(UIRect));
        o.AddComponent<Image>();
        Lua["da"] = o.AddComponent<DynamicAsset>();
        var r = Run("""
            local D = KivoUtils.DynamicAsset
            da.autoLoad = true da.textureReadonly = false da.replaceMatTexture = true da.nameId = "_Other"
            da.restoreOnDisable = true da.cacheAsset = true da.autoDisposeAsset = true da._url = "pic.png"
            local a = D.CreateAsset("x.png", false)
            da:RemoveSprite(false)
            return da.autoLoad, da.textureReadonly, da.replaceMatTexture, da.nameId, da.restoreOnDisable, da.cacheAsset,
                   da.autoDisposeAsset, da._url, da.url, a.url, a.textureReadonly, D.transparentSprite ~= nil, da.asset, da.onInited ~= nil
            """);
        // `url` was never set, yet it answers "pic.png", so it reads what `_url` holds. `asset` is
        // nil because no load was started.
        Assert.Equal(new object?[] { true, false, true, "_Other", true, true, true, "pic.png", "pic.png", "x.png", false, true, null, true }, r);
    }

    [Fact]
    public void Dynamic_assets_load_as_a_group_from_Lua_and_report_progress_and_completion()
    {
        File.Copy(Path.Combine(Data.Dir, "pic.png"), Path.Combine(AppPaths.PackagedAssets, "a.png"));
        File.Copy(Path.Combine(Data.Dir, "pic.png"), Path.Combine(AppPaths.PackagedAssets, "b.png"));
        DynamicAsset Make(string name)
        {
            var o = new SceneObject(name, typeof(UIRect));
            o.AddComponent<Image>();
            return o.AddComponent<DynamicAsset>();
        }
        Lua["a"] = Make("a");
        Lua["b"] = Make("b");
        // One address is set through `_url` and the other through `url`; the group must load both.
        Run("""
            a._url = "a.png"
            b.url = "b.png"
            steps = {}
            KivoUtils.DynamicAsset.Init({ a, b }, function() inited = true end, function(p) steps[#steps + 1] = p end)
            """);
        RunUntilDone(() => Lua["inited"] != null, "the group of dynamic assets");
        // Only the last progress value is checked, not the number of steps; it must be 1 once the
        // group is complete.
        Assert.Equal(new object?[] { 1.0, true, true }, Run("return steps[#steps], a.asset ~= nil, b.asset ~= nil"));
    }

    /// <summary>
    /// The rows cover instances as well as the types themselves, since each has its own list of
    /// reachable names.
    /// </summary>
    [Theory]
    [InlineData("KivoUtils.ResManager.Instance", "m_LoadedKV")]
    [InlineData("KivoUtils.ResManager.Asset.New()", "ToString")]
    [InlineData("KivoUtils.ResManager.Asset.New()", "_sprite")]
    [InlineData("AssetBundleManager.Instance", "GetFileRealUrl")]
    [InlineData("AssetBundleManager", "GetManifestUrlByBundleUrl")]
    [InlineData("KivoUtils.DynamicAsset", "CreateAsset2")]
    public void Members_outside_the_surface_are_unreachable(string on, string member) => Unreachable(on, member);

    [Fact]
    public void Unbound_helpers_stay_out_of_Lua()
    {
        // A name missing from the globals or from `KivoUtils` reads as nil, so it can be compared.
        // On a bound object such as `da` below, an unknown member raises an error instead and
        // needs `Fails`.
        var r = Run("return KivoUtils.PathUtil == nil, DynamicAssetAutoSetNativeSize == nil, KivoUtils.DynamicAssetAutoSetNativeSize == nil");
        Assert.Equal(new object?[] { true, true, true }, r);
        Lua["da"] = new SceneObject("pic", typeof(UIRect)).AddComponent<DynamicAsset>();
        Assert.Contains("no member named 'ShowSprite'", Fails("da:ShowSprite()"));
        // Lua may read `asset`, as the field test above does, but not assign it, not even nil.
        Assert.Contains("DynamicAsset.asset is read-only", Fails("da.asset = nil"));
    }
}
