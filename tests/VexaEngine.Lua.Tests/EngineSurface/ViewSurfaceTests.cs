/*
 * Sets up cameras, images, sprites, texts and canvas groups from Lua and reads their properties
 * back. The constructor prepares what the tests share: the rounding function r and the globals
 * texture and sprite. Expected values include limits the engine applies, such as a fill amount or
 * alpha cut to 1, and rejected values must raise an error that names the member or type.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Cameras, sprites and images, texts and canvas groups from Lua.</summary>
public class ViewSurfaceTests : EngineSurfaceTest
{
    public ViewSurfaceTests()
    {
        Run("function r(x) return math.floor(x * 1000 + 0.5) / 1000 end");
        // The sprite covers the whole 64 x 32 texture and takes its name, which is why the image
        // test expects "atlas" and a width of 64.
        var texture = new Texture2D(64, 32) { Name = "atlas" };
        Lua["texture"] = texture;
        Lua["sprite"] = Sprite.Create(texture, new System.Numerics.Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void The_main_camera_is_found_set_up_and_converts_between_world_and_screen()
    {
        // An orthographic size of 5 is half the visible height, so 10 world units fill the
        // screen's 720 pixels at 72 per unit. World x = 1 therefore lands 72 pixels right of the
        // centre, 640 + 72 = 712. The screen z is the distance from the camera, 10, and
        // ScreenToWorld uses it to return to the starting point.
        var r = Run("""
            local o = VexaEngine.SceneObject.New("Main Camera")
            o.Tag = "MainCamera"
            local cam = o:AddComponent("Camera")
            o.Transform.Position = Vector3.New(0, 0, -10)
            cam.Orthographic = true
            cam.OrthographicSize = 5
            cam.BackgroundColor = Color.New(1, 0, 0, 1)
            local s = cam:WorldToScreen(Vector3.New(1, 0, 0))
            local w = cam:ScreenToWorld(s)
            local v = cam:WorldToViewport(Vector3.New(0, 0, 0))
            return VexaEngine.Camera.Main == cam, r(s.x), r(s.y), r(s.z), r(w.x), r(w.y), r(v.x), cam.BackgroundColor.r, cam.OrthographicSize
            """);
        Assert.Equal(new object?[] { true, 712.0, 360.0, 10.0, 1.0, 0.0, 0.5, 1.0, 5.0 }, r);
    }

    [Fact]
    public void Without_a_tagged_camera_Main_is_nil()
    {
        // A camera does exist, so the nil comes from the missing tag. The chunk still returns one
        // value, hence an array holding null and not an empty one.
        Assert.Equal(new object?[] { null }, Run("VexaEngine.SceneObject.New('cam'):AddComponent('Camera') return VexaEngine.Camera.Main"));
    }

    [Fact]
    public void Images_show_sprites_colours_and_fills()
    {
        // The fill amount of 1.5 is cut to 1. Enum members accept a value or a name, and GetName
        // turns a value back into its name. The image's object has a UIRect as its transform
        // although none was added by hand.
        var r = Run("""
            local img = VexaEngine.SceneObject.New("icon"):AddComponent("Image")
            img:SetSprite(sprite)
            img.Color = Color.New(0, 1, 0, 0.5)
            img.Type = VexaEngine.ImageType.Filled
            img.FillMethod = "Horizontal"
            img.FillAmount = 1.5
            img.RaycastTarget = false
            return img.Sprite.Name, img.Sprite.Rect.Width, img.Sprite.Texture == texture, img.Color.g, img.Color.a,
                   VexaEngine.ImageType.GetName(img.Type), img.FillAmount, img.RaycastTarget, img.UIRect == img.Transform
            """);
        Assert.Equal(new object?[] { "atlas", 64.0, true, 1.0, 0.5, "Filled", 1.0, false, true }, r);
    }

    [Fact]
    public void Raw_images_and_sprite_renderers_take_textures_and_sprites()
    {
        // The sprite is cut from a 32 x 32 part of the texture, so its width is 32 and not 64.
        var r = Run("""
            local raw = VexaEngine.SceneObject.New("raw"):AddComponent("RawImage")
            raw.Texture = texture
            raw.UvRect = VexaEngine.Rect.New(0, 0, 0.5, 1)
            local sr = VexaEngine.SceneObject.New("ball"):AddComponent("SpriteRenderer")
            sr.Sprite = VexaEngine.Sprite.Create(texture, VexaEngine.Rect.New(0, 0, 32, 32), Vector2.New(0.5, 0.5))
            sr.Color = Color.New(1, 1, 1, 0.25)
            sr.FlipX = true
            sr.SortingOrder = 3
            return raw.Texture.Width, raw.UvRect.Width, sr.Sprite.Rect.Width, sr.Color.a, sr.FlipX, sr.SortingOrder
            """);
        Assert.Equal(new object?[] { 64.0, 0.5, 32.0, 0.25, true, 3.0 }, r);
        // A 100 x 100 rectangle does not fit into the 64 x 32 texture.
        Assert.Contains("Sprite.Create", Fails("VexaEngine.Sprite.Create(texture, VexaEngine.Rect.New(0, 0, 100, 100), Vector2.New(0, 0))"));
    }

    [Fact]
    public void Texts_take_their_string_size_colour_and_alignment()
    {
        // The alignment is set by name and then compares equal to the enum value. The preferred
        // width depends on the font, so it is only checked to be positive.
        var r = Run("""
            local t = VexaEngine.SceneObject.New("label"):AddComponent("Text")
            t.Value = "Play"
            t.FontSize = 32
            t.Color = Color.New(0, 0, 1, 1)
            t.Alignment = "MiddleCenter"
            return t.Value, t.FontSize, t.Color.b, t.Alignment == VexaEngine.TextAnchor.MiddleCenter, t.PreferredWidth > 0
            """);
        Assert.Equal(new object?[] { "Play", 32.0, 1.0, true, true }, r);
        var error = Fails("VexaEngine.SceneObject.New('bad'):AddComponent('Text').FontSize = 0");
        Assert.Contains("Text.FontSize", error);
        Assert.Contains("font size must be above 0", error);
        Assert.Contains("TextAnchor", Fails("VexaEngine.SceneObject.New('bad2'):AddComponent('Text').Alignment = 'Sideways'"));
    }

    [Fact]
    public void Canvas_groups_keep_alpha_between_zero_and_one()
    {
        // The first alpha is stored before 3 is set and cut to 1. Switching Interactable off
        // leaves BlocksRaycasts at true.
        var r = Run("""
            local g = VexaEngine.SceneObject.New("group"):AddComponent("CanvasGroup")
            g.Alpha = 0.25
            local a = g.Alpha
            g.Alpha = 3
            g.Interactable = false
            return a, g.Alpha, g.Interactable, g.BlocksRaycasts
            """);
        Assert.Equal(new object?[] { 0.25, 1.0, false, true }, r);
    }
}
