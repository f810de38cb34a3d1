using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace VexaEngine;

/// <summary>
/// A TrueType font (or one face of a collection) measured through Raylib's glyph loading, which
/// needs no window: glyphs are rasterised at a base size on first use and scaled to any size.
/// Glyph pictures are packed into one atlas texture, sent to the device when a text asks for it.
/// The atlas starts small and doubles (every glyph packed again) when it is full, up to a size
/// that holds thousands of CJK glyphs; full at that size, it starts empty again and the texts on
/// screen put their glyphs back. Either way texts are told to rebuild (<see cref="UIFont.AtlasRebuilt"/>).
/// </summary>
public sealed class TrueTypeFont : UIFont
{
    const int BaseSize = 64;
    /// <summary>The first atlas side: enough for the Latin glyphs of a screen.</summary>
    public const int FirstAtlasSize = 512;
    /// <summary>The largest atlas side (64 MB of pixels), far below what the GL devices here take.</summary>
    public const int MaxAtlasSize = 4096;
    readonly byte[] data;
    readonly float ascentUnits, descentUnits, lineGapUnits;
    readonly Dictionary<int, (GlyphMetrics metrics, bool present)> glyphs = new();
    readonly Dictionary<int, GlyphBitmap> bitmaps = new();
    // Where each glyph picture sits in the atlas, in pixels, rows bottom-up.
    readonly Dictionary<int, (int X, int Y)> placed = new();
    readonly List<int> pending = new();
    byte[]? atlasAlpha;
    int atlasWidth = FirstAtlasSize, atlasHeight = FirstAtlasSize;
    Texture2D? atlas;
    bool atlasReset;
    int penX = 1, penY = 1, rowHeight;
    int clearedInFrame = -1, fullReportedInFrame = -1;

    /// <summary>The alpha picture of one glyph at the base size.</summary>
    public sealed record GlyphBitmap(int Width, int Height, byte[] Alpha);

    /// <summary>The atlas size now, in pixels.</summary>
    public (int Width, int Height) AtlasSize => (atlasWidth, atlasHeight);

    /// <summary>The side the atlas stops growing at (tests make it small to reach it quickly).</summary>
    internal int MaxAtlasSide { get; set; } = MaxAtlasSize;

    /// <summary>How many glyph pictures the atlas holds now.</summary>
    public int AtlasGlyphCount => placed.Count;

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
            if (atlasAlpha is null) return null;
            if (atlas is null || atlas.IsDisposed || atlas.Device != Render.Backend || atlas.Width != atlasWidth || atlas.Height != atlasHeight)
            {
                if (atlas is { IsDisposed: false } && atlas.Device == Render.Backend) atlas.Dispose();
                atlas = new Texture2D(atlasWidth, atlasHeight) { Name = Name + " glyphs", FilterMode = FilterMode.Bilinear };
                atlasReset = true;
            }
            if (atlasReset)
            {
                var pixels = new Color32[atlasAlpha.Length];
                for (int i = 0; i < pixels.Length; i++)
                    if (atlasAlpha[i] != 0) pixels[i] = new Color32(255, 255, 255, atlasAlpha[i]);
                atlas.SetPixelData(pixels);
                atlas.Apply(false);
            }
            else if (pending.Count > 0)
            {
                // Only the new glyphs' pixels change on the CPU copy.
                foreach (var cp in pending)
                {
                    if (!placed.TryGetValue(cp, out var at) || !bitmaps.TryGetValue(cp, out var bmp)) continue;
                    for (int y = at.Y; y < at.Y + bmp.Height; y++)
                        for (int x = at.X; x < at.X + bmp.Width; x++)
                            atlas.SetPixel(x, y, new Color(1, 1, 1, atlasAlpha[y * atlasWidth + x] / 255f));
                }
                atlas.Apply(false);
            }
            atlasReset = false;
            pending.Clear();
            return atlas;
        }
    }

    /// <summary>Finds room for a glyph picture, growing or emptying the atlas when it is full.</summary>
    void Place(int codepoint, GlyphBitmap bmp)
    {
        if (bmp.Width + 2 > MaxAtlasSide || bmp.Height + 2 > MaxAtlasSide) { ReportFull(); return; }
        atlasAlpha ??= new byte[atlasWidth * atlasHeight];
        int x, y;
        while (!TryShelf(bmp, out x, out y))
        {
            if (atlasWidth < MaxAtlasSide || atlasHeight < MaxAtlasSide) Grow();
            else if (clearedInFrame != Time.FrameCount) Clear();
            // The glyphs of this one frame alone do not fit: this one draws blank until the next.
            else { ReportFull(); return; }
        }
        bitmaps[codepoint] = bmp;
        Blit(codepoint, bmp, x, y);
    }

    // Shelf packing, bottom-up rows.
    bool TryShelf(GlyphBitmap bmp, out int x, out int y)
    {
        if (penX + bmp.Width + 1 > atlasWidth) { penX = 1; penY += rowHeight + 1; rowHeight = 0; }
        x = penX; y = penY;
        if (penY + bmp.Height + 1 > atlasHeight) return false;
        penX += bmp.Width + 1;
        rowHeight = Math.Max(rowHeight, bmp.Height);
        return true;
    }

    // raylib's glyph pictures are top-down.
    void Blit(int codepoint, GlyphBitmap bmp, int x, int y)
    {
        for (int r = 0; r < bmp.Height; r++)
            bmp.Alpha.AsSpan(r * bmp.Width, bmp.Width).CopyTo(atlasAlpha.AsSpan((y + bmp.Height - 1 - r) * atlasWidth + x));
        placed[codepoint] = (x, y);
        pending.Add(codepoint);
    }

    /// <summary>Doubles the short side and packs every glyph again, tallest first.</summary>
    void Grow()
    {
        if (atlasWidth <= atlasHeight) atlasWidth *= 2; else atlasHeight *= 2;
        atlasAlpha = new byte[atlasWidth * atlasHeight];
        var order = placed.Keys.OrderByDescending(cp => bitmaps[cp].Height).ThenBy(cp => cp).ToList();
        placed.Clear();
        penX = penY = 1; rowHeight = 0;
        foreach (var cp in order)
        {
            // A bigger atlas always takes what a smaller one held.
            if (!TryShelf(bitmaps[cp], out var x, out var y)) throw new InvalidOperationException("glyph atlas repacking lost a glyph");
            Blit(cp, bitmaps[cp], x, y);
        }
        Rebuilt();
    }

    /// <summary>Forgets every glyph picture; the texts being drawn ask for theirs again.</summary>
    void Clear()
    {
        clearedInFrame = Time.FrameCount;
        foreach (var cp in placed.Keys) glyphs.Remove(cp);
        placed.Clear();
        bitmaps.Clear();
        Array.Clear(atlasAlpha!);
        penX = penY = 1; rowHeight = 0;
        Log.Info($"glyph atlas of font '{Name}' is full at {atlasWidth}x{atlasHeight}; starting it again with the glyphs in use");
        Rebuilt();
    }

    void Rebuilt()
    {
        atlasReset = true;
        pending.Clear();
        RaiseAtlasRebuilt();
    }

    void ReportFull()
    {
        if (fullReportedInFrame == Time.FrameCount) return;
        fullReportedInFrame = Time.FrameCount;
        Log.Warning($"glyph atlas of font '{Name}' cannot hold the glyphs of one frame; some draw blank until the next");
    }

    public GlyphBitmap? Bitmap(int codepoint) { Load(codepoint); return bitmaps.GetValueOrDefault(codepoint); }

    public override bool TryGetGlyph(int codepoint, float size, out GlyphMetrics glyph)
    {
        var (m, present) = Load(codepoint);
        float k = size / BaseSize;
        var uv = default(Rect);
        if (placed.TryGetValue(codepoint, out var at) && bitmaps.TryGetValue(codepoint, out var bmp))
            uv = new Rect((float)at.X / atlasWidth, (float)at.Y / atlasHeight, (float)bmp.Width / atlasWidth, (float)bmp.Height / atlasHeight);
        glyph = new GlyphMetrics(m.Min * k, m.Max * k, m.Advance * k, uv);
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
            if (g.Image.Data != null && w > 0 && h > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
            {
                var bmp = new GlyphBitmap(w, h, new ReadOnlySpan<byte>(g.Image.Data, w * h).ToArray());
                bitmaps[codepoint] = bmp;
                Place(codepoint, bmp);
            }
            result = (new GlyphMetrics(new Vector2(g.OffsetX, top - h), new Vector2(g.OffsetX + w, top), g.AdvanceX, default), present);
            Raylib.UnloadFontData(info, 1);
        }
        glyphs[codepoint] = result;
        return result;
    }
}
