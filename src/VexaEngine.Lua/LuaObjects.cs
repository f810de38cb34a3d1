using System.Runtime.InteropServices;
using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>
/// Managed objects as Lua userdata handles: one userdata per object and state (a weak-valued identity
/// table maps the object's id to its userdata), the metatable of the nearest bound type, and a GC
/// handle that the userdata's __gc frees.
/// </summary>
public static unsafe class LuaObjects
{
    /// <summary>Pushes the handle of an object (nil for null); the same object always gives the same Lua value.</summary>
    public static void Push(IntPtr L, object? value)
    {
        if (value == null) { lua_pushnil(L); return; }
        var table = LuaState.FromL(L).Objects;
        if (table.Ids.TryGetValue(value, out var id) && vexa_pushcached(L, table.BoxRef, id) != 0) return;
        id = table.NextId();
        var handle = GCHandle.Alloc(value);
        table.Ids[value] = id;
        vexa_pushnewobject(L, GCHandle.ToIntPtr(handle), id, table.BoxRef, table.Classes.MetatableFor(value.GetType()));
    }

    /// <summary>The object behind the handle at idx; null for nil or any other value.</summary>
    public static object? ToObject(IntPtr L, int idx)
    {
        var h = vexa_tohandle(L, idx);
        return h == IntPtr.Zero ? null : GCHandle.FromIntPtr(h).Target;
    }

    /// <summary>True for an object that reports itself destroyed (the engine's scene objects and components too).</summary>
    public static bool IsDestroyed(object o) => o switch
    {
        ILuaDestroyable d => d.IsDestroyed,
        _ => false,
    };

    /// <summary>The name Lua shows for a value's type: a bound class's Lua name, else the Lua type name.</summary>
    public static string TypeNameOf(IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TUSERDATA)
        {
            var o = ToObject(L, idx);
            if (o != null) return LuaState.FromL(L).Classes.LuaNameOf(o.GetType());
        }
        return lua_typename(t);
    }

    [UnmanagedCallersOnly]
    internal static int Collect(IntPtr L)
    {
        var h = vexa_tohandle(L, 1);
        if (h == IntPtr.Zero) return 0;
        int id = vexa_toobjectid(L, 1);
        vexa_clearobject(L, 1);
        var gh = GCHandle.FromIntPtr(h);
        var target = gh.Target;
        gh.Free();
        try
        {
            var ids = LuaState.FromL(L).Objects.Ids;
            if (target != null && ids.TryGetValue(target, out var current) && current == id) ids.Remove(target);
        }
        catch (Exception) { /* a finalizer never raises */ }
        return 0;
    }

    [UnmanagedCallersOnly]
    internal static int AreEqual(IntPtr L)
    {
        try
        {
            var a = ToObject(L, 1);
            var b = ToObject(L, 2);
            lua_pushboolean(L, a != null && b != null && (ReferenceEquals(a, b) || a.Equals(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "__eq", e); }
    }

    [UnmanagedCallersOnly]
    internal static int ToText(IntPtr L)
    {
        try
        {
            var o = ToObject(L, 1);
            if (o == null) { lua_pushstring(L, "(released object)"); return 1; }
            var name = LuaState.FromL(L).Classes.LuaNameOf(o.GetType());
            var text = IsDestroyed(o) ? "(destroyed)" : o.ToString();
            lua_pushstring(L, text == null || text == o.GetType().FullName ? name : name + ": " + text);
            return 1;
        }
        catch (Exception e) { return LuaErrors.Push(L, "__tostring", e); }
    }
}

/// <summary>The per-state part of the object handles: ids, the identity table.</summary>
internal sealed class ObjectTable
{
    internal readonly Dictionary<object, int> Ids = new(ReferenceEqualityComparer.Instance);
    internal readonly int BoxRef;
    internal readonly LuaClasses Classes;
    int nextId;

    internal ObjectTable(IntPtr L, LuaClasses classes)
    {
        Classes = classes;
        lua_newtable(L);
        lua_createtable(L, 0, 1);
        lua_pushstring(L, "v");
        lua_rawsetfield(L, -2, "__mode");
        lua_setmetatable(L, -2);
        BoxRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    internal int NextId()
    {
        nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        return nextId;
    }
}
