namespace VexaEngine.Lua;

/// <summary>
/// How managed functions called from Lua report errors: they push the message and return a negative
/// count; the C trampoline raises it as a Lua error once the managed frame is gone.
/// </summary>
public static class LuaErrors
{
    [ThreadStatic] static Exception? pending;

    /// <summary>Pushes the message and returns -1 (return it from the managed function).</summary>
    public static int Push(IntPtr L, string message)
    {
        LuaApi.lua_pushstring(L, message);
        return -1;
    }

    /// <summary>Pushes "member: message" for an exception caught in a bound call and returns -1.</summary>
    public static int Push(IntPtr L, string member, Exception e)
    {
        pending = e;
        string text = e switch
        {
            // Named once, by the member where the nesting was refused; outer levels pass it on as it is.
            LuaException { CallDepthExceeded: true } de => de.LuaMessage.StartsWith(LuaState.CallDepthMessage, StringComparison.Ordinal)
                ? member + ": " + de.LuaMessage : de.LuaMessage,
            LuaException le => le.LuaMessage,
            LuaArgumentException => e.Message,
            _ => e.GetType().Name + ": " + e.Message,
        };
        LuaApi.lua_pushstring(L, e is LuaException { CallDepthExceeded: true } ? text : member + ": " + text);
        return -1;
    }

    /// <summary>The managed exception behind a Lua error message, when the message carries it.</summary>
    internal static Exception? TakePendingException(string luaMessage)
    {
        var p = pending;
        pending = null;
        if (p == null) return null;
        var inner = p is LuaException le ? le.LuaMessage : p.Message;
        return luaMessage.Contains(inner, StringComparison.Ordinal) ? p : null;
    }
}

/// <summary>An argument from Lua that a bound member cannot take; its message is the whole Lua error text.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message) : base(message) { }
}
