/*
 * Runs short Lua scripts against an animated panel and a masked rounded image, then checks the
 * result from C#. Scripts leave objects in Lua globals, which later snippets and assertions read
 * back, while frames advance only when a test asks for them.
 */
using System.Numerics;
using Hub.Tests.Lua;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

/// <summary>The UI toolkit as a Lua script uses it.</summary>
public class UIToolkitLuaTests : LuaSurfaceTest
{
    [Fact]
    public void A_script_slides_a_panel_in_and_hears_when_it_is_done()
    {
        // The panel is inactive while the animation is added and configured, so direction,
        // distance and time are set before activation.
        Run("""
            local V = VexaEngine
            panel = V.SceneObject.New("panel")
            panel:AddComponent("UIRect")
            panel:SetActive(false)
            anim = panel:AddComponent("AppearAnim")
            anim.direction = "Down"
            anim.moveDistance = 300
            anim.appearTime = 0.5
            panel:SetActive(true)
            done = false
            """);
        // Despite the script's SetActive(true), the panel is expected to be hidden again and
        // parked 300 units up, waiting for Appear.
        Assert.Equal(false, Value("return panel.ActiveSelf"));
        Assert.Equal(300.0, Convert.ToDouble(Value("return panel.Transform.AnchoredPosition.y")), 3);
        Run("anim:Appear(true, function() done = true end)");
        Host.RunFrames(31);
        Assert.Equal(true, Value("return done"));
        Assert.Equal(0.0, Convert.ToDouble(Value("return panel.Transform.AnchoredPosition.y")), 3);
    }

    [Fact]
    public void A_script_shapes_a_rounded_image_and_masks_ui()
    {
        // The canvas must exist first, because the script looks it up by name to parent the image.
        new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        Run("""
            local V = VexaEngine
            local o = V.SceneObject.New("round")
            o:AddComponent("UIRect")
            o.Transform:SetParent(V.SceneObject.Find("canvas").Transform, false)
            img = o:AddComponent("RoundedImage")
            img.CornerVertexCount = 3
            img.Size = Vector2.New(200, 100)
            local m = o:AddComponent("KivoUGUI.UIMask")
            m.maskMaterials = { V.Material.New(V.Shader.Find("Vexa/UIMask")) }
            m.maskSize = V.Rect.New(0, 0, 50, 20)
            """);
        Host.RunFrames(1);
        var img = SceneObject.Find("round")!.GetComponent<RoundedImage>()!;
        // Three vertices for each of four corners, plus one, make 13.
        Assert.Equal(13, img.CanvasRenderer.VertexCount);
        var mask = img.GetComponent<KivoUGUI.UIMask>()!;
        var at = mask.Transform.Position; // the canvas centre
        // The clip vector holds a centre and a size; the mask rectangle's zero offset leaves the
        // centre at the object's position.
        Assert.Equal(new Vector4(at.X, at.Y, 50, 20), mask.maskMaterials[0]!.GetVector("_UIClipRect"));
    }
}
