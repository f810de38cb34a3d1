using VexaEngine.Lua;

namespace KivoPainter;

/// <summary>Paint modes of the render-texture and mesh painters.</summary>
[LuaBind]
public enum PaintType
{
    /// <summary>Reveals the source picture where the finger passes.</summary>
    Scribble = 0,
    /// <summary>Colours with the pen.</summary>
    DrawLine = 1,
    /// <summary>Colours with a pen that cycles through <c>paintColorful</c>.</summary>
    DrawColorfulLine = 2,
    /// <summary>A tinted canvas, usually a covering layer the eraser wipes.</summary>
    None = 100,
}
