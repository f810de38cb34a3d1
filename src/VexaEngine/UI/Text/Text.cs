using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A UI text: its string laid out in its rectangle by a text generator, one quad per character,
/// tinted by the graphic's colour. It is a layout element: its preferred width is the unwrapped
/// width, its preferred height the wrapped height at the current width.
/// </summary>
[LuaBind]
public class Text : Graphic, ILayoutElement
{
    string text = "";
    UIFont? font;
    int fontSize = 14;
    float lineSpacing = 1;
    TextAnchor alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    bool richText = true;
    [NonSerialized] readonly TextGenerator layoutGenerator = new();

    /// <summary>The string shown; nil sets "".</summary>
    [LuaMember] public string Value { get => text; set { value ??= ""; if (text != value) { text = value; SetAllDirty(); } } }
    public UIFont Font { get => font ?? UIFont.Default; set { font = value; SetAllDirty(); } }
    /// <summary>Size in UI units (14 by default); 0 or less is an error.</summary>
    [LuaMember] public int FontSize { get => fontSize; set { if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "font size must be above 0"); if (fontSize != value) { fontSize = value; SetAllDirty(); } } }
    /// <summary>Distance between lines as a multiple of the font's line height (1 by default).</summary>
    [LuaMember] public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; SetAllDirty(); } } }
    /// <summary>Where the lines sit in the rectangle (UpperLeft by default).</summary>
    [LuaMember] public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; SetVerticesDirty(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; SetAllDirty(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; SetAllDirty(); } } }
    /// <summary>Whether tags in the string are read (true by default): `&lt;color=red&gt;` or `&lt;color=#rrggbb&gt;`, `&lt;b&gt;`, `&lt;i&gt;`, `&lt;size=20&gt;`, each closed by its `&lt;/...&gt;`, and `&lt;quad size=.. width=.. /&gt;`, a space for an inline picture.</summary>
    [LuaMember] public bool SupportRichText { get => richText; set { if (richText != value) { richText = value; SetAllDirty(); } } }

    /// <summary>What is laid out and drawn: the value itself, or what a derived text makes of it.</summary>
    protected virtual string DrawnText => text;

    /// <summary>The generator of the last geometry pass: its lines and characters.</summary>
    [field: NonSerialized] public TextGenerator CachedTextGenerator { get; } = new();

    public override Texture? MainTexture => Font.Texture;

    // The font whose atlas rebuilds this text follows.
    [NonSerialized] UIFont? watchedFont;
    [NonSerialized] AtlasWatch? atlasWatch;

    void Watch(UIFont? f)
    {
        if (ReferenceEquals(watchedFont, f)) return;
        atlasWatch ??= new AtlasWatch(this);
        if (watchedFont != null) watchedFont.AtlasRebuilt -= atlasWatch.OnRebuilt;
        watchedFont = f;
        if (f != null) f.AtlasRebuilt += atlasWatch.OnRebuilt;
    }

    /// <summary>Holds its text weakly, so a font that outlives its texts (and their hosts) keeps none of them alive.</summary>
    sealed class AtlasWatch(Text text)
    {
        readonly WeakReference<Text> target = new(text);

        public void OnRebuilt(UIFont font)
        {
            if (!target.TryGetTarget(out var t) || t.IsDestroyed) { font.AtlasRebuilt -= OnRebuilt; return; }
            if (ReferenceEquals(t.SceneObject.Host, EngineHost.Current)) t.SetVerticesDirty();
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Watch(Font);
    }

    protected internal override void OnDisabled()
    {
        Watch(null);
        base.OnDisabled();
    }

    public TextSettings GetGenerationSettings() => new()
    {
        Font = Font, FontSize = fontSize, LineSpacing = lineSpacing, Alignment = alignment,
        HorizontalOverflow = horizontalOverflow, VerticalOverflow = verticalOverflow,
        RichText = richText, Color = Color.White, Extents = GetPixelAdjustedRect(),
    };

    protected override void OnPopulateMesh(VertexList vh)
    {
        var gen = CachedTextGenerator;
        var font = Font;
        Watch(font);
        // Laying out may add glyphs that rebuild the atlas, moving the glyphs placed before them:
        // lay out again until nothing moved (a rebuild packs all of this text's glyphs at once).
        for (int tries = 0; tries < 3; tries++)
        {
            int version = font.AtlasVersion;
            gen.Populate(DrawnText, GetGenerationSettings());
            if (font.AtlasVersion == version) break;
        }
        var tint = Color;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        var v = gen.Vertices;
        for (int i = 0; i + 3 < v.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                var x = v[i + k];
                x.Color = (Color32)((Color)x.Color * tint);
                quad[k] = x;
            }
            vh.AddUIVertexQuad(quad);
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    /// <summary>The width in UI units the string needs on one line, without wrapping.</summary>
    [LuaMember] public virtual float PreferredWidth => layoutGenerator.GetPreferredWidth(DrawnText, GetGenerationSettings());
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    /// <summary>The height in UI units the string needs, wrapped at the rectangle's current width.</summary>
    [LuaMember] public virtual float PreferredHeight => layoutGenerator.GetPreferredHeight(DrawnText, GetGenerationSettings());
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
}
