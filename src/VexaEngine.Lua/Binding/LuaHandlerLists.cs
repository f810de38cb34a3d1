using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>The Lua proxies of events and writable delegate members (Scripts/event.lua).</summary>
public static unsafe class LuaHandlerLists
{
    /// <summary>Pushes a proxy whose Add and Remove call the managed functions with (target, function).</summary>
    public static void PushProxy(IntPtr L, int targetIdx, delegate* unmanaged<IntPtr, int> add, delegate* unmanaged<IntPtr, int> remove, string name)
    {
        targetIdx = lua_absindex(L, targetIdx);
        lua_createtable(L, 0, 4);
        if (targetIdx > 0) lua_pushvalue(L, targetIdx); else lua_pushnil(L);
        lua_rawsetfield(L, -2, "_target");
        PushFunction(L, add);
        lua_rawsetfield(L, -2, "_add");
        PushFunction(L, remove);
        lua_rawsetfield(L, -2, "_remove");
        lua_pushstring(L, name);
        lua_rawsetfield(L, -2, "_name");
        PushMetatable(L);
        lua_setmetatable(L, -2);
    }

    /// <summary>True when the value at idx is a handler-list proxy (assigning one back is a no-op).</summary>
    public static bool IsProxy(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TTABLE || lua_getmetatable(L, idx) == 0) return false;
        PushMetatable(L);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same;
    }

    static void PushMetatable(IntPtr L)
    {
        lua_rawgetfield(L, LUA_GLOBALSINDEX, "vexa");
        if (lua_type(L, -1) == LUA_TTABLE) lua_rawgetfield(L, -1, "HandlerList");
        else lua_pushnil(L);
        lua_remove(L, -2);
    }
}
