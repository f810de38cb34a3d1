namespace VexaEngine.Lua;

/// <summary>
/// A managed reference to a Lua value kept in the registry. Dispose releases it at once; a reference
/// that is only collected is released on the main thread at the state's next call or tick.
/// </summary>
public abstract class LuaRef : IDisposable
{
    internal int reference;

    public LuaState State { get; }
    /// <summary>False after Dispose or once the state is closed.</summary>
    public bool IsAlive => reference > 0 && !State.IsClosed;

    /// <summary>Takes the value on top of the stack (and pops it).</summary>
    private protected LuaRef(LuaState state, IntPtr L)
    {
        State = state;
        reference = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
    }

    /// <summary>Pushes the referenced value (nil when released).</summary>
    public void Push(IntPtr L)
    {
        if (reference > 0 && !State.IsClosed) LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, reference);
        else LuaApi.lua_pushnil(L);
    }

    public void Dispose()
    {
        var r = reference;
        reference = 0;
        if (r > 0) State.ReleaseReference(r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        if (reference > 0) State.QueueRelease(reference);
    }
}
