using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Where content sits in its rectangle: upper, middle or lower, then left, centre or right.</summary>
[LuaBind]
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
