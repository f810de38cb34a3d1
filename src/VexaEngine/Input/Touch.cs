using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>One finger this frame. Positions are screen pixels, origin bottom left, y up.</summary>
/// <param name="FingerId">The finger's number, the same from the frame it touches until it lifts.</param>
/// <param name="Position">Where the finger is, in screen pixels.</param>
/// <param name="DeltaPosition">How far it moved since the last frame, in screen pixels; zero when it began or ended.</param>
/// <param name="Phase">What it did since the last frame.</param>
/// <param name="TapCount">Taps in a row at this place; always 1 here.</param>
[LuaBind]
public readonly record struct Touch(
    [property: LuaMember] int FingerId,
    [property: LuaMember] Vector2 Position,
    [property: LuaMember] Vector2 DeltaPosition,
    [property: LuaMember] TouchPhase Phase,
    [property: LuaMember] int TapCount = 1)
{
    /// <summary>Seconds since the last frame's reading of the touches (the frame's unscaled time).</summary>
    [LuaMember] public float DeltaTime { get; init; }
}
