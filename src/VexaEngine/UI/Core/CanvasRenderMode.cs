using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a canvas is placed: over everything in screen pixels, in front of a camera, or in the world.</summary>
[LuaBind]
public enum CanvasRenderMode
{
    /// <summary>Drawn after the cameras, over everything, in screen pixels divided by the scale factor.</summary>
    Overlay,
    /// <summary>Drawn by its camera on a plane `PlaneDistance` in front of it, filling the view; without a camera, as an overlay.</summary>
    Camera,
    /// <summary>Placed in the world by its transform, like any other object.</summary>
    World,
}
