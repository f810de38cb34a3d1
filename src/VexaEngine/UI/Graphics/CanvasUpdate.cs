using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Stages of a canvas rebuild, numbered as content passes them. The layout pass computes sizes
/// through the layout controllers; scroll views hear PostLayout when it changed them; dirty
/// graphics get PreRender (their geometry) and then, once all are filled, LatePreRender.
/// Prelayout and Layout are numbered for callers; the engine sends them to no one.
/// </summary>
[LuaBind]
public enum CanvasUpdate
{
    /// <summary>Before layout; not sent by the engine.</summary>
    Prelayout = 0,
    /// <summary>The layout itself; not sent by the engine.</summary>
    Layout = 1,
    /// <summary>After layout has changed sizes; scroll views hear it.</summary>
    PostLayout = 2,
    /// <summary>A dirty graphic builds its geometry.</summary>
    PreRender = 3,
    /// <summary>After every dirty graphic has its geometry, before drawing.</summary>
    LatePreRender = 4,
}
