using VexaEngine.Lua;

namespace Fixtures.Shapes;

/// <summary>Leaf members: called from compiled Lua code through the FFI.</summary>
[LuaBind]
public static class LeafMath
{
    public static int Calls;
    /// <summary>What <see cref="CallBack"/> tries to call into.</summary>
    public static LuaState? Lua;

    [LuaMember(Leaf = true)] public static double Hypot(double a, double b) { Calls++; return Math.Sqrt(a * a + b * b); }
    [LuaMember(Leaf = true)] public static bool IsEven(int value) => value % 2 == 0;
    [LuaMember(Leaf = true)] public static void Count() => Calls++;
    [LuaMember(Leaf = true)] public static double Checked(double x) => x >= 0 ? x : throw new ArgumentOutOfRangeException(nameof(x), "must not be negative");
    [LuaMember(Leaf = true)] public static double CallBack(double x) => (double)Lua!.DoString("return 1")[0]! + x;
}
