using VexaEngine.Lua;

namespace KivoPainterV2;

/// <summary>Paint modes of the second-generation painter.</summary>
[LuaBind]
public enum PaintType
{
    /// <summary>Reveals the source picture where the finger passes.</summary>
    Scribble = 0,
    /// <summary>Scribble that keeps the reveal in a second layer (<c>canvasMat2</c>).</summary>
    ScribbleOverlay = 1,
    /// <summary>Colours with the pen.</summary>
    DrawLine = 2,
    /// <summary>Colours with a pen that cycles through <c>paintColorful</c>.</summary>
    DrawColorfulLine = 3,
    /// <summary>A tinted canvas, usually a covering layer the eraser wipes.</summary>
    None = 100,
}
