/*
 * Draws tiny textures into small render textures on the render thread and reads the pixels back to
 * see how filter, wrap and mipmap settings were applied. Stretch is the shared path for the
 * one-row tests; the mipmap tests draw into a single pixel so that the texture is strongly
 * minified. Expected values follow from where pixel centres fall in the texture, so changing a
 * target or texture size means working them out again.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Filter, wrap and mipmap settings as the device samples them.</summary>
public class SamplingPixelTests
{
    /// <summary>Draws texture coordinates 0..uMax across a target of the given width, one row high.</summary>
    static Color32[] Stretch(Texture tex, int width, float uMax)
    {
        using var rt = new RenderTexture(width, 1);
        var m = new Material(Shader.Find(Shader.DefaultName)!);
        m.SetFloat("_BlendSrc", 1);
        m.SetFloat("_BlendDst", 0);
        m.MainTex = tex;
        RenderTexture.Active = rt;
        ImmediateDraw.PushPixelProjection();
        ImmediateDraw.SetMaterial(m);
        ImmediateDraw.Begin(ImmediatePrimitive.Quads);
        ImmediateDraw.TexCoord(0, 0); ImmediateDraw.Vertex(0, 0);
        ImmediateDraw.TexCoord(0, 1); ImmediateDraw.Vertex(0, 1);
        ImmediateDraw.TexCoord(uMax, 1); ImmediateDraw.Vertex(width, 1);
        ImmediateDraw.TexCoord(uMax, 0); ImmediateDraw.Vertex(width, 0);
        ImmediateDraw.End();
        ImmediateDraw.PopProjection();
        // Active is static, so it is cleared before the target is disposed; later drawing must not
        // be aimed at it.
        RenderTexture.Active = null;
        return rt.ReadPixels();
    }

    static Texture2D BlackWhite()
        => Texture2D.FromPixels(2, 1, [Rgba(0, 0, 0, 255), Rgba(255, 255, 255, 255)]);

    [Fact]
    public void Point_filtering_keeps_texels_sharp_and_bilinear_blends_them() => RenderThread.Run(() =>
    {
        var tex = BlackWhite();
        tex.WrapMode = WrapMode.Clamp;
        tex.FilterMode = FilterMode.Point;
        var sharp = Stretch(tex, 8, 1);
        // The eight pixel centres fall at u 1/16, 3/16 .. 15/16: four lie below the texel boundary
        // at 0.5 and four above.
        Assert.Equal(4, sharp.Count(p => p.R == 0));
        Assert.Equal(4, sharp.Count(p => p.R == 255));
        tex.FilterMode = FilterMode.Bilinear;
        var smooth = Stretch(tex, 8, 1);
        // Pixel 3 has its centre at u 0.4375, which is 0.375 of the way from the black texel's
        // centre to the white one's: about 96. Pixel 4 mirrors it at about 159.
        Assert.Contains(smooth, p => p.R is > 40 and < 215);
        Assert.True(smooth[3].R < smooth[4].R);
    });

    /// <summary>
    /// At u 1.25 Repeat reads 0.25 (black), Clamp stays on the last texel (white) and Mirror reads
    /// 0.75 (white); at 1.75 they give white, white and black.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Repeat, 0, 255, 0, 255)]
    [InlineData(WrapMode.Clamp, 0, 255, 255, 255)]
    [InlineData(WrapMode.Mirror, 0, 255, 255, 0)]
    public void Wrap_mode_decides_what_lies_past_the_edge(WrapMode wrap, int a, int b, int c, int d) => RenderThread.Run(() =>
    {
        var tex = BlackWhite();
        tex.FilterMode = FilterMode.Point;
        tex.WrapMode = wrap;
        var px = Stretch(tex, 4, 2); // u runs 0..2: texel centres at u 0.25, 0.75, 1.25, 1.75
        Assert.Equal(new[] { a, b, c, d }, px.Select(p => (int)p.R).ToArray());
    });

    [Fact]
    public void Trilinear_with_mipmaps_averages_a_minified_texture() => RenderThread.Run(() =>
    {
        // 4x4, white only in the middle 2x2: a quarter of it is white.
        var px = new Color32[16];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                px[y * 4 + x] = x is 1 or 2 && y is 1 or 2 ? Rgba(255, 255, 255, 255) : Rgba(0, 0, 0, 255);
        var mipmapped = Texture2D.FromPixels(4, 4, px, mipmaps: true);
        mipmapped.FilterMode = FilterMode.Trilinear;
        var plain = Texture2D.FromPixels(4, 4, px);
        plain.FilterMode = FilterMode.Trilinear; // no mipmaps: falls back to bilinear

        Color32 OnePixel(Texture t)
        {
            using var rt = new RenderTexture(1, 1);
            var m = new Material(Shader.Find(Shader.DefaultName)!);
            RenderTexture.Active = rt;
            Render.Clear(Color.Black);
            ImmediateDraw.PushPixelProjection();
            Render.DrawTexture(new Rect(0, 0, 1, 1), t, m);
            ImmediateDraw.PopProjection();
            RenderTexture.Active = null;
            return rt.ReadPixels()[0];
        }

        // The smallest level holds the average of 4 white texels in 16: 255 / 4 is about 64.
        Near(Rgba(64, 64, 64, 255), OnePixel(mipmapped), 8);
        // Without mipmaps the pixel's centre lands on the corner shared by the four middle texels,
        // all white, so bilinear blending misses the black border.
        Near(Rgba(255, 255, 255, 255), OnePixel(plain), 2);
    });

    [Theory]
    [InlineData(true, 64)]
    [InlineData(false, 255)]
    public void Render_texture_mipmaps_follow_what_was_drawn(bool mipmaps, int expected) => RenderThread.Run(() =>
    {
        // The canvas gets a white 2x2 middle on black, again a quarter: 64 if the probe reads the
        // smallest mipmap, 255 if it can only blend the four middle texels.
        using var canvas = new RenderTexture(4, 4, mipmaps) { FilterMode = FilterMode.Trilinear };
        var m = new Material(Shader.Find(Shader.DefaultName)!);
        RenderTexture.Active = canvas;
        Render.Clear(Color.Black);
        ImmediateDraw.PushPixelProjection();
        Render.DrawTexture(new Rect(1, 1, 2, 2), Render.WhiteTexture, m);
        ImmediateDraw.PopProjection();
        using var probe = new RenderTexture(1, 1);
        RenderTexture.Active = probe; // leaving the canvas remakes its mipmaps
        ImmediateDraw.PushPixelProjection();
        Render.DrawTexture(new Rect(0, 0, 1, 1), canvas, m);
        ImmediateDraw.PopProjection();
        RenderTexture.Active = null;
        Near(Rgba(expected, expected, expected, 255), probe.ReadPixels()[0], 8);
    });
}
