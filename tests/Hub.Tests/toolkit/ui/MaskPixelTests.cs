using System.Numerics;
using KivoSprite;
using KivoUGUI;
using KivoUSprite;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Toolkit.UI;

/// <summary>The mask components with the engine's clipping shaders, drawn on the test window's device and read back.</summary>
public class MaskPixelTests
{
    const int Size = 32;
    static readonly Color32 Red = Rgba(255, 0, 0, 255), Black = Rgba(0, 0, 0, 255);

    /// <summary>An orthographic camera showing world x and y from −1 to 1 on a 32 x 32 target.</summary>
    static (HeadlessHost Host, RenderTexture Target) World()
    {
        var host = new HeadlessHost();
        var target = new RenderTexture(Size, Size);
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1;
        cam.Target = target;
        cam.BackgroundColor = Color.Black;
        return (host, target);
    }

    /// <summary>A red 2 x 2 unit mesh sprite drawn with the shader.</summary>
    static USprite RedSquare(string shader, Transform? parent = null)
    {
        var o = new SceneObject("sprite");
        if (parent != null) o.Transform.SetParent(parent, false);
        var u = o.AddComponent<USprite>();
        u.material = new Material(Shader.Find(shader)!);
        var texture = Texture2D.FromPixels(2, 2, [Red, Red, Red, Red]);
        u.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1);
        return u;
    }

    // Sprites of 2 pixels at 1 pixel per unit: the quad covers 0.02 units; scale it up to the view.
    static void Fill(USprite u) => u.Transform.LocalScale = new Vector3(100, 100, 1);

    static Color32 At(Color32[] px, float x, float y) => px[(int)((y + 1) / 2 * Size) * Size + (int)((x + 1) / 2 * Size)];

    [Fact]
    public void A_sprite_mask_keeps_only_what_lies_inside_it() => RenderThread.Run(() =>
    {
        var (host, target) = World();
        using (host)
        using (target)
        {
            var u = RedSquare(Shader.SpriteMaskName);
            Fill(u);
            var mask = new SceneObject("mask").AddComponent<SpriteMask>();
            mask.maskSize = new Rect(-1, -1, 1, 2); // the left half
            mask.maskMaterials = [u.material];
            host.RunFrames(2);
            var px = target.ReadPixels();
            Near(Red, At(px, -0.5f, 0.5f));
            Near(Red, At(px, -0.9f, -0.9f));
            Near(Black, At(px, 0.5f, 0));
            Near(Black, At(px, 0.1f, -0.8f));

            mask.maskType = SpriteMask.MaskType.None;
            host.RunFrames(1);
            Near(Red, At(target.ReadPixels(), 0.5f, 0));
        }
    });

    [Fact]
    public void A_mask_turned_with_its_sprite_clips_along_its_own_edges() => RenderThread.Run(() =>
    {
        var (host, target) = World();
        using (host)
        using (target)
        {
            // Both under one parent turned an eighth: the mask keeps the sprite's own left half, a
            // half of the diamond the world sees, along the turned edge (a world box round the mask's
            // corners would keep other parts).
            var parent = new SceneObject("turned").Transform;
            parent.LocalEulerAngles = new Vector3(0, 0, 45);
            var u = RedSquare(Shader.SpriteMaskName, parent);
            Fill(u);
            u.rotatePerspective = false;
            var maskObject = new SceneObject("mask");
            maskObject.Transform.SetParent(parent, false);
            var mask = maskObject.AddComponent<SpriteMask>();
            mask.maskType = SpriteMask.MaskType.MaskCanRotate;
            mask.maskSize = new Rect(-1, -1, 1, 2);
            mask.maskMaterials = [u.material];
            host.RunFrames(2);
            var px = target.ReadPixels();
            Near(Red, At(px, -0.354f, -0.354f));  // the sprite's own (-0.5, 0)
            Near(Black, At(px, 0.354f, 0.354f));  // its own (0.5, 0)
            Near(Red, At(px, 0.3f, -0.6f));       // right of the world's middle, still on the kept side
            Near(Black, At(px, -0.5f, 0.6f));     // left of the world's middle, on the other side
        }
    });

    [Fact]
    public void A_per_renderer_mask_clips_a_turned_sprite_along_the_masks_edges() => RenderThread.Run(() =>
    {
        var (host, target) = World();
        using (host)
        using (target)
        {
            var u = RedSquare(Shader.SpriteMask2Name);
            u.Transform.LocalScale = new Vector3(60, 60, 1); // a diamond once turned
            u.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            u.rotatePerspective = false;
            var mask = new SceneObject("mask").AddComponent<SpriteMask2>();
            mask.maskSize = new Rect(-2, -2, 2, 4); // the world's left half
            mask.maskRenderer = [u.meshRenderer];
            host.RunFrames(2);
            var px = target.ReadPixels();
            Near(Red, At(px, -0.3f, 0));
            Near(Red, At(px, -0.1f, 0.3f));
            Near(Red, At(px, -0.2f, -0.4f));   // below the sprite's own diagonal: only the mask's edge counts
            Near(Black, At(px, 0.1f, 0.4f));
            Near(Black, At(px, 0.1f, 0));
            Near(Black, At(px, 0.3f, -0.2f));
            Near(Black, At(px, -0.8f, 0.8f)); // outside the diamond
        }
    });

    [Fact]
    public void A_ui_mask_clips_an_image_to_its_rectangle() => OverlayPixels.Check(canvas =>
    {
        var image = OverlayPixels.FullImage(canvas);
        image.Color = Color.Green;
        image.Material = new Material(Shader.Find(Shader.UIMaskName)!);
        // At the canvas centre, a quarter of the screen's width on each side.
        var maskObject = new SceneObject("mask", typeof(UIRect));
        maskObject.Transform.SetParent(canvas.Rect, false);
        var mask = maskObject.AddComponent<UIMask>();
        mask.maskSize = new Rect(-Screen.Width / 4f, -Screen.Height / 4f, Screen.Width / 2f, Screen.Height / 2f);
        mask.maskMaterials = [image.Material];
    }, px =>
    {
        Near(Rgba(0, 255, 0, 255), px(0.5f, 0.5f));
        Near(Rgba(0, 255, 0, 255), px(0.3f, 0.7f));
        Near(Black, px(0.1f, 0.5f));
        Near(Black, px(0.5f, 0.9f));
        Near(Black, px(0.85f, 0.15f));
    });
}
