/*
 * Pixel edits go to an array in memory, and Upload carries that array to the device. The
 * constructor uploads once, so a device texture exists from the start; after that, setters and
 * Resize change only memory until Apply, while LoadImage applies by itself. Methods that touch
 * pixels get the array through Readable, which refuses a disposed texture, one from another
 * device, or one whose array was released. Width and Height describe the array, and the device
 * fields describe what was last uploaded.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A texture with a CPU copy of its pixels (bottom-up rows, row 0 at the bottom). Pixel writes
/// reach the device at <see cref="Apply"/>. Releasing the CPU copy makes it non-readable.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>
    /// Row by row, Width * Height long; null once released or disposed. LoadImage and Resize give a
    /// released texture a new array.
    /// </summary>
    Color32[]? pixels;
    int textureId;
    /// <summary>
    /// Whether the last upload asked for mipmaps, which can be false while HasMipmaps is true, as
    /// after Apply(false).
    /// </summary>
    bool deviceMipmaps;
    /// <summary>
    /// Size of the device texture as last uploaded. It lags behind Width and Height after a Resize,
    /// which tells Upload to recreate rather than update.
    /// </summary>
    int deviceWidth, deviceHeight;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
    {
        CheckSize(width, height);
        CheckFormat(format);
        Width = width; Height = height; Format = format; HasMipmaps = mipmaps;
        pixels = new Color32[width * height];
        Upload();
    }

    /// <summary>
    /// The span is copied and must hold exactly width * height pixels, or SetPixelData throws.
    /// </summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps = false)
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, mipmaps);
        t.SetPixelData(pixels);
        t.Apply();
        return t;
    }

    /// <summary>Decodes PNG (or JPEG) bytes into a new texture; bad bytes throw with the reason.</summary>
    public static Texture2D FromImageBytes(byte[] bytes, bool mipmaps = false)
    {
        // The 2x2 size is only a start: LoadImage replaces it with the decoded image's size.
        var t = new Texture2D(2, 2, TextureFormat.RGBA32, mipmaps);
        if (!t.LoadImage(bytes, out string error))
        {
            // Frees the device texture the constructor made, since the caller never receives this
            // object.
            t.Dispose();
            throw new ArgumentException("cannot decode image: " + error, nameof(bytes));
        }
        return t;
    }

    public TextureFormat Format { get; private set; }
    public bool HasMipmaps { get; }
    public bool IsReadable => pixels != null;

    private protected override int TextureId => textureId;
    private protected override bool HasDeviceMipmaps => deviceMipmaps;

    /// <summary>Replaces size and pixels with the decoded image; false (texture unchanged) for bytes that are not an image.</summary>
    public bool LoadImage(byte[] bytes, bool markNonReadable = false) => LoadImage(bytes, out _, markNonReadable);

    /// <summary>
    /// Works on a non-readable texture too, because the new array is in place before Apply asks for
    /// it. Format is kept and affects only raw bytes.
    /// </summary>
    public bool LoadImage(byte[] bytes, out string error, bool markNonReadable = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CheckUsable();
        var decoded = ImageCodec.Decode(bytes, out int w, out int h, out error);
        if (decoded == null) return false;
        Width = w; Height = h; pixels = decoded;
        Apply(true, markNonReadable);
        return true;
    }

    public byte[] EncodePng() => ImageCodec.EncodePng(Readable(), Width, Height);

    public Color32 GetPixel32(int x, int y) => Readable()[Index(x, y)];
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>Sampled at normalised coordinates with the nearest texel (clamped to the edges).</summary>
    public Color GetPixelNormalised(float u, float v)
        => GetPixel32((int)MathF.Floor(Math.Clamp(u, 0, 1) * (Width - 1) + 0.5f), (int)MathF.Floor(Math.Clamp(v, 0, 1) * (Height - 1) + 0.5f));

    /// <summary>
    /// A clone, so edits to the result do not reach the texture; pass them back through
    /// SetPixelData.
    /// </summary>
    public Color32[] GetPixelData() => (Color32[])Readable().Clone();
    public Color[] GetPixels() => Array.ConvertAll(Readable(), c => (Color)c);

    public void SetPixel(int x, int y, Color color) => Readable()[Index(x, y)] = (Color32)color;

    public void SetPixelData(ReadOnlySpan<Color32> colors)
    {
        var p = Readable();
        if (colors.Length != p.Length) throw new ArgumentException($"{colors.Length} pixels given for a {Width}x{Height} texture", nameof(colors));
        colors.CopyTo(p);
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var p = Readable();
        if (colors.Length != p.Length) throw new ArgumentException($"{colors.Length} pixels given for a {Width}x{Height} texture", nameof(colors));
        for (int i = 0; i < p.Length; i++) p[i] = (Color32)colors[i];
    }

    /// <summary>The pixels as bytes in the texture's own format, bottom-up rows.</summary>
    public byte[] GetRawBytes()
    {
        var p = Readable();
        var bytes = new byte[p.Length * 4];
        for (int i = 0; i < p.Length; i++)
        {
            var c = p[i];
            // Format matters only here and in SetRawBytes. A pixel with R 10, G 20, B 30, A 255
            // becomes 255, 10, 20, 30 as ARGB32 and 10, 20, 30, 255 as RGBA32.
            if (Format == TextureFormat.ARGB32) { bytes[i * 4] = c.A; bytes[i * 4 + 1] = c.R; bytes[i * 4 + 2] = c.G; bytes[i * 4 + 3] = c.B; }
            else { bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A; }
        }
        return bytes;
    }

    public void SetRawBytes(ReadOnlySpan<byte> bytes)
    {
        var p = Readable();
        if (bytes.Length != p.Length * 4) throw new ArgumentException($"{bytes.Length} bytes given; a {Width}x{Height} {Format} texture takes {p.Length * 4}", nameof(bytes));
        for (int i = 0; i < p.Length; i++)
        {
            var b = bytes.Slice(i * 4, 4);
            p[i] = Format == TextureFormat.ARGB32 ? new Color32(b[1], b[2], b[3], b[0]) : new Color32(b[0], b[1], b[2], b[3]);
        }
    }

    /// <summary>New size and format; pixels become transparent black until set.</summary>
    public void Resize(int width, int height, TextureFormat? format = null)
    {
        CheckSize(width, height);
        if (format is { } f) { CheckFormat(f); Format = f; }
        CheckUsable();
        Width = width; Height = height;
        // The device keeps the old size and picture until Apply.
        pixels = new Color32[width * height];
    }

    /// <summary>Sends the CPU pixels to the device; with releaseCpuCopy the CPU copy is released.</summary>
    public void Apply(bool updateMipmaps = true, bool releaseCpuCopy = false)
    {
        // Called for its checks alone, so a released array throws here instead of reaching the
        // device as null.
        Readable();
        Upload(updateMipmaps);
        if (releaseCpuCopy) pixels = null;
    }

    /// <summary>
    /// Copies a rectangle of the active target (a render texture, or the window) into this
    /// texture at (destX, destY). Call <see cref="Apply"/> afterwards to send it to the device.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var p = Readable();
        var (src, sw, sh) = Render.ReadActiveTarget();
        // Casts drop the fraction: an X of 10.9 starts at column 10.
        int x0 = (int)source.X, y0 = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        if (x0 < 0 || y0 < 0 || w < 0 || h < 0 || x0 + w > sw || y0 + h > sh)
            throw new ArgumentException($"rectangle {source} is outside the {sw}x{sh} target", nameof(source));
        // Both ranges are checked before the first row is copied, so a refused call leaves the
        // pixels as they were.
        if (destX < 0 || destY < 0 || destX + w > Width || destY + h > Height)
            throw new ArgumentException($"a {w}x{h} block at ({destX}, {destY}) does not fit the {Width}x{Height} texture");
        // With a 100-wide target, x0 = 10 and y0 = 2, the first row is read from index 210.
        for (int y = 0; y < h; y++)
            src.AsSpan((y0 + y) * sw + x0, w).CopyTo(p.AsSpan((destY + y) * Width + destX, w));
    }

    void Upload(bool updateMipmaps = true)
    {
        CheckUsable();
        bool mips = HasMipmaps && updateMipmaps;
        // An equal size updates in place and keeps the id; a changed size destroys the old texture
        // and takes a new id.
        if (textureId != 0 && deviceWidth == Width && deviceHeight == Height)
            Device.UpdateTexture(textureId, Width, Height, pixels, mips);
        else
        {
            if (textureId != 0) Device.DestroyTexture(textureId);
            textureId = Device.CreateTexture(Width, Height, pixels, mips);
            deviceWidth = Width; deviceHeight = Height;
        }
        deviceMipmaps = mips;
        // A newly created device texture has not had this filter and wrap set. This must follow
        // the deviceMipmaps assignment, which ApplySampling reads through HasDeviceMipmaps.
        ApplySampling();
    }

    Color32[] Readable()
    {
        CheckUsable();
        return pixels ?? throw new InvalidOperationException($"texture '{Name}' is not readable: its CPU copy was released");
    }

    int Index(int x, int y)
    {
        // The uint casts turn a negative into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} texture");
        // In a 10-wide texture, (3, 2) is index 23.
        return y * Width + x;
    }

    /// <summary>
    /// Dispose calls this only while the texture's device is the one in use. A zero id means no
    /// device texture, and ApplySampling then does nothing.
    /// </summary>
    private protected override void ReleaseDevice()
    {
        if (textureId != 0) Device.DestroyTexture(textureId);
        textureId = 0;
        pixels = null;
    }

    static void CheckSize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be at least 1x1");
    }

    static void CheckFormat(TextureFormat format)
    {
        // Both accepted formats take four bytes per pixel, which the raw byte methods rely on.
        if (format is not (TextureFormat.RGBA32 or TextureFormat.ARGB32)) throw new ArgumentOutOfRangeException(nameof(format), format, "texture format must be RGBA32 or ARGB32");
    }
}
