using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A colour at a time from 0 to 1 along a gradient (its alpha is ignored; alpha has its own keys).</summary>
[LuaBind]
public readonly record struct ColorGradientKey
{
    /// <summary>A key of this colour at this time (0 to 1).</summary>
    [LuaMember] public ColorGradientKey(Color color, float time) { Color = color; Time = time; }

    /// <summary>The colour; its alpha is ignored.</summary>
    [LuaMember] public Color Color { get; init; }
    /// <summary>Where along the gradient, 0 to 1.</summary>
    [LuaMember] public float Time { get; init; }
}
