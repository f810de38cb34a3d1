using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>One finger this frame. Positions are screen pixels, origin bottom left, y up.</summary>
[LuaBind]
public readonly record struct Touch(
    [property: LuaMember] int FingerId,
    [property: LuaMember] Vector2 Position,
    [property: LuaMember] Vector2 DeltaPosition,
    [property: LuaMember] TouchPhase Phase,
    [property: LuaMember] int TapCount = 1)
{
    [LuaMember] public float DeltaTime { get; init; }
}
