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
        width = height = 0;
        string? type = IsPng(bytes) ? ".png" : IsJpeg(bytes) ? ".jpg" : null;
        if (type == null) { error = "the bytes are neither PNG nor JPEG"; return null; }
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null)
        {
            error = type == ".png" ? "the PNG data is damaged" : "the JPEG data is damaged or JPEG decoding is not available";
            return null;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width; height = image.Height;
            var src = new ReadOnlySpan<Color32>(image.Data, width * height);
            var result = new Color32[width * height];
            for (int y = 0; y < height; y++) src.Slice((height - 1 - y) * width, width).CopyTo(result.AsSpan(y * width, width));
            error = "";
            return result;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static byte[] EncodePng(ReadOnlySpan<Color32> bottomUp, int width, int height)
    {
        var topDown = new Color32[width * height];
        for (int y = 0; y < height; y++) bottomUp.Slice(y * width, width).CopyTo(topDown.AsSpan((height - 1 - y) * width, width));
        fixed (Color32* p = topDown)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* type = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
    }
}
