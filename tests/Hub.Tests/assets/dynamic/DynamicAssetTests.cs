/*
 * Checks the component that loads a picture from a url and shows it on an image, a sprite renderer
 * or a material property. Setting the url passes a request to the shared ResManager; when the
 * answer comes, the component stores the asset, shows it and fires onInited. Tests write small
 * pictures into the packaged folder, set the component's options first, set the url last because
 * that can start the load, and then settle until the asset arrives. Log lines are counted to tell
 * a real load from one answered out of the cache.
 */
using System.Numerics;
using System.Text;
using KivoUtils;
using VexaEngine;

namespace Hub.Tests.Assets;

public sealed class DynamicAssetTests : AssetTest
{
    readonly ResManager res;
    readonly SceneObject obj;
    readonly Image image;
    readonly DynamicAsset da;

    public DynamicAssetTests()
    {
        res = ResManager.Instance;
        // The two pictures differ in size and colour, so a test can tell which one is shown; the 4
        // by 2 size is also what the native size test expects.
        Write(Packaged, "a.png", Pictures.Png(4, 2, Pictures.Red));
        Write(Packaged, "b.png", Pictures.Png(8, 8, Pictures.Blue));
        obj = new SceneObject("picture", typeof(UIRect));
        image = obj.AddComponent<Image>();
        da = obj.AddComponent<DynamicAsset>();
    }

    /// <summary>
    /// Counts the loads that really started. Requests answered from the cache or joined to a
    /// running load add no such line.
    /// </summary>
    int LoadStarts(string url) => Logs.Messages(LogLevel.Info).Count(m => m == "ResManager>>>>> Load Start :StreamingAssets->" + url);

    /// <summary>
    /// The image hands back a sprite whose Source is the one assigned to it, so the comparison goes
    /// through Source. A null argument counts as not shown.
    /// </summary>
    bool Shows(Sprite? s) => s is not null && image.Sprite?.Source == s;

    /// <summary>
    /// The asset stays null until a load has been answered, which makes it the signal to wait for.
    /// </summary>
    void RunUntilShown(DynamicAsset d) => Settle(() => d.asset != null);

    [Fact]
    public void An_empty_image_gets_the_shared_transparent_placeholder()
    {
        var t = DynamicAsset.transparentSprite;
        Assert.True(Shows(t));
        Assert.Same(t, DynamicAsset.transparentSprite);
        // A 2 by 2 picture whose checked pixel has alpha 0, so an image without a picture shows
        // nothing instead of a white box.
        Assert.Equal((new Rect(0, 0, 2, 2), Vector2.Zero, 100f, 0u), (t.Rect, t.Pivot, t.PixelsPerUnit, t.Extrude));
        Assert.Equal(new Color32(255, 255, 255, 0), ((Texture2D)t.Texture).GetPixel32(1, 1));
    }

    [Fact]
    public void Setting_the_url_loads_and_shows_the_picture_and_the_same_value_again_does_nothing()
    {
        int inited = 0;
        // Added before the url is set, because a cached picture would be shown, and the event
        // fired, inside the setter.
        da.onInited.AddListener(() => inited++);
        da.url = "a.png";
        da.url = "a.png";
        RunUntilShown(da);

        Assert.True(Shows(da.asset!.sprite));
        Assert.Equal(1, LoadStarts("a.png"));
        Assert.Equal(1, inited);
    }

    [Fact]
    public void An_auto_load_component_given_a_url_before_its_first_frame_loads_once_at_the_start()
    {
        var other = new SceneObject("auto", typeof(UIRect));
        other.AddComponent<Image>();
        var auto = other.AddComponent<DynamicAsset>();
        auto.autoLoad = true;
        auto.url = "a.png";
        // With autoLoad on, setting the url before the first frame only stores it. The load
        // belongs to the component's start, which avoids loading twice.
        Assert.Equal(0, LoadStarts("a.png"));
        RunUntilShown(auto);
        // The extra frames give a second, unwanted load time to show up in the count.
        Host.RunFrames(2);
        Assert.Equal(1, LoadStarts("a.png"));
    }

    [Fact]
    public void A_result_that_arrives_after_the_url_changed_is_ignored()
    {
        // Loaded through the manager beforehand, so that the component can later be given this
        // picture without waiting.
        ResManager.Asset? b = null;
        res.LoadAsset(new ResManager.Asset("b.png", ResManager.AssetType.Sprite), x => b = x);
        Settle(() => b != null);
        int inited = 0;
        da.onInited.AddListener(() => inited++);

        da.url = "a.png";      // out to the manager, answered in a later frame
        da.url = "b.png";      // loaded already: shown at once
        Assert.True(Shows(b!.sprite));
        // Waits for the late answer to reach the manager; da.asset is already set to the other
        // picture and would end the wait too early.
        Settle(() => res.GetAsset("a.png") != null);
        Host.RunFrames(2);

        Assert.Same(b, da.asset);
        Assert.True(Shows(b.sprite));
        // The event fired for b.png alone; the outdated answer must not announce itself.
        Assert.Equal(1, inited);
    }

    [Fact]
    public void Clearing_the_url_while_loading_leaves_the_placeholder_when_the_result_comes()
    {
        da.url = "a.png";
        da.url = "";
        // The wait looks at the manager because da.asset has to stay null here.
        Settle(() => res.GetAsset("a.png") != null);
        Host.RunFrames(2);
        Assert.Null(da.asset);
        Assert.True(Shows(DynamicAsset.transparentSprite));
    }

    [Fact]
    public void A_url_starting_with_the_search_path_is_stored_without_it()
    {
        res.searchPath = "sub/";
        Write(Packaged, "sub/a.png", Pictures.Png(2, 2, Pictures.Green));
        // The manager puts the search path in front by itself, so the component must store the url
        // without it, or "sub/" would be applied twice.
        da.url = "sub/a.png";
        Assert.Equal("a.png", da._url);
        RunUntilShown(da);
        Assert.Equal("a.png", da.asset!.url);
    }

    [Fact]
    public void Atlas_frames_are_chosen_by_name_without_a_new_load()
    {
        // The description names two frames of 4 by 4 that lie side by side in the 8 by 4 picture
        // stored next to it under the same base name.
        Write(Packaged, "ui/atlas.xml", Encoding.UTF8.GetBytes(
            "<TextureAtlas><f name=\"btn\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/><f name=\"star\" x=\"4\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>"));
        Write(Packaged, "ui/atlas.png", Pictures.Png(8, 4, Pictures.Red));
        da.frameName = "btn";
        da.url = "ui/atlas.xml";
        RunUntilShown(da);
        Assert.True(Shows(da.asset!.sprites!["btn"]));

        da.frameName = "star";
        Assert.True(Shows(da.asset.sprites["star"]));
        da.frameName = "none"; // no such frame: the image stays as it is
        Assert.True(Shows(da.asset.sprites["star"]));
        // An empty frame name brings back the placeholder, while an unknown one leaves the image
        // alone.
        da.frameName = "";
        Assert.True(Shows(DynamicAsset.transparentSprite));
        Assert.Equal(1, LoadStarts("ui/atlas.xml"));
    }

    /// <summary>
    /// A url counts as an atlas when it ends in .xml with a name before it; ".xml" alone is treated
    /// as a single picture.
    /// </summary>
    [Theory]
    [InlineData("a.png", ResManager.AssetType.Sprite)]
    [InlineData("ui/atlas.xml", ResManager.AssetType.Sprites)]
    [InlineData(".xml", ResManager.AssetType.Sprite)]
    public void Created_assets_are_atlases_when_the_url_names_a_description(string url, ResManager.AssetType type)
    {
        var a = DynamicAsset.CreateAsset(url, false);
        Assert.Equal((type, ResManager.AssetPath.StreamingAssets, WrapMode.Clamp, false), (a.type, a.path, a.warpMode, a.textureReadonly));
    }

    [Fact]
    public void Init_loads_a_shared_url_once_and_shows_it_on_every_component()
    {
        var other = new SceneObject("second", typeof(UIRect));
        var otherImage = other.AddComponent<Image>();
        var second = other.AddComponent<DynamicAsset>();
        // The field is written directly because the url setter would start a load, and Init is
        // meant to do the loading here.
        da._url = "a.png";
        second._url = "a.png";
        var progress = new List<float>();
        int inited = 0;
        DynamicAsset.Init([da, second], () => inited++, progress.Add);
        Settle(() => inited > 0);

        Assert.Equal(1, LoadStarts("a.png"));
        // Progress counts distinct urls and not components, so two components with one url give a
        // single step to 1.
        Assert.Equal([1f], progress);
        Assert.Same(da.asset, second.asset);
        Assert.True(Shows(da.asset!.sprite));
        Assert.Same(da.asset.sprite, otherImage.Sprite?.Source);
    }

    [Fact]
    public void Init_with_nothing_to_load_finishes_at_once()
    {
        // The component has no url. The callback runs inside the call, and the progress callback
        // may be null.
        int inited = 0;
        DynamicAsset.Init([da], () => inited++, null);
        Assert.Equal(1, inited);
    }

    /// <summary>
    /// The cache flag is passed on with the request, so it has to be set before the url.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_cached_picture_survives_the_manager_dispose_all(bool cacheAsset, bool released)
    {
        da.cacheAsset = cacheAsset;
        da.url = "a.png";
        RunUntilShown(da);
        res.DisposeAll();
        Assert.Equal(released, da.asset!.texture!.IsDisposed);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Destroying_the_component_releases_its_asset_only_when_asked_and_not_cached(bool autoDispose, bool cacheAsset, bool released)
    {
        da.autoDisposeAsset = autoDispose;
        da.cacheAsset = cacheAsset;
        da.url = "a.png";
        RunUntilShown(da);
        // Held separately so that its state can still be read once the component is gone.
        var texture = da.asset!.texture!;
        SceneObject.Destroy(obj);
        Host.RunFrames(1);
        Assert.Equal(released, texture.IsDisposed);
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void In_material_mode_the_texture_goes_to_the_property_and_the_previous_one_comes_back_on_disable()
    {
        var material = new Material(Shader.Find(Shader.DefaultName)!);
        var previous = Texture2D.FromPixels(1, 1, [Pictures.Green]);
        var holder = new SceneObject("mat");
        var m = holder.AddComponent<DynamicAsset>();
        // There is no image on this object; the options name the material, the property and the
        // texture to put back, and must be complete before the url is set.
        m.replaceMatTexture = true;
        m.material = material;
        m.nameId = "_DetailTex";
        m.restoreOnDisable = true;
        m.prevTex = previous;
        m.url = "b.png";
        RunUntilShown(m);
        Assert.Same(m.asset!.texture, material.GetTexture("_DetailTex"));

        m.Enabled = false;
        Assert.Same(previous, material.GetTexture("_DetailTex"));
    }

    [Fact]
    public void Without_an_image_a_sprite_renderer_shows_the_picture()
    {
        var holder = new SceneObject("world");
        var renderer = holder.AddComponent<SpriteRenderer>();
        var d = holder.AddComponent<DynamicAsset>();
        d.url = "b.png";
        RunUntilShown(d);
        Assert.Same(d.asset!.sprite, renderer.Sprite);
        d.url = "";
        // A sprite renderer is emptied when the url is cleared, where an image would get the
        // transparent placeholder.
        Assert.Null(renderer.Sprite);
    }

    [Fact]
    public void The_native_size_companion_sizes_the_image_on_each_picture_and_clears_the_list_when_destroyed()
    {
        var sizer = obj.AddComponent<DynamicAssetAutoSetNativeSize>();
        da.url = "a.png";
        RunUntilShown(da);
        Assert.Equal(new Vector2(4, 2), ((UIRect)obj.Transform).SizeDelta);

        // This listener has nothing to do with the sizer, yet it is gone afterwards too:
        // destroying the companion empties the whole list, not just its own entry.
        da.onInited.AddListener(() => { });
        SceneObject.Destroy(sizer);
        Host.RunFrames(1);
        Assert.Equal(0, da.onInited.Count);
    }
}
