using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How an image lays its sprite over the rectangle.</summary>
[LuaBind]
public enum ImageType { Simple, Sliced, Filled }
