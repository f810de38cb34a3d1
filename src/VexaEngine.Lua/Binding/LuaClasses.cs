using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>
/// The bound classes of one state. Each class has an instance metatable whose __index (a Lua function)
/// returns methods from its method table and hands other keys to a C function over its getters, and
/// whose __newindex (C) calls its setters; each table falls back to the bound base class's. A class
/// table at its dotted path holds static methods, the constructor and static accessors. A type that is
/// not bound gets the metatable of its nearest bound base class, or a plain one with no members.
/// </summary>
public sealed unsafe class LuaClasses
{
    internal sealed class Entry
    {
        public required Type Type;
        public required string LuaName;
        public int Metatable, Methods, Members, Setters, Statics, StaticSetters, ClassTable;
        public Type? BaseType;
    }

    readonly LuaState state;
    readonly Dictionary<Type, Entry> entries = new();
    readonly Dictionary<Type, int> metatableCache = new();
    readonly List<Entry> waitingForBase = new();
    readonly Dictionary<Type, int> plainMetatables = new();

    internal LuaClasses(LuaState state) { this.state = state; }

    /// <summary>True when the type is bound in this state.</summary>
    public bool IsBound(Type type) => entries.ContainsKey(type);

    /// <summary>The Lua name of a type: its bound name, or that of its nearest bound base, or its .NET name.</summary>
    public string LuaNameOf(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (entries.TryGetValue(t, out var e)) return t == type ? e.LuaName : type.Name;
        return type.FullName ?? type.Name;
    }

    /// <summary>Starts binding a class at a dotted Lua path (no dots: a global).</summary>
    public LuaClassBuilder Begin(Type type, string luaPath, Type? baseType = null)
    {
        var L = state.MainThread;
        if (entries.ContainsKey(type)) throw new InvalidOperationException(type + " is already bound");
        int top = lua_gettop(L);
        var e = new Entry { Type = type, LuaName = luaPath, BaseType = baseType };
        e.Methods = NewTable(L);
        e.Members = NewTable(L);
        e.Setters = NewTable(L);
        e.Statics = NewTable(L);
        e.StaticSetters = NewTable(L);
        e.Metatable = NewMetatable(L, luaPath, e.Methods, e.Members, e.Setters);

        // The class table: existing tables at the path (made by nested types bound first) are kept.
        int dot = luaPath.LastIndexOf('.');
        if (dot < 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
        else LuaState.PushTablePath(L, luaPath[..dot]);
        var leaf = luaPath[(dot + 1)..];
        lua_rawgetfield(L, -1, leaf);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_newtable(L);
            lua_pushvalue(L, -1);
            lua_rawsetfield(L, -3, leaf);
        }
        lua_createtable(L, 0, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, e.Statics);
        lua_pushstring(L, luaPath);
        lua_pushnil(L);
        vexa_pushindexer(L);
        lua_rawsetfield(L, -2, "__index");
        lua_rawgeti(L, LUA_REGISTRYINDEX, e.StaticSetters);
        lua_rawgeti(L, LUA_REGISTRYINDEX, e.Statics);
        lua_pushstring(L, luaPath);
        lua_pushnil(L);
        vexa_pushnewindexer(L);
        lua_rawsetfield(L, -2, "__newindex");
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        e.ClassTable = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);

        entries[type] = e;
        metatableCache.Clear();
        if (baseType != null) waitingForBase.Add(e);
        LinkBases(L);
        return new LuaClassBuilder(state, e);
    }

    /// <summary>
    /// Binds an enum as a table of its values at a dotted path, with FromInt (int to enum, an error for
    /// a value that is not one of the enum's) and GetName (the value's name).
    /// </summary>
    public void RegisterEnum(string luaPath, string[] names, double[] values, delegate* unmanaged<IntPtr, int> fromInt, delegate* unmanaged<IntPtr, int> getName)
    {
        var L = state.MainThread;
        int top = lua_gettop(L);
        LuaState.PushTablePath(L, luaPath);
        for (int i = 0; i < names.Length; i++)
        {
            lua_pushnumber(L, values[i]);
            lua_rawsetfield(L, -2, names[i]);
        }
        PushFunction(L, fromInt);
        lua_rawsetfield(L, -2, "FromInt");
        PushFunction(L, getName);
        lua_rawsetfield(L, -2, "GetName");
        lua_settop(L, top);
    }

    /// <summary>The class table of a bound type (pushed), for nested registrations.</summary>
    internal void PushClassTable(IntPtr L, Type type) => lua_rawgeti(L, LUA_REGISTRYINDEX, entries[type].ClassTable);

    void LinkBases(IntPtr L)
    {
        for (int i = waitingForBase.Count - 1; i >= 0; i--)
        {
            var e = waitingForBase[i];
            if (!entries.TryGetValue(e.BaseType!, out var b)) continue;
            Link(L, e.Methods, b.Methods);
            Link(L, e.Members, b.Members);
            Link(L, e.Setters, b.Setters);
            Link(L, e.Statics, b.Statics);
            Link(L, e.StaticSetters, b.StaticSetters);
            waitingForBase.RemoveAt(i);
        }
    }

    static void Link(IntPtr L, int table, int baseTable)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        lua_rawgeti(L, LUA_REGISTRYINDEX, baseTable);
        int top = lua_gettop(L);
        vexa_setbase(L, top - 1, top);
        lua_pop(L, 2);
    }

    /// <summary>The registry ref of the metatable for objects of a runtime type.</summary>
    internal int MetatableFor(Type type)
    {
        if (metatableCache.TryGetValue(type, out var mt)) return mt;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (entries.TryGetValue(t, out var e)) { mt = e.Metatable; break; }
        }
        if (mt == 0) mt = PlainMetatable(type);
        metatableCache[type] = mt;
        return mt;
    }

    int PlainMetatable(Type type)
    {
        if (plainMetatables.TryGetValue(type, out var mt)) return mt;
        var L = state.MainThread;
        int methods = NewTable(L), members = NewTable(L), setters = NewTable(L);
        mt = NewMetatable(L, type.FullName ?? type.Name, methods, members, setters);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, mt);
            PushFunction(L, &LuaDelegates.CallDelegate);
            lua_rawsetfield(L, -2, "__call");
            lua_pop(L, 1);
        }
        plainMetatables[type] = mt;
        return mt;
    }

    static int NewTable(IntPtr L)
    {
        lua_newtable(L);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    int NewMetatable(IntPtr L, string name, int methods, int members, int setters)
    {
        lua_createtable(L, 0, 8);
        // __index = indexer(methods, accessors), made by core.lua.
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.IndexerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, methods);
        lua_rawgeti(L, LUA_REGISTRYINDEX, members);
        lua_pushstring(L, name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, methods);
        vexa_pushindexer(L);
        if (lua_pcall(L, 2, 1, 0) != 0) throw new LuaException("making the __index of " + name + ": " + lua_tostring(L, -1));
        lua_rawsetfield(L, -2, "__index");
        lua_rawgeti(L, LUA_REGISTRYINDEX, setters);
        lua_rawgeti(L, LUA_REGISTRYINDEX, members);
        lua_pushstring(L, name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, methods);
        vexa_pushnewindexer(L);
        lua_rawsetfield(L, -2, "__newindex");
        PushFunction(L, &LuaObjects.Collect);
        lua_rawsetfield(L, -2, "__gc");
        PushFunction(L, &LuaObjects.AreEqual);
        lua_rawsetfield(L, -2, "__eq");
        PushFunction(L, &LuaObjects.ToText);
        lua_rawsetfield(L, -2, "__tostring");
        lua_pushstring(L, name);
        lua_rawsetfield(L, -2, "__name");
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }
}
