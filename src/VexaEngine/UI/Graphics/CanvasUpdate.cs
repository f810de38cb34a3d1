using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Stages of a canvas rebuild, numbered as content passes them. The layout pass computes sizes
/// through the layout controllers; scroll views hear PostLayout when it changed them; dirty
/// graphics get PreRender (their geometry) and then, once all are filled, LatePreRender.
/// Prelayout and Layout are numbered for callers; the engine sends them to no one.
/// </summary>
[LuaBind]
public enum CanvasUpdate { Prelayout = 0, Layout = 1, PostLayout = 2, PreRender = 3, LatePreRender = 4 }
