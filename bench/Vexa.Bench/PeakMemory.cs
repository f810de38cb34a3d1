using System.Diagnostics;
using System.Globalization;

namespace Vexa.Bench;

/// <summary>
/// The process's peak resident memory since the last reset (Linux keeps it as VmHWM and resets it
/// when "5" is written to /proc/self/clear_refs), and the same for a child process while it runs.
/// </summary>
public static class PeakMemory
{
    /// <summary>Starts a new peak from the current resident size.</summary>
    public static void Reset()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The peak since the last reset, in MB, and a reset.</summary>
    public static double TakeMB()
    {
        double mb = ReadKB("/proc/self/status", "VmHWM:") / 1024.0;
        Reset();
        return mb;
    }

    /// <summary>The peak resident memory of a running process, in MB (0 once it has gone).</summary>
    public static double OfProcessMB(Process p)
    {
        try { return ReadKB($"/proc/{p.Id}/status", "VmHWM:") / 1024.0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { return 0; }
    }

    static long ReadKB(string file, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }
}
