using System.Numerics;
using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// A painter's stroke in progress: whether one is, its previous point (canvas pixels) and where the
/// colour cycle stands (the colour it approaches, from index 1, and the step's progress).
/// </summary>
internal sealed class PenStroke
{
    internal bool IsDrawing;
    internal Vector3 Previous;
    internal int ColourIndex = 1;
    internal float ColourTime;

    /// <summary>
    /// The first half of a sample at canvas point p: the stroke starts here when none is in progress,
    /// and a colour-cycling pen (given its colours) takes its step. Returns the pen colour to draw with.
    /// </summary>
    internal Color Begin(Vector3 p, Color pen, Color[]? cycle, bool cycles, float rate, PaintReports reports, Component owner)
    {
        if (!IsDrawing)
        {
            IsDrawing = true;
            Previous = p;
        }
        if (!cycles) return pen;
        if (cycle is not { Length: >= 2 })
        {
            reports.Once(owner, "colours", "DrawColorfulLine needs at least two colours in paintColorful; the pen keeps its colour");
            return pen;
        }
        return PaintStrokes.CycleColour(pen, cycle, ref ColourIndex, ref ColourTime, Time.DeltaTime, rate);
    }

    /// <summary>The second half: the piece from the previous point to p, which then becomes the previous point.</summary>
    internal void Draw(RenderTexture target, Vector3 p, in StrokePen pen, PaintReports reports, Component owner)
    {
        PaintStrokes.Segment(target, Previous, p, pen, reports, owner);
        Previous = p;
    }

    internal void End() => IsDrawing = false;
}
