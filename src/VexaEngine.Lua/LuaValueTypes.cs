namespace VexaEngine.Lua;

/// <summary>Value types that cross as Lua tables (filled in with the value types).</summary>
public static class LuaValueTypes
{
    public static bool TryPush(IntPtr L, object value) => false;
    public static bool TryRead(IntPtr L, int idx, out object? value) { value = null; return false; }
}
