/*
 * Runs the player under dotnet to its end, for tests that judge a finished run rather than talk to
 * a live one. Start launches it, waits within Limit and returns the exit code, the text and the
 * parsed launch report. The static helpers locate, count and copy the repository content that the
 * desktop tests build from.
 */
using System.Diagnostics;

namespace Hub.Tests.Desktop;

/// <summary>One run of the player as a child process, bounded in time; its output and launch report.</summary>
public sealed record PlayerRun(int ExitCode, string Output, Dictionary<string, string> Report)
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public static PlayerRun Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the player runs, since a pipe that nobody reads fills up
        // and would block it until the limit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(true);
            throw new TimeoutException($"the player did not stop within {Limit.TotalSeconds} s");
        }
        p.WaitForExit();
        var output = stdout.Result + stderr.Result;
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith("resource_loading_finish ", StringComparison.Ordinal)) ?? "";
        // A line "resource_loading_finish a=1 b=x=y" gives a → 1 and b → x=y, as only the first =
        // splits. Without such a line the report is empty; a word with no = or a repeated key
        // throws.
        var report = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        return new PlayerRun(p.ExitCode, output, report);
    }

    /// <summary>The repository's content/ folder.</summary>
    public static string RepoContent()
    {
        // Climbs from the test binaries' folder; Parent is null above the root, which ends the
        // loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexa.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The line the home prints once it shows every sub app that the content's apps.json lists.</summary>
    public static string HomeShowingAll(string contentDir)
    {
        var apps = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(contentDir, "mainapp", "raw", "apps.json")))!.AsArray();
        return $"home: showing {apps.Count} sub app(s)";
    }

    /// <summary>Copies a folder tree, so that a test can change content and build again.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // The folders exist by now, which File.Copy needs; it throws if a target file is already
        // there.
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
