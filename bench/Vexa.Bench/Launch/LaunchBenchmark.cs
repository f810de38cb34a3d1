using System.Diagnostics;
using System.Globalization;
using Vexa.ContentServer;

namespace Vexa.Bench.Launch;

/// <summary>
/// Starts the player (the ReadyToRun build that ./vexa run publishes) on the hub's own content,
/// installed and up to date, served on loopback: the moment the launch page's first frame is drawn and
/// the moment the Lua host's Main has returned, against the player starting a scene holding only a
/// camera, in the same run (times are the player's own, since its process started); and `./vexa run`
/// with nothing changed, to the home and out, against the player started directly (wall time).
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
            var repo = BenchPaths.RepoRoot();
            bool windowed = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var common = new List<string> { "--quit-after-launch", "--timings", "--width", "360", "--height", "640" };
            if (!windowed) common.Insert(0, "--headless");
            var data = Path.Combine(work, "data");

            // ./vexa run as a person types it: the first run brings the player and the content up to date
            // and installs the hub; the measured ones find everything up to date.
            var vexa = Path.Combine(repo, "vexa");
            var runArgs = common.Concat(["--data-dir", data]).ToList();
            Exec(vexa, ["run", .. runArgs]);
            var player = Environment.GetEnvironmentVariable("VEXA_PLAYER") ?? Path.Combine(repo, "build", "player", "vexa-hub.dll");
            if (!File.Exists(player)) throw new FileNotFoundException("./vexa run did not publish the player", player);
            var built = Path.Combine(repo, "build", "content");
            using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
            server.RecordRequests = false;
            var hub = common.Concat(["--data-dir", data, "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl]).ToList();

            var empty = new List<double>();
            var page = new List<double>();
            var main = new List<double>();
            var direct = new List<double>();
            var viaRun = new List<double>();
            double peakPlayer = 0;
            for (int r = 0; r < Rounds; r++)
            {
                empty.Add(Start(player, [.. common, "--empty-scene"], out _)["first-frame"]);
                var sw = Stopwatch.StartNew();
                var marks = Start(player, hub, out double peak);
                direct.Add(sw.Elapsed.TotalMilliseconds);
                peakPlayer = Math.Max(peakPlayer, peak);
                page.Add(marks["launch-page"]);
                main.Add(marks["main-returned"]);
                sw.Restart();
                Exec(vexa, ["run", .. runArgs]);
                viaRun.Add(sw.Elapsed.TotalMilliseconds);
            }
            double baseline = Median(empty) * 1000;
            var mode = windowed ? "window" : "headless";
            report.Add($"empty scene, first frame ({mode})", baseline, "ms");
            report.Add($"launch page, first frame ({mode})", Median(page) * 1000, "ms", baseline, "empty scene");
            report.Add($"Main returned, up-to-date hub ({mode})", Median(main) * 1000, "ms", baseline, "empty scene", target: "<= 2x",
                note: $"player peak {peakPlayer:0} MB");
            report.Add($"./vexa run to the home and back, nothing changed ({mode})", Median(viaRun), "ms", Median(direct), "the player started directly",
                target: "<= 1.5x", note: "wall time to exit after Main returned; the player build is the one ./vexa run publishes");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static void Exec(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(true); throw new TimeoutException(file + " did not stop within 10 minutes"); }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}{err.Result}");
    }

    static double Median(List<double> xs) => BenchReport.Median(xs);

    // One start of the player to its end; the "vexa-hub: timing NAME SECONDS" lines it printed.
    static Dictionary<string, double> Start(string player, IEnumerable<string> args, out double peakMB)
    {
        peakMB = 0;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(player);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        // The peak resident size is read while the player runs (it is gone once it exits).
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed < TimeSpan.FromSeconds(120))
        {
            peakMB = Math.Max(peakMB, PeakMemory.OfProcessMB(p));
            p.WaitForExit(TimeSpan.FromMilliseconds(20));
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(1)))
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
}
