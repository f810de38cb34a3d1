using VexaEngine.Lua;

/// <summary>The hull a split component makes of its object's mesh.</summary>
[LuaBind]
public enum HullType
{
    /// <summary>Cuts each triangle on its own (the quicker hull); it takes FastHullCutZoneCount strips for a bend cap.</summary>
    FastHull = 0,
    /// <summary>Welds the new vertices that neighbouring triangles share along the cut.</summary>
    LegacyHull = 1,
}
