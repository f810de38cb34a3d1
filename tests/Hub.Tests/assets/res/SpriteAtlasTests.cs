/*
 * Checks how ResManager turns an XML description and its picture into named sprites, and how it
 * fails on bad input. LoadAtlas writes both files to the packaged folder, requests the
 * description's address as a Sprites asset and waits until one of the callbacks answers. Failure
 * tests also look at the cache and the count of running loads, because a failed load must leave
 * neither behind. Two tests write their files directly, since they need one of the pair to be
 * absent.
 */
using System.Text;
using KivoUtils;
using VexaEngine;
using static KivoUtils.ResManager;

namespace Hub.Tests.Assets;

public sealed class SpriteAtlasTests : AssetTest
{
    readonly ResManager res;

    public SpriteAtlasTests()
    {
        res = ResManager.Instance;
    }

    (Asset? Loaded, Asset? Failed) LoadAtlas(string url, string description, byte[]? png = null, string? pngName = null)
    {
        Write(Packaged, url, Encoding.UTF8.GetBytes(description));
        // Dropping the last four characters removes ".xml", so "ui/atlas.xml" gets "ui/atlas.png";
        // the address must therefore end in a four-character extension unless pngName is given.
        // The default picture is 256 high, and the expected frame positions depend on that height.
        Write(Packaged, pngName ?? url[..^4] + ".png", png ?? Pictures.Png(64, 256, Pictures.Red));
        Asset? loaded = null, failed = null;
        res.LoadAsset(new Asset(url, AssetType.Sprites), a => loaded = a, a => failed = a);
        Settle(() => loaded != null || failed != null);
        return (loaded, failed);
    }

    /// <summary>
    /// Covers a slash in a name, a repeated name and a fractional position. The tests also use it
    /// under addresses whose picture is not at the imagePath given here.
    /// </summary>
    const string Atlas = """
        <?xml version="1.0" encoding="utf-8"?>
        <TextureAtlas imagePath="atlas.png">
          <sprite name="ui/btn" x="0" y="0" width="16" height="32"/>
          <sprite name="star" x="16" y="40" width="8" height="8"/>
          <!-- a later frame of the same name replaces the earlier one -->
          <sprite name="star" x="24.5" y="100" width="10" height="20"/>
        </TextureAtlas>
        """;

    [Fact]
    public void Frames_are_counted_from_the_top_in_the_description_and_from_the_bottom_in_the_sprites()
    {
        var (loaded, _) = LoadAtlas("ui/atlas.xml", Atlas);

        Assert.Equal(["star", "ui_btn"], loaded!.sprites!.Keys.Order());
        var btn = loaded.sprites["ui_btn"];
        // The vertical position is flipped as picture height - y - frame height: 256 - 0 - 32 =
        // 224. The slash in "ui/btn" has become an underscore in both the key and the sprite's
        // name.
        Assert.Equal(new Rect(0, 224, 16, 32), btn.Rect);
        Assert.Equal("ui_btn", btn.Name);
        Assert.Equal((0.5f, 0.5f, 100f, 1u), (btn.Pivot.X, btn.Pivot.Y, btn.PixelsPerUnit, btn.Extrude));
        // The later star wins: 256 - 100 - 20 = 136, where the first would give 256 - 40 - 8 =
        // 208. The half pixel in x is kept.
        Assert.Equal(new Rect(24.5f, 136, 10, 20), loaded.sprites["star"].Rect);
        Assert.Same(loaded.texture, btn.Texture);
        Assert.Equal(WrapMode.Clamp, loaded.texture!.WrapMode);
        Assert.Same(loaded, res.GetAsset("ui/atlas.xml"));
    }

    [Fact]
    public void The_atlas_picture_falls_back_to_its_reversed_form()
    {
        // Only "a.png.txt" is written, so the load can succeed only through the reversed form. The
        // picture is looked for beside "a.xml" under its name, not under the imagePath
        // "atlas.png".
        var reversed = Pictures.Reversed(Pictures.Png(64, 256, Pictures.Blue));
        var (loaded, _) = LoadAtlas("a.xml", Atlas, reversed, "a.png.txt");
        Assert.Equal(256, loaded!.texture!.Height);
        Assert.Equal(2, loaded.sprites!.Count);
    }

    [Fact]
    public void Releasing_an_atlas_frees_its_picture_and_drops_its_frames()
    {
        var (loaded, _) = LoadAtlas("ui/atlas.xml", Atlas);
        // The texture is held in a local so that its state can be checked whatever the release
        // clears on the asset.
        var texture = loaded!.texture!;
        res.DisposeAsset(loaded);
        Assert.True(texture.IsDisposed);
        Assert.Null(loaded.sprites);
    }

    // Descriptions come from downloaded content: every one of these is a failed load, never an exception.
    [Theory]
    [InlineData("not xml at all <<<")]
    [InlineData("<Atlas><sprite name=\"a\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/></Atlas>")]
    [InlineData("<TextureAtlas><sprite x=\"0\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>")]
    [InlineData("<TextureAtlas><sprite name=\"a\" x=\"zero\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>")]
    [InlineData("<TextureAtlas><sprite name=\"a\" x=\"0\" y=\"250\" width=\"4\" height=\"8\"/></TextureAtlas>")]
    [InlineData("<TextureAtlas><sprite name=\"a\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/>")]
    [InlineData("<!DOCTYPE TextureAtlas [<!ENTITY lol \"lol\"><!ENTITY lol2 \"&lol;&lol;&lol;&lol;\">]><TextureAtlas><sprite name=\"&lol2;\" x=\"0\" y=\"0\" width=\"4\" height=\"4\"/></TextureAtlas>")]
    public void A_malformed_description_is_a_failed_load(string description)
    {
        // A valid 64 by 256 picture accompanies each description, so the description alone causes
        // the failure. The frame at y 250 with height 8 is refused because it ends at 258, beyond
        // the 256 rows.
        var (loaded, failed) = LoadAtlas("bad.xml", description);
        Assert.Null(loaded);
        Assert.NotNull(failed);
        Assert.Null(res.GetAsset("bad.xml"));
        Assert.Contains("ResManager>>>>> Load error :StreamingAssets->bad.xml", Logs.Messages(LogLevel.Warning));
        // The failed load must also give back its place among the running ones.
        Assert.Equal(0, res.CurrentCount);
    }

    // A parser that processed the document type would read the file into the frame's text and load the atlas.
    [Fact]
    public void A_description_with_a_document_type_is_refused_and_its_external_entity_never_read()
    {
        var secret = Write(Data.Dir, "secret.txt", "TOP-SECRET"u8.ToArray());
        // Apart from the document type and its entity the atlas is well formed and its frame fits
        // the picture, so a failure here comes from those two.
        var description = $"""
            <?xml version="1.0"?>
            <!DOCTYPE TextureAtlas [<!ENTITY s SYSTEM "file://{secret}">]>
            <TextureAtlas><sprite name="a" x="0" y="0" width="4" height="4">&s;</sprite></TextureAtlas>
            """;
        var (loaded, failed) = LoadAtlas("x.xml", description);
        Assert.Null(loaded);
        Assert.NotNull(failed);
    }

    [Fact]
    public void An_atlas_without_its_picture_fails()
    {
        // Written directly because LoadAtlas would add a picture too.
        Write(Packaged, "lonely.xml", Encoding.UTF8.GetBytes(Atlas));
        Asset? failed = null;
        res.LoadAsset(new Asset("lonely.xml", AssetType.Sprites), _ => { }, a => failed = a);
        Settle(() => failed != null);
        Assert.Null(res.GetAsset("lonely.xml"));
    }

    [Fact]
    public void A_sprites_request_not_named_by_a_description_fails_instead_of_hanging()
    {
        // The file exists and is a valid picture, so what fails is the kind of request. Without a
        // callback Settle would run into its limit.
        Write(Packaged, "atlas.png", Pictures.Png(4, 4, Pictures.Red));
        Asset? failed = null;
        res.LoadAsset(new Asset("atlas.png", AssetType.Sprites), _ => { }, a => failed = a);
        Settle(() => failed != null);
        Assert.Equal(0, res.CurrentCount);
    }
}
