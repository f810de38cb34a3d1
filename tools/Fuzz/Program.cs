/*
 * Parses the fuzzer's command line and runs the chosen command. Main turns a bad argument into the
 * usage text and exit code 2; Dispatch picks the command by the first word and hands the rest to
 * Options. RunTargets either replays one input in this process or gives each target to a
 * Supervisor, adds up the findings and updates the report. RunProbes starts this same program once
 * per probe, with the probe command. Both return 0 when nothing went wrong and 1 otherwise.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vexa.Fuzz;

public static class Program
{
    const string Usage = """
        usage: vexa-fuzz list
               vexa-fuzz [run] [TARGET|all] [--seconds N | --cases N] [--seed S] [--no-report]
               vexa-fuzz [run] TARGET --seed S --case N      runs one case again and prints its outcome
               vexa-fuzz [run] TARGET --input FILE           feeds one file to the target's reader
               vexa-fuzz kill [--runs N] [--seed S] [--no-report] | pairs [--runs N] | cycles [--runs N]
               vexa-fuzz flow download|update NAME --data DIR --packaged DIR --server URL
               vexa-fuzz probes | probe NAME
        """;

    public static int Main(string[] args)
    {
        try { return Dispatch(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("vexa-fuzz: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    static int Dispatch(string[] args)
    {
        var cmd = args.Length == 0 ? "run" : args[0];
        var rest = args.Skip(1).ToArray();
        switch (cmd)
        {
            case "list":
                foreach (var t in Targets.All) Console.WriteLine($"{t.Name,-16} {t.What}");
                return 0;
            case "probe" when rest.Length == 1: return Probes.Run(rest[0]);
            case "probes": return RunProbes(new Options(rest));
            case "worker": return RunWorker(rest);
            case "run": return RunTargets(new Options(rest));
            case "kill": return Campaigns.Kill(new Options(rest));
            case "pairs": return Campaigns.Pairs(new Options(rest));
            case "cycles": return Campaigns.Cycles(new Options(rest));
            case "flow" when rest.Length >= 2: return FlowDriver.Run(new Options(rest.Skip(2).ToArray()), rest[0], rest[1]);
            case "-h" or "--help" or "help": Console.WriteLine(Usage); return 0;
            // The whole of args goes in here, not rest, because the first word is itself the
            // target or an option: "vexa-fuzz archives --seed 3" runs the target archives with
            // seed 3.
            default: return RunTargets(new Options(args));
        }
    }

    static int RunTargets(Options o)
    {
        var name = o.Positional ?? "all";
        var targets = name == "all" ? Targets.All : [Targets.Find(name)];
        int seed = o.Int("--seed", 1);
        // Either option replays one input in this process, with no supervisor and no report.
        // Single() demands that the choice has come down to exactly one target.
        if (o.Has("--case") || o.Has("--input"))
        {
            var t = targets.Single();
            long n = o.Long("--case", 0);
            t.Setup();
            // --input wins over --case: the bytes come from the file, under a mutation that
            // returns them unchanged. Otherwise Worker.Make builds the input from target, seed and
            // case number.
            var (input, mutation) = o.String("--input") is { } file ? (File.ReadAllBytes(file), new Mutation("from " + Path.GetFileName(file), 1, (b, _) => b)) : Worker.Make(t, seed, n);
            Console.WriteLine($"{t.Name} {(o.Has("--input") ? "input" : "case " + n)}: {mutation.Name}, {input.Length} bytes");
            var outcome = t.Run(input, mutation);
            Console.WriteLine($"outcome: {(outcome.Accepted ? "accepted" : "refused")}: {outcome.Reason}{(outcome.Intact ? "" : " (data not intact)")}");
            // A refused input is a good outcome too; only a broken one gives exit code 1.
            return outcome.IsBroken ? 1 : 0;
        }
        // Given --cases, the time passed on is 0 and the count is the limit; given neither option,
        // it is 60 seconds and a count of 0.
        double seconds = o.Has("--cases") ? 0 : o.Double("--seconds", 60);
        long cases = o.Long("--cases", 0);
        var repo = o.String("--repo") ?? ReliabilityReport.FindRepo();
        var findings = Path.Combine(repo ?? Path.GetTempPath(), ".vexa", "fuzz", "findings");
        var supervisor = new Supervisor(findings, Console.Error);
        // Without a repository there is no docs folder to write to, so no report is made, and the
        // findings go under the temp folder.
        var report = !o.Has("--no-report") && repo != null ? new ReliabilityReport(repo) : null;
        int bad = 0;
        foreach (var t in targets)
        {
            var r = supervisor.Run(t.Name, seed, seconds, cases);
            int kinds = r.Findings.Count;
            bad += kinds;
            Console.WriteLine($"{t.Name}: {r.Cases} cases in {r.Seconds:0} s, {kinds} finding(s), worst allocation {r.WorstAllocation:0.000} of its bound, slowest case {r.SlowestCaseSeconds:0.000} s");
            foreach (var f in r.Findings) Console.WriteLine($"  {f.Kind} at case {f.Case} ({f.Mutation}): {f.Detail}" + (f.Saved != null ? $" [saved {f.Saved}]" : ""));
            report?.Update(x => x.SetFuzz(r, t.What));
        }
        Console.WriteLine(bad == 0 ? "vexa-fuzz: no findings" : $"vexa-fuzz: {bad} finding(s)");
        return bad == 0 ? 0 : 1;
    }

    static int RunWorker(string[] args)
    {
        var o = new Options(args);
        var t = Targets.Find(o.Positional ?? throw new ArgumentException("worker needs a target"));
        return Worker.Run(t, o.Int("--seed", 1), o.Double("--seconds", 0), o.Long("--cases", 0), o.Long("--from", 0), o.String("--trace"), Console.Out);
    }

    /// <summary>Every probe in a process of its own, under the heap cap.</summary>
    static int RunProbes(Options o)
    {
        int bad = 0;
        foreach (var p in Probes.All)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("probe");
            psi.ArgumentList.Add(p.Name);
            // The value is hexadecimal: 0x40000000 bytes is 1 GiB of managed heap, so a probe that
            // allocates without end fails in its child and not by filling the machine.
            psi.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
            using var child = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Read one after the other, a child that filled the second pipe would block, and
            // this process with it.
            var err = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // A child that died prints no "probe " line, so one is put together from its exit code
            // and the first line of its standard error.
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("probe ", StringComparison.Ordinal)) ?? $"probe {p.Name}: WRONG: exit {child.ExitCode}: {err.Result.Split('\n').FirstOrDefault()}";
            Console.WriteLine(line);
            if (child.ExitCode != 0) bad++;
        }
        _ = o;
        return bad == 0 ? 0 : 1;
    }
}

/// <summary>"--name value" options and one positional word.</summary>
public sealed class Options
{
    readonly Dictionary<string, string?> named = new(StringComparer.Ordinal);
    public string? Positional { get; }

    public Options(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (Positional != null) throw new ArgumentException($"unexpected '{args[i]}'");
                Positional = args[i];
                continue;
            }
            // Flags take no value and are stored as null. Any other option takes the next
            // argument, whatever it looks like, and the last of a repeated name counts: "--seed 1
            // --seed 2" gives 2.
            bool flag = args[i] is "--no-report" or "--verbose" or "--window";
            named[args[i]] = flag ? null : i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        }
    }

    public bool Has(string name) => named.ContainsKey(name);
    public string? String(string name) => named.GetValueOrDefault(name);

    /// <summary>
    /// Takes negative numbers, which Long and Double refuse. A missing option gives the fallback,
    /// but one that is present and unreadable throws rather than falling back.
    /// </summary>
    public int Int(string name, int fallback) => named.TryGetValue(name, out var v)
        ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"{name} needs a whole number, not '{v}'")
        : fallback;

    public long Long(string name, long fallback) => named.TryGetValue(name, out var v)
        ? long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ArgumentException($"{name} needs a whole number, not '{v}'")
        : fallback;

    public double Double(string name, double fallback) => named.TryGetValue(name, out var v)
        ? double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 ? d : throw new ArgumentException($"{name} needs a number, not '{v}'")
        : fallback;
}
