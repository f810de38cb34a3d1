/*
 * Checks textures, render textures, image decoding and sprite batching against a null device that
 * stores real pixels. The constructor installs a device of its own as the render backend and
 * Dispose shuts it down, so the tests share no device state. Many compare two places: the CPU copy
 * held by a texture and the pixels the device holds, which change only on an upload. Tests that
 * draw to a render texture make it the active target and reset that before they end.
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

/// <summary>The headless device keeps sizes and pixels, so uploads, clears and read-backs work without a window.</summary>
public sealed class NullDeviceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this device starts with no
    /// textures and its counters at zero.
    /// </summary>
    readonly NullRenderBackend device = new();

    public NullDeviceTests()
    {
        // Whatever backend was in use is shut down before this one takes its place, because the
        // render backend is shared static state.
        Render.Shutdown();
        Render.UseBackend(device);
    }

    public void Dispose() => Render.Shutdown();

    [Fact]
    public void Set_pixels_reach_the_device_only_at_apply()
    {
        var t = new Texture2D(2, 2);
        var red = PixelAssert.Rgba(255, 0, 0, 255);
        t.SetPixel(1, 0, Color.Red);
        Assert.Equal(red, t.GetPixel32(1, 0));
        // Pixel (1, 0) is at index 0 x 2 + 1 = 1 of the device's array, and it still has its old
        // value because SetPixel touches only the CPU copy.
        Assert.NotEqual(red, device.TexturePixels(t.DeviceTexture)[1]);
        t.Apply();
        Assert.Equal(red, device.TexturePixels(t.DeviceTexture)[1]);
        Assert.Equal(2, t.Width);
    }

    [Fact]
    public void Released_cpu_copy_makes_the_texture_unreadable_but_keeps_its_size()
    {
        var t = Texture2D.FromPixels(3, 1, [new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12)]);
        // Apply uploads before it lets go of the CPU copy, so the device still has the middle
        // pixel after reading through the texture is refused.
        t.Apply(releaseCpuCopy: true);
        Assert.False(t.IsReadable);
        Assert.Equal((3, 1), (t.Width, t.Height));
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixelData());
        Assert.Contains("not readable", e.Message);
        Assert.Equal(new Color32(5, 6, 7, 8), device.TexturePixels(t.DeviceTexture)[1]);
    }

    [Fact]
    public void Cleared_render_texture_reads_back_the_clear_colour()
    {
        var rt = new RenderTexture(4, 3);
        Assert.All(rt.ReadPixels(), p => Assert.Equal(default, p));
        RenderTexture.Active = rt;
        Render.Clear(new Color(0, 1, 0, 0.5f));
        RenderTexture.Active = null;
        // The alpha of 0.5 becomes 0.5 x 255 = 127.5, stored as 128.
        Assert.All(rt.ReadPixels(), p => Assert.Equal(PixelAssert.Rgba(0, 255, 0, 128), p));
        Assert.Equal(12, rt.ReadPixels().Length);
    }

    [Fact]
    public void Read_pixels_copies_a_block_of_the_active_target_into_a_texture()
    {
        var rt = new RenderTexture(8, 8);
        RenderTexture.Active = rt;
        Render.Clear(Color.Blue);
        var t = new Texture2D(4, 4);
        // Copies the 2 x 2 block at (2, 2) of the target to (1, 1) in the texture, filling columns
        // and rows 1 to 2 and leaving the border untouched.
        t.ReadPixels(new Rect(2, 2, 2, 2), 1, 1);
        // The block would run from 6 to 10 on a target 8 wide. Had it been copied in part, it
        // would have coloured (0, 0), which is checked below to be unchanged.
        Assert.Throws<ArgumentException>(() => t.ReadPixels(new Rect(6, 6, 4, 4), 0, 0));
        RenderTexture.Active = null;
        Assert.Equal(PixelAssert.Rgba(0, 0, 255, 255), t.GetPixel32(1, 1));
        Assert.Equal(PixelAssert.Rgba(0, 0, 255, 255), t.GetPixel32(2, 2));
        Assert.Equal(default, t.GetPixel32(0, 0));
        Assert.Equal(default, t.GetPixel32(3, 3));
    }

    [Fact]
    public void Resizing_a_render_texture_remakes_it_cleared()
    {
        var rt = new RenderTexture(4, 4);
        RenderTexture.Active = rt;
        Render.Clear(Color.White);
        // Changing the size drops the old contents, yet the same object stays the active target,
        // so callers need not set it again. The new pixel count is 6 x 4 = 24.
        rt.Width = 6;
        Assert.Same(rt, RenderTexture.Active);
        Assert.Equal(24, rt.ReadPixels().Length);
        Assert.All(rt.ReadPixels(), p => Assert.Equal(default, p));
        RenderTexture.Active = null;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, new byte[] { 10, 20, 30, 40 })]
    [InlineData(TextureFormat.ARGB32, new byte[] { 40, 10, 20, 30 })]
    public void Raw_bytes_follow_the_texture_format(TextureFormat format, byte[] raw)
    {
        var t = new Texture2D(1, 1, format);
        t.SetPixelData([new Color32(10, 20, 30, 40)]);
        // Writing and reading are checked separately, so a channel order wrong in both directions
        // cannot cancel out. ARGB32 puts the alpha 40 first.
        Assert.Equal(raw, t.GetRawBytes());
        var u = new Texture2D(1, 1, format);
        u.SetRawBytes(raw);
        Assert.Equal(new Color32(10, 20, 30, 40), u.GetPixel32(0, 0));
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_row_order()
    {
        // Four different pixels on two rows would expose a vertical flip. The last has zero alpha
        // but non-zero colour, so it would also expose colour lost through premultiplying.
        var px = new Color32[] { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 128), new(1, 2, 3, 0) };
        var t = Texture2D.FromPixels(2, 2, px);
        var png = t.EncodePng();
        Assert.Equal(0x89, png[0]);
        var back = Texture2D.FromImageBytes(png);
        Assert.Equal((2, 2), (back.Width, back.Height));
        Assert.Equal(px, back.GetPixelData());
    }

    /// <summary>
    /// A hand-built baseline JPEG: one 8x8 grey block of level 200 (all quantisers 1, a DC-only
    /// scan with one-symbol Huffman tables).
    /// </summary>
    static byte[] GreyJpeg()
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xDB, 0x00, 0x43, 0x00 };
        // One entry for each of the 64 coefficients of a block; a quantiser of 1 leaves the coded
        // value unscaled.
        b.AddRange(Enumerable.Repeat((byte)1, 64));
        b.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x08, 0x00, 0x08, 0x01, 0x01, 0x11, 0x00 });
        b.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x14, 0x00, 0x01 }); b.AddRange(new byte[15]); b.Add(0x0A); // DC: category 10
        b.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x14, 0x10, 0x01 }); b.AddRange(new byte[15]); b.Add(0x00); // AC: end of block
        b.AddRange(new byte[] { 0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00 });
        b.AddRange(new byte[] { 0x48, 0x0F, 0xFF, 0xD9 }); // DC 576 = 8 x (200 - 128), then end of block
        return b.ToArray();
    }

    [Fact]
    public void Jpeg_bytes_decode()
    {
        var t = Texture2D.FromImageBytes(GreyJpeg());
        Assert.Equal((8, 8), (t.Width, t.Height));
        // The tolerance of 1 leaves room for rounding in the decoder's inverse transform.
        PixelAssert.Near(new Color32(200, 200, 200, 255), t.GetPixel32(3, 3), 1);
    }

    [Fact]
    public void Window_capture_is_a_png_of_the_frame()
    {
        // No render texture is active here, so the clear goes to the window's own frame, which the
        // capture then reads.
        Render.Clear(Color.Green);
        var back = Texture2D.FromImageBytes(Render.CaptureWindowPng());
        Assert.Equal((Screen.Width, Screen.Height), (back.Width, back.Height));
        Assert.Equal(PixelAssert.Rgba(0, 255, 0, 255), back.GetPixel32(10, 10));
    }

    [Fact]
    public void Bytes_that_are_not_an_image_leave_the_texture_as_it_was()
    {
        var t = Texture2D.FromPixels(1, 1, [new Color32(9, 9, 9, 9)]);
        Assert.False(t.LoadImage([1, 2, 3, 4, 5, 6, 7, 8, 9], out string why));
        Assert.Contains("neither PNG nor JPEG", why);
        // These bytes open with the PNG signature but hold no usable image, so the failure comes
        // after the format has been recognised. The texture must keep its pixel in this case too.
        Assert.False(t.LoadImage([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0]));
        Assert.Equal(new Color32(9, 9, 9, 9), t.GetPixel32(0, 0));
        // The static loader has no earlier texture to fall back on, so it throws where LoadImage
        // returns false.
        Assert.Throws<ArgumentException>(() => Texture2D.FromImageBytes([0]));
    }

    [Fact]
    public void Sprites_with_one_texture_and_material_go_in_one_draw()
    {
        var tex = new Texture2D(16, 16);
        var other = new Texture2D(16, 16);
        var a = Sprite.Create(tex, new Vector2(0.5f, 0.5f));
        var b = Sprite.Create(other, new Vector2(0.5f, 0.5f));
        Render.ResetStats();
        // Sprites are collected until Flush; 100 quads of two triangles make 100 x 6 = 600
        // vertices in a single draw.
        for (int i = 0; i < 100; i++) Render.DrawSprite(a, Matrix4x4.CreateTranslation(i, 0, 0), Color.White);
        Render.Flush();
        Assert.Equal(1, Render.DrawCalls);
        Assert.Equal(600, device.VerticesDrawn);

        Render.ResetStats();
        Render.DrawSprite(a, Matrix4x4.Identity, Color.White);
        Render.DrawSprite(b, Matrix4x4.Identity, Color.White);
        // Going back to the first texture starts a third batch: sprites are drawn in the order
        // given, not regrouped by texture, so overlaps keep their order.
        Render.DrawSprite(a, Matrix4x4.Identity, Color.White);
        Render.Flush();
        Assert.Equal(3, Render.DrawCalls);
    }

    [Fact]
    public void A_material_change_between_sprites_splits_the_batch()
    {
        var s = Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f, 0.5f));
        var m = new Material(Shader.Find(Shader.DefaultName)!);
        Render.ResetStats();
        Render.DrawSprite(s, Matrix4x4.Identity, Color.White, m);
        // It is the same material object, but the first sprite must keep the colour the material
        // had when it was submitted, so the change has to end the batch.
        m.Color = Color.Red;
        Render.DrawSprite(s, Matrix4x4.Identity, Color.White, m);
        Render.Flush();
        Assert.Equal(2, Render.DrawCalls);
    }

    [Fact]
    public void Textures_from_a_device_no_longer_in_use_are_refused()
    {
        var t = new Texture2D(1, 1);
        // The texture belongs to the device that is shut down here. Installing another device does
        // not bring it back, so even reading its pixels is refused.
        Render.Shutdown();
        Render.UseBackend(new NullRenderBackend());
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixelData());
        Assert.Contains("no longer the one in use", e.Message);
    }
}
