using System.Diagnostics;

namespace Hub.Packages;

/// <summary>
/// Tells when a transfer has received nothing for too long, on the wall clock: a server that
/// stops sending must not hold an update open forever.
/// </summary>
internal sealed class StallWatch
{
    /// <summary>How long a transfer may go without new bytes; zero or less never stalls.</summary>
    internal static TimeSpan Limit = TimeSpan.FromSeconds(30);

    readonly Stopwatch since = Stopwatch.StartNew();
    long lastBytes = -1;

    /// <summary>Records the bytes seen so far; true when they have not moved for longer than the limit.</summary>
    public bool Stalled(long bytes)
    {
        if (bytes != lastBytes)
        {
            lastBytes = bytes;
            since.Restart();
            return false;
        }
        return Limit > TimeSpan.Zero && since.Elapsed > Limit;
    }
}
