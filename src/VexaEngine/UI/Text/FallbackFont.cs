using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A font with fixed proportions and no pictures, so layout and text geometry are the same on
/// every machine: narrow characters (below U+0100) advance half the size, spaces a quarter,
/// everything else (CJK and the like) the full size; ascent 0.8 and descent 0.2 of the size.
/// </summary>
public sealed class FallbackFont : UIFont
{
    public override string Name => "fallback";

    public override bool TryGetGlyph(int codepoint, float size, out GlyphMetrics glyph)
    {
        float advance = codepoint switch
        {
            ' ' or '\t' => size * 0.25f,
            < 0x100 => size * 0.5f,
            _ => size,
        };
        glyph = new GlyphMetrics(new Vector2(0, -Descent(size)), new Vector2(advance, Ascent(size)), advance, new Rect(0, 0, 1, 1));
        return true;
    }

    public override float Ascent(float size) => size * 0.8f;
    public override float Descent(float size) => size * 0.2f;
}
