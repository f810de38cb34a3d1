using System.Numerics;
using VexaEngine.Lua;

namespace KivoPainterV2;

/// <summary>A set of check points for the second-generation painter: authored ahead of time, or built from a template picture.</summary>
[LuaBind]
public class PainterCheckData
{
    /// <summary>Stored with the data; the checkers do not read it.</summary>
    [LuaMember] public bool twoDOrThreeD = true;
    /// <summary>The sampling step the set was built with (kept for reference).</summary>
    [LuaMember] public Vector2 gridSize;
    /// <summary>The points still to be painted; painting removes them (from a copy when the checker resets with a copy).</summary>
    [LuaMember] public List<Vector2> checkPoints = [];
}
