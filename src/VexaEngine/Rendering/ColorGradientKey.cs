using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A colour at a time from 0 to 1 along a gradient (its alpha is ignored; alpha has its own keys).</summary>
[LuaBind]
public readonly record struct ColorGradientKey
{
    [LuaMember] public ColorGradientKey(Color color, float time) { Color = color; Time = time; }

    [LuaMember] public Color Color { get; init; }
    [LuaMember] public float Time { get; init; }
}
