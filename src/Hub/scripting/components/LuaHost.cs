using VexaEngine;
using VexaEngine.Lua;

/// <summary>The running Lua machine, when the host exists and has not been closed.</summary>
internal static class LuaHost
{
    public static LuaState? Live => LuaManager.IsInited && LuaManager.Instance.Lua is { IsClosed: false } l ? l : null;

    /// <summary>The file name of a Lua path: "Comm/UI/HomePanel" gives "HomePanel".</summary>
    public static string FileName(string luaPath)
    {
        var p = luaPath.Replace('\\', '/');
        var name = p[(p.LastIndexOf('/') + 1)..];
        return name.EndsWith(".lua", StringComparison.Ordinal) ? name[..^4] : name;
    }
}
