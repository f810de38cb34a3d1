using VexaEngine.Lua;

/// <summary>A bound class without a namespace: a Lua global.</summary>
[LuaBind]
public static class GlobalTool
{
    [LuaMember] public static int Twice(int x) => x * 2;
}
