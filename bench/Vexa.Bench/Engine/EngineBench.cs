using System.Diagnostics;
using System.Runtime.CompilerServices;
using VexaEngine;

namespace Vexa.Bench.Engine;

/// <summary>
/// The frame loop over 10,000 components and named-message dispatch, against plain C# loops making the
/// same virtual calls (kept out of line so the JIT cannot fold them away); creating and destroying
/// 5,000 and 40,000 objects, plain and with sprite renderers under a camera.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "frame loop with 10,000 components; named-message dispatch; creating and destroying 5,000 and 40,000 objects";

    sealed class Counter : Component
    {
        public long Value;
        protected internal override void OnFrame() => Value++;
        public void Bump(int by) => Value += by;
    }

    abstract class PlainBase
    {
        public abstract void Frame();
        public abstract void Bump(object by);
    }

    sealed class PlainCounter : PlainBase
    {
        public long Value;
        [MethodImpl(MethodImplOptions.NoInlining)] public override void Frame() => Value++;
        [MethodImpl(MethodImplOptions.NoInlining)] public override void Bump(object by) => Value += (int)by;
    }

    public void Run(BenchReport report)
    {
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            FrameLoop(report);
            CreateAndDestroy(report, withRenderers: false);
            CreateAndDestroy(report, withRenderers: true);
        }
        finally { Log.Sink = sink; }
    }

    static void FrameLoop(BenchReport report)
    {
        const int Components = 10_000;
        using var host = new HeadlessHost();
        var counters = new Counter[Components];
        for (int i = 0; i < Components; i++) counters[i] = new SceneObject("c" + i).AddComponent<Counter>();
        host.RunFrames(2);

        var plain = new PlainBase[Components];
        for (int i = 0; i < Components; i++) plain[i] = new PlainCounter();

        var frame = BenchReport.Measure(n =>
        {
            for (long f = 0; f < n; f++) host.RunFrames(1);
        }, 200);
        var loop = BenchReport.Measure(n =>
        {
            var arr = plain;
            for (long f = 0; f < n; f++)
                for (int i = 0; i < arr.Length; i++) arr[i].Frame();
        }, 200);
        if (counters[0].Value == 0 || ((PlainCounter)plain[0]).Value == 0) throw new InvalidOperationException("the frame calls did not run");
        report.Add("frame loop, per component per frame", frame.Nanos / Components, "ns", loop.Nanos / Components, "virtual-call loop",
            alloc: frame.BytesPerOp, allocUnit: "frame");

        var target = counters[0].SceneObject;
        object boxed = 1;
        var message = BenchReport.Measure(n =>
        {
            for (long i = 0; i < n; i++) target.SendNamedMessage("Bump", boxed);
        }, 2_000_000);
        var direct = plain[0];
        var call = BenchReport.Measure(n =>
        {
            for (long i = 0; i < n; i++) direct.Bump(boxed);
        }, 2_000_000);
        report.Add("named message with one argument", message.Nanos, "ns", call.Nanos, "virtual call, unboxing",
            alloc: message.BytesPerOp, allocUnit: "message");
    }

    /// <summary>
    /// Creates n objects, runs a frame, destroys them all and runs the frame that removes them, as one
    /// round; the figure per object at 40,000 against the same at 5,000 shows whether the cost stays linear.
    /// A figure is the mean round of a block in which every size makes the same number of objects.
    /// </summary>
    static void CreateAndDestroy(BenchReport report, bool withRenderers)
    {
        using var host = new HeadlessHost();
        Sprite? sprite = null;
        if (withRenderers)
        {
            var cam = new SceneObject("camera").AddComponent<Camera>();
            cam.Orthographic = true;
            var pixels = new Color32[16 * 16];
            Array.Fill(pixels, new Color32(255, 255, 255, 255));
            sprite = Sprite.Create(Texture2D.FromPixels(16, 16, pixels), new System.Numerics.Vector2(0.5f, 0.5f));
        }
        int keep = host.ObjectCount;
        var objects = new SceneObject[80_000];
        // Until the runtime stops compiling: the first rounds would otherwise time the create, frame and
        // destroy paths in their unoptimised tier, the small size more than the large.
        BenchReport.WarmUp(n => Round(host, (int)n, sprite, keep, objects), 5_000);
        // Each block makes the same 80,000 objects at every size (16 rounds of 5,000, 2 of 40,000, 1 of
        // 80,000), so each size pays the same share of the collector's work, which a best single round
        // would leave out of the small size only. Blocks interleave; the best block of each size counts.
        double small = double.MaxValue, large = double.MaxValue, larger = double.MaxValue;
        for (int r = 0; r < 5; r++)
        {
            small = Math.Min(small, Block(host, 5_000, 16, sprite, keep, objects));
            large = Math.Min(large, Block(host, 40_000, 2, sprite, keep, objects));
            larger = Math.Min(larger, Block(host, 80_000, 1, sprite, keep, objects));
        }
        var kind = withRenderers ? "objects with sprite renderers" : "objects with a frame component";
        report.Add($"create and destroy 5,000 {kind}", small, "ms");
        report.Add($"create and destroy 40,000 {kind}", large, "ms", small, "5,000 of them", target: "<= 10x",
            note: "8x is linear");
        // Twice the objects again, past the processor's caches: 2x would mean the cost per object holds.
        report.Add($"create and destroy 80,000 {kind}", larger, "ms", large, "40,000 of them", note: "2x is linear");
        // The null device was only borrowed: the window cases choose their own.
        if (withRenderers) Render.Shutdown();
    }

    /// <summary>The mean of rounds with n objects, in milliseconds.</summary>
    static double Block(HeadlessHost host, int n, int rounds, Sprite? sprite, int keep, SceneObject[] objects)
    {
        double total = 0;
        for (int i = 0; i < rounds; i++) total += Round(host, n, sprite, keep, objects);
        return total / rounds;
    }

    /// <summary>One round with n objects, in milliseconds.</summary>
    static double Round(HeadlessHost host, int n, Sprite? sprite, int keep, SceneObject[] objects)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("o");
            if (sprite is not null) o.AddComponent<SpriteRenderer>().Sprite = sprite;
            else o.AddComponent<Counter>();
            objects[i] = o;
        }
        host.RunFrames(1);
        for (int i = 0; i < n; i++) SceneObject.Destroy(objects[i]);
        host.RunFrames(1);
        sw.Stop();
        if (host.ObjectCount != keep) throw new InvalidOperationException($"{host.ObjectCount - keep} objects are left");
        Array.Clear(objects, 0, n);
        return sw.Elapsed.TotalMilliseconds;
    }
}
