namespace VexaEngine;

/// <summary>Draws a whole texture (or the part named by a UV rectangle) over its rectangle.</summary>
public class RawImage : Graphic
{
    Texture? texture;
    Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { texture = value; SetMaterialDirty(); } }
    public Rect UvRect { get => uvRect; set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } } }
    public override Texture? MainTexture => texture;

    protected override void OnPopulateMesh(VertexList vh) => vh.AddRect(GetPixelAdjustedRect(), (Color32)Color, uvRect);
}
