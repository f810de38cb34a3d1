using System.Diagnostics;
using System.Text.Json;
using Hub.Packages;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>
/// vexa-fuzz flow download|update NAME: a sub app's download or update on a headless host, set up as
/// the player sets the package flows up, driven the way the home's Install and Open buttons drive
/// them. Prints how it ended; exit 0 when the package is in (or already up to date).
/// </summary>
public static class FlowDriver
{
    public static int Run(Options o, string flow, string package)
    {
        var data = o.String("--data") ?? throw new ArgumentException("flow needs --data DIR");
        var packaged = o.String("--packaged") ?? throw new ArgumentException("flow needs --packaged DIR");
        var server = o.String("--server") ?? throw new ArgumentException("flow needs --server URL");
        AppPaths.PersistentData = data;
        AppPaths.PackagedAssets = packaged;
        AppConst.LoadConfig(Path.Combine(packaged, "config.json"));
        AppConst.UpdateMode = true;
        // The packaged player settings say test mode or not, as they do for the player.
        AppConst.DebugMode = Hub.Platform.Desktop.DesktopNativeSettings.Load(Path.Combine(packaged, "player-settings.json")).TestMode;
        ContentServers.GlobalUrls = [server];
        ContentServers.ChinaUrl = server;
        PackageServices.IsInChina = () => false;
        PackageServices.GetMainAppUrls = () => "";
        PackageServices.Toast = _ => { };
        PackageServices.SendEvent = (_, _) => { };
        int version = VersionOf(data, package);

        using var host = new HeadlessHost();
        var manager = AppUpdateAndDownloader.Instance;
        string? outcome = null;
        manager.OnComplete = n => outcome = "complete " + n;
        manager.OnFail = n => outcome = "fail " + n;
        manager.OnNoUpdate = () => outcome = "no update";
        if (flow == "download") manager.DownloadSonApp(package, version);
        else if (flow == "update") manager.UpdateGame(package, version);
        else throw new ArgumentException($"flow is download or update, not '{flow}'");
        Console.WriteLine($"flow: {flow} {package} {version}");
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (outcome == null)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) { Console.WriteLine("flow: did not finish"); return 1; }
            double now = clock.Elapsed.TotalSeconds;
            host.Step((float)Math.Clamp(now - last, 0, 0.1));
            last = now;
            Thread.Sleep(1);
        }
        Console.WriteLine("flow: " + outcome);
        return outcome.StartsWith("fail", StringComparison.Ordinal) ? 1 : 0;
    }

    /// <summary>The sub app's server version, from the main app's list of sub apps (1 when it says none).</summary>
    static int VersionOf(string data, string package)
    {
        var apps = Path.Combine(data, "mainappraw", "apps.json");
        if (!File.Exists(apps)) return 1;
        using var doc = JsonDocument.Parse(File.ReadAllText(apps));
        foreach (var a in doc.RootElement.EnumerateArray())
            if (a.TryGetProperty("name", out var n) && n.GetString() == package && a.TryGetProperty("version", out var v) && v.TryGetInt32(out var version))
                return version;
        return 1;
    }
}
