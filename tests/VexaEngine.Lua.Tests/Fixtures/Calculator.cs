/*
 * Gives the binding tests a C# type with known, easily checked results, plus two enums that it
 * takes, returns and stores. State lives on each instance, apart from one static counter, and
 * methods either work on their arguments or update that state. Events and delegate members are
 * raised through small wrapper methods that cope with having no subscriber. A few public members
 * carry no LuaMember attribute.
 */
using System.Numerics;
using VexaEngine.Lua;

namespace Fixtures.Shapes;

/// <summary>
/// The values have a gap, so a member's number differs from its position: Jump is third but equals
/// 5.
/// </summary>
[LuaBind]
public enum Mode { Idle = 0, Run = 1, Jump = 5 }

[LuaBind, Flags]
public enum Layers { None = 0, Ground = 1, Water = 2, Air = 4 }

/// <summary>One of every member shape the bindings support.</summary>
[LuaBind]
public class Calculator
{
    [LuaMember] public Calculator() { }
    [LuaMember] public Calculator(double start) { Total = start; }
    [LuaMember] public Calculator(string name, double start) { Name = name; Total = start; }

    [LuaMember] public double Total;
    [LuaMember] public string Name = "";
    /// <summary>
    /// The setter is public in C#, so the ReadOnly flag has to mark this as read-only; Ticks relies
    /// on a private setter instead.
    /// </summary>
    [LuaMember(ReadOnly = true)] public int Count { get; set; }
    [LuaMember] public int Ticks { get; private set; }
    [LuaMember(Name = "label")] public string Label { get; set; } = "none";
    public int Hidden = 99;
    public string Secret() => "secret";

    [LuaMember] public static double Add(double a, double b) => a + b;
    [LuaMember] public static int Instances { get; set; }
    [LuaMember] public const int Limit = 10;

    [LuaMember] public string Describe(int x) => "int " + x;
    /// <summary>
    /// The invariant culture keeps the decimal point on machines with other settings, so 2.5 gives
    /// "double 2.5".
    /// </summary>
    [LuaMember] public string Describe(double x) => "double " + x.ToString(System.Globalization.CultureInfo.InvariantCulture);
    [LuaMember] public string Describe(string s) => "string " + s;
    [LuaMember] public string Describe(Calculator other) => "calculator " + other.Name;
    [LuaMember] public string Describe(int a, int b) => "two ints " + (a + b);
    [LuaMember] public string Describe(Mode mode, string suffix) => "mode " + mode + suffix;

    /// <summary>
    /// Returns the new Total, not the step: from 0, Step() gives 1 and Step(2.5) then gives 3.5,
    /// with both counters at 2.
    /// </summary>
    [LuaMember] public double Step(double by = 1) { Ticks++; Count++; return Total += by; }
    [LuaMember] public static string Join(string separator, params object?[] parts) => string.Join(separator, parts.Select(p => p?.ToString() ?? "nil"));
    /// <summary>
    /// The out value is set even when the result is false: 7 gives false with half 3.
    /// </summary>
    [LuaMember] public bool TryHalve(int value, out int half) { half = value / 2; return value % 2 == 0; }
    [LuaMember] public void Explode() => throw new InvalidOperationException("kaboom");

    [LuaMember] public Mode Mode { get; set; }
    [LuaMember] public Layers Layers;
    [LuaMember] public static Mode NextMode(Mode m) => m == Mode.Idle ? Mode.Run : Mode.Jump;

    [LuaMember] public static Vector3 Scale(Vector3 v, float k) => v * k;
    [LuaMember] public Vector2 Offset;
    [LuaMember] public Vector4 Extents;
    [LuaMember] public Quaternion Rotation = Quaternion.Identity;
    [LuaMember] public VexaEngine.Color Tint = VexaEngine.Color.White;
    [LuaMember] public static float Length(Vector3 v) => v.Length();

    [LuaMember] public event Action<int>? Changed;
    [LuaMember] public event Func<int, bool>? Validate;
    [LuaMember] public Action<string>? OnMessage;
    [LuaMember] public Func<double, double>? Transform { get; set; }

    [LuaMember] public void Raise(int v) => Changed?.Invoke(v);
    /// <summary>
    /// With no subscriber the answer is true; with several, the delegate returns the result of the
    /// last one called.
    /// </summary>
    [LuaMember] public bool Check(int v) => Validate?.Invoke(v) ?? true;
    [LuaMember] public void Send(string s) => OnMessage?.Invoke(s);
    [LuaMember] public double Apply(double x) => Transform == null ? x : Transform(x);
    [LuaMember] public int CountWhere(int[] values, Func<int, bool> predicate) => values.Count(predicate);
    [LuaMember] public static Func<int, int> Multiplier(int k) => x => x * k;
    /// <summary>
    /// Counts from 1, so 3 gives 1, 2, 3 and 0 gives an empty array; a negative n throws.
    /// </summary>
    [LuaMember] public int[] Range(int n) => Enumerable.Range(1, n).ToArray();

    /// <summary>
    /// An event without subscribers is null, which counts as 0.
    /// </summary>
    public int HandlerCount => Changed?.GetInvocationList().Length ?? 0;
    public int ValidatorCount => Validate?.GetInvocationList().Length ?? 0;
}
