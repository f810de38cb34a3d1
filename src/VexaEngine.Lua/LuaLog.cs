using System.Runtime.InteropServices;
using System.Text;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua;

/// <summary>
/// A small logging library for Lua scripts: log, logWarn and logError print any number of Lua values
/// (tables expanded to a depth of three) to the app log at information, warning and error level.
/// </summary>
public static unsafe class LuaLog
{
    const string Separator = "    ";

    /// <summary>Registers the globals "log", "logWarn" and "logError" in the state.</summary>
    public static void OpenLibs(LuaState state)
    {
        state.Register("log", &PrintLog);
        state.Register("logWarn", &PrintWarning);
        state.Register("logError", &PrintError);
    }

    [UnmanagedCallersOnly]
    public static int PrintLog(IntPtr L) => Print(L, LogLevel.Info, "log");

    [UnmanagedCallersOnly]
    public static int PrintWarning(IntPtr L) => Print(L, LogLevel.Warning, "logWarn");

    [UnmanagedCallersOnly]
    public static int PrintError(IntPtr L) => Print(L, LogLevel.Error, "logError");

    static int Print(IntPtr L, LogLevel level, string name)
    {
        try
        {
            var text = FormatPrint(L);
            switch (level)
            {
                case LogLevel.Warning: Log.Warning(text); break;
                case LogLevel.Error: Log.Error(text); break;
                default: Log.Info(text); break;
            }
            return 0;
        }
        catch (Exception e) { return LuaErrors.Push(L, name, e); }
    }

    /// <summary>All values on the stack (1 to top), each printed at depth 0, separated by four spaces.</summary>
    public static string FormatPrint(IntPtr L)
    {
        var sb = Rent();
        try
        {
            int top = lua_gettop(L);
            for (int i = 1; i <= top; i++)
            {
                if (i > 1) sb.Append(Separator);
                sb.Append(PrintVariable(L, i, 0));
            }
            return sb.ToString();
        }
        finally { Return(sb); }
    }

    /// <summary>The text of the value at stack index i; tables deeper than 3 print as "{...}". The stack is left as found.</summary>
    public static string PrintVariable(IntPtr L, int i, int depth)
    {
        i = lua_absindex(L, i);
        int t = lua_type(L, i);
        if (t == LUA_TSTRING || t == LUA_TNUMBER) return lua_tostring(L, i) ?? "";
        if (t <= LUA_TNIL) return "nil";
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, i) != 0 ? "true" : "false";
        if (t == LUA_TTABLE)
        {
            if (depth > 3) return "{...}";
            var sb = Rent();
            int top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 3);
                sb.Append('{');
                bool first = true;
                lua_pushnil(L);
                while (lua_next(L, i) != 0)
                {
                    var key = PrintVariable(L, -2, depth + 1);
                    var value = PrintVariable(L, -1, depth + 1);
                    sb.Append(first ? "" : ", ").Append(key).Append(" = ").Append(value);
                    first = false;
                    lua_pop(L, 1);
                }
                sb.Append('}');
                return sb.ToString();
            }
            finally
            {
                lua_settop(L, top);
                Return(sb);
            }
        }
        var p = lua_topointer(L, i);
        if (p == IntPtr.Zero) return "nil";
        return lua_typename(t) + ":0x" + ((ulong)p).ToString("X");
    }

    /// <summary>The current Lua stack trace (debug.traceback called in a protected call); the stack is left as found.</summary>
    public static string GetStackTrace(IntPtr L)
    {
        int top = lua_gettop(L);
        try
        {
            lua_rawgetfield(L, LUA_GLOBALSINDEX, "debug");
            if (lua_type(L, -1) != LUA_TTABLE) return "";
            lua_rawgetfield(L, -1, "traceback");
            if (lua_type(L, -1) != LUA_TFUNCTION) return "";
            if (lua_pcall(L, 0, 1, 0) != 0) return lua_tostring(L, -1) ?? "";
            return lua_tostring(L, -1) ?? "";
        }
        finally { lua_settop(L, top); }
    }

    // Pooled builders: formatting runs on the main thread, nested for tables.
    [ThreadStatic] static Stack<StringBuilder>? pool;

    static StringBuilder Rent()
    {
        pool ??= new Stack<StringBuilder>();
        return pool.Count > 0 ? pool.Pop() : new StringBuilder(256);
    }

    static void Return(StringBuilder sb)
    {
        sb.Clear();
        if (sb.Capacity > 4096) return;
        pool!.Push(sb);
    }
}
