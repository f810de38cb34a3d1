using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>An opacity at a time from 0 to 1 along a gradient.</summary>
[LuaBind]
public readonly record struct AlphaGradientKey
{
    [LuaMember] public AlphaGradientKey(float alpha, float time) { Alpha = alpha; Time = time; }

    [LuaMember] public float Alpha { get; init; }
    [LuaMember] public float Time { get; init; }
}
