using System.Diagnostics;
using System.Globalization;
using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Vexa.Bench.Launch;

/// <summary>
/// Starts the player on the hub's own content, installed and up to date, served on loopback: the
/// moment the launch page's first frame is drawn and the moment the Lua host's Main has returned,
/// against the player starting a scene holding only a camera, in the same run. Times are the
/// player's own, in seconds since its process started.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    const int Rounds = 5;

    public string Name => "launch";
    public string Description => "process start to the launch page and to Main on an up-to-date hub, vs an empty scene";

    public void Run(BenchReport report)
    {
        var work = Directory.CreateTempSubdirectory("vexa-bench-launch-").FullName;
        try
        {
            var repo = RepoRoot();
            var player = Path.Combine(repo, "src", "Hub.Desktop", "bin", "Release", "net10.0", "vexa-hub.dll");
            if (!File.Exists(player)) throw new FileNotFoundException("build the player first (./vexa build)", player);
            var built = Path.Combine(work, "built");
            ContentBuild.Run(new BuildOptions { ContentDir = Path.Combine(repo, "content"), OutDir = built, Platforms = ["ios"], Channels = ["production"] });
            using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
            server.RecordRequests = false;
            bool windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var common = new List<string> { "--quit-after-launch", "--timings", "--width", "360", "--height", "640" };
            if (!windowed) common.Insert(0, "--headless");
            var hub = common.Concat(["--data-dir", Path.Combine(work, "data"), "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl]).ToList();

            Start(player, hub); // installs, so that the measured starts find an up-to-date hub
            var empty = new List<double>();
            var page = new List<double>();
            var main = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                empty.Add(Start(player, [.. common, "--empty-scene"])["first-frame"]);
                var marks = Start(player, hub);
                page.Add(marks["launch-page"]);
                main.Add(marks["main-returned"]);
            }
            double baseline = Median(empty) * 1000;
            var mode = windowed ? "window" : "headless";
            report.Add($"empty scene, first frame ({mode})", baseline, "ms");
            report.Add($"launch page, first frame ({mode})", Median(page) * 1000, "ms", baseline, "empty scene");
            report.Add($"Main returned, up-to-date hub ({mode})", Median(main) * 1000, "ms", baseline, "empty scene");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    internal static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // One start of the player to its end; the "vexa-hub: timing NAME SECONDS" lines it printed.
    static Dictionary<string, double> Start(string player, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(player);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            throw new TimeoutException("the player did not stop within 120 s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the player failed ({p.ExitCode}):\n{outText.Result}{err.Result}");
        var marks = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in outText.Result.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 4 && parts[0] == "vexa-hub:" && parts[1] == "timing")
                marks[parts[2]] = double.Parse(parts[3], CultureInfo.InvariantCulture);
        }
        return marks;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexa.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
