/*
 * Runs ResManager against a built-in store folder and against the packaged and installed folders.
 * The store tests write a real file, hand an Asset to LoadNow and inspect whichever callback
 * answered; the uncached tests call their loader directly, wait with Settle and check the object
 * given to the callback. The store works only while Resources.Root points at it, so the
 * constructor sets that shared root before any load and Dispose resets it.
 */
using System.Numerics;
using KivoUtils;
using VexaEngine;
using static KivoUtils.ResManager;

namespace Hub.Tests.Assets;

/// <summary>The built-in store as a location, and the loaders whose results belong to the caller.</summary>
public sealed class ResourceLoaderTests : AssetTest
{
    readonly ResManager res;
    readonly string store;

    public ResourceLoaderTests()
    {
        store = Path.Combine(Data.Dir, "_store");
        Directory.CreateDirectory(store);
        // The root is static and outlives this object, which is why Dispose has to put it back.
        VexaEngine.Resources.Root = store;
        res = ResManager.Instance;
    }

    public override void Dispose()
    {
        VexaEngine.Resources.ResetRoot();
        base.Dispose();
    }

    (Asset? Loaded, Asset? Failed) LoadNow(Asset asset)
    {
        // The callbacks fill these locals; a null Loaded tells the caller that the load failed.
        Asset? loaded = null, failed = null;
        res.LoadAsset(asset, a => loaded = a, a => failed = a);
        // Waiting for either callback lets a failed load end the wait at once instead of running
        // into the time limit.
        Settle(() => loaded != null || failed != null);
        return (loaded, failed);
    }

    // ---- built-in store ----

    [Fact]
    public void A_store_picture_loads_as_a_sprite_by_its_resource_name_and_is_unloaded_on_release()
    {
        // The file carries an extension but the request does not: "pics/logo.png" is asked for as
        // "pics/logo".
        Write(store, "pics/logo.png", Pictures.Png(8, 4, Pictures.Red));
        var (loaded, _) = LoadNow(new Asset("pics/logo", AssetType.Sprite, AssetPath.Resources));

        Assert.Equal((8, 4), (loaded!.texture!.Width, loaded.texture.Height));
        Assert.Same(loaded.texture, loaded.sprite!.Texture);
        Assert.Same(loaded, res.GetAsset("pics/logo", AssetPath.Resources));
        // The asset keeps its texture reference after release, so the disposed state can still be
        // read through it.
        res.DisposeAsset(loaded);
        Assert.True(loaded.texture.IsDisposed);
    }

    /// <summary>
    /// One .txt file serves both types; the asset type alone decides whether text or bytes is
    /// filled.
    /// </summary>
    [Theory]
    [InlineData(AssetType.Text)]
    [InlineData(AssetType.Bytes)]
    public void Store_text_and_bytes_come_from_a_text_resource(AssetType type)
    {
        Write(store, "texts/hello.txt", "hello store"u8.ToArray());
        var (loaded, _) = LoadNow(new Asset("texts/hello", type, AssetPath.Resources));
        if (type == AssetType.Text) Assert.Equal("hello store", loaded!.text);
        else Assert.Equal("hello store"u8.ToArray(), loaded!.bytes);
    }

    [Fact]
    public void Store_sprites_are_every_picture_of_the_folder_named_after_its_file()
    {
        // The widths differ, 2 and 4, so the width check below proves that key "b" leads to its
        // own picture and not to the one of "a".
        Write(store, "icons/a.png", Pictures.Png(2, 2, Pictures.Red));
        Write(store, "icons/b.png", Pictures.Png(4, 4, Pictures.Blue));
        var (loaded, _) = LoadNow(new Asset("icons", AssetType.Sprites, AssetPath.Resources));
        Assert.Equal(["a", "b"], loaded!.sprites!.Keys.Order());
        Assert.Equal(4, loaded.sprites["b"].Rect.Width);
    }

    [Fact]
    public void A_store_sound_loads_by_its_resource_name()
    {
        // 400 frames at 8000 Hz last 0.05 s; the assertion counts sample frames, not time.
        Write(store, "sfx/ding.wav", Sounds.Wav(400, 8000));
        var (loaded, _) = LoadNow(new Asset("sfx/ding", AssetType.AudioClip, AssetPath.Resources));
        Assert.Equal(400, loaded!.audioClip!.Frames);
    }

    [Theory]
    [InlineData(AssetType.Sprite, "pics/none")]
    [InlineData(AssetType.Text, "texts/none")]
    [InlineData(AssetType.Sprites, "empty")]
    public void A_missing_or_empty_store_resource_is_a_failure(AssetType type, string url)
    {
        // The folder exists but holds no picture, so the Sprites case covers an empty folder and
        // not a missing one.
        Directory.CreateDirectory(Path.Combine(store, "empty"));
        var (loaded, failed) = LoadNow(new Asset(url, type, AssetPath.Resources));
        Assert.Null(loaded);
        Assert.NotNull(failed);
    }

    // ---- uncached loaders ----

    [Theory]
    [InlineData(false, false, "red")]
    [InlineData(true, false, "blue")]
    [InlineData(true, true, "blue")]
    public void The_uncached_texture_prefers_an_installed_copy_in_either_form(bool installed, bool installedReversed, string shown)
    {
        // Colour marks the source: red is the packaged copy, blue the installed one. Both share
        // one relative path, so only the order of lookup decides which is shown.
        Write(Packaged, "sub/u.png", Pictures.Png(2, 2, Pictures.Red));
        if (installed)
        {
            var png = Pictures.Png(2, 2, Pictures.Blue);
            // The reversed form has its bytes back to front and ".txt" added after the full name,
            // giving "u.png.txt".
            if (installedReversed) Write(Data.Dir, "sub/u.png.txt", Pictures.Reversed(png));
            else Write(Data.Dir, "sub/u.png", png);
        }
        // The prefix brings its own slash: "sub/" and "u.png" lead to "sub/u.png" in either
        // folder.
        res.searchPath = "sub/";
        Texture2D? texture = null;
        res.LoadTexture2DFromStreamingAsset("u.png", t => texture = t, readOnly: false);
        Settle(() => texture != null);

        Assert.Equal(shown == "red" ? Pictures.Red : Pictures.Blue, texture!.GetPixel32(0, 0));
        Assert.Equal(WrapMode.Clamp, texture.WrapMode);
        Assert.Null(res.GetAsset("u.png")); // the caller owns it
    }

    [Fact]
    public void A_missing_uncached_texture_reports_the_address_it_tried()
    {
        string? failedUrl = null;
        res.LoadTexture2DFromStreamingAsset("none.png", _ => { }, onLoadFailed: u => failedUrl = u);
        Settle(() => failedUrl != null);
        // Neither folder has the file, and the address reported is the packaged one.
        Assert.Equal(Packaged + "/none.png", failedUrl);
        Assert.Contains("ResManager>>>>> LoadTexture2DFromStreamingAsset Fail:" + Packaged + "/none.png", Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_uncached_sprite_covers_the_picture_with_the_pivot_given_and_stays_readable()
    {
        Write(Packaged, "s.png", Pictures.Png(6, 3, Pictures.Green));
        Sprite? sprite = null;
        res.LoadSpriteFromStreamingAsset("s.png", s => sprite = s, new Vector2(0, 1), meshType: SpriteMeshType.Tight);
        Settle(() => sprite != null);

        Assert.Equal(new Rect(0, 0, 6, 3), sprite!.Rect);
        // Extrude is not passed, so 0 is what this loader uses by default; atlas frames get 1
        // instead.
        Assert.Equal((new Vector2(0, 1), 0u, SpriteMeshType.Tight), (sprite.Pivot, sprite.Extrude, sprite.MeshType));
        Assert.True(((Texture2D)sprite.Texture).IsReadable);
    }
}
