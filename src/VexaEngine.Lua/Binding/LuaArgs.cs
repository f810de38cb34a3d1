using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>
/// Argument reading for bound members (generated code calls these). Each Try* returns false when
/// the value cannot be taken; the caller then returns one of the error helpers, which push the
/// message and return -1.
/// </summary>
public static unsafe class LuaArgs
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int idx, out double value)
    {
        value = lua_tonumber(L, idx);
        return value != 0 || lua_isnumber(L, idx) != 0;
    }

    /// <summary>A number with an integral value (used to choose integer overloads).</summary>
    public static bool IsInteger(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return false;
        double d = lua_tonumber(L, idx);
        return Math.Floor(d) == d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBoolean(IntPtr L, int idx, out bool value)
    {
        int t = lua_type(L, idx);
        value = lua_toboolean(L, idx) != 0;
        return t == LUA_TBOOLEAN || t <= LUA_TNIL;
    }

    /// <summary>A string, a number (as Lua writes it) or nil (null).</summary>
    public static bool TryString(IntPtr L, int idx, out string? value)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) { value = null; return true; }
        value = lua_tostring(L, idx);
        return value != null;
    }

    /// <summary>A string's bytes or nil.</summary>
    public static bool TryBytes(IntPtr L, int idx, out byte[]? value)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) { value = null; return true; }
        value = lua_tobytes(L, idx);
        return value != null;
    }

    /// <summary>The object of type T behind a handle, or nil (null).</summary>
    public static bool TryObject<T>(IntPtr L, int idx, out T? value) where T : class
    {
        var h = vexa_tohandle(L, idx);
        if (h != IntPtr.Zero && GCHandle.FromIntPtr(h).Target is T t) { value = t; return true; }
        value = null;
        return h == IntPtr.Zero && lua_type(L, idx) <= LUA_TNIL;
    }

    /// <summary>A boxed struct of type T behind a handle (reference to the box, so setters change it in place).</summary>
    public static bool TryBoxed<T>(IntPtr L, int idx, out object? box) where T : struct
    {
        var h = vexa_tohandle(L, idx);
        box = h == IntPtr.Zero ? null : GCHandle.FromIntPtr(h).Target;
        return box is T;
    }

    /// <summary>The object at 1 as the instance of a bound member (not nil).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySelf<T>(IntPtr L, out T self) where T : class
    {
        var h = vexa_tohandle(L, 1);
        if (h != IntPtr.Zero && GCHandle.FromIntPtr(h).Target is T t) { self = t; return true; }
        self = null!;
        return false;
    }

    /// <summary>Any value as an object (see <see cref="LuaMarshal.ToObject"/>).</summary>
    public static object? ToAny(IntPtr L, int idx) => LuaMarshal.ToObject(L, idx);

    /// <summary>A Lua function or nil.</summary>
    public static bool TryFunction(IntPtr L, int idx, out LuaFunction? value)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) { value = null; return true; }
        if (t != LUA_TFUNCTION) { value = null; return false; }
        lua_pushvalue(L, idx);
        value = new LuaFunction(LuaState.FromL(L), L);
        return true;
    }

    /// <summary>A Lua table or nil.</summary>
    public static bool TryTable(IntPtr L, int idx, out LuaTable? value)
    {
        int t = lua_type(L, idx);
        if (t <= LUA_TNIL) { value = null; return true; }
        if (t != LUA_TTABLE) { value = null; return false; }
        lua_pushvalue(L, idx);
        value = new LuaTable(LuaState.FromL(L), L);
        return true;
    }

    /// <summary>A handle of T or nil: the strict test used to choose between overloads.</summary>
    public static bool IsObject<T>(IntPtr L, int idx) where T : class
    {
        var h = vexa_tohandle(L, idx);
        if (h == IntPtr.Zero) return lua_type(L, idx) <= LUA_TNIL;
        return GCHandle.FromIntPtr(h).Target is T;
    }

    /// <summary>A handle of a boxed T (strict test for overloads).</summary>
    public static bool IsBoxed<T>(IntPtr L, int idx) where T : struct
    {
        var h = vexa_tohandle(L, idx);
        return h != IntPtr.Zero && GCHandle.FromIntPtr(h).Target is T;
    }

    /// <summary>A table (1..n) of values convertible to T, or nil; elements convert as <see cref="LuaMarshal.ToObject"/> gives them.</summary>
    public static bool TryArray<T>(IntPtr L, int idx, out T[]? value)
    {
        int t = lua_type(L, idx);
        value = null;
        if (t <= LUA_TNIL) return true;
        if (t != LUA_TTABLE) return false;
        idx = lua_absindex(L, idx);
        int n = (int)lua_objlen(L, idx);
        var arr = new T[n];
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            var o = LuaMarshal.ToObject(L, -1);
            lua_pop(L, 1);
            if (o is T direct) arr[i] = direct;
            else if (o is double d && IsNumeric(typeof(T))) arr[i] = (T)Convert.ChangeType(d, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
            else if (o is double e && typeof(T).IsEnum && e == Math.Floor(e)) arr[i] = (T)Enum.ToObject(typeof(T), (long)e);
            else if (o == null && default(T) == null) arr[i] = default!;
            else return false;
        }
        value = arr;
        return true;
    }

    static bool IsNumeric(Type t) => t.IsPrimitive && t != typeof(bool) && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr) || t == typeof(decimal);

    // -- errors --

    /// <summary>"Class.Member: argument n expects Enum, got 7 (not a value of Enum)".</summary>
    public static int EnumError(IntPtr L, string member, int argument, int idx, string enumName)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return ArgError(L, member, argument, idx, enumName);
        return LuaErrors.Push(L, member + ": argument " + argument + " expects " + enumName + ", got " + Number(lua_tonumber(L, idx)) + " (not a value of " + enumName + ")");
    }

    /// <summary>A number as Lua would print it.</summary>
    public static string Number(double d) => d == Math.Floor(d) && Math.Abs(d) < 1e15 ? ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture) : d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Class.Member: argument n expects table of X, got Y at [i]": the element on top of the stack is not an X.</summary>
    public static int ElementError(IntPtr L, string member, int argument, int element, string expected)
        => LuaErrors.Push(L, member + ": argument " + argument + " expects " + expected + ", got " + Describe(L, -1) + " at [" + element + "]");

    /// <summary>"Class.Member: argument n expects table of string to X, got a number key": the key on top of the stack is not text.</summary>
    public static int KeyError(IntPtr L, string member, int argument, string expected)
        => LuaErrors.Push(L, member + ": argument " + argument + " expects " + expected + ", got a " + Describe(L, -1) + " key");

    /// <summary>"Class.Member: argument n expects table of string to X, got Y at [\"key\"]": the value on top of the stack is not an X.</summary>
    public static int ValueError(IntPtr L, string member, int argument, string key, string expected)
        => LuaErrors.Push(L, member + ": argument " + argument + " expects " + expected + ", got " + Describe(L, -1) + " at [\"" + key + "\"]");

    /// <summary>"Class.Member: argument n expects X, got Y" (n counts the arguments after the object).</summary>
    public static int ArgError(IntPtr L, string member, int argument, int idx, string expected)
        => LuaErrors.Push(L, member + ": argument " + argument + " expects " + expected + ", got " + Describe(L, idx));

    /// <summary>The object of type T behind a handle given to a member function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Target<T>(IntPtr handle) where T : class
        => handle == IntPtr.Zero ? null : GCHandle.FromIntPtr(handle).Target as T;

    /// <summary>"Class.Member: self expects Class, got Y": the member was called without its object (a '.' for a ':').</summary>
    public static int SelfError(IntPtr L, string member, string expected)
    {
        var o = LuaObjects.ToObject(L, 1);
        if (o != null && LuaObjects.IsDestroyed(o)) return DestroyedError(L, member, expected);
        return LuaErrors.Push(L, member + ": self expects " + expected + ", got " + Describe(L, 1) + " (call it with ':')");
    }

    public static int DestroyedError(IntPtr L, string member, string className)
        => LuaErrors.Push(L, member + ": the " + className + " object has been destroyed");

    public static int CountError(IntPtr L, string member, string expected)
        => LuaErrors.Push(L, member + ": expects " + expected + ", got " + ArgCount(L) + " argument" + (ArgCount(L) == 1 ? "" : "s"));

    /// <summary>No overload of the member takes the given arguments.</summary>
    public static int OverloadError(IntPtr L, string member, int first)
    {
        var sb = new System.Text.StringBuilder(member).Append(": no overload takes (");
        int top = lua_gettop(L);
        for (int i = first; i <= top; i++) { if (i > first) sb.Append(", "); sb.Append(Describe(L, i)); }
        return LuaErrors.Push(L, sb.Append(')').ToString());
    }

    static int ArgCount(IntPtr L) => lua_gettop(L);

    /// <summary>The type of the value at idx as an error message names it.</summary>
    public static string Describe(IntPtr L, int idx)
    {
        if (lua_type(L, idx) == LUA_TNONE) return "no value";
        return LuaObjects.TypeNameOf(L, idx);
    }
}
