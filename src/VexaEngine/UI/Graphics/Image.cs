using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Draws a sprite over its rectangle: stretched (simple), nine-sliced, or filled by an amount
/// along an axis or round a point. Without a sprite it draws its colour.
/// </summary>
[LuaBind]
public class Image : Graphic, ILayoutElement
{
    UISprite? sprite;
    ImageType type;
    bool preserveAspect, fillCenter = true, fillClockwise = true;
    FillMethod fillMethod = FillMethod.Radial360;
    int fillOrigin;
    float fillAmount = 1, ppuMultiplier = 1;

    /// <summary>The sprite drawn, tinted by the colour; nil draws the colour alone. Engine sprites are set with `SetSprite`.</summary>
    [LuaMember] public UISprite? Sprite { get => sprite; set { if (!ReferenceEquals(sprite, value)) { sprite = value; SetAllDirty(); } } }
    /// <summary>Shows an engine sprite (bundles and resources hand those out); the UI form is made once per sprite.</summary>
    [LuaMember] public void SetSprite(Sprite? sprite) => Sprite = sprite;
    /// <summary>How the sprite covers the rectangle: Simple (the default), Sliced or Filled.</summary>
    [LuaMember] public ImageType Type { get => type; set { if (type != value) { type = value; SetVerticesDirty(); } } }
    /// <summary>When true, a simple or filled image shrinks round its pivot to the sprite's shape instead of stretching.</summary>
    [LuaMember] public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetVerticesDirty(); } } }
    /// <summary>For a sliced image: whether the middle slice is drawn (true by default); false leaves a frame.</summary>
    [LuaMember] public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; SetVerticesDirty(); } } }
    /// <summary>How a filled image grows (Radial360 by default); setting it resets `FillOrigin` to 0.</summary>
    [LuaMember] public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; fillOrigin = 0; SetVerticesDirty(); } } }
    /// <summary>Where the fill starts; its meaning follows the method (see <see cref="ImageFill"/>).</summary>
    [LuaMember] public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            int max = fillMethod is FillMethod.Horizontal or FillMethod.Vertical ? 1 : 3;
            if (value < 0 || value > max) throw new ArgumentOutOfRangeException(nameof(value), value, $"fill origin of {fillMethod} is 0..{max}");
            if (fillOrigin != value) { fillOrigin = value; SetVerticesDirty(); }
        }
    }
    /// <summary>How much of a filled image shows, 0 to 1 (clamped; 1 by default).</summary>
    [LuaMember] public float FillAmount { get => fillAmount; set { var v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); if (fillAmount != v) { fillAmount = v; SetVerticesDirty(); } } }
    /// <summary>Whether a radial fill sweeps clockwise (true by default) or counter-clockwise.</summary>
    [LuaMember] public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetVerticesDirty(); } } }
    public float PixelsPerUnitMultiplier { get => ppuMultiplier; set { ppuMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Sprite pixels per UI unit (the canvas reference is 100 pixels per unit).</summary>
    public float PixelsPerUnit => (sprite?.PixelsPerUnit ?? 100) / 100f;

    /// <summary>Collapses the anchors and sizes the rectangle to the sprite's pixel size.</summary>
    public override void SetNativeSize()
    {
        if (sprite is null) return;
        var r = UIRect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = sprite.Rect.Size / PixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexList vh)
    {
        var c = (Color32)Color;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var rect = DrawingRect();
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                ImageFill.Sliced(vh, rect, sprite, PixelsPerUnit * ppuMultiplier, c, fillCenter);
                break;
            case ImageType.Filled:
                ImageFill.Filled(vh, rect, uv, c, fillMethod, fillOrigin, fillAmount, fillClockwise);
                break;
            default:
                vh.AddRect(rect, c, uv);
                break;
        }
    }

    // The rectangle, shrunk around the pivot to the sprite's aspect when asked.
    Rect DrawingRect()
    {
        var r = GetPixelAdjustedRect();
        if (!preserveAspect || sprite is null || type == ImageType.Sliced || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        var pivot = UIRect.Pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => type == ImageType.Sliced && sprite is not null ? (sprite.Border.X + sprite.Border.Z) / PixelsPerUnit : 0;
    public virtual float PreferredWidth => sprite is null ? 0 : sprite.Rect.Width / PixelsPerUnit;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => type == ImageType.Sliced && sprite is not null ? (sprite.Border.Y + sprite.Border.W) / PixelsPerUnit : 0;
    public virtual float PreferredHeight => sprite is null ? 0 : sprite.Rect.Height / PixelsPerUnit;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
}
