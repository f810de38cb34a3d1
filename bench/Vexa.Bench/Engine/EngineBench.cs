using VexaEngine;

namespace Vexa.Bench.Engine;

/// Frame loop over 10,000 components and named-message dispatch, against plain C# loops making the same calls.
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame loop with 10,000 components; named-message dispatch";

    sealed class Counter : Component
    {
        public long Value;
        protected internal override void OnFrame() => Value++;
        public void Bump(int by) => Value += by;
    }

    sealed class PlainCounter
    {
        public long Value;
        public void Frame() => Value++;
        public void Bump(int by) => Value += by;
    }

    public void Run(BenchReport report)
    {
        const int Components = 10_000;
        var sink = Log.Sink;
        Log.Sink = null;
        using var host = new HeadlessHost();
        var counters = new Counter[Components];
        for (int i = 0; i < Components; i++) counters[i] = new SceneObject("c" + i).AddComponent<Counter>();
        host.RunFrames(2);

        var plain = new PlainCounter[Components];
        for (int i = 0; i < Components; i++) plain[i] = new PlainCounter();
        // Virtual call through a base reference, as the engine makes it.
        Action<PlainCounter> call = p => p.Frame();

        double framePerComponent = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++) host.RunFrames(1);
        }, 200) / Components;
        double plainPerComponent = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
                for (int i = 0; i < plain.Length; i++) call(plain[i]);
        }, 200) / Components;
        report.Add("frame loop, per component per frame", framePerComponent, "ns", plainPerComponent, "plain C# loop");

        var target = counters[0].SceneObject;
        object boxed = 1;
        double message = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) target.SendNamedMessage("Bump", boxed);
        }, 2_000_000);
        var direct = plain[0];
        double directCall = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) direct.Bump((int)boxed);
        }, 2_000_000);
        report.Add("named message with one argument", message, "ns", directCall, "direct C# call");
        Log.Sink = sink;
    }
}
