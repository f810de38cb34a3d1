using VexaEngine.Lua;

namespace VexaEngine;

[LuaBind]
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
