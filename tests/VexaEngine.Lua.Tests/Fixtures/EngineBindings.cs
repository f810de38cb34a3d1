using VexaEngine;
using VexaEngine.Lua;

// An engine type bound from outside the engine, by member names (the animator carries no binding attributes).
[assembly: LuaBindType(typeof(Animator), "Stop", "IsPlaying", "Speed",
    ReadOnly = new[] { "Speed" })]
