using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoUGUI;

/// <summary>
/// Hands a screen-aligned clip rectangle, from its own position and scale, to a list of UI
/// materials every frame ("_UIClipRect": world x, y, width, height); the engine's "Vexa/UIMask"
/// clips to it.
/// </summary>
[LuaBind]
public class UIMask : Component
{
    /// <summary>x, y, width, height, scaled by the object's world scale from its world position.</summary>
    [LuaMember] public Rect maskSize = new(0, 0, 100, 100);
    /// <summary>The materials that get the clip rectangle every frame as "_UIClipRect"; nil entries are skipped.</summary>
    [LuaMember] public Material?[] maskMaterials = [];
    /// <summary>World x, y, width, height as last written.</summary>
    public Vector4 m_rect;

    protected override void OnFirstFrame() => UpdateClip();

    protected override void OnLateFrame() => UpdateClip();

    internal void UpdateClip()
    {
        if (maskMaterials == null || maskMaterials.Length == 0) return;
        var p = Transform.Position;
        var s = Transform.LossyScale;
        m_rect = new Vector4(p.X + maskSize.X * s.X, p.Y + maskSize.Y * s.Y, maskSize.Width * s.X, maskSize.Height * s.Y);
        foreach (var m in maskMaterials)
            m?.SetVector("_UIClipRect", m_rect);
    }
}
