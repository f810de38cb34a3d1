using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How a canvas is placed: over everything in screen pixels, in front of a camera, or in the world.</summary>
[LuaBind]
public enum CanvasRenderMode { Overlay, Camera, World }
