using System.Globalization;
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Lays text out in a rectangle: one quad (four vertices, top left, top right, bottom right,
/// bottom left) per character of the source, in order; line breaks, spaces and rich-text tags
/// get empty quads so character i always owns vertices 4i..4i+3. Lines break at newlines and, when
/// wrapping, before the word (or CJK character) that would cross the right edge. With vertical
/// truncation the characters of lines below the bottom are left out.
/// An inline picture tag (&lt;quad name=N size=S width=W /&gt;) takes room for a picture: its first
/// character gets a transparent placeholder quad S high and S × W wide standing on the line's
/// descent, the rest of the tag empty quads; whoever draws the picture finds it there.
/// </summary>
public sealed class TextGenerator
{
    readonly List<UIVertex> verts = new();
    readonly List<TextLineInfo> lines = new();
    readonly List<TextCharInfo> chars = new();
    // Working lists of one layout, kept so a text rebuilt every frame allocates nothing.
    readonly List<Run> runs = new();
    readonly List<Color32> colors = new();
    readonly List<float> sizes = new();
    readonly List<(int start, int end, float width)> spans = new();
    readonly List<float> heights = new();
    readonly List<float> ascents = new();

    public IReadOnlyList<UIVertex> Vertices => verts;
    public IReadOnlyList<TextLineInfo> Lines => lines;
    public IReadOnlyList<TextCharInfo> Characters => chars;
    public int VertexCount => verts.Count;
    public int CharacterCountVisible => verts.Count / 4;

    struct Run
    {
        public char Ch;
        public bool Tag;
        public float Size;
        public Color32 Color;
        public GlyphMetrics Glyph;
        public bool Italic;
        /// <summary>The placeholder of an inline picture: room like a wide character, drawn transparent.</summary>
        public bool Quad;
        /// <summary>A character of a picture tag after its first: a line may break after the whole tag only.</summary>
        public bool QuadTail;
    }

    // Slant of italic glyphs (x per unit of height) and extra width of bold ones (per unit of size).
    const float ItalicSlant = 0.2f, BoldWidening = 0.06f;

    /// <summary>The width of the text on one line per source line (no wrapping).</summary>
    public float GetPreferredWidth(string text, TextSettings s)
    {
        Parse(text, s);
        float best = 0, x = 0;
        foreach (var r in runs)
        {
            if (r.Ch == '\n') { best = MathF.Max(best, x); x = 0; continue; }
            x += r.Glyph.Advance;
        }
        return MathF.Max(best, x);
    }

    /// <summary>The height of all lines when wrapped at the extents' width, nothing truncated.</summary>
    public float GetPreferredHeight(string text, TextSettings s)
    {
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        Populate(text, s);
        float h = 0;
        foreach (var l in lines) h += l.Height;
        return h;
    }

    public void Populate(string text, TextSettings s)
    {
        ArgumentNullException.ThrowIfNull(text);
        verts.Clear(); lines.Clear(); chars.Clear();
        if (s.Font is null) s.Font = UIFont.Default;
        if (s.FontSize <= 0) s.FontSize = 1;
        Parse(text, s);
        var ext = s.Extents;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;

        // Break into lines of (start, end) run indexes.
        spans.Clear();
        int lineStart = 0; float x = 0; int lastBreak = -1;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Ch == '\n') { spans.Add((lineStart, i + 1, x)); lineStart = i + 1; x = 0; lastBreak = -1; continue; }
            if (wrap && !r.Tag && x + r.Glyph.Advance > ext.Width + 0.001f && i > lineStart && r.Ch != ' ')
            {
                int breakAt = IsWide(r.Ch) || r.Quad || lastBreak <= lineStart ? i : lastBreak;
                float w = 0;
                for (int j = lineStart; j < breakAt; j++) w += runs[j].Glyph.Advance;
                spans.Add((lineStart, breakAt, w));
                lineStart = breakAt;
                x = 0;
                for (int j = lineStart; j < i; j++) x += runs[j].Glyph.Advance;
                lastBreak = -1;
            }
            if (r.Ch == ' ' || IsWide(r.Ch) || r.Quad || (r.QuadTail && lastBreak == i)) lastBreak = i + 1;
            x += r.Glyph.Advance;
        }
        spans.Add((lineStart, runs.Count, x));

        float spacing = s.LineSpacing <= 0 ? 1 : s.LineSpacing;
        heights.Clear();
        ascents.Clear();
        foreach (var (start, end, _) in spans)
        {
            float size = s.FontSize;
            for (int j = start; j < end; j++) if (!runs[j].Tag) size = MathF.Max(size, runs[j].Size);
            heights.Add(s.Font.LineHeight(size) * spacing);
            ascents.Add(s.Font.Ascent(size));
        }
        int lineCount = spans.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float used = 0; int fit = 0;
            while (fit < lineCount && used + heights[fit] <= ext.Height + 0.001f) used += heights[fit++];
            lineCount = fit;
        }
        float total = 0;
        for (int i = 0; i < lineCount; i++) total += heights[i];
        float alignX = (int)s.Alignment % 3 * 0.5f, alignY = (int)s.Alignment / 3 * 0.5f;
        float top = ext.YMax - (ext.Height - total) * alignY;
        for (int li = 0; li < lineCount; li++)
        {
            var (start, end, width) = spans[li];
            // Spaces at a wrapped line's end take no room for alignment.
            float trimmed = width;
            for (int j = end - 1; j >= start && (runs[j].Ch == ' ' || runs[j].Ch == '\n'); j--) trimmed -= runs[j].Glyph.Advance;
            float penX = ext.XMin + (ext.Width - trimmed) * alignX;
            float baseline = top - ascents[li];
            lines.Add(new TextLineInfo(start, heights[li], top));
            for (int j = start; j < end; j++)
            {
                var r = runs[j];
                chars.Add(new TextCharInfo(new Vector2(penX, baseline), r.Glyph.Advance));
                if (r.Tag || r.Ch == '\n' || r.Ch == ' ' || r.Ch == '\t') AddQuad(new Vector2(penX, baseline), new Vector2(penX, baseline), r.Color, r.Glyph.Uv);
                else AddQuad(new Vector2(penX, baseline) + r.Glyph.Min, new Vector2(penX, baseline) + r.Glyph.Max, r.Color, r.Glyph.Uv,
                    r.Italic && !r.Quad ? ItalicSlant : 0, baseline);
                penX += r.Glyph.Advance;
            }
            top -= heights[li];
        }
    }

    // Slant leans the top right and the bottom left, about the baseline (y of the pen).
    void AddQuad(Vector2 min, Vector2 max, Color32 c, Rect uv, float slant = 0, float baseline = float.NaN)
    {
        float b = float.IsNaN(baseline) ? 0 : baseline;
        float top = slant * (max.Y - b), bottom = slant * (min.Y - b);
        verts.Add(new UIVertex(new Vector3(min.X + top, max.Y, 0), c, new Vector2(uv.XMin, uv.YMax)));
        verts.Add(new UIVertex(new Vector3(max.X + top, max.Y, 0), c, new Vector2(uv.XMax, uv.YMax)));
        verts.Add(new UIVertex(new Vector3(max.X + bottom, min.Y, 0), c, new Vector2(uv.XMax, uv.YMin)));
        verts.Add(new UIVertex(new Vector3(min.X + bottom, min.Y, 0), c, new Vector2(uv.XMin, uv.YMin)));
    }

    static bool IsWide(char c) => c >= 0x2E80;

    void Parse(string text, TextSettings s)
    {
        var font = s.Font ?? UIFont.Default;
        runs.Clear(); colors.Clear(); sizes.Clear();
        if (runs.Capacity < text.Length) runs.Capacity = text.Length;
        int bold = 0, italic = 0;
        var color = (Color32)s.Color;
        float size = s.FontSize;
        for (int i = 0; i < text.Length; i++)
        {
            if (s.RichText && text[i] == '<' && TryQuad(text, i, size, out int quadLength, out float quadSize, out float quadWidth))
            {
                float w = quadSize * quadWidth, d = font.Descent(quadSize);
                var placeholder = new GlyphMetrics(new Vector2(0, -d), new Vector2(w, quadSize - d), w, default);
                runs.Add(new Run { Ch = '<', Size = quadSize, Color = new Color32(color.R, color.G, color.B, 0), Glyph = placeholder, Quad = true });
                for (int k = 1; k < quadLength; k++) runs.Add(new Run { Ch = text[i + k], Tag = true, QuadTail = true, Size = size, Color = color });
                i += quadLength - 1;
                continue;
            }
            if (s.RichText && text[i] == '<' && TryTag(text, i, out int len, out var name, out var value, out bool closing))
            {
                if (name == Tag.Color)
                {
                    if (closing) { if (colors.Count > 0) color = Pop(colors); }
                    else if (TryColor(value, out var c)) { colors.Add(color); color = c; }
                    else len = 0;
                }
                else if (name == Tag.Bold) bold = Math.Max(0, bold + (closing ? -1 : 1));
                else if (name == Tag.Italic) italic = Math.Max(0, italic + (closing ? -1 : 1));
                else if (name == Tag.Size)
                {
                    if (closing) { if (sizes.Count > 0) size = Pop(sizes); }
                    else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) && sz > 0) { sizes.Add(size); size = sz; }
                    else len = 0;
                }
                if (len > 0)
                {
                    for (int k = 0; k < len; k++) runs.Add(new Run { Ch = text[i + k], Tag = true, Size = size, Color = color });
                    i += len - 1;
                    continue;
                }
            }
            char ch = text[i];
            GlyphMetrics g;
            if (ch == '\n' || ch == '\r') g = new GlyphMetrics(default, default, 0, default);
            else if (!font.TryGetGlyph(ch, size, out g)) UIFont.Fallback.TryGetGlyph(ch, size, out g);
            // Bold is drawn wider, by the same amount it advances further.
            if (bold > 0 && ch != '\n' && ch != '\r')
            {
                float extra = size * BoldWidening;
                g = new GlyphMetrics(g.Min, g.Max + new Vector2(extra, 0), g.Advance + extra, g.Uv);
            }
            runs.Add(new Run { Ch = ch == '\r' ? '\n' : ch, Size = size, Color = color, Glyph = g, Italic = italic > 0 });
        }
    }

    static T Pop<T>(List<T> stack)
    {
        var top = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return top;
    }

    enum Tag { None, Bold, Italic, Color, Size }

    // <b>, <i>, <color=...>, <size=...> and their closers, read in place.
    static bool TryTag(string t, int at, out int length, out Tag name, out ReadOnlySpan<char> value, out bool closing)
    {
        length = 0; name = Tag.None; value = default; closing = false;
        int end = t.IndexOf('>', at);
        if (end < 0) return false;
        var body = t.AsSpan(at + 1, end - at - 1);
        if (body.StartsWith('/')) { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var key = (eq >= 0 ? body[..eq] : body).Trim();
        value = eq >= 0 ? body[(eq + 1)..].Trim().Trim('"') : default;
        if (key.Equals("b", StringComparison.OrdinalIgnoreCase)) name = Tag.Bold;
        else if (key.Equals("i", StringComparison.OrdinalIgnoreCase)) name = Tag.Italic;
        else if (key.Equals("color", StringComparison.OrdinalIgnoreCase)) name = Tag.Color;
        else if (key.Equals("size", StringComparison.OrdinalIgnoreCase)) name = Tag.Size;
        else return false;
        if (closing && eq >= 0) return false;
        length = end - at + 1;
        return true;
    }

    /// <summary>
    /// An inline picture tag at <paramref name="at"/>: "&lt;quad" and attributes (key=value, values
    /// optionally quoted) up to "/&gt;" or "&gt;". size is in UI units (or a percentage of the font
    /// size), the font size when absent; width is the placeholder's width over its height, 1 when
    /// absent. Other attributes (the picture's name) are the drawer's.
    /// </summary>
    static bool TryQuad(string t, int at, float fontSize, out int length, out float size, out float width)
    {
        length = 0; size = fontSize; width = 1;
        if (string.CompareOrdinal(t, at, "<quad", 0, 5) != 0 || at + 5 >= t.Length || !char.IsWhiteSpace(t[at + 5])) return false;
        int end = t.IndexOf('>', at);
        if (end < 0) return false;
        var body = t.AsSpan(at + 5, end - at - 5).TrimEnd().TrimEnd('/');
        foreach (var part in body.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) continue;
            var key = part[..eq];
            var value = part[(eq + 1)..].Trim('"');
            if (key == "size" && !TryQuadLength(value, fontSize, out size)) return false;
            if (key == "width" && !TryQuadLength(value, 1, out width)) return false;
        }
        length = end - at + 1;
        return true;
    }

    /// <summary>A positive number of a quad tag, or a percentage of <paramref name="whole"/> ("150%").</summary>
    public static bool TryQuadLength(string value, float whole, out float length)
    {
        bool percent = value.EndsWith('%');
        if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out length) || !(length > 0) || !float.IsFinite(length))
        {
            length = 0;
            return false;
        }
        if (percent) length = whole * length / 100;
        return true;
    }

    static readonly (string Name, Color32 Color)[] NamedColors =
    [
        ("red", new Color32(255, 0, 0, 255)), ("green", new Color32(0, 128, 0, 255)), ("blue", new Color32(0, 0, 255, 255)),
        ("white", new Color32(255, 255, 255, 255)), ("black", new Color32(0, 0, 0, 255)), ("yellow", new Color32(255, 255, 0, 255)),
    ];

    static bool TryColor(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        foreach (var (name, color) in NamedColors)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { c = color; return true; }
        if (!v.StartsWith('#') || (v.Length != 7 && v.Length != 9)) return false;
        if (!uint.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
        if (v.Length == 7) n = (n << 8) | 0xFF;
        c = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
        return true;
    }
}
