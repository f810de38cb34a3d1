using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a rigid body moves: by gravity and forces, only by its set velocity, or not at all.</summary>
[LuaBind]
public enum BodyKind
{
    /// <summary>Falls with gravity, takes forces and impulses, and collides.</summary>
    Dynamic,
    /// <summary>Moves only by the velocity it is given; pushes dynamic bodies aside and is not pushed.</summary>
    Kinematic,
    /// <summary>Never moves; other bodies collide with it.</summary>
    Static,
}
