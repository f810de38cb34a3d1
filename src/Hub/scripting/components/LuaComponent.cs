using System.Runtime.CompilerServices;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Gives a scene object one instance of a Lua class: the class's New() makes the instance table,
/// and the component's lifecycle calls its methods with the instance first.
/// </summary>
[LuaBind]
public class LuaComponent : Component
{
    /// <summary>The objects the template's author wired to this object, handed to the instance's Awake.</summary>
    [LuaMember]
    public AssetsRef? assetsRef { get; set; }
    /// <summary>Loads the class with require (once per machine) rather than dofile (every time); true unless set.</summary>
    [LuaMember]
    public bool useRequireLua { get; set; } = true;
    /// <summary>The Lua class's file without extension ("Puzzle/Piece"); set it before the component is created.</summary>
    [LuaMember]
    public string luaPath { get; set; } = "";
    string _name = "";
    LuaTable? _table;

    /// <summary>The instance table the class's New made; nil when unbound.</summary>
    [LuaMember]
    public LuaTable? luaTable => _table;

    protected override void OnCreated()
    {
        var host = LuaManager.Instance;
        if (string.IsNullOrEmpty(luaPath)) return;
        _name = LuaHost.FileName(luaPath);
        LuaTable? cls;
        if (useRequireLua) cls = host.RequireFile(luaPath) as LuaTable;
        else
        {
            host.DoFile(luaPath);
            cls = host.Lua![_name] as LuaTable;
            if (cls == null) Log.Warning("Lua table '" + _name + "' not found");
        }
        if (cls == null) return;
        using (var make = Index(cls, "New") as LuaFunction)
            _table = make?.Call1() as LuaTable;
        cls.Dispose();
        if (_table == null) return;
        CallMethod("Awake", SceneObject, assetsRef);
    }

    /// <summary>True when the instance is bound and its machine still runs.</summary>
    protected bool Bound => _name.Length > 0 && _table is { IsAlive: true };

    /// <summary>Bound and the Lua host exists.</summary>
    protected bool HostBound => Bound && LuaHost.Live != null;

    protected override void OnEnabled() { if (Bound) CallMethod("OnEnable"); }
    protected override void OnFirstFrame() { if (Bound) CallMethod("Start"); }
    protected override void OnDisabled() { if (HostBound) CallMethod("OnDisable"); }
    protected override void OnFocusChanged(bool focused) { if (HostBound) CallMethod("OnApplicationFocus", focused); }
    protected override void OnPauseChanged(bool paused) { if (HostBound) CallMethod("OnApplicationPause", paused); }

    protected override void OnDestroyed()
    {
        if (HostBound) CallMethod("OnDestroy");
        _table?.Dispose();
        _table = null;
    }

    /// <summary>Calls the instance's method of that name (a warning when it has none).</summary>
    [LuaMember]
    public void CallLuaFun(string luaFunc)
    {
        if (!HostBound) return;
        if (!CallMethod(luaFunc)) Log.Warning(luaPath + ".lua中不能找到" + luaFunc + "方法");
    }

    /// <summary>Calls the instance's OnCSCall with a text.</summary>
    [LuaMember]
    public void CSCallLuaFun(string param)
    {
        if (!HostBound) return;
        if (!CallMethod("OnCSCall", param)) Log.Warning(luaPath + ".lua中不能找到OnCSCall方法");
    }

    /// <summary>Calls T:method(args) when T has it; false when it does not.</summary>
    protected bool CallMethod(string method, params object?[] args)
    {
        if (_table is not { IsAlive: true } t) return false;
        using var f = Index(t, method) as LuaFunction;
        if (f == null) return false;
        var all = new object?[args.Length + 1];
        all[0] = t;
        Array.Copy(args, 0, all, 1, args.Length);
        f.Call(all);
        return true;
    }

    static readonly ConditionalWeakTable<LuaState, LuaFunction> MetatableTests = new();
    static readonly ConditionalWeakTable<LuaState, LuaFunction> Indexers = new();

    /// <summary>t[key] with Lua's own look-up (class methods come through the metatable), in a protected call.</summary>
    static object? Index(LuaTable t, string key)
    {
        var get = Indexers.GetValue(t.State, s => s.Load("return function(t, k) return t[k] end", "LuaComponent.Index").Call1() as LuaFunction
            ?? throw new InvalidOperationException("indexer did not compile"));
        return get.Call1(t, key);
    }

    /// <summary>The instance table of the first LuaComponent of go whose metatable is the given class table.</summary>
    [LuaMember]
    public static LuaTable? Get(SceneObject go, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(table);
        var test = MetatableTests.GetValue(table.State, s => s.Load("return function(t, c) return getmetatable(t) == c end", "LuaComponent.Get").Call1() as LuaFunction
            ?? throw new InvalidOperationException("metatable test did not compile"));
        foreach (var c in go.GetComponents<LuaComponent>())
            if (c._table is { IsAlive: true } t && ReferenceEquals(t.State, table.State) && test.Call1(t, table) is true)
                return t;
        return null;
    }
}
