/*
 * Keeps the figures of fuzz runs and campaigns in one JSON file and draws a Markdown page from
 * them. Update is the way in: it takes the lock, loads the JSON into data, lets the caller's
 * change call SetFuzz or Set, and then Save writes the JSON and the page. Render takes its figures
 * from data alone, so the page shows the last run stored under each key, whichever process stored
 * it. RenderFuzz draws targets, outcomes and findings; RenderCampaign draws tables from whatever
 * keys a campaign stored.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexa.Fuzz;

/// <summary>
/// docs/reliability.md, written by the runs themselves: each run stores its figures in
/// docs/reliability.json under its own key, and the page is drawn again from all of them.
/// </summary>
public sealed class ReliabilityReport
{
    readonly string json, markdown;
    /// <summary>
    /// Holds what Update last loaded. SetFuzz and Set belong inside Update's callback: a change
    /// made outside it is in memory only, and the next Update replaces this object.
    /// </summary>
    JsonObject data = new();

    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public ReliabilityReport(string repoRoot)
    {
        json = Path.Combine(repoRoot, "docs", "reliability.json");
        markdown = Path.Combine(repoRoot, "docs", "reliability.md");
    }

    /// <summary>
    /// Reads the stored figures, applies the change and writes both files, holding a lock meanwhile:
    /// runs go on side by side, and each must add to what the others wrote, not write over it.
    /// </summary>
    public void Update(Action<ReliabilityReport> change)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(json)!);
        // The lock has to be held from before the read until after Save. Were it taken only for
        // the writing, two runs could load the same figures and the later one would drop what the
        // other added.
        using var held = Hold(json + ".lock");
        data = File.Exists(json) ? JsonNode.Parse(File.ReadAllText(json))!.AsObject() : new JsonObject();
        change(this);
        Save();
    }

    static FileStream Hold(string path)
    {
        for (int i = 0; ; i++)
        {
            // FileShare.None makes a second opener fail with an IOException, and that is the whole
            // of the lock; DeleteOnClose removes the file when the holder disposes it. The first
            // 600 failures each wait 100 ms, about a minute in all, and the next one goes to the
            // caller.
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose); }
            catch (IOException) when (i < 600) { Thread.Sleep(100); }
        }
    }

    public static string? FindRepo()
    {
        // Walks up from the folder the program runs from, not from the working directory, and
        // gives null when no folder on the way holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexa.slnx"))) return d.FullName;
        return null;
    }

    public void SetFuzz(TargetResult r, string what)
    {
        var fuzz = data["fuzz"] as JsonObject ?? new JsonObject();
        data["fuzz"] = fuzz;
        // What is added beside the serialized result's own fields, and RenderFuzz reads it back
        // separately. Storing under the target's name replaces that target's earlier run and
        // leaves the others.
        var node = JsonSerializer.SerializeToNode(r)!.AsObject();
        node["What"] = what;
        fuzz[r.Target] = node;
    }

    /// <summary>Stores a campaign's figures (kill runs, paired starts, open-and-back cycles) under its key.</summary>
    public void Set(string key, object figures) => data[key] = JsonSerializer.SerializeToNode(figures);

    void Save()
    {
        File.WriteAllText(json, data.ToJsonString(Options) + "\n");
        File.WriteAllText(markdown, Render());
    }

    /// <summary>
    /// Invariant culture gives the same separators on every machine: 1234567 comes out as
    /// 1,234,567.
    /// </summary>
    static string N(double v) => v.ToString("#,0", CultureInfo.InvariantCulture);
    static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    string Render()
    {
        var sb = new StringBuilder();
        sb.Append("""
            # Reliability

            This page is written by the runs themselves (`./vexa fuzz ...`); their figures are kept in
            `docs/reliability.json`. Hostile content and hostile Lua must never take the process down:
            every reader answers every input with a result or its own error, within its allocation
            bound and in time, and leaves the data around it as it was.

            ## How to run it

            | command | what it does |
            |---|---|
            | `./vexa fuzz list` | the targets, each an input the hub reads |
            | `./vexa fuzz [target\|all] [--seconds N] [--seed S]` | fuzzes each target for N seconds (60 unless given) in a worker process of its own |
            | `./vexa fuzz TARGET --seed S --case N` | runs one case again, printing its outcome (reproduces a finding) |
            | `./vexa fuzz kill --runs N` | the kill campaign: the player killed at random moments of installing and updating, each followed by a normal start |
            | `./vexa fuzz pairs --runs N` | two players started together on one data folder, N times |
            | `./vexa fuzz cycles --runs N` | a sub app opened and left N times headless, the process size measured |
            | `./vexa fuzz probes` | the scenarios that once took the process down, each in a process of its own |

            `./vexa test` runs a short fuzz of every target (a few hundred cases each, fixed seed) and the
            probes. The long run is `./vexa fuzz all --seconds 600`: ten minutes per target.

            Each case is a well-formed input from a seeded generator, damaged by one mutation (bit flips,
            interesting numbers, truncation, insertions, repeats, random bytes, and per format: text
            specials, swapped numbers, bad UTF-8, JSON of the wrong kinds, deep nesting, hostile entry
            names, bundle tables with a right checksum, headers declaring huge sizes). A worker runs under
            a heap cap of 2 GB; a worker that dies is a crash, one that stops reporting for 30 s a hang,
            one above 3 GB of memory an unbounded allocation, and a case allocating more than its bound
            (64 times its input plus 16 MB, unless the target says otherwise) is a finding too. A caught
            case is saved under `.vexa/fuzz/findings/`.

            """);
        RenderFuzz(sb);
        RenderCampaign(sb, "kill", "Kill campaign");
        RenderCampaign(sb, "pairs", "Two players on one data folder");
        RenderCampaign(sb, "cycles", "Open and back");
        return sb.ToString();
    }

    void RenderFuzz(StringBuilder sb)
    {
        if (data["fuzz"] is not JsonObject fuzz || fuzz.Count == 0) { sb.Append("## Fuzz runs\n\nNo run has been recorded yet.\n\n"); return; }
        var results = fuzz.Select(kv => (What: kv.Value!["What"]?.GetValue<string>() ?? "", R: kv.Value.Deserialize<TargetResult>()!)).OrderBy(x => x.R.Target, StringComparer.Ordinal).ToList();
        sb.Append("## Fuzz runs\n\nThe latest run of each target.\n\n");
        sb.Append("| target | reader | seconds | cases | cases/s | crashes | hangs | memory | exceptions | properties broken | allocation (worst share of bound) | slowest case | seed | finished |\n");
        sb.Append("|---|---|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|--:|---|\n");
        foreach (var (what, r) in results)
        {
            // Counts the findings of one kind. Seven kinds go into five columns: slow is counted
            // with hang, and allocation with memory.
            int K(string kind) => r.Findings.Count(f => f.Kind == kind);
            sb.Append($"| {r.Target} | {what} | {F(r.Seconds, "0")} | {N(r.Cases)} | {N(r.Seconds > 0 ? r.Cases / r.Seconds : 0)} | {K("crash")} | {K("hang") + K("slow")} | {K("memory") + K("allocation")} | {K("exception")} | {K("property")} | {F(r.WorstAllocation, "0.000")} | {F(r.SlowestCaseSeconds, "0.000")} s | {r.Seed} | {r.Finished} |\n");
        }
        sb.Append("\n## Fault matrix\n\nEach input by mutation: how many cases, what the reader made of them, and whether the data around the reader stayed intact.\n\n");
        sb.Append("| input | variant | cases | outcomes | data intact |\n|---|---|--:|---|---|\n");
        foreach (var (_, r) in results)
            foreach (var (mutation, reasons) in r.Outcomes)
            {
                long cases = reasons.Values.Sum();
                // The four commonest reasons are named and the rest are summed: counts of 9, 7, 5,
                // 3, 2 and 1 give four entries and then "2 other outcomes 3".
                var outcomes = string.Join(", ", reasons.OrderByDescending(kv => kv.Value).Take(4).Select(kv => $"{Cell(kv.Key)} {N(kv.Value)}"))
                    + (reasons.Count > 4 ? $", {reasons.Count - 4} other outcomes {N(reasons.OrderByDescending(kv => kv.Value).Skip(4).Sum(kv => kv.Value))}" : "");
                long broken = r.NotIntact.GetValueOrDefault(mutation);
                sb.Append($"| {r.Target} | {mutation} | {N(cases)} | {outcomes} | {(broken == 0 ? "yes" : $"NO in {N(broken)}")} |\n");
            }
        var findings = results.SelectMany(x => x.R.Findings.Select(f => (x.R.Target, f))).ToList();
        sb.Append("\n## Findings of the latest runs\n\n");
        if (findings.Count == 0) sb.Append("None: no crash, hang, unbounded allocation, escaped exception or broken property.\n\n");
        else
        {
            sb.Append("| target | case | kind | mutation | detail |\n|---|--:|---|---|---|\n");
            // The page stops at 100 findings; the JSON keeps them all.
            foreach (var (t, f) in findings.Take(100)) sb.Append($"| {t} | {f.Case} | {f.Kind} | {f.Mutation} | {Cell(f.Detail)} |\n");
            sb.Append('\n');
        }
    }

    void RenderCampaign(StringBuilder sb, string key, string title)
    {
        sb.Append("## ").Append(title).Append("\n\n");
        if (data[key] is not JsonObject o) { sb.Append("No run has been recorded yet.\n\n"); return; }
        if (o["Summary"] is JsonValue s) sb.Append(s.GetValue<string>()).Append("\n\n");
        sb.Append("| figure | value |\n|---|---|\n");
        // Summary has become the text above, and Rows with RowHeader become the table below, so
        // those three are left out here. Every other key gets a row, in stored order.
        foreach (var (k, v) in o)
            if (k is not ("Summary" or "Rows" or "RowHeader")) sb.Append($"| {Words(k)} | {Cell(Value(v))} |\n");
        // The second table needs both arrays. Header cells must be strings, since GetValue<string>
        // throws on other kinds, while row cells may be null or any JSON value.
        if (o["Rows"] is JsonArray rows && o["RowHeader"] is JsonArray header)
        {
            sb.Append("\n| ").Append(string.Join(" | ", header.Select(h => h!.GetValue<string>()))).Append(" |\n|");
            foreach (var _ in header) sb.Append("---|");
            sb.Append('\n');
            foreach (var row in rows) sb.Append("| ").Append(string.Join(" | ", row!.AsArray().Select(c => Cell(c?.ToString() ?? "")))).Append(" |\n");
        }
        sb.Append('\n');
    }

    /// <summary>"KilledMidFlow" as "killed mid flow".</summary>
    static string Words(string key)
    {
        var sb = new StringBuilder();
        foreach (char c in key)
        {
            // The first character is kept as it stands, and each later capital gets a space before
            // it and is lowered: "KilledMidFlow" gives "Killed mid flow".
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(sb.Length == 0 ? c : char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>
    /// An empty array shows as "none", which tells a list with nothing in it from a null value,
    /// shown blank.
    /// </summary>
    static string Value(JsonNode? v) => v switch
    {
        JsonArray a when a.Count == 0 => "none",
        JsonArray a => string.Join("; ", a.Select(x => x?.ToString())),
        null => "",
        _ => v.ToString(),
    };

    /// <summary>
    /// A bare | would start a new column and a line break would end the row, so free text has to
    /// pass through here before it enters a table.
    /// </summary>
    static string Cell(string s) => s.Replace("|", "\\|").Replace("\n", " ").Replace("\r", "");
}
