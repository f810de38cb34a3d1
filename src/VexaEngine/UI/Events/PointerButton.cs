using VexaEngine.Lua;

namespace VexaEngine;

[LuaBind]
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }
