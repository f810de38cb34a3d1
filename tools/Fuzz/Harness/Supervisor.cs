/*
 * Drives a target as a chain of worker processes, each covering a segment of case numbers that
 * starts at a given case. Segment starts one worker and turns its stdout lines into a result or a
 * failure; on a failure, Run has Catch replay from the last reported case, then starts the next
 * segment past the failing one. Merge adds each segment's counts to one total. Because a case
 * depends only on seed, target and number, a replay in a fresh process meets the same inputs.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Vexa.Fuzz;

/// <summary>
/// Runs each target in a worker process of its own, under a heap cap, and watches it: a worker that
/// dies is a crash, one that stops reporting is a hang, one whose memory passes the cap is an
/// unbounded allocation. After any of these the worker is run again from its last report with every
/// input written down first, so that the case is caught and saved; then the run goes on after it.
/// </summary>
public sealed class Supervisor
{
    /// <summary>
    /// Measures silence on stdout, not case time. The worker reports between cases, so this much
    /// silence points to one case, or the setup, still running.
    /// </summary>
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);
    public const long HeapCap = 2L << 30;
    /// <summary>
    /// Above HeapCap, so managed allocation normally fails inside the worker first, which reports
    /// it as a finding; this cap also covers memory outside the managed heap.
    /// </summary>
    public const long MemoryCap = 3L << 30;

    readonly string findingsDir;
    readonly TextWriter log;

    public Supervisor(string findingsDir, TextWriter log)
    {
        this.findingsDir = findingsDir;
        this.log = log;
    }

    public TargetResult Run(string target, int seed, double seconds, long cases)
    {
        var total = new TargetResult { Target = target, Seed = seed };
        var clock = Stopwatch.StartNew();
        long from = 0;
        while (true)
        {
            double left = seconds > 0 ? seconds - clock.Elapsed.TotalSeconds : 0;
            long casesLeft = cases > 0 ? cases - from : 0;
            // Must come before Segment: the worker reads zero or less as no limit, so a spent
            // budget passed on would run without end.
            if ((seconds > 0 && left <= 0.5) || (cases > 0 && casesLeft <= 0)) break;
            var segment = Segment(target, seed, from, left, casesLeft, trace: null);
            Merge(total, segment.Result);
            if (segment.Failure == null) break;
            // A crash, hang or memory blow-up: catch the case, count it, go on after it.
            long resume = segment.LastCase + 1;
            // With no progress reported, LastCase is from - 1, hence the Max. If progress stood at
            // 140 and the replay fails at 143, the next segment starts at 144. The start moves on
            // by at least one case each round, so the loop cannot stick on one failure.
            var caught = Catch(target, seed, Math.Max(from, segment.LastCase), segment.Failure);
            total.Findings.Add(caught.Finding);
            total.Count(caught.Mutation, Outcome.Broken(caught.Finding.Kind));
            total.Cases++;
            from = Math.Max(resume, caught.Finding.Case + 1);
            log.WriteLine($"vexa-fuzz: {target}: {caught.Finding.Kind} at case {caught.Finding.Case} ({caught.Mutation}): {caught.Finding.Detail}");
        }
        total.Seconds = clock.Elapsed.TotalSeconds;
        total.Finished = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture);
        return total;
    }

    /// <summary>
    /// A null Failure means a clean end. After a failure, Result is the last partial count, or null
    /// if none arrived.
    /// </summary>
    sealed record SegmentRun(TargetResult? Result, long LastCase, string? Failure, string? LastMutation, string Output);

    SegmentRun Segment(string target, int seed, long from, double seconds, long cases, string? trace)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Supervisor).Assembly.Location);
        foreach (var a in new[] { "worker", target, "--seed", seed.ToString(), "--from", from.ToString(), "--seconds", seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture), "--cases", cases.ToString() })
            psi.ArgumentList.Add(a);
        if (trace != null) { psi.ArgumentList.Add("--trace"); psi.ArgumentList.Add(trace); }
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapCap.ToString("X");
        using var p = Process.Start(psi)!;
        // Drained from the start, since a full stderr pipe would block the worker.
        var stderr = p.StandardError.ReadToEndAsync();
        TargetResult? result = null, partial = null;
        long last = from - 1;
        string? lastMutation = null, failure = null;
        var lines = new System.Collections.Concurrent.BlockingCollection<string?>();
        // ReadLine has no timeout, so it runs on its own task; the loop below can then wake every
        // half second to check for silence and memory. The null marks the end of the stream.
        var reader = Task.Run(() =>
        {
            string? l;
            while ((l = p.StandardOutput.ReadLine()) != null) lines.Add(l);
            lines.Add(null);
        });
        var quietFor = Stopwatch.StartNew();
        var findings = new List<Finding>();
        while (true)
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(500)))
            {
                if (line == null) break;
                quietFor.Restart();
                var parts = line.Split(' ', 4);
                switch (parts[0])
                {
                    case "progress" when parts.Length >= 3: last = long.Parse(parts[2]); break;
                    // Announced before the case runs, so the last finished one is the number less
                    // 1. Splitting in 3 keeps names with spaces whole: "case 57 bit flips" gives
                    // 56 and "bit flips".
                    case "case" when parts.Length >= 3: last = long.Parse(parts[1]) - 1; lastMutation = line.Split(' ', 3)[2]; break;
                    case "finding" when line.Split(' ', 5) is { Length: 5 } f: findings.Add(JsonSerializer.Deserialize<Finding>(f[4])!); break;
                    case "result": result = JsonSerializer.Deserialize<TargetResult>(line["result ".Length..]); break;
                    case "partial": partial = JsonSerializer.Deserialize<TargetResult>(line["partial ".Length..]); break;
                }
                continue;
            }
            if (quietFor.Elapsed > HangAfter) { failure = "hang"; break; }
            try
            {
                // Process caches its figures; without Refresh the working set would stay at its
                // first reading.
                p.Refresh();
                if (!p.HasExited && p.WorkingSet64 > MemoryCap) { failure = "memory"; break; }
            }
            catch (InvalidOperationException) { }
        }
        if (failure != null) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        // An exit code of 0 without a result line is a crash too. A hang or memory failure keeps
        // its name, though the kill also ends the process.
        if (failure == null && (result == null || p.ExitCode != 0)) failure = "crash";
        // The worker stops storing a kind after 20 findings but still prints them; records compare
        // by value, so only unstored ones are added here.
        if (result != null) foreach (var f in findings.Where(f => !result.Findings.Contains(f)).Take(20)) result.Findings.Add(f);
        var err = stderr.Result;
        return new SegmentRun(failure == null ? result : partial, last, failure == null ? null : failure + (failure == "crash" ? $" (exit {p.ExitCode}): {Tail(err)}" : ""), lastMutation, err);
    }

    static string Tail(string s)
    {
        var lines = s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("at ", StringComparison.Ordinal)).ToList();
        return string.Join(" / ", lines.TakeLast(3));
    }

    /// <summary>Runs again from the last reported case with each input written down first, until the failure comes back.</summary>
    (Finding Finding, string Mutation) Catch(string target, int seed, long from, string failure)
    {
        Directory.CreateDirectory(findingsDir);
        var trace = Path.Combine(findingsDir, $"{target}-{seed}-trace.bin");
        // Zero seconds means no time limit, so the case count bounds the replay.
        var again = Segment(target, seed, from, 0, 20_000, trace);
        string kind = failure.Split(' ')[0];
        if (again.Failure == null)
            return (new Finding(kind, from, "?", failure + " (it did not come back when run again from case " + from + ")"), "unknown");
        long n = again.LastCase + 1;
        var saved = Path.Combine(findingsDir, $"{target}-{seed}-{n}.bin");
        // Each traced case overwrites the same file, so it now holds the failing input; the move
        // keeps it from the next replay.
        if (File.Exists(trace)) File.Move(trace, saved, overwrite: true);
        return (new Finding(kind, n, again.LastMutation ?? "?", again.Failure, saved), again.LastMutation ?? "unknown");
    }

    /// <summary>
    /// Counts add up, while the worst figures take the maximum. Seconds and Finished are left to
    /// Run, whose clock also covers restarts and replays.
    /// </summary>
    static void Merge(TargetResult total, TargetResult? part)
    {
        if (part == null) return;
        total.Cases += part.Cases;
        foreach (var (m, reasons) in part.Outcomes)
            foreach (var (reason, n) in reasons)
            {
                if (!total.Outcomes.TryGetValue(m, out var t)) total.Outcomes[m] = t = new(StringComparer.Ordinal);
                t[reason] = t.GetValueOrDefault(reason) + n;
            }
        foreach (var (m, n) in part.NotIntact) total.NotIntact[m] = total.NotIntact.GetValueOrDefault(m) + n;
        total.Findings.AddRange(part.Findings);
        total.WorstAllocation = Math.Max(total.WorstAllocation, part.WorstAllocation);
        total.SlowestCaseSeconds = Math.Max(total.SlowestCaseSeconds, part.SlowestCaseSeconds);
    }
}
