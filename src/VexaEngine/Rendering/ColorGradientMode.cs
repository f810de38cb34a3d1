using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a colour gradient reads between its keys.</summary>
[LuaBind]
public enum ColorGradientMode
{
    /// <summary>Linear between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>The value of the next key at or after the time, held (steps).</summary>
    Fixed = 1,
}
