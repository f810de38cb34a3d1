using System.Diagnostics;

namespace Hub.Tests.Desktop;

/// <summary>
/// The player running as a child process while a test talks to it: its output lines as they come
/// (with the moment each arrived), waits for a line bounded by wall time, and a kill on dispose.
/// </summary>
public sealed class PlayerProcess : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    readonly Process process;
    readonly List<(TimeSpan At, string Line)> lines = new();
    readonly Stopwatch clock = Stopwatch.StartNew();

    public PlayerProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add((clock.Elapsed, line));
    }

    public string Output { get { lock (lines) return string.Join('\n', lines.Select(l => l.Line)); } }

    public bool HasExited => process.HasExited;

    /// <summary>The first line (from index <paramref name="from"/> on) that matches, and when it came; throws after the limit.</summary>
    public (int Index, TimeSpan At, string Line) WaitFor(Func<string, bool> match, string what, int from = 0, TimeSpan? limit = null)
    {
        var until = clock.Elapsed + (limit ?? Limit);
        while (true)
        {
            bool exited = process.HasExited;
            if (exited) process.WaitForExit(); // the last lines are in once it returns
            lock (lines)
                for (int i = from; i < lines.Count; i++)
                    if (match(lines[i].Line)) return (i, lines[i].At, lines[i].Line);
            if (exited) throw new Xunit.Sdk.XunitException($"the player stopped (exit {process.ExitCode}) before {what}:\n{Output}");
            if (clock.Elapsed > until) throw new TimeoutException($"{what} did not happen within {(limit ?? Limit).TotalSeconds} s:\n{Output}");
            Thread.Sleep(20);
        }
    }

    public (int Index, TimeSpan At, string Line) WaitForText(string text, int from = 0) => WaitFor(l => l.Contains(text, StringComparison.Ordinal), $"\"{text}\"", from);

    public TimeSpan Now => clock.Elapsed;

    /// <summary>Waits for the player to end by itself; its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Limit)) throw new TimeoutException($"the player did not stop within {Limit.TotalSeconds} s:\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
