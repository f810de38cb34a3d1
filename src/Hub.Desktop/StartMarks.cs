using System.Diagnostics;

namespace Hub.Desktop;

/// <summary>Named moments of the player's start, in seconds since the process started; each is kept once.</summary>
public sealed class StartMarks
{
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    readonly Dictionary<string, double> marks = new(StringComparer.Ordinal);

    public double Now => (DateTime.UtcNow - processStart).TotalSeconds;

    public bool Has(string name) => marks.ContainsKey(name);

    /// <summary>Records the moment the first time it is named; with print, writes "vexa-hub: timing NAME SECONDS".</summary>
    public void Mark(string name, bool print)
    {
        if (marks.ContainsKey(name)) return;
        var t = Now;
        marks[name] = t;
        if (print) Console.WriteLine(FormattableString.Invariant($"vexa-hub: timing {name} {t:0.0000}"));
    }
}
