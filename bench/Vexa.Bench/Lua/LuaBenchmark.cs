using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Vexa.Bench.Lua;

/// <summary>
/// Nanoseconds per call from Lua into bound members against bare lua_CFunctions in C doing the same
/// arithmetic, in the same state and run: a static method with two numbers, an instance method against
/// the static one, an instance property get and set, a method taking a Vector3.
/// </summary>
public sealed unsafe class LuaBenchmark : IBenchmark
{
    public string Name => "lua";
    public string Description => "calls into bound members against bare C functions";

    const long Iterations = 2_000_000;

    public void Run(BenchReport report)
    {
        using var lua = new LuaState();
        LuaBindings_Vexa_Bench.Register(lua);
        OpenBaselines(lua);
        // VEXA_BENCH_NOJIT=1 measures with LuaJIT's compiler off (interpreter only).
        if (Environment.GetEnvironmentVariable("VEXA_BENCH_NOJIT") == "1") lua.DoString("jit.off()");

        double bareAdd = Compare(report, lua, "static method, two numbers",
            "local f = Bare.Add return function(n) local s = 0 for i = 1, n do s = f(s, 1) end return s end", "bare C",
            "local f = Bench.Target.Add return function(n) local s = 0 for i = 1, n do s = f(s, 1) end return s end",
            target: "<= 1.5x");
        Compare(report, lua, "static leaf method, two numbers, through the FFI",
            "local f = Bare.Add return function(n) local s = 0 for i = 1, n do s = f(s, 1) end return s end", "bare C",
            "local f = Bench.Target.AddDirect return function(n) local s = 0 for i = 1, n do s = f(s, 1) end return s end");
        Compare(report, lua, "instance method obj:Plus(s, 1)",
            "local f = Bench.Target.Add return function(n) local s = 0 for i = 1, n do s = f(s, 1) end return s end", "bound static method",
            "local o = Bench.Target.New() return function(n) local s = 0 for i = 1, n do s = o:Plus(s, 1) end return s end",
            target: "<= 1.3x");
        Compare(report, lua, "instance property get and set",
            "local o = Bare.New() return function(n) for i = 1, n do o.Value = o.Value + 1 end return o.Value end", "bare C",
            "local o = Bench.Target.New() return function(n) for i = 1, n do o.Value = o.Value + 1 end return o.Value end");
        // VEXA_BENCH_DETAIL=1 splits the property case into its get and its set.
        if (Environment.GetEnvironmentVariable("VEXA_BENCH_DETAIL") == "1")
        {
            Compare(report, lua, "property get only",
                "local o = Bare.New() return function(n) local s = 0 for i = 1, n do s = s + o.Value end return s end", "bare C",
                "local o = Bench.Target.New() return function(n) local s = 0 for i = 1, n do s = s + o.Value end return s end");
            Compare(report, lua, "property set only",
                "local o = Bare.New() return function(n) for i = 1, n do o.Value = i end return o.Value end", "bare C",
                "local o = Bench.Target.New() return function(n) for i = 1, n do o.Value = i end return o.Value end");
        }
        Compare(report, lua, "method taking a Vector3",
            "local f, v = Bare.Sum, Vector3.New(1, 2, 3) return function(n) local s = 0 for i = 1, n do s = s + f(v) end return s end", "bare C",
            "local f, v = Bench.Target.Sum, Vector3.New(1, 2, 3) return function(n) local s = 0 for i = 1, n do s = s + f(v) end return s end");
        _ = bareAdd;
    }

    static void OpenBaselines(LuaState lua)
    {
        var L = lua.MainThread;
        int h = lua.PushErrorHandler(L);
        LuaApi.lua_pushcclosure(L, LuaLibrary.RuntimeExport("vexa_bench_open"), 0);
        lua.PCall(L, 0, 1, h);
        LuaApi.lua_rawsetfield(L, LuaApi.LUA_GLOBALSINDEX, "Bare");
        LuaApi.lua_settop(L, h - 1);
    }

    /// <summary>Times the bound case against its baseline in interleaved rounds; returns the baseline's nanoseconds.</summary>
    static double Compare(BenchReport report, LuaState lua, string name, string baselineCode, string baselineName, string boundCode, string? target = null)
    {
        using var baseline = (LuaFunction)lua.DoString(baselineCode, "baseline")[0]!;
        using var bound = (LuaFunction)lua.DoString(boundCode, "bound")[0]!;
        var expected = baseline.Call1((double)1000);
        var got = bound.Call1((double)1000);
        if (!Equals(expected, got)) throw new InvalidOperationException($"{name}: bound gives {got}, {baselineName} gives {expected}");
        Action<long> runBaseline = n => baseline.Call((double)n), runBound = n => bound.Call((double)n);
        BenchReport.WarmUp(runBaseline, Iterations);
        BenchReport.WarmUp(runBound, Iterations);
        // Many short interleaved rounds, the best of each side: the machine is shared, and a short round
        // is more likely to run undisturbed than a long one.
        double baseNs = double.MaxValue;
        BenchReport.Timing best = new(double.MaxValue, 0);
        for (int round = 0; round < 12; round++)
        {
            baseNs = Math.Min(baseNs, BenchReport.Measure(runBaseline, Iterations / 10, rounds: 5, warm: false).Nanos);
            var t = BenchReport.Measure(runBound, Iterations / 10, rounds: 5, warm: false);
            if (t.Nanos < best.Nanos) best = t;
        }
        report.Add(name, best.Nanos, "ns/call", baseNs, baselineName, alloc: best.BytesPerOp, allocUnit: "call", target: target);
        return baseNs;
    }
}
