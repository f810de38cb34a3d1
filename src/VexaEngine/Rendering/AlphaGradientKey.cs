using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>An opacity at a time from 0 to 1 along a gradient.</summary>
[LuaBind]
public readonly record struct AlphaGradientKey
{
    /// <summary>A key of this opacity (0 clear to 1 opaque) at this time (0 to 1).</summary>
    [LuaMember] public AlphaGradientKey(float alpha, float time) { Alpha = alpha; Time = time; }

    /// <summary>The opacity, 0 clear to 1 opaque.</summary>
    [LuaMember] public float Alpha { get; init; }
    /// <summary>Where along the gradient, 0 to 1.</summary>
    [LuaMember] public float Time { get; init; }
}
