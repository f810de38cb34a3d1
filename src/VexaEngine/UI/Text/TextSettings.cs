using System.Numerics;

namespace VexaEngine;

/// <summary>What the text generator lays text out with.</summary>
public struct TextSettings
{
    public UIFont Font;
    public int FontSize;
    public float LineSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool RichText;
    public Color Color;
    /// <summary>The rectangle to lay out in, local to the pivot (the text's own rectangle).</summary>
    public Rect Extents;
}
