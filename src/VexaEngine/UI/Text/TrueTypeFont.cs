using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace VexaEngine;

/// <summary>
/// A TrueType font (or one face of a collection) measured through Raylib's glyph loading, which
/// needs no window: glyphs are rasterised at a base size on first use and scaled to any size.
/// Glyph pictures are packed into one atlas texture, sent to the device when a text asks for it.
/// </summary>
public sealed class TrueTypeFont : UIFont
{
    const int BaseSize = 64, AtlasSize = 1024;
    readonly byte[] data;
    readonly float ascentUnits, descentUnits, lineGapUnits;
    readonly Dictionary<int, (GlyphMetrics metrics, bool present)> glyphs = new();
    readonly Dictionary<int, GlyphBitmap> bitmaps = new();
    Color32[]? atlasPixels;
    Texture2D? atlas;
    bool atlasDirty, atlasFullReported;
    int penX = 1, penY = 1, rowHeight;

    /// <summary>The alpha picture of one glyph at the base size.</summary>
    public sealed record GlyphBitmap(int Width, int Height, byte[] Alpha);

    TrueTypeFont(string name, byte[] sfnt)
    {
        Name = name;
        data = sfnt;
        var hhea = FindTable(sfnt, "hhea") ?? throw new InvalidDataException($"font '{name}' has no hhea table");
        ascentUnits = BinaryPrimitives.ReadInt16BigEndian(sfnt.AsSpan(hhea + 4));
        descentUnits = -BinaryPrimitives.ReadInt16BigEndian(sfnt.AsSpan(hhea + 6));
        lineGapUnits = BinaryPrimitives.ReadInt16BigEndian(sfnt.AsSpan(hhea + 8));
        if (ascentUnits + descentUnits <= 0) throw new InvalidDataException($"font '{name}' has no usable line metrics");
    }

    public override string Name { get; }

    /// <summary>Loads a .ttf, .otf or one face (by index) of a .ttc collection.</summary>
    public static TrueTypeFont Load(string path, int faceIndex = 0)
    {
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"cannot read font '{path}': {e.Message}", path, e);
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path), bytes, faceIndex);
    }

    public static TrueTypeFont FromBytes(string name, byte[] bytes, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12) throw new InvalidDataException($"'{name}' is too short to be a font");
        var sfnt = bytes.AsSpan(0, 4).SequenceEqual("ttcf"u8) ? ExtractFace(bytes, faceIndex, name) : bytes;
        return new TrueTypeFont(name, sfnt);
    }

    // Raylib reads the font at offset 0, so a collection's face is copied out into a standalone font.
    static byte[] ExtractFace(byte[] ttc, int index, string name)
    {
        uint count = BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' holds {count} faces");
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12 + 4 * index)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        int headerSize = 12 + 16 * tables;
        var records = new List<(int rec, int offset, int length)>();
        int total = headerSize;
        for (int i = 0; i < tables; i++)
        {
            int rec = face + 12 + 16 * i;
            int off = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 8)));
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 12)));
            if (off < 0 || len < 0 || (long)off + len > ttc.Length) throw new InvalidDataException($"'{name}' has a table outside the file");
            records.Add((rec, off, len));
            total += (len + 3) & ~3;
        }
        var outBytes = new byte[total];
        ttc.AsSpan(face, 12).CopyTo(outBytes);
        int at = headerSize;
        for (int i = 0; i < records.Count; i++)
        {
            var (rec, off, len) = records[i];
            var dst = outBytes.AsSpan(12 + 16 * i, 16);
            ttc.AsSpan(rec, 16).CopyTo(dst);
            BinaryPrimitives.WriteUInt32BigEndian(dst[8..], (uint)at);
            ttc.AsSpan(off, len).CopyTo(outBytes.AsSpan(at));
            at += (len + 3) & ~3;
        }
        return outBytes;
    }

    static int? FindTable(byte[] sfnt, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > sfnt.Length) break;
            if (System.Text.Encoding.ASCII.GetString(sfnt, rec, 4) == tag)
            {
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(sfnt.AsSpan(rec + 8));
                return off + 10 <= sfnt.Length ? off : null;
            }
        }
        return null;
    }

    // Raylib scales so that ascent minus descent is the pixel size.
    float PixelScale(float size) => size / (ascentUnits + descentUnits);

    public override float Ascent(float size) => ascentUnits * PixelScale(size);
    public override float Descent(float size) => descentUnits * PixelScale(size);
    public override float LineHeight(float size) => (ascentUnits + descentUnits + lineGapUnits) * PixelScale(size);

    /// <summary>The glyph atlas, white with coverage in alpha; glyphs added since the last ask are uploaded first.</summary>
    public override Texture? Texture
    {
        get
        {
            if (atlasPixels is null) return null;
            if (atlas is null || atlas.IsDisposed || atlas.Device != Render.Backend)
            {
                atlas = new Texture2D(AtlasSize, AtlasSize) { Name = Name + " glyphs", FilterMode = FilterMode.Bilinear };
                atlasDirty = true;
            }
            if (atlasDirty)
            {
                atlas.SetPixelData(atlasPixels);
                atlas.Apply(false);
                atlasDirty = false;
            }
            return atlas;
        }
    }

    // Shelf packing, bottom-up rows; raylib's glyph pictures are top-down.
    Rect Pack(GlyphBitmap bmp)
    {
        if (penX + bmp.Width + 1 > AtlasSize) { penX = 1; penY += rowHeight + 1; rowHeight = 0; }
        if (penY + bmp.Height + 1 > AtlasSize || bmp.Width + 2 > AtlasSize)
        {
            if (!atlasFullReported) Log.Warning($"glyph atlas of font '{Name}' is full; further glyphs draw blank");
            atlasFullReported = true;
            return default;
        }
        atlasPixels ??= new Color32[AtlasSize * AtlasSize];
        for (int r = 0; r < bmp.Height; r++)
        {
            int y = penY + bmp.Height - 1 - r;
            for (int x = 0; x < bmp.Width; x++)
                atlasPixels[y * AtlasSize + penX + x] = new Color32(255, 255, 255, bmp.Alpha[r * bmp.Width + x]);
        }
        var uv = new Rect((float)penX / AtlasSize, (float)penY / AtlasSize, (float)bmp.Width / AtlasSize, (float)bmp.Height / AtlasSize);
        penX += bmp.Width + 1;
        rowHeight = Math.Max(rowHeight, bmp.Height);
        atlasDirty = true;
        return uv;
    }

    public GlyphBitmap? Bitmap(int codepoint) { Load(codepoint); return bitmaps.GetValueOrDefault(codepoint); }

    public override bool TryGetGlyph(int codepoint, float size, out GlyphMetrics glyph)
    {
        var (m, present) = Load(codepoint);
        float k = size / BaseSize;
        glyph = new GlyphMetrics(m.Min * k, m.Max * k, m.Advance * k, m.Uv);
        return present;
    }

    unsafe (GlyphMetrics, bool) Load(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        GlyphInfo* info;
        int cp = codepoint;
        fixed (byte* p = data) info = Raylib.LoadFontData(p, data.Length, BaseSize, &cp, 1, FontType.Default);
        (GlyphMetrics, bool) result = (default, false);
        if (info != null)
        {
            var g = info[0];
            float ascent = Ascent(BaseSize);
            float top = ascent - g.OffsetY;
            int w = g.Image.Width, h = g.Image.Height;
            // A character the font lacks gets the font's own missing-glyph box, as other text does.
            bool present = true;
            var uv = default(Rect);
            if (g.Image.Data != null && w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
            {
                var bmp = new GlyphBitmap(w, h, new ReadOnlySpan<byte>(g.Image.Data, w * h).ToArray());
                bitmaps[codepoint] = bmp;
                uv = Pack(bmp);
            }
            result = (new GlyphMetrics(new Vector2(g.OffsetX, top - h), new Vector2(g.OffsetX + w, top), g.AdvanceX, uv), present);
            Raylib.UnloadFontData(info, 1);
        }
        glyphs[codepoint] = result;
        return result;
    }
}
