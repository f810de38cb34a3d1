/*
 * Reads, writes and copies out a Lua table that managed code holds by reference. Each operation
 * pushes the table on the state's main thread, addresses it by stack position and converts values
 * through LuaMarshal. On return the stack is back at its starting height, so repeated calls don't
 * fill it.
 */
namespace VexaEngine.Lua;

/// <summary>A Lua table held by managed code. Access is raw (no metamethods run).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, IntPtr L) : base(state, L) { }

    public object? this[string key]
    {
        get => Get(L => LuaApi.lua_pushstring(L, key));
        set => Set(L => LuaApi.lua_pushstring(L, key), value);
    }

    public object? this[int index]
    {
        // The index reaches Lua unshifted, so by Lua convention the first element is 1, not 0.
        get => Get(L => LuaApi.lua_pushnumber(L, index));
        set => Set(L => LuaApi.lua_pushnumber(L, index), value);
    }

    /// <summary>The length operator's result on the table (raw).</summary>
    public int Length
    {
        get
        {
            var L = State.MainThread;
            Push(L);
            int n = (int)LuaApi.lua_objlen(L, -1);
            LuaApi.lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>All key and value pairs in the table's traversal order.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var L = State.MainThread;
        var list = new List<KeyValuePair<object, object?>>();
        int top = LuaApi.lua_gettop(L);
        Push(L);
        LuaApi.lua_pushnil(L);
        // lua_next pops a key and pushes the following key and value, or pushes nothing at the
        // end. The nil above starts the walk, and top + 1 names the table however the stack grows.
        while (LuaApi.lua_next(L, top + 1) != 0)
        {
            var k = LuaMarshal.ToObject(L, -2);
            var v = LuaMarshal.ToObject(L, -1);
            if (k != null) list.Add(new(k, v));
            // Drops only the value, because the next lua_next needs the key on top.
            LuaApi.lua_pop(L, 1);
        }
        LuaApi.lua_settop(L, top);
        return list;
    }

    /// <summary>The values at 1..Length.</summary>
    public object?[] ToArray()
    {
        var L = State.MainThread;
        int top = LuaApi.lua_gettop(L);
        Push(L);
        int n = (int)LuaApi.lua_objlen(L, -1);
        var arr = new object?[n];
        for (int i = 0; i < n; i++)
        {
            // With n = 3, Lua positions 1, 2 and 3 fill arr[0], arr[1] and arr[2].
            LuaApi.lua_rawgeti(L, top + 1, i + 1);
            arr[i] = LuaMarshal.ToObject(L, -1);
            LuaApi.lua_pop(L, 1);
        }
        LuaApi.lua_settop(L, top);
        return arr;
    }

    object? Get(Action<IntPtr> pushKey)
    {
        var L = State.MainThread;
        int top = LuaApi.lua_gettop(L);
        Push(L);
        pushKey(L);
        LuaApi.lua_rawget(L, -2);
        var v = LuaMarshal.ToObject(L, -1);
        LuaApi.lua_settop(L, top);
        return v;
    }

    void Set(Action<IntPtr> pushKey, object? value)
    {
        var L = State.MainThread;
        int top = LuaApi.lua_gettop(L);
        Push(L);
        pushKey(L);
        LuaMarshal.Push(L, value);
        // The stack from the top is value, key, table, hence -3; rawset pops the key and value.
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, top);
    }
}
