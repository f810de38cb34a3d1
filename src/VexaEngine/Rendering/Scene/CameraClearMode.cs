using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>What a camera clears before it draws.</summary>
[LuaBind]
public enum CameraClearMode
{
    /// <summary>Background colour and depth.</summary>
    Color = 0,
    /// <summary>Depth, then the camera's sky material over the whole view.</summary>
    Sky = 1,
    /// <summary>Depth only: what earlier cameras drew stays, and this camera draws over it.</summary>
    DepthOnly = 2,
    /// <summary>Clears nothing; colour and depth stay as they were.</summary>
    Nothing = 3,
}
