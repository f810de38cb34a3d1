namespace VexaEngine.Lua;

/// <summary>Managed objects as Lua userdata handles (filled in with the object handles).</summary>
public static class LuaObjects
{
    public static void Push(IntPtr L, object value)
        => throw new NotSupportedException("objects cannot cross to Lua yet: " + value.GetType());

    public static object? ToObject(IntPtr L, int idx) => null;
}
