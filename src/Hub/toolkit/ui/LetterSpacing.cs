using VexaEngine;

/// <summary>
/// Spreads the letters of each line of the text on its object apart by <see cref="spacing"/>
/// hundredths of the font size, keeping centred and right-aligned lines in place, and asks the
/// layout for the wider width.
/// </summary>
public class LetterSpacing : MeshEffect, ILayoutElement
{
    float m_spacing;
    [NonSerialized] readonly List<UIVertex> stream = new();

    public float spacing
    {
        get => m_spacing;
        set
        {
            if (m_spacing == value) return;
            m_spacing = value;
            Changed();
            if (Transform is UIRect r) LayoutRebuilder.MarkForRebuild(r);
        }
    }

    Text? text => GetComponent<Text>();

    float LetterOffset => text is { } t ? m_spacing * t.FontSize / 100f : 0;

    public float minWidth => text?.MinWidth ?? 0;
    public float preferredWidth => text is { } t ? t.PreferredWidth + LetterOffset * (t.Value.Length - 1) : 0;
    public float flexibleWidth => text?.FlexibleWidth ?? -1;
    public float minHeight => text?.MinHeight ?? 0;
    public float preferredHeight => text?.PreferredHeight ?? 0;
    public float flexibleHeight => text?.FlexibleHeight ?? -1;
    public int layoutPriority => text?.LayoutPriority ?? 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    float ILayoutElement.MinWidth => minWidth;
    float ILayoutElement.PreferredWidth => preferredWidth;
    float ILayoutElement.FlexibleWidth => flexibleWidth;
    float ILayoutElement.MinHeight => minHeight;
    float ILayoutElement.PreferredHeight => preferredHeight;
    float ILayoutElement.FlexibleHeight => flexibleHeight;
    int ILayoutElement.LayoutPriority => layoutPriority;

    /// <summary>The lines of the last layout, each without the break or wrap character that ends it.</summary>
    public string[] GetLines()
    {
        var t = text;
        if (t == null) return [];
        var lines = t.CachedTextGenerator.Lines;
        var value = t.Value;
        var result = new string[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            int start = Math.Min(lines[i].StartCharIdx, value.Length);
            int end = i + 1 < lines.Count ? Math.Clamp(lines[i + 1].StartCharIdx - 1, start, value.Length) : value.Length;
            result[i] = value[start..end];
        }
        return result;
    }

    protected override void Modify(VertexList vertices)
    {
        vertices.GetUIVertexStream(stream);
        ModifyVertices(stream);
        vertices.AddUIVertexTriangleStream(stream);
    }

    /// <summary>Moves each glyph's six vertices of a triangle stream right by its place in its line times the letter offset.</summary>
    public void ModifyVertices(List<UIVertex> verts)
    {
        var t = text;
        if (!IsActiveAndEnabled || t == null) return;
        float factor = t.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float letter = LetterOffset;
        int g = 0;
        foreach (var line in GetLines())
        {
            float lineOffset = factor * letter * (line.Length - 1);
            for (int j = 0; j < line.Length; j++)
            {
                if (6 * g + 5 > verts.Count - 1) return;
                float dx = letter * j - lineOffset;
                for (int k = 6 * g; k <= 6 * g + 5; k++)
                {
                    var v = verts[k];
                    v.Position.X += dx;
                    verts[k] = v;
                }
                g++;
            }
            g++;
        }
    }
}
