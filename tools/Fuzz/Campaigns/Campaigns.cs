/*
 * Kills a headless player, or a sub app flow, partway through its work and tests whether the data
 * folder recovers. Kill builds a CampaignBench, prepares two installed snapshots, times each
 * scenario undisturbed, then takes the scenarios in turn, each run on a new copy of its starting
 * folder. A run goes through a kill, a check of the lists, a normal start and a check for
 * completeness, in that order. Results gather in one Tally per scenario, which decide the exit
 * code and feed the reliability report. The small helpers also serve the pairs and cycles
 * campaigns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vexa.Fuzz;

/// <summary>The long campaigns against the player: kills at random moments, two players at once, open and back.</summary>
public static partial class Campaigns
{
    /// <summary>
    /// An explicit --repo wins over the search; finding neither ends the campaign with an exception
    /// before a bench is built.
    /// </summary>
    static string Repo(Options o) => o.String("--repo") ?? ReliabilityReport.FindRepo() ?? throw new ArgumentException("the repository was not found; give --repo DIR");

    /// <summary>
    /// Bounds a single process, not a campaign. It is longer than the 120 seconds after which
    /// FlowDriver gives up, so a stuck flow normally ends by itself with code 1 and its own
    /// message.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// StartFrom only names a folder to copy. The other delegates take the data folder as an
    /// argument, so one scenario serves both the timing pass and the runs. Complete returns the
    /// problems found, and an empty list means the packages are complete.
    /// </summary>
    sealed record Scenario(string Name, string What, Func<string> StartFrom, Func<string, ProcessStartInfo> Killed,
        Func<string, IEnumerable<ProcessStartInfo>> NormalStart, Func<string, List<string>> Complete);

    /// <summary>
    /// KilledMidFlow and FinishedFirst split Runs between them, while ListsTrue, NormalStartOk and
    /// Complete each count passes of a separate check on those same runs.
    /// </summary>
    sealed class Tally
    {
        public int Runs, KilledMidFlow, FinishedFirst, ListsTrue, NormalStartOk, Complete;
        public List<string> Problems { get; } = new();
    }

    /// <summary>
    /// vexa-fuzz kill --runs N: the player (or a sub app's download or update, driven as the home's
    /// buttons drive it) killed at a random moment of packaged installation, a main app update, a
    /// whole sub app download or a sub app update; then what every file list says is checked against
    /// the disk, and a normal start (and the flow once more) must end with the packages complete and
    /// digest-correct.
    /// </summary>
    public static int Kill(Options o)
    {
        int runs = o.Int("--runs", 20), seed = o.Int("--seed", 1);
        var repo = Repo(o);
        var clock = Stopwatch.StartNew();
        // Disposing the bench deletes its work folder, snapshots and run data included, so
        // anything worth keeping has to be copied out before Kill returns.
        using var bench = new CampaignBench(repo, TimeSpan.FromMilliseconds(o.Int("--delay-ms", 150)));
        var A = bench.ServerA; var B = bench.ServerB;
        string Snap(string name) => Path.Combine(bench.Work, "snap-" + name);
        // Only ever copied from, never given to a player, so the folder stays empty for each later
        // run.
        string Fresh() { var d = Path.Combine(bench.Work, "empty"); Directory.CreateDirectory(d); return d; }
        // A failure while the starting points are prepared stops the campaign, since no run could
        // be judged from a broken snapshot.
        void Must((int Code, string Output) r, string what) { if (r.Code != 0) throw new InvalidOperationException(what + " failed (" + r.Code + "):\n" + r.Output); }

        // The starting points: the main app installed from A; and with the downloaded sub app too.
        Must(CampaignBench.RunToEnd(bench.Player(Snap("installed"), A), Limit), "the first start");
        // The copy is taken before the download, so that "installed" stays without the sub app for
        // the scenarios that need it absent.
        CampaignBench.Copy(Snap("installed"), Snap("with-sub"));
        Must(CampaignBench.RunToEnd(bench.Flow("download", CampaignBench.Downloaded, Snap("with-sub"), A), Limit), "the sub app's download");
        // Removes the lock file from both snapshots so that no copy made from them starts with
        // one. Deleting a file that is not there does nothing.
        foreach (var s in new[] { "installed", "with-sub" }) File.Delete(Path.Combine(Snap(s), Hub.Desktop.DataFolderLock.FileName));

        List<string> MainApp(string data, string built) => CampaignBench.CompletenessProblems(data, "mainapp", built);
        string sub = CampaignBench.Downloaded;
        // The server used for the kill is used again for the normal start, and Complete compares
        // with the build behind it. The sub app scenarios start the player first and then repeat
        // the flow. In the update scenario the player therefore brings the main app up to B, which
        // is why both packages are checked against B there.
        var scenarios = new Scenario[]
        {
            new("packaged install", "first start: the packaged content installs, then the update check",
                Fresh, d => bench.Player(d, A), d => [bench.Player(d, A)],
                d => [.. MainApp(d, bench.BuiltA), .. CampaignBench.CompletenessProblems(d, "puzzle", bench.BuiltA)]),
            new("main app update", "the main app brought from A up to B, files downloaded and moved in",
                () => Snap("installed"), d => bench.Player(d, B), d => [bench.Player(d, B)], d => MainApp(d, bench.BuiltB)),
            new("sub app download", "a whole sub app downloaded (its three archives) and installed",
                () => Snap("installed"), d => bench.Flow("download", sub, d, A), d => [bench.Player(d, A), bench.Flow("download", sub, d, A)],
                d => [.. MainApp(d, bench.BuiltA), .. CampaignBench.CompletenessProblems(d, sub, bench.BuiltA)]),
            new("sub app update", "an installed sub app brought from A up to B",
                () => Snap("with-sub"), d => bench.Flow("update", sub, d, B), d => [bench.Player(d, B), bench.Flow("update", sub, d, B)],
                d => [.. MainApp(d, bench.BuiltB), .. CampaignBench.CompletenessProblems(d, sub, bench.BuiltB)]),
        };

        // How long each killed process works when nobody kills it, from its first line of output (the
        // runtime's own start is over by then) to its end: the kill moments are drawn from that span.
        var spans = new Dictionary<string, double>();
        // Each scenario runs once without a kill. A nonzero exit here throws, because a span taken
        // from a failed process would put the kill moments in the wrong range.
        foreach (var s in scenarios)
        {
            var d = Path.Combine(bench.Work, "measure");
            if (Directory.Exists(d)) Directory.Delete(d, true);
            CampaignBench.Copy(s.StartFrom(), d);
            using var p = Process.Start(s.Killed(d))!;
            // Standard error is drained in the background; left unread, a full pipe would block
            // the child and this loop with it.
            _ = p.StandardError.ReadToEndAsync();
            // Blocks until the first line arrives, so the stopwatch starts at the same point from
            // which the runs count their wait.
            p.StandardOutput.ReadLine();
            var sw = Stopwatch.StartNew();
            _ = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException(s.Name + " without a kill ended " + p.ExitCode);
            spans[s.Name] = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"kill: {s.Name} works for {spans[s.Name]:0.00} s without a kill");
        }

        // The seed repeats the fractions drawn, not the exact seconds, because each is scaled by a
        // span measured afresh. A draw of 0.25 on a span of 8 s gives a kill at 2 s, but on a span
        // of 6 s at 1.5 s.
        var random = new Random(seed);
        var tallies = scenarios.ToDictionary(s => s.Name, _ => new Tally());
        // Covers more packages than a given scenario installs, which does no harm: ListProblems
        // reports nothing for a package without a list.
        var packages = new[] { "mainapp", "puzzle", "catch", "sorting" };
        // Names are matched with dashes for spaces, so "main app update" is chosen by --only
        // main-app-update.
        var chosen = o.String("--only") is { } only ? scenarios.Where(x => x.Name.Replace(' ', '-') == only).ToArray() : scenarios;
        if (chosen.Length == 0) throw new ArgumentException("--only names a scenario: " + string.Join(", ", scenarios.Select(x => x.Name.Replace(' ', '-'))));
        for (int run = 0; run < runs; run++)
        {
            // Takes the scenarios in rotation: with all four chosen, 20 runs give each five, and
            // run 5 is the main app update.
            var s = chosen[run % chosen.Length];
            var t = tallies[s.Name];
            t.Runs++;
            var data = Path.Combine(bench.Work, "run");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            CampaignBench.Copy(s.StartFrom(), data);
            double at = random.NextDouble() * spans[s.Name];
            bool finished;
            var logs = new List<(string Name, string Text)>();
            using (var p = Process.Start(s.Killed(data))!)
            {
                var err = p.StandardError.ReadToEndAsync();
                var first = p.StandardOutput.ReadLine();
                var rest = p.StandardOutput.ReadToEndAsync();
                // True when the process ended before the drawn moment, which can happen as its
                // speed varies. Such a run is still checked in full and only counted apart.
                finished = p.WaitForExit(TimeSpan.FromSeconds(at));
                // Waits again after the kill so that the process is gone before its folder is read
                // and copied.
                if (!finished) { p.Kill(true); p.WaitForExit(); }
                logs.Add(("killed.log", first + "\n" + rest.Result + err.Result));
            }
            var afterKill = Path.Combine(bench.Work, "after-kill");
            if (Directory.Exists(afterKill)) Directory.Delete(afterKill, true);
            // Copied before the normal start, which repairs and changes the folder; otherwise the
            // state the kill left would be lost to Keep.
            CampaignBench.Copy(data, afterKill);
            if (finished) t.FinishedFirst++; else t.KilledMidFlow++;
            // Right after the kill: every list on disk tells the truth about the files it lists.
            var lies = packages.SelectMany(pkg => CampaignBench.ListProblems(data, pkg)).ToList();
            if (lies.Count == 0) t.ListsTrue++;
            else t.Problems.Add($"run {run} ({s.Name}, killed at {at:0.00} s): a list after the kill: {lies[0]}");
            bool normal = true;
            // The steps build on one another, so the first that fails ends the sequence.
            foreach (var step in s.NormalStart(data))
            {
                var r = CampaignBench.RunToEnd(step, Limit);
                logs.Add(($"normal-{logs.Count}.log", r.Output));
                if (r.Code != 0) { normal = false; t.Problems.Add($"run {run} ({s.Name}, killed at {at:0.00} s): the normal start ended {r.Code}: {Last(r.Output)}"); break; }
                if (o.Has("--verbose")) Console.WriteLine(r.Output);
            }
            if (normal) t.NormalStartOk++;
            // The placeholder keeps the list from being empty, so a failed start is not counted as
            // complete; the check on normal below keeps it from being reported a second time.
            var missing = normal ? s.Complete(data) : ["not checked: the normal start failed"];
            if (missing.Count == 0) t.Complete++;
            else if (normal) t.Problems.Add($"run {run} ({s.Name}, killed at {at:0.00} s): after the normal start: {missing[0]}");
            if (lies.Count > 0 || !normal || missing.Count > 0) Keep(repo, run, afterKill, data, logs);
            Console.WriteLine($"kill: run {run + 1}/{runs} {s.Name}, {(finished ? "finished before" : "killed at")} {at:0.00} s: lists {(lies.Count == 0 ? "true" : "NOT true")}, normal start {(normal ? "ok" : "FAILED")}, {(missing.Count == 0 ? "complete and digest-correct" : "NOT complete: " + missing[0])}");
        }

        // Counts failed checks rather than runs: one run with an untrue list and incomplete
        // packages adds 2. A failed normal start is included, because such a run never counts as
        // complete.
        int bad = tallies.Values.Sum(t => t.Runs - t.Complete + (t.Runs - t.ListsTrue));
        var summary = $"{runs} runs in {clock.Elapsed.TotalMinutes:0.0} minutes (seed {seed}), {Stamp()}: each run starts from a copy of its starting point, kills the process at a moment drawn evenly from how long it works without a kill, counted from its first line of output (SIGKILL, the whole process tree), checks every installed file list against the disk, then runs the normal start and checks the packages against what the server serves. Requests are served with a {o.Int("--delay-ms", 150)} ms delay so that downloads are long enough to be killed in.";
        // The report holds at most 20 problems, while the console lists them all. With --only, the
        // scenarios left out still get a row, with zero runs and their measured span.
        Report(o, "kill", new
        {
            Summary = summary,
            Runs = runs,
            KilledMidFlow = tallies.Values.Sum(t => t.KilledMidFlow),
            FinishedBeforeTheKill = tallies.Values.Sum(t => t.FinishedFirst),
            ListsTrueAfterTheKill = tallies.Values.Sum(t => t.ListsTrue),
            NormalStartsOk = tallies.Values.Sum(t => t.NormalStartOk),
            CompleteAndDigestCorrect = tallies.Values.Sum(t => t.Complete),
            CorruptPackages = tallies.Values.Sum(t => t.Runs - t.Complete),
            Problems = tallies.Values.SelectMany(t => t.Problems).Take(20).ToList(),
            RowHeader = new[] { "scenario", "what is killed", "runs", "killed mid-flow", "finished first", "lists true after the kill", "normal start ok", "complete and digest-correct", "seconds without a kill" },
            Rows = scenarios.Select(s => new object[] { s.Name, s.What, tallies[s.Name].Runs, tallies[s.Name].KilledMidFlow, tallies[s.Name].FinishedFirst, tallies[s.Name].ListsTrue, tallies[s.Name].NormalStartOk, tallies[s.Name].Complete, spans[s.Name].ToString("0.00", CultureInfo.InvariantCulture) }).ToList(),
        });
        foreach (var p in tallies.Values.SelectMany(t => t.Problems)) Console.WriteLine("kill: " + p);
        Console.WriteLine(bad == 0 ? $"kill: {runs} runs, every package complete and digest-correct" : $"kill: {bad} problem(s)");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>A run that went wrong is kept under .vexa/fuzz/kill/run-N: the data folder right after the kill, after the normal start, and every output.</summary>
    static void Keep(string repo, int run, string afterKill, string afterStart, List<(string Name, string Text)> logs)
    {
        var dir = Path.Combine(repo, ".vexa", "fuzz", "kill", "run-" + run);
        // Folders are named by run number alone, so a later campaign replaces what an earlier one
        // kept under the same number.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        CampaignBench.Copy(afterKill, Path.Combine(dir, "after-kill"));
        CampaignBench.Copy(afterStart, Path.Combine(dir, "after-normal-start"));
        foreach (var (name, text) in logs) File.WriteAllText(Path.Combine(dir, name), text);
        Console.WriteLine("kill: kept in " + dir);
    }

    /// <summary>
    /// Condenses output to its last three telling lines for a one-line message. Lines are trimmed
    /// before the test for "at ", so indented stack frames drop out and the exception text above
    /// them remains.
    /// </summary>
    static string Last(string output) => string.Join(" / ", output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("at ", StringComparison.Ordinal)).TakeLast(3));

    static void Report(Options o, string key, object figures)
    {
        if (o.Has("--no-report")) return;
        new ReliabilityReport(Repo(o)).Update(r => r.Set(key, figures));
    }
}
