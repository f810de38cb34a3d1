using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Clips the graphics below it to its rectangle: they draw only inside it, are culled when wholly
/// outside, and take no pointer hits outside it. Needs no graphic of its own.
/// </summary>
public sealed class RectMask : Component, IRaycastFilter
{
    /// <summary>Softens nothing; extra inset of the clip, left, bottom, right, top, in local units.</summary>
    public Vector4 Padding { get; set; }

    public UIRect UIRect => (VexaEngine.UIRect)Transform;

    protected internal override void OnCreated()
    {
        if (Transform is not VexaEngine.UIRect) AddComponent<VexaEngine.UIRect>();
    }

    /// <summary>The clip in world x and y (screen pixels on overlay canvases).</summary>
    public Rect WorldClipRect
    {
        get
        {
            var r = UIRect.Rect;
            var p = Padding;
            r = Rect.MinMaxRect(r.XMin + p.X, r.YMin + p.Y, r.XMax - p.Z, r.YMax - p.W);
            return UIDrawPass.WorldBounds(UIRect, r);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        if (!UIScreenPoints.ScreenPointToLocalPointInRect(UIRect, screenPoint, eventCamera, out var local)) return false;
        var r = UIRect.Rect;
        var p = Padding;
        return local.X >= r.XMin + p.X && local.X <= r.XMax - p.Z && local.Y >= r.YMin + p.Y && local.Y <= r.YMax - p.W;
    }
}
