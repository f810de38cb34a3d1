using System.Numerics;
using static VexaEngine.Lua.LuaApi;

namespace VexaEngine.Lua;

/// <summary>Conversions between Lua values and managed objects when the type is known only at run time.</summary>
public static unsafe class LuaMarshal
{
    /// <summary>Pushes any managed value: primitives as Lua values, byte arrays as strings, other arrays and
    /// lists as tables, Lua references as themselves, value types with a Lua table form as tables, anything else
    /// as an object handle.</summary>
    public static void Push(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case string s: lua_pushstring(L, s); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case int i: lua_pushnumber(L, i); return;
            case long l: lua_pushnumber(L, l); return;
            case short sh: lua_pushnumber(L, sh); return;
            case byte by: lua_pushnumber(L, by); return;
            case sbyte sb: lua_pushnumber(L, sb); return;
            case ushort us: lua_pushnumber(L, us); return;
            case uint ui: lua_pushnumber(L, ui); return;
            case ulong ul: lua_pushnumber(L, ul); return;
            case decimal m: lua_pushnumber(L, (double)m); return;
            case char c: lua_pushnumber(L, c); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); return;
            case byte[] bytes: lua_pushbytes(L, bytes); return;
            case LuaRef r: r.Push(L); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
        }
        if (LuaValueTypes.TryPush(L, value)) return;
        // Lists cross as tables like arrays (a copy: Lua changing the table leaves the list alone).
        if (value is System.Collections.IList arr)
        {
            lua_createtable(L, arr.Count, 0);
            int i = 1;
            foreach (var item in arr) { Push(L, item); lua_rawseti(L, -2, i++); }
            return;
        }
        LuaObjects.Push(L, value);
    }

    /// <summary>The managed form of the Lua value at idx: null, bool, double, string, an object behind a
    /// handle, a value type for a value table, or a <see cref="LuaTable"/>/<see cref="LuaFunction"/>.</summary>
    public static object? ToObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNONE:
            case LUA_TNIL: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING: return lua_tostring(L, idx);
            case LUA_TLIGHTUSERDATA:
                var p = lua_touserdata(L, idx);
                return p == IntPtr.Zero ? null : p;
            case LUA_TUSERDATA:
                return LuaObjects.ToObject(L, idx);
            case LUA_TTABLE:
                if (LuaValueTypes.TryRead(L, idx, out var v)) return v;
                lua_pushvalue(L, idx);
                return new LuaTable(LuaState.FromL(L), L);
            case LUA_TFUNCTION:
                lua_pushvalue(L, idx);
                return new LuaFunction(LuaState.FromL(L), L);
            default: return null;
        }
    }
}
