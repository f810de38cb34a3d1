using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a rigid body moves: by gravity and forces, only by its set velocity, or not at all.</summary>
[LuaBind]
public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
