using System.Numerics;
using VexaEngine;

namespace KivoSprite;

/// <summary>
/// A sprite mask given to each renderer through its own property block, in that renderer's space
/// ("_MaskClip") with the renderer's turn against the mask ("_Rotation"), so renderers sharing one
/// material are clipped each in its own way (the engine's "Vexa/SpriteMask2" reads them; it needs
/// renderers that draw in their own space, such as mesh renderers).
/// </summary>
public class SpriteMask2 : Component
{
    public Rect maskSize = new(0, 0, 1, 1);
    public List<Renderer?> maskRenderer = new();
    public bool updateAlways = true;
    /// <summary>The last renderer's corners in its own space: min x, min y, max x, max y.</summary>
    public Vector4 m_ClipRect;
    /// <summary>The block written last. Each renderer keeps its own block (one is made for it when it has none), so other values it carries stay.</summary>
    public PropertyBlock? _block;

    protected override void OnFirstFrame() => UpdateClip();

    protected override void OnLateFrame()
    {
        if (updateAlways) UpdateClip();
    }

    internal void UpdateClip()
    {
        if (maskRenderer == null) return;
        maskSize = MaskRects.AtLeastTiny(maskSize);
        var (a, b) = MaskRects.WorldCorners(Transform, maskSize);
        var maskEuler = Transform.EulerAngles;
        foreach (var r in maskRenderer)
        {
            if (r == null || r.Material == null) continue;
            var t = r.Transform;
            var la = t.InverseTransformPoint(a);
            var lb = t.InverseTransformPoint(b);
            m_ClipRect = new Vector4(la.X, la.Y, lb.X, lb.Y);
            float turn = Transform.InverseTransformDirection(t.EulerAngles - maskEuler).Z;
            _block = r.PropertyBlock ??= new PropertyBlock();
            _block.SetFloat("_Rotation", -turn);
            _block.SetVector("_MaskClip", m_ClipRect);
        }
    }
}
