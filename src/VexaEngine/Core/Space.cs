using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Where a motion or simulation is measured: the world's axes or the object's own.</summary>
[LuaBind]
public enum Space
{
    /// <summary>Along the world's axes; particles stay where they were born when the emitter moves.</summary>
    World = 0,
    /// <summary>Along the object's own axes; particles move with the emitter.</summary>
    Self = 1,
}
