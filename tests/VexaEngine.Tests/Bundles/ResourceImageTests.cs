/*
 * Loads textures and sprites through Resources from a temporary folder of 64x32 images. An image
 * with a .sprites.json beside it yields the listed slices, and one without yields a single sprite
 * covering the whole image. The tests also check when cached objects are replaced: after the
 * render device is shut down and after an unload. Dispose resets the static root before deleting
 * the folder.
 */
namespace VexaEngine.Tests.Bundles;

public sealed class ResourceImageTests : BundleTest
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("vexa-resources-img-");

    public ResourceImageTests()
    {
        // The decoders must be registered before a test loads an image as a texture or sprite.
        RenderAssets.RegisterDecoders();
        Resources.Root = root.FullName;
        var png = Texture2D.FromPixels(64, 32, Enumerable.Repeat(new Color32(9, 9, 9, 255), 64 * 32).ToArray()).EncodePng();
        Directory.CreateDirectory(Path.Combine(root.FullName, "ui"));
        File.WriteAllBytes(Path.Combine(root.FullName, "ui/sheet.png"), png);
        File.WriteAllBytes(Path.Combine(root.FullName, "ui/plain.png"), png);
        // Two slices side by side: the right one starts at x = 32 and is 32 wide, so it ends
        // exactly at the image's edge of 64.
        File.WriteAllText(Path.Combine(root.FullName, "ui/sheet.sprites.json"), """
            { "sprites": [ { "name": "left", "rect": [0, 0, 32, 32] }, { "name": "right", "rect": [32, 0, 32, 32], "pivot": [0, 1] } ] }
            """);
        File.WriteAllBytes(Path.Combine(root.FullName, "ui/bad.png"), png);
        // The same image with a slice 100 wide, which runs past its width of 64.
        File.WriteAllText(Path.Combine(root.FullName, "ui/bad.sprites.json"), """{ "sprites": [ { "name": "huge", "rect": [0, 0, 100, 32] } ] }""");
    }

    public override void Dispose()
    {
        Resources.ResetRoot();
        root.Delete(true);
        base.Dispose();
    }

    [Fact]
    public void Textures_and_whole_image_sprites_load_by_path()
    {
        var t = Resources.Load<Texture2D>("ui/plain")!;
        Assert.Equal((64, 32), (t.Width, t.Height));
        Assert.Equal(new Rect(0, 0, 64, 32), Resources.Load<Sprite>("ui/plain")!.Rect);
    }

    [Fact]
    public void Once_the_device_is_dropped_textures_and_sprites_load_again_on_the_one_in_use()
    {
        var texture = Resources.Load<Texture2D>("ui/plain")!;
        var sprite = Resources.LoadAll<Sprite>("ui/sheet")[0];
        Render.Shutdown(); // as a test drawing on a real window does before and after
        var again = Resources.Load<Texture2D>("ui/plain")!;
        // The cached texture belongs to the device that was dropped, so the cache has to notice
        // and decode the file again for the current one.
        Assert.NotSame(texture, again);
        Assert.Same(Render.Backend, again.Device);
        Assert.Same(Render.Backend, Resources.LoadAll<Sprite>("ui/sheet")[0].Texture.Device);
        Assert.NotSame(sprite, Resources.LoadAll<Sprite>("ui/sheet")[0]);
    }

    [Fact]
    public void All_sprites_of_one_resource_come_from_its_sheet()
    {
        var sprites = Resources.LoadAll<Sprite>("ui/sheet");
        Assert.Equal(["left", "right"], sprites.Select(s => s.Name));
        Assert.Equal(new Rect(32, 0, 32, 32), sprites[1].Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprites[1].Pivot);
        // Slices of a sheet share one texture, so freeing it through one of them affects the
        // others.
        Assert.Same(sprites[0].Texture, sprites[1].Texture);
        Assert.Single(Resources.LoadAll<Sprite>("ui/plain"));
    }

    [Fact]
    public void Unloading_a_sprite_frees_its_texture_and_the_next_load_decodes_again()
    {
        var sheet = Resources.LoadAll<Sprite>("ui/sheet");
        Resources.UnloadAsset(sheet[0]);
        // Unloading one slice disposes the texture its neighbour uses too, so the next load must
        // rebuild the sheet instead of handing out cached sprites.
        Assert.True(sheet[0].Texture.IsDisposed);
        var again = Resources.LoadAll<Sprite>("ui/sheet");
        Assert.NotSame(sheet[0], again[0]);
        Assert.False(again[0].Texture.IsDisposed);

        var whole = Resources.Load<Sprite>("ui/plain")!;
        Resources.UnloadAsset(whole);
        Assert.True(whole.Texture.IsDisposed);
        Assert.NotSame(whole, Resources.Load<Sprite>("ui/plain"));
    }

    [Fact]
    public void A_sheet_slice_outside_the_image_is_an_error_naming_the_sheet()
    {
        // The whole sheet is refused with an empty array, not null, and the log names both the
        // sheet file and the slice.
        Assert.Empty(Resources.LoadAll<Sprite>("ui/bad"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("bad.sprites.json") && m.Contains("sprite 'huge' lies outside the 64x32 image"));
    }
}
