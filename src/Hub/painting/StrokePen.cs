using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// What one stroke piece is drawn with: the pen material, its brush and spacing, what culls it, and
/// whether a stroke standing still (previous and current points equal) lays one stamp there.
/// </summary>
internal readonly record struct StrokePen(Material Material, Texture? Brush, float BrushScale, float Damp, bool Vector, Color Colour,
    Rect? Cull, bool StampWhenStill = false)
{
    internal bool Usable(PaintReports reports, Component owner)
    {
        if (!(BrushScale > 0) || float.IsInfinity(BrushScale))
        {
            reports.Once(owner, "scale", $"brushScale is {BrushScale}; it must be a positive number, so nothing is drawn");
            return false;
        }
        if (Vector) return true;
        if (Brush == null)
        {
            reports.Once(owner, "brush", "stamping needs a brush image, and there is none; nothing is drawn");
            return false;
        }
        if (!(Damp > 0) || float.IsInfinity(Damp))
        {
            reports.Once(owner, "damp", $"drawLerpDamp is {Damp}; stamps need a positive spacing, so nothing is drawn");
            return false;
        }
        return true;
    }
}
