using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Whether loading a scene replaces the loaded ones or joins them.</summary>
[LuaBind]
public enum LoadMode
{
    /// <summary>Replaces every loaded scene; objects kept across loads survive.</summary>
    Single,
    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}
