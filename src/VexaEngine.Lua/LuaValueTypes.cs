/*
 * Converts small numeric structs to and from Lua tables with named number fields. Reading and
 * writing go through one native call each, which takes a pointer to key slots, a count and a stack
 * buffer of doubles. The typed methods serve callers that know the type, while TryPush chooses by
 * the boxed value's .NET type and TryRead by the table's metatable. The metatables are registry
 * references held per LuaState and indexed by Kind.
 */
using System.Numerics;
using static VexaEngine.Lua.LuaApi;
using static VexaEngine.Lua.VexaLua;

namespace VexaEngine.Lua;

/// <summary>
/// Value types that cross as Lua tables of numbers with the metatables of Scripts/vector.lua:
/// Vector2, Vector3, Vector4 (x, y, z, w), Quaternion (x, y, z, w) and the engine's Color (r, g, b, a).
/// To add one: a kind here with its keys, its Lua table in a start-up script, and its full name in
/// the generator's list of value types.
/// </summary>
public static unsafe class LuaValueTypes
{
    /// <summary>
    /// The numeric value indexes ValueMetatables, and MetatableNames follows the same order, so a
    /// new kind needs the same position in each.
    /// </summary>
    public enum Kind { Vector2, Vector3, Vector4, Quaternion, Color }

    internal static readonly string[] MetatableNames = { "Vector2", "Vector3", "Vector4", "Quaternion", "Color" };
    static readonly int[] Xyzw = { LuaKeys.Slot("x"), LuaKeys.Slot("y"), LuaKeys.Slot("z"), LuaKeys.Slot("w") };
    static readonly int[] Rgba = { LuaKeys.Slot("r"), LuaKeys.Slot("g"), LuaKeys.Slot("b"), LuaKeys.Slot("a") };
    /// <summary>
    /// Must stay below the arrays: static initialisers run in textual order, and Pin would
    /// otherwise receive null.
    /// </summary>
    static readonly int* XyzwKeys = Pin(Xyzw);
    static readonly int* RgbaKeys = Pin(Rgba);

    /// <summary>
    /// Copies the keys to native memory, which the garbage collector doesn't move, so the pointer
    /// can stay in a static field and go to native calls without a fixed block.
    /// </summary>
    static int* Pin(int[] keys)
    {
        var p = (int*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(keys.Length * sizeof(int)));
        for (int i = 0; i < keys.Length; i++) p[i] = keys[i];
        return p;
    }

    static int Metatable(IntPtr L, Kind k) => LuaState.FromL(L).ValueMetatables[(int)k];

    /// <summary>
    /// The count of 2 limits the read to the x and y slots of the shared key array. v is assigned
    /// even on failure, so use it only when the result is true.
    /// </summary>
    public static bool TryGetVector2(IntPtr L, int idx, out Vector2 v)
    {
        double* d = stackalloc double[2];
        bool ok = vexa_tonumbers(L, idx, XyzwKeys, 2, d) != 0;
        v = new Vector2((float)d[0], (float)d[1]);
        return ok;
    }

    public static bool TryGetVector3(IntPtr L, int idx, out Vector3 v)
    {
        double* d = stackalloc double[3];
        bool ok = vexa_tonumbers(L, idx, XyzwKeys, 3, d) != 0;
        v = new Vector3((float)d[0], (float)d[1], (float)d[2]);
        return ok;
    }

    public static bool TryGetVector4(IntPtr L, int idx, out Vector4 v)
    {
        double* d = stackalloc double[4];
        bool ok = vexa_tonumbers(L, idx, XyzwKeys, 4, d) != 0;
        v = new Vector4((float)d[0], (float)d[1], (float)d[2], (float)d[3]);
        return ok;
    }

    public static bool TryGetQuaternion(IntPtr L, int idx, out Quaternion v)
    {
        double* d = stackalloc double[4];
        bool ok = vexa_tonumbers(L, idx, XyzwKeys, 4, d) != 0;
        v = new Quaternion((float)d[0], (float)d[1], (float)d[2], (float)d[3]);
        return ok;
    }

    /// <summary>A colour table; a missing "a" counts as 1.</summary>
    public static bool TryGetColor(IntPtr L, int idx, out Color v)
    {
        double* d = stackalloc double[4];
        bool ok = vexa_tonumbers(L, idx, RgbaKeys, 4, d) != 0;
        // Retries with r, g and b only, then fills in alpha: {r=0.5, g=0.25, b=0} gives (0.5,
        // 0.25, 0, 1).
        if (!ok && vexa_tonumbers(L, idx, RgbaKeys, 3, d) != 0) { d[3] = 1; ok = true; }
        v = new Color((float)d[0], (float)d[1], (float)d[2], (float)d[3]);
        return ok;
    }

    public static void PushVector2(IntPtr L, Vector2 v)
    {
        double* d = stackalloc double[2] { v.X, v.Y };
        vexa_pushnumbers(L, XyzwKeys, 2, d, Metatable(L, Kind.Vector2));
    }

    public static void PushVector3(IntPtr L, Vector3 v)
    {
        double* d = stackalloc double[3] { v.X, v.Y, v.Z };
        vexa_pushnumbers(L, XyzwKeys, 3, d, Metatable(L, Kind.Vector3));
    }

    public static void PushVector4(IntPtr L, Vector4 v)
    {
        double* d = stackalloc double[4] { v.X, v.Y, v.Z, v.W };
        vexa_pushnumbers(L, XyzwKeys, 4, d, Metatable(L, Kind.Vector4));
    }

    public static void PushQuaternion(IntPtr L, Quaternion v)
    {
        double* d = stackalloc double[4] { v.X, v.Y, v.Z, v.W };
        vexa_pushnumbers(L, XyzwKeys, 4, d, Metatable(L, Kind.Quaternion));
    }

    public static void PushColor(IntPtr L, Color v)
    {
        double* d = stackalloc double[4] { v.R, v.G, v.B, v.A };
        vexa_pushnumbers(L, RgbaKeys, 4, d, Metatable(L, Kind.Color));
    }

    /// <summary>Pushes a boxed value type that has a table form; false for anything else.</summary>
    public static bool TryPush(IntPtr L, object value)
    {
        // On false nothing has been pushed, so the caller can still push the value in another
        // form.
        switch (value)
        {
            case Vector2 v2: PushVector2(L, v2); return true;
            case Vector3 v3: PushVector3(L, v3); return true;
            case Vector4 v4: PushVector4(L, v4); return true;
            case Quaternion q: PushQuaternion(L, q); return true;
            case Color c: PushColor(L, c); return true;
            default: return false;
        }
    }

    /// <summary>Reads a table whose metatable is one of the value types' (boxed); false for other tables.</summary>
    public static bool TryRead(IntPtr L, int idx, out object? value)
    {
        value = null;
        // With no metatable, lua_getmetatable pushes nothing, so there is nothing to pop on this
        // return.
        if (lua_getmetatable(L, idx) == 0) return false;
        var mts = LuaState.FromL(L).ValueMetatables;
        int kind = -1;
        for (int k = 0; k < mts.Length && kind < 0; k++)
        {
            // Only positive entries are usable registry references; LUA_NOREF and LUA_REFNIL are
            // negative.
            if (mts[k] <= 0) continue;
            lua_rawgeti(L, LUA_REGISTRYINDEX, mts[k]);
            // The candidate is at -1 and the table's own metatable at -2; they match only if they
            // are the same table object.
            if (lua_rawequal(L, -1, -2) != 0) kind = k;
            lua_pop(L, 1);
        }
        // Pops the metatable before the fields are read, because a negative idx is relative to the
        // top: -1 would name the metatable instead of the value.
        lua_pop(L, 1);
        // An unmatched kind is still -1 and falls to default. So does a matching metatable whose
        // fields fail to read, leaving value null.
        switch ((Kind)kind)
        {
            case Kind.Vector2 when TryGetVector2(L, idx, out var v2): value = v2; return true;
            case Kind.Vector3 when TryGetVector3(L, idx, out var v3): value = v3; return true;
            case Kind.Vector4 when TryGetVector4(L, idx, out var v4): value = v4; return true;
            case Kind.Quaternion when TryGetQuaternion(L, idx, out var q): value = q; return true;
            case Kind.Color when TryGetColor(L, idx, out var c): value = c; return true;
            default: return false;
        }
    }
}
