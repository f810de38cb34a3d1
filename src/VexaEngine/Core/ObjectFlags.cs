using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Marks for objects the engine makes for itself (reflection cameras and their textures, for
/// example). Hidden objects are left out of scene listings (<see cref="Scene.RootObjects"/>);
/// not-saved ones are for writers of scene state to leave out (the engine has no scene writer of
/// its own). Clones keep their original's flags.
/// </summary>
[LuaBind, Flags]
public enum ObjectFlags
{
    /// <summary>An ordinary object.</summary>
    None = 0,
    /// <summary>Left out of scene listings.</summary>
    Hidden = 1,
    /// <summary>To be left out by writers of scene state.</summary>
    NotSaved = 2,
    /// <summary>Both hidden and not saved.</summary>
    HiddenAndNotSaved = Hidden | NotSaved,
}
