using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Owns the app's one Lua machine: starts it with the bindings and the Lua bundles, runs
/// "Comm/Main.lua" and "Main", tells Lua about scene loads, and tears it down on <see cref="Close"/>.
/// </summary>
[LuaBind]
public class LuaManager : SingletonComponent<LuaManager>
{
    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new LuaManager Instance => SingletonComponent<LuaManager>.Instance;

    /// <summary>True while the host exists (never creates it).</summary>
    [LuaMember]
    public static new bool IsInited => SingletonComponent<LuaManager>.IsInited;
    public const string ObjectName = "[LuaManager]";

    static readonly string[] StartBundles =
    {
        "lua/lua.vexa3d", "lua/lua_math.vexa3d", "lua/lua_system.vexa3d", "lua/lua_system_reflection.vexa3d",
        "lua/lua_vexaengine.vexa3d", "lua/lua_misc.vexa3d", "lua/lua_cjson.vexa3d", "lua/lua_comm.vexa3d",
    };

    /// <summary>Registers the generated bindings of every bound assembly on a new machine (the player sets it).</summary>
    public static Action<LuaState>? RegisterBindings { get; set; }

    LuaState? _lua;
    LuaLoader? _loader;
    LuaLooper? _loop;
    bool subscribed;

    /// <summary>The running Lua machine; nil once closed.</summary>
    [LuaMember]
    public LuaState? Lua => _lua;

    /// <summary>The error that stopped the last start-up (running "Comm/Main.lua" or "Main"), or null.</summary>
    public static Exception? StartError { get; private set; }

    /// <summary>True once the last start-up has run "Comm/Main.lua" and its "Main" has returned.</summary>
    public static bool MainReturned { get; private set; }

    /// <summary>Raised when running "Comm/Main.lua" or "Main" fails; the error then goes on to the caller as before.</summary>
    public static event Action<Exception>? StartFailed;

    protected override void OnInit()
    {
        _loader = new LuaLoader();
        _lua = new LuaState { FileReader = _loader };
        LuaLog.OpenLibs(_lua);
        RegisterBindings?.Invoke(_lua);
        // The host's object stands on its own, so hiding the page it came on never stops the Lua frame.
        if (Transform.Parent != null) Transform.SetParent(null);
        SceneObject.KeepAcrossLoads = true;
        SceneObject.Name = ObjectName;
        _loader.AddSearchPath(Path.GetFullPath(Util.DataPath + "lua"));
        foreach (var b in StartBundles) _loader.AddBundle(b);
        MainReturned = false;
        try
        {
            _lua.DoFile("Comm/Main.lua");
            using (var main = _lua.GetFunction("Main"))
            {
                main?.Call();
                MainReturned = main != null;
            }
            StartError = null;
        }
        catch (Exception e)
        {
            StartError = e;
            StartFailed?.Invoke(e);
            throw;
        }
        _loop = SceneObject.AddComponent<LuaLooper>();
        _loop.SetState(_lua);
        Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single || _lua == null || _lua.IsClosed) return;
        using var f = _lua.GetFunction("OnLevelWasLoaded");
        try { f?.Call(scene.Name); }
        catch (LuaException e) { Log.Exception(e, "OnLevelWasLoaded(\"" + scene.Name + "\")"); }
    }

    /// <summary>Loads and runs a Lua file of the installed Lua bundles (every call runs it again); its results.</summary>
    [LuaMember]
    public object?[] DoFile(string filename) => Machine.DoFile(filename);
    /// <summary>Requires a Lua module: run once per machine, its result kept and returned.</summary>
    [LuaMember]
    public object? RequireFile(string filename) => Machine.Require(filename);
    /// <summary>Runs Lua source text under a chunk name (the name errors show); its results.</summary>
    [LuaMember]
    public object?[] DoLuaString(string data, string chunkName) => Machine.DoString(data, chunkName);

    /// <summary>The results of the global function, or null when there is none (the miss is logged).</summary>
    [LuaMember]
    public object?[]? CallFunction(string funcName, params object?[] args) => Machine.Call(funcName, args);

    /// <summary>Runs a full Lua garbage collection.</summary>
    [LuaMember]
    public void LuaGC() => _lua?.Collect();

    /// <summary>Stops the Lua frame and closes the machine; the host's object is then destroyed by its owner.</summary>
    [LuaMember]
    public void Close()
    {
        if (subscribed) { Scenes.SceneLoaded -= OnSceneLoaded; subscribed = false; }
        if (_loop != null) { SceneObject.Destroy(_loop); _loop = null; }
        if (_lua != null) { _lua.Dispose(); _lua = null; }
        if (_loader != null) { _loader.Dispose(); _loader = null; }
    }

    LuaState Machine => _lua is { IsClosed: false } l ? l : throw new InvalidOperationException("the Lua host is closed");

    protected override void OnDestroyed()
    {
        Close();
        base.OnDestroyed();
    }
}
