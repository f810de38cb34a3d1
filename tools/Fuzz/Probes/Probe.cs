namespace Vexa.Fuzz;

/// <summary>
/// A hostile scenario that once took the process down, run in a process of its own so that a
/// regression shows as an exit code rather than as a lost test run. A probe prints what happened and
/// exits 0 when the process came through as it should, 1 when it survived with the wrong outcome.
/// </summary>
public sealed record Probe(string Name, string What, Func<ProbeResult> Run, int StackBytes = 0);

/// <summary>What a probe saw: whether that is the sound outcome, and a line saying why.</summary>
public readonly record struct ProbeResult(bool Sound, string Detail)
{
    public static ProbeResult Ok(string detail) => new(true, detail);
    public static ProbeResult Wrong(string detail) => new(false, detail);
}

public static class Probes
{
    /// <summary>The stack of a phone's main thread, where the recursion probes run.</summary>
    public const int SmallStack = 1024 * 1024;

    /// <summary>How long a probe may take before it counts as hung.</summary>
    public static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);

    public static IReadOnlyList<Probe> All { get; } = [.. LuaProbes.All, .. ContentProbes.All];

    public static int Run(string name)
    {
        var probe = All.FirstOrDefault(p => p.Name == name);
        if (probe == null)
        {
            Console.Error.WriteLine($"vexa-fuzz: no probe named '{name}'; probes: {string.Join(", ", All.Select(p => p.Name))}");
            return 2;
        }
        ProbeResult result = default;
        Exception? failure = null;
        void Body()
        {
            try { result = probe.Run(); }
            catch (Exception e) { failure = e; }
        }
        var thread = probe.StackBytes > 0 ? new Thread(Body, probe.StackBytes) : new Thread(Body);
        thread.IsBackground = true;
        thread.Start();
        if (!thread.Join(Watchdog)) result = ProbeResult.Wrong($"it did not finish within {Watchdog.TotalSeconds} s: something blocked");
        else if (failure != null) result = ProbeResult.Wrong("the probe ended in " + failure);
        Console.WriteLine($"probe {probe.Name}: {(result.Sound ? "sound" : "WRONG")}: {result.Detail}");
        return result.Sound ? 0 : 1;
    }
}
