/*
 * Finds every concrete IBenchmark in this assembly, runs the chosen ones in name order into one
 * BenchReport, and writes that as Markdown when an output path is set. The exit code is 0 on
 * success, 1 when a benchmark threw and 2 for bad arguments or an unknown name.
 */
using System.Diagnostics;
using System.Reflection;
using Vexa.Bench;

// Activator needs a public parameterless constructor on each benchmark.
var areas = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// ./vexa bench [area] [--out FILE]: a run of every area also rewrites docs/benchmarks.md.
string? wanted = null, output = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else if (wanted is null) wanted = args[i];
    else { Console.Error.WriteLine($"unexpected argument '{args[i]}'"); return 2; }
}
if (wanted is "-h" or "--help" or "list")
{
    foreach (var b in areas) Console.WriteLine($"{b.Name,-10} {b.Description}");
    return 0;
}
// Names match exactly, and benchmarks sharing a name all run.
var chosen = wanted is null ? areas : areas.Where(b => b.Name == wanted).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark named '{wanted}'; known: {string.Join(", ", areas.Select(b => b.Name).Distinct())}");
    return 2;
}
// An explicit --out wins over this default; a single area without --out writes no file.
if (wanted is null) output ??= Path.Combine(BenchPaths.RepoRoot(), "docs", "benchmarks.md");

MachineInfo.NoteStart();
var started = DateTime.UtcNow;
var clock = Stopwatch.StartNew();
var report = new BenchReport();
int failures = 0;
foreach (var b in chosen)
{
    // Set before Run, so the figures added there fall under this area.
    report.Area = b.Name;
    try { b.Run(report); }
    catch (Exception e)
    {
        // One broken area must not hide the others' figures; the run still fails.
        failures++;
        Console.Error.WriteLine($"{b.Name}: {e}");
        report.Note($"**{b.GetType().Name} failed**: {e.GetType().Name}: {e.Message}");
    }
}
if (output is not null)
{
    report.WriteMarkdown(output, started, clock.Elapsed, "./vexa bench" + (wanted is null ? "" : " " + wanted));
    Console.WriteLine($"bench: wrote {output}");
}
return failures == 0 ? 0 : 1;
