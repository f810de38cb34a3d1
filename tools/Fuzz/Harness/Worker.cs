using System.Diagnostics;
using System.Text.Json;

namespace Vexa.Fuzz;

/// <summary>
/// Runs targets case after case in this process and reports on stdout, line by line, for the
/// supervisor: "progress", "finding" and a closing "result" with the counts as JSON.
/// </summary>
public static class Worker
{
    /// <summary>A case running longer than this is a finding (the reader is too slow for its input).</summary>
    public static readonly TimeSpan SlowCase = TimeSpan.FromSeconds(5);

    public static int Run(FuzzTarget target, int seed, double seconds, long cases, long from, string? trace, TextWriter output)
    {
        var quiet = VexaEngine.Log.Sink;
        VexaEngine.Log.Sink = null; // the readers' own warnings are expected by the thousand
        try
        {
            target.Setup();
            var result = new TargetResult { Target = target.Name, Seed = seed };
            var clock = Stopwatch.StartNew();
            var lastProgress = TimeSpan.Zero;
            var lastPartial = TimeSpan.Zero;
            output.WriteLine($"start {target.Name} {from}");
            output.Flush();
            long n = from;
            for (; (cases <= 0 || n < from + cases) && (seconds <= 0 || clock.Elapsed.TotalSeconds < seconds); n++)
            {
                RunCase(target, seed, n, trace, result, output);
                if (clock.Elapsed - lastProgress > TimeSpan.FromMilliseconds(250))
                {
                    lastProgress = clock.Elapsed;
                    output.WriteLine($"progress {target.Name} {n}");
                    output.Flush();
                }
                // The counts so far, so that a crash later loses only the cases since.
                if (clock.Elapsed - lastPartial > TimeSpan.FromSeconds(2))
                {
                    lastPartial = clock.Elapsed;
                    result.Cases = n + 1 - from;
                    output.WriteLine("partial " + JsonSerializer.Serialize(result));
                    output.Flush();
                }
            }
            result.Cases = n - from;
            result.Seconds = clock.Elapsed.TotalSeconds;
            result.Finished = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
            output.WriteLine("result " + JsonSerializer.Serialize(result));
            output.Flush();
            return 0;
        }
        finally { VexaEngine.Log.Sink = quiet; }
    }

    /// <summary>The input of case n: a well-formed input, mutated.</summary>
    public static (byte[] Input, Mutation Mutation) Make(FuzzTarget target, int seed, long n)
    {
        var r = new FuzzRandom(seed, target.Name, n);
        try { return Mutator.Apply(target.Mutations, target.Generate(r), r); }
        catch (Exception e) { throw new InvalidOperationException($"the generator of {target.Name} failed at case {n}: {e.Message}", e); }
    }

    static void RunCase(FuzzTarget target, int seed, long n, string? trace, TargetResult result, TextWriter output)
    {
        var (input, mutation) = Make(target, seed, n);
        if (trace != null)
        {
            // Written down before it runs, so that the supervisor holds the input of a case that takes the process down.
            File.WriteAllBytes(trace, input);
            output.WriteLine($"case {n} {mutation.Name}");
            output.Flush();
        }
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Outcome o;
        try { o = target.Run(input, mutation); }
        catch (OutOfMemoryException e) { o = Outcome.Broken("out of memory: " + e.Message); Report(output, result, "memory", n, mutation, e.Message); }
        catch (Exception e)
        {
            o = Outcome.Broken(e.GetType().Name);
            Report(output, result, "exception", n, mutation, e.GetType().Name + ": " + e.Message + " " + FirstFrame(e));
        }
        sw.Stop();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        double share = (double)used / target.AllocationBound(input.Length);
        result.WorstAllocation = Math.Max(result.WorstAllocation, share);
        result.SlowestCaseSeconds = Math.Max(result.SlowestCaseSeconds, sw.Elapsed.TotalSeconds);
        if (share > 1) Report(output, result, "allocation", n, mutation, $"{used} bytes for a {input.Length}-byte input (bound {target.AllocationBound(input.Length)})");
        if (sw.Elapsed > SlowCase) Report(output, result, "slow", n, mutation, $"{sw.Elapsed.TotalSeconds:0.0} s for a {input.Length}-byte input");
        if (o.IsBroken && !result.Findings.Any(f => f.Case == n)) Report(output, result, "property", n, mutation, o.Reason[8..]);
        result.Count(mutation.Name, o);
    }

    static string FirstFrame(Exception e)
    {
        var line = e.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains(" in ", StringComparison.Ordinal)) ?? e.StackTrace?.Split('\n').FirstOrDefault() ?? "";
        return line.Trim();
    }

    static void Report(TextWriter output, TargetResult result, string kind, long n, Mutation m, string detail)
    {
        var f = new Finding(kind, n, m.Name, detail.Replace('\n', ' '));
        // A reader that fails the same way on every case would flood the report: the first few of a kind tell it.
        if (result.Findings.Count(x => x.Kind == kind) < 20) result.Findings.Add(f);
        output.WriteLine($"finding {result.Target} {n} {kind} {JsonSerializer.Serialize(f)}");
        output.Flush();
    }
}
