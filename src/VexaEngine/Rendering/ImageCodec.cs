/*
 * Turns PNG or JPEG bytes into bottom-up RGBA pixels, and such pixels back into PNG, through
 * raylib's native codec. Decode picks the type by signature, holds the size from DeclaredSize
 * against ContentLimits, and only then calls the native decoder. Image rows run top-down on the
 * native side, so both directions flip them. Results are copied into managed arrays before the
 * native buffers are freed.
 */
using Raylib_cs;

namespace VexaEngine;

/// <summary>PNG (and, where the native library has it, JPEG) on the CPU; needs no window or device.</summary>
internal static unsafe class ImageCodec
{
    public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47;
    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>Pixels bottom-up, or null with a reason.</summary>
    public static Color32[]? Decode(byte[] bytes, out int width, out int height, out string error)
    {
        // Both sizes stay 0 on every path that returns null.
        width = height = 0;
        string? type = IsPng(bytes) ? ".png" : IsJpeg(bytes) ? ".jpg" : null;
        if (type == null) { error = "the bytes are neither PNG nor JPEG"; return null; }
        // The decoder sizes its buffer by the header: the header is checked first.
        if (!DeclaredSize(bytes, out int w, out int h)) { error = $"the {type[1..].ToUpperInvariant()} header is damaged"; return null; }
        // The product is taken as long because it can overflow int: 65536 x 65536 would wrap to 0.
        if (w > ContentLimits.MaxImageSide || h > ContentLimits.MaxImageSide || (long)w * h > ContentLimits.MaxImagePixels)
        {
            error = $"the picture declares {w} x {h} pixels, more than the {ContentLimits.MaxImagePixels} (at most {ContentLimits.MaxImageSide} a side) a picture may have";
            return null;
        }
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null)
        {
            error = type == ".png" ? "the PNG data is damaged" : "the JPEG data is damaged or JPEG decoding is not available";
            return null;
        }
        try
        {
            // The span below reads four bytes per pixel, so any other layout must be converted
            // first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width; height = image.Height;
            var src = new ReadOnlySpan<Color32>(image.Data, width * height);
            var result = new Color32[width * height];
            // With height 3, result row 0 comes from source row 2, the bottom one.
            for (int y = 0; y < height; y++) src.Slice((height - 1 - y) * width, width).CopyTo(result.AsSpan(y * width, width));
            error = "";
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Width and height from a PNG's IHDR or a JPEG's frame header; false when there is none to read.</summary>
    internal static bool DeclaredSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(b))
        {
            // The signature takes 8 bytes and the chunk length 4, so the type sits at 12, width at
            // 16 and height at 20, ending at 24.
            if (b.Length < 24 || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]), h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
            // A value above int.MaxValue would turn negative in the cast and slip under Decode's
            // upper limits.
            if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
            (width, height) = ((int)w, (int)h);
            return true;
        }
        // JPEG: markers after SOI; the first start-of-frame (C0..CF but C4, C8, CC) holds the size.
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte m = b[i + 1];
            // Repeated FF bytes are padding before a marker, so step one byte and look again.
            if (m == 0xFF) { i++; continue; }
            // These markers have no length field; only their two bytes are skipped.
            if (m is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            int len = b[i + 2] << 8 | b[i + 3];
            // The length counts its own two bytes, so a smaller one is damaged.
            if (len < 2) return false;
            if (m is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // After the marker come length (2), precision (1), height (2) and width (2): nine
                // bytes in all.
                if (i + 9 > b.Length) return false;
                height = b[i + 5] << 8 | b[i + 6];
                width = b[i + 7] << 8 | b[i + 8];
                return width > 0 && height > 0;
            }
            // A segment at 2 with length 16 puts the next marker at 20.
            i += 2 + len;
        }
        return false;
    }

    public static byte[] EncodePng(ReadOnlySpan<Color32> bottomUp, int width, int height)
    {
        var topDown = new Color32[width * height];
        for (int y = 0; y < height; y++) bottomUp.Slice(y * width, width).CopyTo(topDown.AsSpan((height - 1 - y) * width, width));
        fixed (Color32* p = topDown)
        {
            // The image borrows the pinned array, so it must not be unloaded and is valid only
            // inside the fixed block.
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            // The native call reads a C string, hence the closing 0.
            byte* type = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
    }
}
