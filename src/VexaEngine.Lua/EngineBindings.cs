// The engine's types carry [LuaBind]; their bindings are generated here, where the runtime is.
[assembly: VexaEngine.Lua.LuaBindAssembly("VexaEngine")]
