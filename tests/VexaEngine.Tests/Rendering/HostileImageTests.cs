/*
 * Feeds ImageCodec.Decode hand-built PNG and JPEG headers and checks that it returns null with a
 * fitting error while allocating little. Png and Jpeg write the requested size into a minimal
 * header, and Headers pairs each result with the message expected. A last test encodes a real 3 x
 * 2 picture and decodes it, so that refusing everything would not pass.
 */
using System.Buffers.Binary;

namespace VexaEngine.Tests.Rendering;

/// <summary>Pictures whose headers declare sizes no picture should have: refused before the decoder sizes its buffer.</summary>
public class HostileImageTests
{
    static byte[] Png(uint width, uint height)
    {
        var b = new byte[64];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(b, 0);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // PNG stores its sizes big-endian, width at byte 16 and height at byte 20.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8; b[25] = 6;
        return b;
    }

    static byte[] Jpeg(ushort width, ushort height)
    {
        byte[] b = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 0, 0, 0, 1, 1, 0x11, 0, 0xFF, 0xD9];
        // A JPEG frame header holds height before width, the reverse of PNG, so the two writes
        // follow that order.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(13), height);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(15), width);
        return b;
    }

    /// <summary>
    /// The 20000 x 1 case has only 20,000 pixels, so its side length must be what refuses it. The
    /// [..16] slice ends just before the width field.
    /// </summary>
    public static TheoryData<string, byte[], string> Headers => new()
    {
        { "PNG of 65535 x 65535", Png(65535, 65535), "declares 65535 x 65535 pixels" },
        { "PNG of 20000 x 1", Png(20000, 1), "declares 20000 x 1 pixels" },
        { "PNG of 4 billion pixels a side", Png(0xFFFF_FFFF, 1), "header is damaged" },
        { "JPEG of 65535 x 65535", Jpeg(65535, 65535), "declares 65535 x 65535 pixels" },
        { "PNG without its header", Png(1, 1)[..16], "header is damaged" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void A_picture_declaring_too_many_pixels_is_refused_before_decoding(string what, byte[] bytes, string message)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var pixels = ImageCodec.Decode(bytes, out _, out _, out var error);
        // The counter covers managed allocations on this thread. At four bytes a pixel, 65535 x
        // 65535 would need about 17 GB, so 64 KB leaves room only for the error text and small
        // helpers.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Null(pixels);
        Assert.True(error.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void A_picture_within_the_limits_still_decodes()
    {
        var png = Texture2D.FromPixels(3, 2, Enumerable.Repeat(new Color32(10, 20, 30, 255), 6).ToArray()).EncodePng();
        Assert.True(ImageCodec.DeclaredSize(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
        Assert.NotNull(ImageCodec.Decode(png, out _, out _, out _));
    }
}
