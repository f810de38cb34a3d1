namespace VexaEngine;

/// <summary>
/// Keeps an error that repeats (the same callback failing every frame) from flooding the log: each
/// distinct error is logged once, later copies are counted, and the count is logged at most every
/// <see cref="SummaryInterval"/> seconds of the host's real time and when the host shuts down.
/// </summary>
internal sealed class RepeatedErrors
{
    public const double SummaryInterval = 10;
    const int MaxKept = 256;

    sealed class Seen
    {
        public required string Text;
        public int Unreported;
        public int Total;
        public double LastSummary;
    }

    readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>True for the first time an error is seen; otherwise counts it and may hand back a summary to log.</summary>
    public bool First(string key, string text, double now, out string? summary)
    {
        summary = null;
        lock (gate)
        {
            if (!seen.TryGetValue(key, out var s))
            {
                if (seen.Count >= MaxKept) seen.Clear();
                seen[key] = new Seen { Text = text, Total = 1, LastSummary = now };
                return true;
            }
            s.Total++;
            s.Unreported++;
            if (now - s.LastSummary >= SummaryInterval)
            {
                summary = Summary(s);
                s.Unreported = 0;
                s.LastSummary = now;
            }
            return false;
        }
    }

    /// <summary>The counts not yet logged, one line per error.</summary>
    public List<string> TakeSummaries()
    {
        lock (gate)
        {
            var list = new List<string>();
            foreach (var s in seen.Values)
                if (s.Unreported > 0) { list.Add(Summary(s)); s.Unreported = 0; }
            return list;
        }
    }

    static string Summary(Seen s) => $"the error \"{s.Text}\" happened {s.Unreported} more time{(s.Unreported == 1 ? "" : "s")} ({s.Total} in all)";
}
