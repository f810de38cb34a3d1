using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// An image whose picture is drawn smaller than its rectangle by a fixed margin, so the touch
/// area is larger than what shows.
/// </summary>
[LuaBind]
public class ExtendImage : Image
{
    /// <summary>How much wider and taller the rectangle is than the picture, in UI units.</summary>
    public Vector2 m_Extend;

    /// <summary>How much wider and taller the rectangle is than the picture, in UI units; setting it redraws.</summary>
    [LuaMember]
    public Vector2 extend
    {
        get => m_Extend;
        set { m_Extend = value; SetVerticesDirty(); }
    }

    protected override void OnPopulateMesh(VertexList vh)
    {
        base.OnPopulateMesh(vh);
        var r = GetPixelAdjustedRect();
        float w = r.Width, h = r.Height;
        if (w < m_Extend.X || h < m_Extend.Y) return;
        // An empty rectangle has nothing to shrink.
        float sx = w > 0 ? (w - m_Extend.X) / w : 1, sy = h > 0 ? (h - m_Extend.Y) / h : 1;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetUIVertex(i);
            v.Position = new Vector3(v.Position.X * sx, v.Position.Y * sy, v.Position.Z);
            vh.SetUIVertex(v, i);
        }
    }

    /// <summary>Collapses the anchors and sizes the rectangle to the sprite's size plus the margin.</summary>
    [LuaMember]
    public override void SetNativeSize()
    {
        if (Sprite is null) return;
        var r = UIRect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = Sprite.Rect.Size / PixelsPerUnit + m_Extend;
        SetAllDirty();
    }
}
