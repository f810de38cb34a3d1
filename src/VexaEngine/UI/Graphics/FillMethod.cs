using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a filled image reveals its sprite by amount: along an axis, or sweeping round a corner, edge or centre.</summary>
[LuaBind]
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
