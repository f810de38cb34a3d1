using System.Numerics;

namespace VexaEngine;

/// <summary>Draws a copy of the geometry behind it, offset and tinted.</summary>
public class Shadow : MeshEffect
{
    Color effectColor = new(0, 0, 0, 0.5f);
    Vector2 effectDistance = new(1, -1);
    bool useGraphicAlpha = true;

    public Color EffectColor { get => effectColor; set { effectColor = value; Changed(); } }
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; Changed(); } }
    /// <summary>Multiply the effect's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha { get => useGraphicAlpha; set { useGraphicAlpha = value; Changed(); } }

    protected override void Modify(VertexList vertices) => AddCopies(vertices, [effectDistance]);

    /// <summary>Puts one tinted, offset copy per offset in front of the original geometry (drawn first, so behind).</summary>
    protected void AddCopies(VertexList vertices, ReadOnlySpan<Vector2> offsets)
    {
        var original = new List<UIVertex>();
        vertices.GetUIVertexStream(original);
        var stream = new List<UIVertex>(original.Count * (offsets.Length + 1));
        var tint = (Color32)effectColor;
        foreach (var o in offsets)
            foreach (var v in original)
            {
                var c = v;
                c.Position += new Vector3(o, 0);
                var col = tint;
                if (useGraphicAlpha) col.A = (byte)(col.A * v.Color.A / 255);
                c.Color = col;
                stream.Add(c);
            }
        stream.AddRange(original);
        vertices.AddUIVertexTriangleStream(stream);
    }
}
