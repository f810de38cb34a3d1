using System.Diagnostics;

namespace Hub.Tests.App;

/// <summary>Runs a command-line tool and returns what it printed; a failing run fails the test with its error output.</summary>
public static class Tool
{
    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, file + " failed (" + p.ExitCode + "): " + stderr);
        return stdout.Result;
    }
}
