using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Draws a whole texture (or the part named by a UV rectangle) over its rectangle.</summary>
[LuaBind]
public class RawImage : Graphic
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    /// <summary>The texture drawn, tinted by the colour; nil draws the colour alone.</summary>
    [LuaMember] public Texture? Texture { get => texture; set { texture = value; SetMaterialDirty(); } }
    /// <summary>The part of the texture shown, in texture coordinates 0 to 1; (0, 0, 1, 1), the whole texture, by default.</summary>
    [LuaMember] public Rect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } } }
    public override Texture? MainTexture => texture;

    /// <summary>Collapses the anchors and sizes the rectangle to the texture's pixels within the UV rectangle.</summary>
    public override void SetNativeSize()
    {
        if (texture is null) return;
        var r = UIRect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new System.Numerics.Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexList vh) => vh.AddRect(GetPixelAdjustedRect(), (Color32)Color, uvRect);
}
