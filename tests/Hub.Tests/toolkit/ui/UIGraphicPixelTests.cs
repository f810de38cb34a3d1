/*
 * Draws rounded images and a gradient on an overlay canvas and compares chosen pixels with the
 * expected colours. Each test hands OverlayPixels.Check two functions: the first puts the graphic
 * on the canvas, the second samples the result through px. The coordinates of px are fractions of
 * the screen, with y counted up from the bottom.
 */
using System.Numerics;
using VexaEngine;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Toolkit.UI;

/// <summary>The UI mesh graphics drawn on the test window's device and read back.</summary>
public class UIGraphicPixelTests
{
    [Fact]
    public void A_rounded_image_leaves_its_corners_out() => OverlayPixels.Check(canvas =>
    {
        var img = OverlayPixels.Stretched<RoundedImage>(canvas);
        img.Size = new Vector2(Screen.Width, Screen.Height);
        img.RoundEdges = Screen.Width * 0.3f / 100; // a radius of 30% of the side
        img.enableRightBottom = false;
        img.Color = new Color(1, 0.5f, 0, 1);
    }, px =>
    {
        var orange = Rgba(255, 128, 0, 255);
        Near(orange, px(0.5f, 0.5f));
        Near(orange, px(0.02f, 0.5f));  // the middle of an edge
        Near(orange, px(0.5f, 0.98f));
        // This point is 0.38 from its arc's centre at (0.3, 0.7), past the radius of 0.3; (0.12,
        // 0.88) below is only 0.25 away.
        Near(Rgba(0, 0, 0, 255), px(0.03f, 0.97f)); // rounded corners: outside the arc
        Near(Rgba(0, 0, 0, 255), px(0.97f, 0.97f));
        Near(Rgba(0, 0, 0, 255), px(0.03f, 0.03f));
        Near(orange, px(0.97f, 0.03f));             // the sharp one
        Near(orange, px(0.12f, 0.88f));             // inside the arc (its centre is at 0.3, 0.7)
    });

    [Fact]
    public void A_rounded_image_maps_its_texture_over_the_shape() => OverlayPixels.Check(canvas =>
    {
        var img = OverlayPixels.Stretched<RoundedImage>(canvas);
        img.Size = new Vector2(Screen.Width, Screen.Height);
        img.RoundEdges = 0.05f;
        // Two red texels, then two blue: 0.2 and 0.8 each fall between texels of one colour, so
        // filtering cannot mix them.
        img.texture = Texture2D.FromPixels(4, 1, [Rgba(255, 0, 0, 255), Rgba(255, 0, 0, 255), Rgba(0, 0, 255, 255), Rgba(0, 0, 255, 255)]);
    }, px =>
    {
        Near(Rgba(255, 0, 0, 255), px(0.2f, 0.5f));
        Near(Rgba(0, 0, 255, 255), px(0.8f, 0.5f));
    });

    [Fact]
    public void A_gradient_runs_from_the_bottom_colour_to_the_top_colour() => OverlayPixels.Check(canvas =>
    {
        var img = OverlayPixels.FullImage(canvas);
        img.AddComponent<Gradient>().SetColors(new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255));
    }, px =>
    {
        Near(Rgba(255, 0, 0, 255), px(0.5f, 0.995f), 8);
        Near(Rgba(0, 0, 255, 255), px(0.5f, 0.005f), 8);
        Near(Rgba(128, 0, 128, 255), px(0.5f, 0.5f), 6);
        // Here blue is about 191 and red about 64, so the gap of 127 clears the limit of 80.
        var quarter = px(0.3f, 0.25f);
        Assert.True(quarter.B > quarter.R + 80, $"a quarter of the way up is mostly the bottom colour: {quarter}");
    });
}
