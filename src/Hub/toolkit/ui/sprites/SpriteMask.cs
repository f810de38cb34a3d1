using System.Numerics;
using VexaEngine;

namespace KivoSprite;

/// <summary>
/// Hands a rectangle of its own object's space, as world corners, and a mask mode to a list of
/// materials every frame ("_MaskClip", "_MaskType"); shaders of those materials clip against it
/// (the engine's "Vexa/SpriteMask" does).
/// </summary>
public class SpriteMask : Component
{
    public enum MaskType { None = 0, MaskCanRotate = 1, MaskedCanRotate = 2 }

    public MaskType maskType = MaskType.MaskedCanRotate;
    /// <summary>x, y, width, height in this object's local space.</summary>
    public Rect maskSize = new(0, 0, 1, 1);
    public Material?[] maskMaterials = [];
    public bool updateAlways = true;
    /// <summary>World min x, min y, max x, max y as last written.</summary>
    public Vector4 m_ClipRect;

    protected override void OnFirstFrame() => UpdateClip();

    protected override void OnLateFrame()
    {
        if (updateAlways) UpdateClip();
    }

    internal void UpdateClip()
    {
        if (maskMaterials == null || maskMaterials.Length == 0) return;
        maskSize = MaskRects.AtLeastTiny(maskSize);
        var (a, b) = MaskRects.WorldCorners(Transform, maskSize);
        m_ClipRect = new Vector4(a.X, a.Y, b.X, b.Y);
        foreach (var m in maskMaterials)
        {
            if (m == null) continue;
            m.SetFloat("_MaskType", (float)maskType);
            m.SetVector("_MaskClip", m_ClipRect);
        }
    }
}
