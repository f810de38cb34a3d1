using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Connects a scene object to the functions of a global Lua module named after its file:
/// N.Awake, N.OnEnable, N.Start, N.OnDisable, N.OnDestroy, looked up by name on every call.
/// </summary>
[LuaBind]
public class LuaBehaviour : Component
{
    /// <summary>The objects the template's author wired to this object, handed to the module's Awake.</summary>
    [LuaMember]
    public AssetsRef? assetsRef { get; set; }
    /// <summary>Loads the module with require (once per machine) rather than dofile (every time); true unless set.</summary>
    [LuaMember]
    public bool useRequireLua { get; set; } = true;
    /// <summary>The Lua module's file without extension; it defines a global table named after the file.</summary>
    [LuaMember]
    public string luaPath { get; set; } = "";
    string _name = "";

    protected override void OnCreated()
    {
        var host = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath)) return;
        _name = LuaHost.FileName(luaPath);
        if (useRequireLua) host.RequireFile(luaPath);
        else host.DoFile(luaPath);
        CallGlobal(".Awake", SceneObject, assetsRef);
    }

    protected override void OnEnabled() { if (_name.Length > 0) CallGlobal(".OnEnable"); }
    protected override void OnFirstFrame() { if (_name.Length > 0) CallGlobal(".Start"); }
    protected override void OnDisabled() { if (_name.Length > 0 && LuaHost.Live != null) CallGlobal(".OnDisable"); }
    protected override void OnDestroyed() { if (_name.Length > 0 && LuaHost.Live != null) CallGlobal(".OnDestroy"); }

    /// <summary>Calls the module's function of that name.</summary>
    [LuaMember]
    public void CallLuaFun(string luaFunc) { if (_name.Length > 0 && LuaHost.Live != null) CallGlobal("." + luaFunc); }
    /// <summary>Calls the module's OnCSCall with a text.</summary>
    [LuaMember]
    public void CSCallLuaFun(string param) { if (_name.Length > 0 && LuaHost.Live != null) CallGlobal(".OnCSCall", param); }

    void CallGlobal(string suffix, params object?[] args)
    {
        var lua = LuaHost.Live;
        if (lua == null) return;
        using var f = lua.GetFunction(_name + suffix);
        f?.Call(args);
    }
}
