namespace VexaEngine.Lua;

/// <summary>A Lua function held by managed code, called through lua_pcall.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, IntPtr L) : base(state, L) { }

    /// <summary>Calls the function with the arguments and returns all its results.</summary>
    public object?[] Call(params object?[] args) => State.CallRef(this, args, LuaApi.LUA_MULTRET);

    /// <summary>Calls the function and returns its first result (null when none).</summary>
    public object? Call1(params object?[] args)
    {
        var r = State.CallRef(this, args, 1);
        return r.Length > 0 ? r[0] : null;
    }

    /// <summary>
    /// Starts a call for generated code: pushes the error handler and the function on the main thread's
    /// stack and returns the handler's index; push the arguments, then call <see cref="LuaState.PCall"/>.
    /// </summary>
    public int BeginCall(out IntPtr L)
    {
        L = State.MainThread;
        int handler = State.PushErrorHandler(L);
        Push(L);
        return handler;
    }
}
