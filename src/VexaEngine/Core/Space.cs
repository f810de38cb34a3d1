using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Where a motion or simulation is measured: the world's axes or the object's own.</summary>
[LuaBind]
public enum Space
{
    World = 0,
    Self = 1,
}
