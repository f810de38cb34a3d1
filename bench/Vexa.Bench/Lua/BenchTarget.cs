using System.Numerics;
using VexaEngine.Lua;

namespace Vexa.Bench.Lua;

/// <summary>The bound members the Lua benchmark calls (the same arithmetic as the bare C baselines).</summary>
[LuaBind(Name = "Bench.Target")]
public sealed class BenchTarget
{
    [LuaMember] public BenchTarget() { }
    [LuaMember] public double Value { get; set; }
    [LuaMember] public static double Add(double a, double b) => a + b;
    /// <summary>The same sum as an instance method: obj:Plus(a, b).</summary>
    [LuaMember] public double Plus(double a, double b) => a + b;
    [LuaMember] public static double Sum(Vector3 v) => v.X + v.Y + v.Z;
    /// <summary>The same sum as <see cref="Add"/>, called through the FFI from compiled Lua code.</summary>
    [LuaMember(Leaf = true)] public static double AddDirect(double a, double b) => a + b;
}
