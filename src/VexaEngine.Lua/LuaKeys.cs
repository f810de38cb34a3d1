namespace VexaEngine.Lua;

/// <summary>
/// Field names that generated code reads and writes often ("x", "y", ...), kept as strings in fixed
/// registry slots so that C helpers fetch them with one raw lookup instead of hashing a C string.
/// The slots are the same numbers in every state of the process: registry[1] holds the state, the
/// keys follow from 2, and <see cref="Capacity"/> slots are reserved before any luaL_ref.
/// </summary>
public static class LuaKeys
{
    public const int StateSlot = 1;
    public const int FirstSlot = 2;
    public const int Capacity = 256;

    static readonly object Gate = new();
    static readonly List<string> Keys = new();
    static readonly Dictionary<string, int> Slots = new(StringComparer.Ordinal);

    /// <summary>The registry slot of a key string, assigned on first use (0 when the table is full).</summary>
    public static int Slot(string key)
    {
        lock (Gate)
        {
            if (Slots.TryGetValue(key, out var s)) return s;
            if (Keys.Count >= Capacity) return 0;
            s = FirstSlot + Keys.Count;
            Keys.Add(key);
            Slots[key] = s;
            LuaState.InstallKeyInOpenStates(s, key);
            return s;
        }
    }

    /// <summary>Fills the reserved slots of a new state: known keys, then false up to the capacity.</summary>
    internal static void Install(IntPtr L)
    {
        lock (Gate)
        {
            for (int i = 0; i < Capacity; i++)
            {
                if (i < Keys.Count) LuaApi.lua_pushstring(L, Keys[i]);
                else LuaApi.lua_pushboolean(L, 0);
                LuaApi.lua_rawseti(L, LuaApi.LUA_REGISTRYINDEX, FirstSlot + i);
            }
        }
    }
}
