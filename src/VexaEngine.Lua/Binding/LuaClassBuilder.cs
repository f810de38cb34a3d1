using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>
/// Fills in one bound class. Methods are Lua functions (managed functions through the trampoline) in
/// the class's method table, which the instances' __index reads without crossing into C;
/// getters and setters are managed functions stored as light userdata that the C __index/__newindex
/// call directly: a getter pushes the value, a setter reads it at 3. Instance methods, getters and
/// setters receive the GC handle of the object at 1, resolved in C (zero when it is none of ours).
/// </summary>
public sealed unsafe class LuaClassBuilder
{
    readonly LuaState state;
    readonly LuaClasses.Entry entry;

    internal LuaClassBuilder(LuaState state, LuaClasses.Entry entry)
    {
        this.state = state;
        this.entry = entry;
    }

    public string LuaName => entry.LuaName;

    public LuaClassBuilder Method(string name, delegate* unmanaged<IntPtr, IntPtr, int> f)
    {
        var L = state.MainThread;
        lua_rawgeti(L, LUA_REGISTRYINDEX, entry.Methods);
        PushMethod(L, f);
        lua_rawsetfield(L, -2, name);
        lua_pop(L, 1);
        return this;
    }

    public LuaClassBuilder Getter(string name, delegate* unmanaged<IntPtr, IntPtr, int> f) => SetPointer(entry.Members, name, f);
    public LuaClassBuilder Setter(string name, delegate* unmanaged<IntPtr, IntPtr, int> f) => SetPointer(entry.Setters, name, f);
    public LuaClassBuilder StaticGetter(string name, delegate* unmanaged<IntPtr, IntPtr, int> f) => SetPointer(entry.Statics, name, f);
    public LuaClassBuilder StaticSetter(string name, delegate* unmanaged<IntPtr, IntPtr, int> f) => SetPointer(entry.StaticSetters, name, f);

    /// <summary>A static method: a plain field of the class table.</summary>
    public LuaClassBuilder StaticMethod(string name, delegate* unmanaged<IntPtr, int> f) => SetFunction(entry.ClassTable, name, f);

    /// <summary>
    /// A static leaf method with number arguments: compiled Lua code calls <paramref name="entry"/>
    /// (<c>double entry(double..., int* status)</c>) through the FFI, and calls that do not fit (values that
    /// are not numbers) go to the ordinary function <paramref name="f"/>. Without the FFI, the ordinary one serves.
    /// </summary>
    public LuaClassBuilder StaticDirectMethod(string name, delegate* unmanaged<IntPtr, int> f, IntPtr entry, int arity, DirectResult result)
    {
        var L = state.MainThread;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, this.entry.ClassTable);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.DirectRef);
        lua_pushlightuserdata(L, entry);
        lua_pushinteger(L, arity);
        lua_pushinteger(L, (int)result);
        PushFunction(L, f);
        if (lua_pcall(L, 4, 1, 0) != 0)
        {
            var message = lua_tostring(L, -1);
            lua_settop(L, top);
            throw new LuaException("binding " + LuaName + "." + name + ": " + message);
        }
        lua_rawsetfield(L, -2, name);
        lua_settop(L, top);
        return this;
    }

    /// <summary>The constructor: the class table's "New" and its __call (the class table is dropped from the arguments).</summary>
    public LuaClassBuilder Constructor(delegate* unmanaged<IntPtr, int> f)
    {
        var L = state.MainThread;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, entry.ClassTable);
        PushFunction(L, f);
        lua_pushvalue(L, -1);
        lua_rawsetfield(L, -3, "New");
        lua_getmetatable(L, -2);
        lua_insert(L, -2);
        vexa_pushctorcaller(L);
        lua_rawsetfield(L, -2, "__call");
        lua_settop(L, top);
        return this;
    }

    /// <summary>Any Lua value as a static field, pushed by the callback (enums nested in the class, constants).</summary>
    public LuaClassBuilder StaticValue(string name, Action<IntPtr> push)
    {
        var L = state.MainThread;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, entry.ClassTable);
        push(L);
        lua_rawsetfield(L, -2, name);
        lua_settop(L, top);
        return this;
    }

    LuaClassBuilder SetFunction(int table, string name, delegate* unmanaged<IntPtr, int> f)
    {
        var L = state.MainThread;
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        PushFunction(L, f);
        lua_rawsetfield(L, -2, name);
        lua_pop(L, 1);
        return this;
    }

    LuaClassBuilder SetPointer(int table, string name, delegate* unmanaged<IntPtr, IntPtr, int> f)
    {
        var L = state.MainThread;
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        lua_pushlightuserdata(L, (IntPtr)f);
        lua_rawsetfield(L, -2, name);
        lua_pop(L, 1);
        return this;
    }
}
