using VexaEngine;
using VexaEngine.Lua;

// An engine type bound from outside the engine, by member names.
[assembly: LuaBindType(typeof(SceneObject), "New", "Name", "ActiveSelf", "SetActive", "Find", "Destroy", "IsDestroyed",
    ReadOnly = new[] { "Name" })]
