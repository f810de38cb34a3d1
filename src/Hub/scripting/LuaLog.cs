/*
 * Registers three global print functions on a Lua machine and turns their arguments into one line
 * of app log text. Each entry point passes its level to a shared writer, which formats the whole
 * Lua stack and logs it. Formatting recurses between the value printer and the table printer, with
 * a depth count to end it. Text builders come from a per-thread pool, and every one rented must be
 * returned on the same thread.
 */
using System.Runtime.InteropServices;
using System.Text;
using VexaEngine;
using VexaEngine.Lua;
using static VexaEngine.Lua.LuaApi;

/// <summary>Lua globals log, logWarn and logError: any number of values, tables expanded, to the app log.</summary>
public static unsafe class LuaLog
{
    /// <summary>
    /// Depth 0 to 3 is expanded and depth 4 becomes "{...}", so a table holding itself as self ends
    /// as {self = {self = {self = {self = {...}}}}}.
    /// </summary>
    const int MaxDepth = 3;
    /// <summary>
    /// A stack, since each nested table holds its own builder while its parent's is still in use.
    /// </summary>
    [ThreadStatic] static Stack<StringBuilder>? pool;

    public static void OpenLibs(LuaState state)
    {
        state.Register("log", &PrintLog);
        state.Register("logWarn", &PrintWarning);
        state.Register("logError", &PrintError);
    }

    [UnmanagedCallersOnly]
    public static int PrintLog(IntPtr l) => Write(l, LogLevel.Info, nameof(PrintLog));

    [UnmanagedCallersOnly]
    public static int PrintWarning(IntPtr l) => Write(l, LogLevel.Warning, nameof(PrintWarning));

    [UnmanagedCallersOnly]
    public static int PrintError(IntPtr l) => Write(l, LogLevel.Error, nameof(PrintError));

    static int Write(IntPtr l, LogLevel level, string member)
    {
        // The callers are entered from native code, which a managed exception must not unwind
        // through, so everything is caught here and handed to LuaErrors.
        try
        {
            var text = FormatPrint(l);
            switch (level)
            {
                case LogLevel.Info: Log.Info(text); break;
                case LogLevel.Warning: Log.Warning(text); break;
                default: Log.Error(text); break;
            }
            // Zero tells Lua that the function returns no values.
            return 0;
        }
        catch (Exception e)
        {
            return LuaErrors.Push(l, "LuaLog." + member, e);
        }
    }

    /// <summary>Every value on the stack, each printed at depth 0, separated by four spaces.</summary>
    public static string FormatPrint(IntPtr l)
    {
        var sb = Rent();
        try
        {
            int top = lua_gettop(l);
            for (int i = 1; i <= top; i++)
            {
                if (i > 1) sb.Append("    ");
                sb.Append(PrintVariable(l, i, 0));
            }
            return sb.ToString();
        }
        finally { Return(sb); }
    }

    public static string PrintVariable(IntPtr l, int i, int depth)
    {
        i = lua_absindex(l, i); // pushes below must not shift it
        int t = lua_type(l, i);
        switch (t)
        {
            // Strings get no quotes, so the string "1" and the number 1 print alike.
            case LUA_TSTRING or LUA_TNUMBER: return lua_tostring(l, i) ?? "";
            case LUA_TNIL or LUA_TNONE: return "nil";
            case LUA_TBOOLEAN: return lua_toboolean(l, i) != 0 ? "true" : "false";
            case LUA_TTABLE: return PrintTable(l, i, depth);
            default:
                var p = lua_topointer(l, i);
                return p == IntPtr.Zero ? "nil" : $"{lua_typename(t)}:0x{p.ToInt64():X}";
        }
    }

    static string PrintTable(IntPtr l, int i, int depth)
    {
        if (depth > MaxDepth) return "{...}";
        var sb = Rent();
        int top = lua_gettop(l);
        try
        {
            sb.Append('{');
            bool first = true;
            // A nil key makes lua_next start at the first pair; each step then replaces the key
            // with the next key and its value.
            lua_pushnil(l);
            while (lua_next(l, i) != 0)
            {
                // The value is on top with its key just below: with top at 5, value is 5 and key
                // is 4.
                int value = lua_gettop(l), key = value - 1;
                var k = PrintVariable(l, key, depth + 1);
                var v = PrintVariable(l, value, depth + 1);
                sb.Append(first ? $"{k} = {v}" : $", {k} = {v}");
                first = false;
                lua_settop(l, key); // keep the key for the next step
            }
            sb.Append('}');
            return sb.ToString();
        }
        finally
        {
            // Drops a leftover key or value when printing throws midway, so the caller's stack
            // height is unchanged.
            lua_settop(l, top);
            Return(sb);
        }
    }

    /// <summary>The current Lua stack trace; the pushed values stay on the stack.</summary>
    public static string GetStackTrace(IntPtr l)
    {
        // Leaves the stack two slots higher: the debug table and the call's result.
        lua_rawgetfield(l, LUA_GLOBALSINDEX, "debug");
        lua_rawgetfield(l, -1, "traceback");
        lua_pcall(l, 0, 1, 0);
        return lua_tostring(l, -1) ?? "";
    }

    static StringBuilder Rent()
    {
        pool ??= new Stack<StringBuilder>();
        return pool.Count > 0 ? pool.Pop() : new StringBuilder(256);
    }

    static void Return(StringBuilder sb)
    {
        // Callers have already copied the text out with ToString, so clearing cannot affect it.
        sb.Clear();
        pool!.Push(sb);
    }
}
