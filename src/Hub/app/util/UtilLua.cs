using System.Globalization;
using VexaEngine.Lua;

// The forms the scripts call with Lua tables and Lua functions.
public static partial class Util
{
    /// <summary>Calls the global Lua function module.func with the arguments; nothing when no Lua machine runs.</summary>
    [LuaMember]
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(func);
        if (!LuaManager.IsInited || LuaManager.Instance.Lua is not { IsClosed: false }) return null;
        return LuaManager.Instance.CallFunction(module + "." + func, args);
    }

    /// <summary>A new text-to-text map of the table's pairs (keys and values as Lua prints them); empty for no table.</summary>
    [LuaMember]
    public static Dictionary<string, string> ConvertTableToDic(LuaTable? table)
    {
        var map = new Dictionary<string, string>();
        if (table == null) return map;
        foreach (var (k, v) in table.Pairs()) map[LuaText(k)] = LuaText(v);
        return map;
    }

    /// <summary>Sends an analytics event with the table's pairs as text parameters (each also logged); nil sends it without parameters.</summary>
    [LuaMember]
    public static void SendEventMap(string eventName, LuaTable? table)
        => SendEventMap(eventName, table == null ? null : ConvertTableToDic(table));

    /// <summary>A Lua value as text the way Lua's tostring writes numbers and booleans.</summary>
    internal static string LuaText(object? v) => v switch
    {
        null => "nil",
        string s => s,
        bool b => b ? "true" : "false",
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => ((long)d).ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
