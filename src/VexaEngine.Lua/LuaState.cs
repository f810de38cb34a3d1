using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua;

/// <summary>
/// One LuaJIT machine: standard libraries, cjson and cjson.safe in package.loaded, the runtime's
/// start-up scripts, its file reader, and protected calls that turn Lua errors into
/// <see cref="LuaException"/>s with the Lua traceback. Main thread only.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    static readonly object OpenGate = new();
    static readonly List<LuaState> Open = new();
    static volatile LuaState? sole;

    GCHandle self;
    int errorHandlerRef, traceRef;
    /// <summary>Registry ref of core.lua's maker of bound objects' __index functions.</summary>
    internal int IndexerRef { get; private set; }
    /// <summary>Registry ref of core.lua's maker of direct (FFI) calls of leaf members.</summary>
    internal int DirectRef { get; private set; }
    readonly ConcurrentQueue<int> pendingReleases = new();
    LuaFileReader fileReader = new();

    /// <summary>The main thread of the machine (zero once closed).</summary>
    public IntPtr MainThread { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>The reader of every dofile, loadfile, require and <see cref="DoFile"/>.</summary>
    public LuaFileReader FileReader
    {
        get => fileReader;
        set => fileReader = value ?? throw new ArgumentNullException(nameof(value));
    }

    internal ObjectTable Objects { get; private set; } = null!;
    /// <summary>The classes bound in this state.</summary>
    public LuaClasses Classes { get; private set; } = null!;
    internal readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> DelegateCache = new();

    /// <summary>True when cjson.so was found and "cjson" and "cjson.safe" are in package.loaded.</summary>
    public bool HasCjson { get; private set; }

    static LuaState() => LuaLibrary.EnsureLoaded();

    public LuaState()
    {
        LuaLibrary.EnsureLoaded();
        var L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("luaL_newstate failed");
        MainThread = L;
        self = GCHandle.Alloc(this);
        lock (OpenGate)
        {
            Open.Add(this);
            sole = Open.Count == 1 ? this : null;
        }
        try
        {
            luaL_openlibs(L);
            lua_pushlightuserdata(L, GCHandle.ToIntPtr(self));
            lua_rawseti(L, LUA_REGISTRYINDEX, LuaKeys.StateSlot);
            LuaKeys.Install(L);
            Classes = new LuaClasses(this);
            Objects = new ObjectTable(L, Classes);
            OpenCjson(L);
            Boot(L);
            lua_settop(L, 0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    // -- finding the state of a lua_State (also a coroutine's) --

    /// <summary>The state a Lua thread belongs to (the main thread or a coroutine of it).</summary>
    public static LuaState FromL(IntPtr L)
    {
        var s = sole;
        if (s != null) return s;
        lua_rawgeti(L, LUA_REGISTRYINDEX, LuaKeys.StateSlot);
        var h = lua_touserdata(L, -1);
        lua_pop(L, 1);
        return (LuaState)GCHandle.FromIntPtr(h).Target!;
    }

    internal static void InstallKeyInOpenStates(int slot, string key)
    {
        lock (OpenGate)
        {
            foreach (var s in Open)
            {
                if (s.IsClosed) continue;
                lua_pushstring(s.MainThread, key);
                lua_rawseti(s.MainThread, LUA_REGISTRYINDEX, slot);
            }
        }
    }

    // -- start-up --

    void OpenCjson(IntPtr L)
    {
        var (cjson, cjsonSafe) = LuaLibrary.CjsonOpeners();
        if (cjson == IntPtr.Zero) return;
        lua_getfield(L, LUA_REGISTRYINDEX, U8("_LOADED"));
        int loaded = lua_gettop(L);
        OpenLibrary(L, loaded, "cjson", cjson);
        if (cjsonSafe != IntPtr.Zero) OpenLibrary(L, loaded, "cjson.safe", cjsonSafe);
        lua_settop(L, loaded - 1);
        HasCjson = true;
    }

    /// <summary>
    /// Opens a native Lua library (its luaopen_ function, called in a protected call) and stores its
    /// result in package.loaded under the name, so that require finds it.
    /// </summary>
    public void LoadNativeModule(string name, IntPtr openFunction)
    {
        var L = Enter();
        int top = lua_gettop(L);
        lua_getfield(L, LUA_REGISTRYINDEX, U8("_LOADED"));
        try { OpenLibrary(L, top + 1, name, openFunction); }
        finally { lua_settop(L, top); }
    }

    /// <summary>Calls a native library's open function (protected) and stores its result in the table at loaded.</summary>
    void OpenLibrary(IntPtr L, int loaded, string name, IntPtr open)
    {
        lua_pushcclosure(L, open, 0);
        if (lua_pcall(L, 0, 1, 0) != 0)
        {
            var msg = lua_tostring(L, -1);
            lua_settop(L, loaded);
            throw new LuaException("opening " + name + ": " + msg);
        }
        lua_rawsetfield(L, loaded, name);
    }

    void Boot(IntPtr L)
    {
        // core.lua receives the runtime's managed functions and returns the error handler and its trace table.
        var core = StartupScript("core.lua");
        fixed (byte* p = core)
        fixed (byte* name = U8z("@vexa/core.lua"))
        {
            if (luaL_loadbuffer(L, p, (nuint)core.Length, name) != 0)
                throw new LuaException("core.lua: " + lua_tostring(L, -1));
        }
        lua_createtable(L, 0, 8);
        PushManaged(L, "loadfile", &LoadFileFunction);
        PushManaged(L, "searcher", &SearcherFunction);
        PushManaged(L, "log", &LogFunction);
        PushManaged(L, "raise", &LuaDirect.RaisePending);
        PushManaged(L, "fail", &FailFunction);
        if (lua_pcall(L, 1, 4, 0) != 0) throw new LuaException("core.lua: " + lua_tostring(L, -1));
        DirectRef = luaL_ref(L, LUA_REGISTRYINDEX);
        IndexerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        traceRef = luaL_ref(L, LUA_REGISTRYINDEX);
        errorHandlerRef = luaL_ref(L, LUA_REGISTRYINDEX);

        foreach (var script in StartupScripts) RunStartupScript(L, script);
        for (int k = 0; k < ValueMetatables.Length; k++)
        {
            lua_rawgetfield(L, LUA_GLOBALSINDEX, LuaValueTypes.MetatableNames[k]);
            ValueMetatables[k] = lua_type(L, -1) == LUA_TTABLE ? luaL_ref(L, LUA_REGISTRYINDEX) : 0;
            if (ValueMetatables[k] == 0) lua_pop(L, 1);
        }
        Started?.Invoke(this);
    }

    /// <summary>The start-up scripts run after core.lua, in this order (embedded resources of this assembly).</summary>
    internal static readonly string[] StartupScripts = { "vector.lua", "event.lua", "tasks.lua", "beats.lua" };

    /// <summary>Registry refs of the value types' metatables, by <see cref="LuaValueTypes.Kind"/>.</summary>
    internal int[] ValueMetatables { get; } = new int[LuaValueTypes.MetatableNames.Length];

    /// <summary>Raised at the end of every new state's start-up (value-type metatables and similar hooks).</summary>
    internal static event Action<LuaState>? Started;

    void RunStartupScript(IntPtr L, string file)
    {
        var bytes = StartupScript(file);
        int h = PushErrorHandler(L);
        LoadChunk(L, bytes, "@vexa/" + file, h);
        PCall(L, 0, 0, h);
        lua_settop(L, h - 1);
    }

    static byte[] StartupScript(string file)
    {
        using var s = typeof(LuaState).Assembly.GetManifestResourceStream("VexaEngine.Lua.Scripts." + file)
            ?? throw new InvalidOperationException("missing start-up script " + file);
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    static void PushManaged(IntPtr L, string name, delegate* unmanaged<IntPtr, int> f)
    {
        VexaLua.PushFunction(L, f);
        lua_rawsetfield(L, -2, name);
    }

    // -- protected calls --

    /// <summary>Pushes the error handler used by managed calls and returns its stack index.</summary>
    public int PushErrorHandler(IntPtr L)
    {
        ThrowIfClosed();
        lua_rawgeti(L, LUA_REGISTRYINDEX, errorHandlerRef);
        return lua_gettop(L);
    }

    /// <summary>
    /// lua_pcall with the handler at index <paramref name="handler"/>. On error the stack is cut back to
    /// below the handler and a <see cref="LuaException"/> with the message and traceback is thrown;
    /// on success the results lie above the handler.
    /// </summary>
    public void PCall(IntPtr L, int nargs, int nresults, int handler)
    {
        LuaDirect.ThrowIfActive();
        if (depth >= MaxCallDepth)
        {
            lua_settop(L, handler - 1);
            throw new LuaException(CallDepthMessage) { CallDepthExceeded = true };
        }
        int status;
        depth++;
        try { status = lua_pcall(L, nargs, nresults, handler); }
        finally { depth--; }
        if (status != 0) throw ErrorFromStack(L, status, handler);
    }

    /// <summary>Ends a call begun with <see cref="LuaFunction.BeginCall"/>: drops its results and the handler.</summary>
    public void EndCall(IntPtr L, int handler)
    {
        lua_settop(L, handler - 1);
        CloseIfPending();
    }

    /// <summary>
    /// How deeply calls into Lua may nest (Lua calling the engine calling Lua again counts a level each
    /// time). Runaway recursion through the engine ends here as a Lua error, long before the thread's
    /// stack does: a level takes about 1 KB of native stack, and this stays well inside a 1 MB stack.
    /// </summary>
    public const int MaxCallDepth = 200;

    /// <summary>The error text of a refused call (a bound member's name comes before it).</summary>
    public const string CallDepthMessage = "calls into Lua nested more than 200 levels deep (runaway recursion through the engine?)";

    // Calls into Lua in progress; a Dispose from inside one (a script closing its own host) waits for them.
    int depth;

    /// <summary>Calls into Lua in progress on this machine (0 when none).</summary>
    public int CallDepth => depth;
    bool closePending;

    void CloseIfPending()
    {
        if (closePending && depth == 0) CloseNow();
    }

    LuaException ErrorFromStack(IntPtr L, int status, int handler)
    {
        var msg = lua_tostring(L, -1) ?? "(error object is a " + lua_typename(lua_type(L, -1)) + " value)";
        string? trace = null;
        if (status == LUA_ERRRUN)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, traceRef);
            lua_rawgeti(L, -1, 1);
            trace = lua_tostring(L, -1);
            lua_pop(L, 1);
            lua_pushnil(L);
            lua_rawseti(L, -2, 1);
            lua_pop(L, 1);
        }
        lua_settop(L, handler - 1);
        var inner = LuaErrors.TakePendingException(msg);
        CloseIfPending();
        // The depth error travels up through every level; it keeps one message and no chain of causes.
        if (inner is LuaException { CallDepthExceeded: true }) return new LuaException(msg, trace) { CallDepthExceeded = true };
        return new LuaException(msg, trace, inner);
    }

    /// <summary>Loads a chunk onto the stack; a syntax error throws (stack cut back to below <paramref name="keepTop"/>+1).</summary>
    void LoadChunk(IntPtr L, ReadOnlySpan<byte> code, string chunkName, int keepTop)
    {
        code = SkipBom(code);
        int status;
        fixed (byte* p = code)
        fixed (byte* n = U8z(chunkName))
            status = luaL_loadbuffer(L, p, (nuint)code.Length, n);
        if (status != 0)
        {
            var msg = lua_tostring(L, -1) ?? "load error";
            lua_settop(L, keepTop - 1);
            throw new LuaException(msg);
        }
    }

    static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> code)
        => code.Length >= 3 && code[0] == 0xEF && code[1] == 0xBB && code[2] == 0xBF ? code[3..] : code;

    object?[] CollectResults(IntPtr L, int handler)
    {
        int top = lua_gettop(L);
        var results = top > handler ? new object?[top - handler] : Array.Empty<object?>();
        for (int i = handler + 1; i <= top; i++) results[i - handler - 1] = LuaMarshal.ToObject(L, i);
        lua_settop(L, handler - 1);
        CloseIfPending();
        return results;
    }

    // -- running code --

    /// <summary>Runs a chunk of Lua source under a chunk name and returns its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk")
        => DoBuffer(System.Text.Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Runs a chunk given as bytes (source or LuaJIT bytecode) and returns its results.</summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> code, string chunkName)
    {
        var L = Enter();
        int h = PushErrorHandler(L);
        LoadChunk(L, code, chunkName, h);
        PCall(L, 0, LUA_MULTRET, h);
        return CollectResults(L, h);
    }

    /// <summary>Runs a Lua file read through <see cref="FileReader"/>; a missing file throws the reader's message.</summary>
    public object?[] DoFile(string fileName)
    {
        var bytes = FileReader.ReadFile(fileName) ?? throw new LuaException(FileReader.NotFoundMessage(fileName));
        return DoBuffer(bytes, "@" + LuaFileReader.WithExtension(fileName));
    }

    /// <summary>Requires a module (run once, its result kept by Lua's package.loaded) and returns its result.</summary>
    public object? Require(string moduleName)
    {
        var L = Enter();
        int h = PushErrorHandler(L);
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "require");
        lua_pushstring(L, moduleName);
        PCall(L, 1, 1, h);
        var r = CollectResults(L, h);
        return r.Length > 0 ? r[0] : null;
    }

    /// <summary>Compiles a chunk without running it.</summary>
    public LuaFunction Load(string code, string chunkName = "chunk")
    {
        var L = Enter();
        int top = lua_gettop(L);
        LoadChunk(L, System.Text.Encoding.UTF8.GetBytes(code), chunkName, top + 1);
        return new LuaFunction(this, L);
    }

    /// <summary>
    /// Calls the global function at a dotted path ("Main", "Game.Level.Start") with the arguments and
    /// returns its results; null when there is no such function (a miss is logged when asked).
    /// </summary>
    public object?[]? Call(string functionName, params object?[] args) => Call(functionName, true, args);

    public object?[]? Call(string functionName, bool logMiss, params object?[] args)
    {
        var L = Enter();
        int h = PushErrorHandler(L);
        if (!PushPath(L, functionName) || lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, h - 1);
            if (logMiss) LogMiss(functionName);
            return null;
        }
        foreach (var a in args) LuaMarshal.Push(L, a);
        PCall(L, args.Length, LUA_MULTRET, h);
        return CollectResults(L, h);
    }

    /// <summary>The global function at a dotted path, or null (a miss is logged when asked).</summary>
    public LuaFunction? GetFunction(string functionName, bool logMiss = true)
    {
        var L = Enter();
        int top = lua_gettop(L);
        if (!PushPath(L, functionName) || lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            if (logMiss) LogMiss(functionName);
            return null;
        }
        return new LuaFunction(this, L);
    }

    /// <summary>The value at a dotted global path (raw lookups), or null.</summary>
    public object? this[string path]
    {
        get
        {
            var L = Enter();
            int top = lua_gettop(L);
            object? v = PushPath(L, path) ? LuaMarshal.ToObject(L, -1) : null;
            lua_settop(L, top);
            return v;
        }
        set
        {
            var L = Enter();
            int top = lua_gettop(L);
            int dot = path.LastIndexOf('.');
            if (dot < 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
            else if (!PushPath(L, path[..dot]) || lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, top);
                throw new LuaException("no table at '" + path[..dot] + "'");
            }
            LuaMarshal.Push(L, value);
            lua_rawsetfield(L, -2, path[(dot + 1)..]);
            lua_settop(L, top);
        }
    }

    static void LogMiss(string functionName) => Log.Warning("Lua function '" + functionName + "' not found");

    /// <summary>
    /// Makes a managed function callable from Lua at a dotted global path (tables are created as needed).
    /// The function returns its result count, or a negative count with the error message on top of the
    /// stack (see <see cref="LuaErrors"/>); it must not let an exception escape.
    /// </summary>
    public void Register(string path, delegate* unmanaged<IntPtr, int> function)
    {
        var L = Enter();
        int top = lua_gettop(L);
        int dot = path.LastIndexOf('.');
        if (dot < 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
        else PushTablePath(L, path[..dot]);
        VexaLua.PushFunction(L, function);
        lua_rawsetfield(L, -2, path[(dot + 1)..]);
        lua_settop(L, top);
    }

    /// <summary>Pushes the table at a dotted global path, creating missing tables (raw access).</summary>
    public static void PushTablePath(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in path.Split('.'))
        {
            lua_rawgetfield(L, -1, part);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                if (!lua_isnil(L, -1)) throw new LuaException("'" + part + "' in '" + path + "' is a " + lua_typename(lua_type(L, -1)) + ", not a table");
                lua_pop(L, 1);
                lua_newtable(L);
                lua_pushvalue(L, -1);
                lua_rawsetfield(L, -3, part);
            }
            lua_remove(L, -2);
        }
    }

    /// <summary>Pushes the value at a dotted path from the globals with raw lookups; false (nothing pushed) on a miss.</summary>
    static bool PushPath(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int start = 0;
        while (true)
        {
            int dot = path.IndexOf('.', start);
            var part = dot < 0 ? path[start..] : path[start..dot];
            if (lua_type(L, -1) != LUA_TTABLE) { lua_pop(L, 1); return false; }
            lua_rawgetfield(L, -1, part);
            lua_remove(L, -2);
            if (dot < 0) break;
            start = dot + 1;
        }
        if (lua_isnil(L, -1)) { lua_pop(L, 1); return false; }
        return true;
    }

    internal object?[] CallRef(LuaFunction f, object?[] args, int nresults)
    {
        var L = Enter();
        if (!f.IsAlive) throw new ObjectDisposedException(nameof(LuaFunction));
        int h = PushErrorHandler(L);
        f.Push(L);
        foreach (var a in args) LuaMarshal.Push(L, a);
        PCall(L, args.Length, nresults, h);
        return CollectResults(L, h);
    }

    /// <summary>A full garbage collection cycle, in a protected call: finalizers run there.</summary>
    public void Collect()
    {
        var L = Enter();
        int h = PushErrorHandler(L);
        VexaLua.vexa_pushcollect(L);
        PCall(L, 0, 0, h);
        EndCall(L, h);
    }

    /// <summary>Kilobytes in use by the machine.</summary>
    public int MemoryKilobytes => IsClosed ? 0 : lua_gc(MainThread, LUA_GCCOUNT, 0);

    // -- references --

    IntPtr Enter()
    {
        ThrowIfClosed();
        LuaDirect.ThrowIfActive();
        DrainReleases();
        return MainThread;
    }

    void ThrowIfClosed()
    {
        if (IsClosed) throw new ObjectDisposedException(nameof(LuaState), "the Lua state is closed");
    }

    internal void QueueRelease(int reference)
    {
        if (!IsClosed) pendingReleases.Enqueue(reference);
    }

    internal void ReleaseReference(int reference)
    {
        if (IsClosed) return;
        if (Environment.CurrentManagedThreadId != ownerThread) { pendingReleases.Enqueue(reference); return; }
        luaL_unref(MainThread, LUA_REGISTRYINDEX, reference);
    }

    readonly int ownerThread = Environment.CurrentManagedThreadId;

    /// <summary>Releases references whose managed holders were collected (main thread).</summary>
    public void DrainReleases()
    {
        if (IsClosed) return;
        while (pendingReleases.TryDequeue(out var r)) luaL_unref(MainThread, LUA_REGISTRYINDEX, r);
    }

    /// <summary>
    /// Closes the machine: every finalizer runs, every handle is released. Called from inside a Lua call
    /// (a bound member closing the host), the state refuses new calls at once and closes when the
    /// outermost call has returned.
    /// </summary>
    public void Dispose()
    {
        if (IsClosed) return;
        IsClosed = true;
        if (depth > 0) { closePending = true; return; }
        CloseNow();
    }

    void CloseNow()
    {
        closePending = false;
        var L = MainThread;
        if (L != IntPtr.Zero) lua_close(L);
        MainThread = IntPtr.Zero;
        Closed?.Invoke(this);
        lock (OpenGate)
        {
            Open.Remove(this);
            sole = Open.Count == 1 ? Open[0] : null;
        }
        if (self.IsAllocated) self.Free();
        pendingReleases.Clear();
        fileReader.Dispose();
    }

    /// <summary>Raised after a state was closed (the object table releases its handles here).</summary>
    internal event Action<LuaState>? Closed;

    // -- functions Lua calls --

    [UnmanagedCallersOnly]
    static int LoadFileFunction(IntPtr L)
    {
        try
        {
            var name = lua_tostring(L, 1);
            if (name == null) return LuaErrors.Push(L, "loadfile: argument 1 expects string, got " + lua_typename(lua_type(L, 1)));
            var state = FromL(L);
            var bytes = state.FileReader.ReadFile(name);
            if (bytes == null)
            {
                lua_pushnil(L);
                lua_pushstring(L, state.FileReader.NotFoundMessage(name));
                return 2;
            }
            if (!TryLoad(L, bytes, "@" + LuaFileReader.WithExtension(name)))
            {
                lua_pushnil(L);
                lua_insert(L, -2);
                return 2;
            }
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "loadfile", e); }
    }

    [UnmanagedCallersOnly]
    static int SearcherFunction(IntPtr L)
    {
        try
        {
            var name = lua_tostring(L, 1);
            if (name == null) return 0;
            var state = FromL(L);
            var file = name.Replace('.', '/');
            var bytes = state.FileReader.ReadFile(file);
            if (bytes == null)
            {
                var msg = state.FileReader.NotFoundMessage(file);
                int nl = msg.IndexOf('\n');
                lua_pushstring(L, nl >= 0 ? msg[nl..] : "\n\t" + msg);
                return 1;
            }
            if (!TryLoad(L, bytes, "@" + LuaFileReader.WithExtension(file)))
            {
                var err = lua_tostring(L, -1);
                lua_pop(L, 1);
                return LuaErrors.Push(L, "error loading module '" + name + "':\n\t" + err);
            }
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "require", e); }
    }

    [UnmanagedCallersOnly]
    static int LogFunction(IntPtr L)
    {
        try
        {
            var level = (int)lua_tonumber(L, 1);
            var msg = lua_tostring(L, 2) ?? "";
            switch (level)
            {
                case 1: Log.Warning(msg); break;
                case 2: Log.Error(msg); break;
                default: Log.Info(msg); break;
            }
            return 0;
        }
        catch (Exception e) { return LuaErrors.Push(L, "log", e); }
    }

    // fail(where, message, traceback): a Lua error the runtime caught (a listener, a task), logged as the engine logs exceptions.
    [UnmanagedCallersOnly]
    static int FailFunction(IntPtr L)
    {
        try
        {
            var where = lua_tostring(L, 1) ?? "Lua";
            var msg = lua_tostring(L, 2) ?? "(no message)";
            var trace = lua_tostring(L, 3);
            Log.Exception(new LuaException(msg, trace), where);
            return 0;
        }
        catch (Exception e) { return LuaErrors.Push(L, "fail", e); }
    }

    static bool TryLoad(IntPtr L, byte[] bytes, string chunkName)
    {
        var code = SkipBom(bytes);
        fixed (byte* p = code)
        fixed (byte* n = U8z(chunkName))
            return luaL_loadbuffer(L, p, (nuint)code.Length, n) == 0;
    }

    // -- small helpers --

    static readonly ConcurrentDictionary<string, IntPtr> U8Cache = new();

    /// <summary>A NUL-terminated UTF-8 copy of a string, to pin with fixed.</summary>
    internal static byte[] U8z(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    /// <summary>A NUL-terminated UTF-8 copy of a constant name, allocated once for the process.</summary>
    internal static byte* U8(string s)
        => (byte*)U8Cache.GetOrAdd(s, k => Marshal.StringToCoTaskMemUTF8(k));
}
