using System.Diagnostics;

namespace Hub.Tests.Reliability;

/// <summary>Runs the fuzzing tool (vexa-fuzz) as a child process, bounded in wall time.</summary>
internal static class FuzzTool
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A heap cap, so that a regression that reads without end fails with an error instead of taking the machine's memory.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexa-fuzz.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            throw new TimeoutException($"vexa-fuzz {string.Join(' ', args)} did not stop within {Limit.TotalSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
