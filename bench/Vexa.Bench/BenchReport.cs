using System.Diagnostics;

namespace Vexa.Bench;

/// Collects figures of one run and prints them as a table with ratios against their baselines.
public sealed class BenchReport
{
    private readonly List<(string Area, string Case, double Value, string Unit, double? Baseline, string? BaselineName)> _rows = new();
    public string Area { get; set; } = "";

    public void Add(string caseName, double value, string unit, double? baseline = null, string? baselineName = null)
    {
        _rows.Add((Area, caseName, value, unit, baseline, baselineName));
        var ratio = baseline is > 0 ? $"  ratio {value / baseline.Value:0.00}x of {baselineName} ({baseline.Value:0.###} {unit})" : "";
        Console.WriteLine($"{Area,-10} {caseName,-48} {value,14:0.###} {unit}{ratio}");
    }

    /// Runs the action repeatedly for at least the given time and returns nanoseconds per iteration.
    public static double NanosPerOp(Action<long> body, long iterations, int rounds = 3)
    {
        body(Math.Max(1, iterations / 10)); // warm-up
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            body(iterations);
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / iterations);
        }
        return best;
    }
}
