using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Clips the graphics below it to the shape of the graphic on its own object (stencil-like): the
/// drawer marks that graphic's pixels, the children draw only there. Pointer hits below it count
/// only inside the mask graphic. Without a graphic on the object it masks nothing.
/// </summary>
public sealed class Mask : Component, IRaycastFilter
{
    /// <summary>Draw the mask graphic itself, or only use its shape.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    public Graphic? Graphic => GetComponent<Graphic>();

    public bool MaskEnabled => IsActiveAndEnabled && Graphic is { } g && g.IsActiveAndEnabled;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled) return true;
        return UIScreenPoints.RectContainsScreenPoint((UIRect)Transform, screenPoint, eventCamera);
    }
}
