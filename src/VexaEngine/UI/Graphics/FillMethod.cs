using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a filled image reveals its sprite by amount: along an axis, or sweeping round a corner, edge or centre.</summary>
[LuaBind]
public enum FillMethod
{
    /// <summary>Grows from the left edge (fill origin 0) or the right edge (1).</summary>
    Horizontal,
    /// <summary>Grows from the bottom edge (fill origin 0) or the top edge (1).</summary>
    Vertical,
    /// <summary>Sweeps a quarter turn round a corner: fill origin 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    Radial90,
    /// <summary>Sweeps a half turn round the middle of an edge: fill origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,
    /// <summary>Sweeps a full turn round the centre, starting at fill origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial360,
}
