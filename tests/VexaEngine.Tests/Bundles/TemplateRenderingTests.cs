/*
 * Checks that templates can build UI rectangles and fill sprite and texture fields from images
 * held in a bundle. Each test writes a bundle in memory with BundleWriter, loads it through
 * AssetBundle.LoadFromMemory, then instantiates a template or loads assets from it directly. The
 * image tests depend on the decoders registered in the constructor. Later tests cover component
 * properties, disposal of decoded textures on unload, and the error for an asset of the wrong
 * kind.
 */
using System.Numerics;

namespace VexaEngine.Tests.Bundles;

/// <summary>Templates with UI rectangles and with sprites and textures decoded from bundle images.</summary>
public sealed class TemplateRenderingTests : BundleTest
{
    public TemplateRenderingTests() => RenderAssets.RegisterDecoders();

    /// <summary>
    /// Encodes a real single-colour image, because the decoders have to read it back; 8 by 4 needs
    /// an array of 32 pixels.
    /// </summary>
    static byte[] Png(int w, int h) => Texture2D.FromPixels(w, h, Enumerable.Repeat(new Color32(200, 100, 50, 255), w * h).ToArray()).EncodePng();

    [Fact]
    public void Rect_nodes_become_UI_rectangles_laid_out_from_their_data()
    {
        var w = new BundleWriter("ui.vexa3d");
        w.Add("Panel.template.json", AssetKind.Template, Utf8("""
            { "root": { "name": "Panel", "rect": { "sizeDelta": [400, 300] },
                "children": [ { "name": "Corner", "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -20], "sizeDelta": [50, 40] } } ] } }
            """));
        var root = AssetBundle.LoadFromMemory(w.ToArray())!.LoadAsset<ObjectTemplate>("Panel")!.Instantiate();
        // The "rect" key in the node is what gives the object a UIRect in place of a plain
        // Transform.
        var panel = Assert.IsType<UIRect>(root.Transform);
        Assert.Equal(new Vector2(400, 300), panel.SizeDelta);
        var corner = Assert.IsType<UIRect>(root.Transform.Find("Corner"));
        Assert.Equal(new Vector2(1, 1), corner.AnchorMax);
        Assert.Equal(new Vector2(-10, -20), corner.AnchoredPosition);
        // Anchored to the panel's top right (200, 150 from its centre), its pivot sits 10 left and 20 below that corner.
        Assert.Equal(190f, corner.LocalPosition.X, 3);
        Assert.Equal(130f, corner.LocalPosition.Y, 3);
        // The rectangle is relative to the pivot. With pivot (1, 1) it starts at minus the full
        // size, (-50, -40), and ends at (0, 0); in the panel it therefore spans x 140 to 190 and y
        // 90 to 130.
        Assert.Equal(new Rect(-50, -40, 50, 40), corner.Rect);
    }

    [Fact]
    public void Image_assets_fill_sprite_and_texture_fields()
    {
        var w = new BundleWriter("art.vexa3d");
        w.Add("logo.png", AssetKind.Texture, Png(8, 4));
        w.Add("Logo.template.json", AssetKind.Template, Utf8("""
            { "root": { "name": "Logo", "components": [ { "type": "TemplateVisual",
                "fields": { "sprite": { "asset": "logo" }, "texture": { "asset": "logo.png" }, "frames": [ { "asset": "logo" }, { "asset": "logo" } ] } } ] } }
            """));
        var b = AssetBundle.LoadFromMemory(w.ToArray())!;
        var v = b.LoadAsset<ObjectTemplate>("Logo")!.Instantiate().GetComponent<TemplateVisual>()!;
        // The sprite covers the whole 8 by 4 image.
        Assert.Equal(new Rect(0, 0, 8, 4), v.sprite!.Rect);
        Assert.Equal((8, 4), (v.texture!.Width, v.texture.Height));
        Assert.Equal(2, v.frames.Length);
        Assert.Same(v.sprite, v.frames[0]);
        // "logo" and "logo.png" resolve to one cached sprite, so the field, the array elements and
        // a direct load share it.
        Assert.Same(b.LoadAsset<Sprite>("logo.png"), v.sprite);
    }

    [Fact]
    public void Engine_components_take_their_settings_through_properties()
    {
        var w = new BundleWriter("art.vexa3d");
        w.Add("logo.png", AssetKind.Texture, Png(8, 4));
        // The keys here are public property names, where other templates name fields, and the
        // colour is given as four numbers from 0 to 1.
        w.Add("Logo.template.json", AssetKind.Template, Utf8("""
            { "root": { "name": "Logo", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "logo" }, "Color": [1, 0, 0, 0.5], "FlipX": true } } ] } }
            """));
        var r = AssetBundle.LoadFromMemory(w.ToArray())!.LoadAsset<ObjectTemplate>("Logo")!.Instantiate().GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Rect(0, 0, 8, 4), r.Sprite!.Rect);
        Assert.Equal(new Color(1, 0, 0, 0.5f), r.Color);
        Assert.True(r.FlipX);
    }

    [Fact]
    public void Unloading_a_bundle_with_its_objects_frees_decoded_textures()
    {
        var w = new BundleWriter("art.vexa3d");
        w.Add("logo.png", AssetKind.Texture, Png(8, 4));
        var b = AssetBundle.LoadFromMemory(w.ToArray())!;
        var sprite = b.LoadAsset<Sprite>("logo")!;
        var texture = b.LoadAsset<Texture2D>("logo")!;
        // The sprite carries a texture of its own, separate from the one loaded as Texture2D, so
        // unloading has two textures to dispose.
        Assert.NotSame(texture, sprite.Texture);
        b.Unload(true);
        Assert.True(sprite.Texture.IsDisposed);
        Assert.True(texture.IsDisposed);
    }

    [Fact]
    public void A_text_asset_where_a_sprite_is_wanted_names_the_field()
    {
        var w = new BundleWriter("art.vexa3d");
        w.Add("notes.txt", AssetKind.Text, Utf8("x"));
        w.Add("Logo.template.json", AssetKind.Template, Utf8("""
            { "root": { "name": "Logo", "components": [ { "type": "TemplateVisual", "fields": { "sprite": { "asset": "notes.txt" } } } ] } }
            """));
        // The whole chain is inside the lambda, so the test holds whether loading or instantiating
        // raises the error.
        var e = Assert.Throws<TemplateException>(() => AssetBundle.LoadFromMemory(w.ToArray())!.LoadAsset<ObjectTemplate>("Logo")!.Instantiate());
        Assert.Contains("field 'sprite': asset 'notes.txt' of bundle 'art.vexa3d' is Text, which does not fit Sprite", e.Message);
    }
}
