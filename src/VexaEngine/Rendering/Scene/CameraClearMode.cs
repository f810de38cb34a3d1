using VexaEngine.Lua;

namespace VexaEngine;

[LuaBind]
public enum CameraClearMode
{
    /// <summary>Background colour and depth.</summary>
    Color = 0,
    /// <summary>Depth, then the camera's sky material over the whole view.</summary>
    Sky = 1,
    DepthOnly = 2,
    Nothing = 3,
}
