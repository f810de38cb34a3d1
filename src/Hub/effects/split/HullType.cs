using VexaEngine.Lua;

/// <summary>The hull a split component makes of its object's mesh.</summary>
[LuaBind]
public enum HullType
{
    FastHull = 0,
    LegacyHull = 1,
}
