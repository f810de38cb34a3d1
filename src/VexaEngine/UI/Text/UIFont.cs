namespace VexaEngine;

/// <summary>
/// A font as the text generator sees it: glyph boxes and advances at a size, and line metrics.
/// Texts without a font use <see cref="Default"/>: the deterministic fallback metric unless the
/// player sets a real font at start-up.
/// </summary>
public abstract class UIFont
{
    static UIFont? defaultFont;

    public static UIFont Fallback { get; } = new FallbackFont();

    public static UIFont Default { get => defaultFont ?? Fallback; set => defaultFont = value; }

    public abstract string Name { get; }

    /// <summary>False when the font has no glyph for the character (the generator then uses the fallback).</summary>
    public abstract bool TryGetGlyph(int codepoint, float size, out GlyphMetrics glyph);

    /// <summary>Height above the baseline, at this size.</summary>
    public abstract float Ascent(float size);
    /// <summary>Depth below the baseline (positive), at this size.</summary>
    public abstract float Descent(float size);
    /// <summary>Baseline to baseline, at this size, before line spacing.</summary>
    public virtual float LineHeight(float size) => Ascent(size) + Descent(size);

    /// <summary>The glyph atlas; none draws glyph boxes in white.</summary>
    public virtual Texture? Texture => null;

    /// <summary>Counts atlas rebuilds: glyph coordinates handed out before a rebuild are stale after it.</summary>
    public int AtlasVersion { get; private set; }

    /// <summary>Raised when glyphs moved in (or left) the atlas; texts showing this font rebuild.</summary>
    public event Action<UIFont>? AtlasRebuilt;

    protected void RaiseAtlasRebuilt()
    {
        AtlasVersion++;
        AtlasRebuilt?.Invoke(this);
    }

    public override string ToString() => Name;
}
