using System.Runtime.InteropServices;

namespace VexaEngine.Lua;

/// <summary>
/// LuaJIT's C API (Lua 5.1), one to one. Calls marked "no callback" never run Lua code, never allocate
/// through the collector and never raise; they skip the GC transition. Every other call keeps it,
/// because it may run a collection step whose finalizers call back into managed code.
/// A managed frame must never raise a Lua error: none of these functions is <c>lua_error</c>.
/// </summary>
public static unsafe class LuaApi
{
    const string Lib = LuaLibrary.LuaJitName;

    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    public const int LUA_MULTRET = -1;
    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;

    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;

    public const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4, LUA_GCSTEP = 5;
    public const int LUA_NOREF = -2, LUA_REFNIL = -1;

    // -- state --
    [DllImport(Lib, ExactSpelling = true)] public static extern IntPtr luaL_newstate();
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_close(IntPtr L);
    [DllImport(Lib, ExactSpelling = true)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib, ExactSpelling = true)] public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Lib, ExactSpelling = true)] public static extern IntPtr lua_newthread(IntPtr L);

    // -- stack (no callback) --
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_checkstack(IntPtr L, int extra);
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    // -- reading values (no callback) --
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    /// <summary>Only for a value already known to be a string: a number would be converted in place (allocating).</summary>
    [DllImport(Lib, ExactSpelling = true, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    public static extern byte* lua_tostringdata(IntPtr L, int idx, out nuint len);
    /// <summary>Converts a number in place to a string (it may allocate); null for other types.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    /// <summary>Length of a string, table or userdata; a number would be converted in place, so check the type first.</summary>
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);

    // -- pushing values --
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib, ExactSpelling = true)] public static extern IntPtr lua_newuserdata(IntPtr L, nuint size);
    [DllImport(Lib, ExactSpelling = true)] public static extern int lua_pushthread(IntPtr L);

    // -- tables: raw access never runs metamethods --
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_setmetatable(IntPtr L, int idx);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_next(IntPtr L, int idx);
    /// <summary>May run metamethods: call only on tables known to have none (the registry) or inside a protected call.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_getfield(IntPtr L, int idx, byte* k);
    /// <summary>May run metamethods: call only on tables known to have none (the registry) or inside a protected call.</summary>
    [DllImport(Lib, ExactSpelling = true)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);

    // -- calls and chunks --
    [DllImport(Lib, ExactSpelling = true)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib, ExactSpelling = true)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint size, byte* name);
    [DllImport(Lib, ExactSpelling = true)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int lua_status(IntPtr L);

    // -- references --
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib, ExactSpelling = true), SuppressGCTransition] public static extern void luaL_unref(IntPtr L, int t, int r);

    // -- helpers --
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;

    /// <summary>Pushes a .NET string as UTF-8.</summary>
    public static void lua_pushstring(IntPtr L, string? s)
    {
        if (s == null) { lua_pushnil(L); return; }
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = System.Text.Encoding.UTF8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(L, buf, (nuint)n);
        }
        else
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(s);
            fixed (byte* b = bytes) lua_pushlstring(L, b, (nuint)bytes.Length);
        }
    }

    public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* b = bytes) lua_pushlstring(L, b, (nuint)bytes.Length);
    }

    /// <summary>The string at idx (numbers converted without touching the stack slot), or null.</summary>
    public static string? lua_tostring(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING)
        {
            byte* p = lua_tostringdata(L, idx, out nuint len);
            return System.Text.Encoding.UTF8.GetString(p, (int)len);
        }
        if (t == LUA_TNUMBER)
        {
            lua_pushvalue(L, idx);
            byte* p = lua_tolstring(L, -1, out nuint len);
            var s = System.Text.Encoding.UTF8.GetString(p, (int)len);
            lua_pop(L, 1);
            return s;
        }
        return null;
    }

    /// <summary>The bytes of the string at idx (numbers converted on a copy), or null.</summary>
    public static byte[]? lua_tobytes(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TSTRING)
        {
            byte* p = lua_tostringdata(L, idx, out nuint len);
            return new ReadOnlySpan<byte>(p, (int)len).ToArray();
        }
        if (t == LUA_TNUMBER)
        {
            var s = lua_tostring(L, idx)!;
            return System.Text.Encoding.UTF8.GetBytes(s);
        }
        return null;
    }

    /// <summary>Raw lookup of a string key in the table at idx (no metamethods).</summary>
    public static void lua_rawgetfield(IntPtr L, int idx, string key)
    {
        idx = lua_absindex(L, idx);
        lua_pushstring(L, key);
        lua_rawget(L, idx);
    }

    /// <summary>Raw store of the value on top under a string key in the table at idx.</summary>
    public static void lua_rawsetfield(IntPtr L, int idx, string key)
    {
        idx = lua_absindex(L, idx);
        lua_pushstring(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    public static int lua_absindex(IntPtr L, int idx)
        => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    public static string lua_typename(int t) => t switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "?",
    };
}
