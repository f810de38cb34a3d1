using System.Diagnostics;
using System.Globalization;

namespace Vexa.Bench;

/// <summary>
/// Collects the figures of one run: each with its baseline, their ratio, what the case allocated per
/// operation and the peak resident memory while it ran. Prints them as they come; <see cref="WriteMarkdown"/>
/// writes the whole run with the machine it ran on.
/// </summary>
public sealed class BenchReport
{
    public sealed record Row(string Area, string Case, double Value, string Unit, double? Baseline, string? BaselineName,
        double? AllocatedPerOp, string? AllocUnit, double PeakMB, string? Target, bool? TargetMet, string? Note);

    readonly List<Row> rows = new();
    readonly List<(string Area, string Text)> notes = new();
    public string Area { get; set; } = "";
    public IReadOnlyList<Row> Rows => rows;

    public BenchReport() => PeakMemory.Reset();

    /// <summary>
    /// Adds a figure. <paramref name="alloc"/> is the managed bytes the measured case allocated per operation
    /// (see <see cref="Measure"/>); <paramref name="target"/> a bound on the ratio ("≤ 1.3x", "≥ 0.9x") that the
    /// report checks.
    /// </summary>
    public void Add(string caseName, double value, string unit, double? baseline = null, string? baselineName = null,
        double? alloc = null, string allocUnit = "op", string? target = null, string? note = null)
    {
        double peak = PeakMemory.TakeMB();
        double? ratio = baseline is > 0 ? value / baseline.Value : null;
        bool? met = target is null || ratio is null ? null : Targets.Check(target, ratio.Value);
        rows.Add(new Row(Area, caseName, value, unit, baseline, baselineName, alloc, allocUnit, peak, target, met, note));
        var line = $"{Area,-10} {caseName,-52} {Format(value),14} {unit}";
        if (ratio is not null) line += $"  ratio {ratio:0.00}x of {baselineName} ({Format(baseline!.Value)} {unit})";
        if (target is not null && met is not null) line += $"  target {target}: {(met.Value ? "met" : "NOT MET")}";
        if (alloc is not null) line += $"  alloc {alloc:0.#} B/{allocUnit}";
        line += $"  peak {peak:0} MB";
        Console.WriteLine(line);
    }

    /// <summary>A remark of the area printed under its table (why a figure is what it is).</summary>
    public void Note(string text)
    {
        notes.Add((Area, text));
        Console.WriteLine($"{Area,-10} note: {text}");
    }

    public static string Format(double v) => Math.Abs(v) >= 1e6 ? v.ToString("#,0", CultureInfo.InvariantCulture)
        : Math.Abs(v) >= 100 ? v.ToString("0.#", CultureInfo.InvariantCulture)
        : v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>What one measured loop cost: nanoseconds and managed bytes allocated per operation.</summary>
    public readonly record struct Timing(double Nanos, double BytesPerOp)
    {
        public double Millis => Nanos / 1e6;
    }

    /// <summary>Runs frames one after another: nanoseconds and managed bytes allocated per frame (the caller has warmed them up).</summary>
    public static Timing TimeFrames(int frames, Action<int> frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) frame(f);
        sw.Stop();
        return new Timing(sw.Elapsed.TotalNanoseconds / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    /// <summary>Runs the action repeatedly and returns nanoseconds per iteration (the best round, after warm-up).</summary>
    public static double NanosPerOp(Action<long> body, long iterations, int rounds = 3) => Measure(body, iterations, rounds).Nanos;

    /// <summary>
    /// Warms the body up until the runtime has stopped compiling (so the code measured is the optimised tier,
    /// not tier-0 code or its on-stack replacement), then times <paramref name="rounds"/> rounds of
    /// <paramref name="iterations"/> each: the best round's time per iteration, and the managed bytes
    /// allocated per iteration over all rounds. Without <paramref name="warm"/> the caller has warmed it up.
    /// </summary>
    public static Timing Measure(Action<long> body, long iterations, int rounds = 3, bool warm = true)
    {
        if (warm) WarmUp(body, iterations);
        double best = double.MaxValue;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            body(iterations);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / iterations);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Timing(best, (double)allocated / (iterations * rounds));
    }

    /// <summary>
    /// Calls the body in short runs until no method has been compiled across two checks. Tiered compilation
    /// promotes a method after 30 calls once no new tier-0 code has appeared for a while (100 ms by default),
    /// and hot loops at tier 0 jump to optimised code on the stack; a tenth of the iterations is far shorter.
    /// </summary>
    public static void WarmUp(Action<long> body, long iterations)
    {
        long shortRun = Math.Max(1, iterations / 50);
        var limit = Stopwatch.StartNew();
        long last = -1;
        int quiet = 0;
        while (limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            for (int i = 0; i < 32; i++) body(shortRun);
            Thread.Sleep(150); // lets the background compiler finish what the calls queued
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == last) { if (++quiet >= 2) break; }
            else quiet = 0;
            last = now;
        }
        body(iterations);
    }

    /// <summary>The median of a few values (per-process figures: one outlier start must not decide).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Writes the run as a Markdown page: the machine, then one table per area.</summary>
    public void WriteMarkdown(string path, DateTime started, TimeSpan took, string command)
    {
        var w = new System.Text.StringBuilder();
        w.Append("# Benchmarks\n\n");
        w.Append($"Written by `{command}` on {started:yyyy-MM-dd HH:mm} UTC ({took.TotalMinutes:0.0} minutes). ");
        w.Append("Every figure is measured in the same run as its baseline, after a warm-up that lasts until the runtime stops compiling; ");
        w.Append("a ratio is the figure divided by its baseline (for times, lower is better; for rates, higher is better). ");
        w.Append("\"alloc\" is the managed memory the measured case allocated per operation (per frame for frame cases); ");
        w.Append("\"peak\" is the process's peak resident memory while the case ran.\n\n");
        w.Append("## Machine\n\n");
        foreach (var (k, v) in MachineInfo.Describe()) w.Append($"- {k}: {v}\n");
        var targets = rows.Where(r => r.Target is not null).ToList();
        if (targets.Count > 0)
        {
            w.Append("\n## Targets\n\n| area | case | ratio | target | result |\n|---|---|---:|---|---|\n");
            foreach (var r in targets)
                w.Append($"| {r.Area} | {Escape(r.Case)} | {Ratio(r)} | {r.Target} | {(r.TargetMet switch { true => "met", false => "**not met**", _ => "no figure" })} |\n");
        }
        foreach (var area in rows.Select(r => r.Area).Distinct())
        {
            w.Append($"\n## {area}\n\n| case | figure | baseline | ratio | alloc | peak |\n|---|---:|---|---:|---:|---:|\n");
            foreach (var r in rows.Where(r => r.Area == area))
            {
                var baseline = r.Baseline is null ? "" : $"{Escape(r.BaselineName ?? "")}: {Format(r.Baseline.Value)} {r.Unit}";
                var alloc = r.AllocatedPerOp is null ? "" : $"{r.AllocatedPerOp:0.#} B/{r.AllocUnit}";
                w.Append($"| {Escape(r.Case)}{(r.Note is null ? "" : " (" + Escape(r.Note) + ")")} | {Format(r.Value)} {r.Unit} | {baseline} | {Ratio(r)} | {alloc} | {r.PeakMB:0} MB |\n");
            }
            foreach (var (a, text) in notes)
                if (a == area) w.Append($"\n{text}\n");
        }
        File.WriteAllText(path, w.ToString());
    }

    static string Ratio(Row r) => r.Baseline is > 0 ? $"{r.Value / r.Baseline.Value:0.00}x" : "";
    static string Escape(string s) => s.Replace("|", "\\|");

    /// <summary>Ratio bounds written "≤ 1.3x", "<= 10x", "≥ 0.9x", ">= 0.9x".</summary>
    public static class Targets
    {
        public static bool Check(string target, double ratio)
        {
            var t = target.Replace(" ", "").TrimEnd('x');
            if (t.StartsWith("≤", StringComparison.Ordinal) || t.StartsWith("<=", StringComparison.Ordinal))
                return ratio <= double.Parse(t.TrimStart('≤', '<', '='), CultureInfo.InvariantCulture);
            if (t.StartsWith("≥", StringComparison.Ordinal) || t.StartsWith(">=", StringComparison.Ordinal))
                return ratio >= double.Parse(t.TrimStart('≥', '>', '='), CultureInfo.InvariantCulture);
            throw new ArgumentException("a target reads '<= N' or '>= N': " + target);
        }
    }
}
