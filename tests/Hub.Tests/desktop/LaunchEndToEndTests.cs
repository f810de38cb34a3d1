using System.Diagnostics;
using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// The player as a person starts it, headless: the repository's own content built, served on
/// loopback, and the launch run to the moment the Lua host's Main has returned.
/// </summary>
public sealed class LaunchEndToEndTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-e2e-").FullName;
    readonly string built, data;
    readonly LoopbackContentServer server;

    public LaunchEndToEndTests()
    {
        built = Path.Combine(work, "built");
        data = Path.Combine(work, "data");
        ContentBuild.Run(new BuildOptions { ContentDir = RepoContent(), OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
    }

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    static string RepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexa.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    (int code, Dictionary<string, string> report, string output) Launch(string serverUrl)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { player, "--headless", "--frames", "20000", "--quit-after-launch",
                     "--data-dir", data, "--packaged", Path.Combine(built, "StreamingAssets"), "--server", serverUrl })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the player did not stop"); }
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("resource_loading_finish ", StringComparison.Ordinal)) ?? "";
        var report = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        return (p.ExitCode, report, stdout + stderr.Result);
    }

    [Fact]
    public void First_start_installs_updates_and_runs_Lua_then_a_second_start_finds_nothing_to_do()
    {
        var (code, report, output) = Launch(server.BaseUrl);
        Assert.True(code == 0, output);
        Assert.Equal("success", report["mainapptxt"]);
        Assert.Equal("available", report["api_network_status"]);
        Assert.Contains("mainapp: Main", output);
        Assert.True(File.Exists(Path.Combine(data, "lua", "lua_comm.vexa3d")));
        Assert.True(File.Exists(Path.Combine(data, "mainapp.txt")));

        var second = Launch(server.BaseUrl);
        Assert.True(second.code == 0, second.output);
        Assert.Equal(("success", "no"), (second.report["mainapptxt"], second.report["need_update"]));
        Assert.DoesNotContain(server.Requests, r => r.Target.EndsWith(".vexa3d", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_server_unreachable_the_launch_ends_on_the_installed_content()
    {
        var dead = "http://127.0.0.1:" + FreePort() + "/";
        var (code, report, output) = Launch(dead);
        Assert.True(code == 0, output);
        Assert.Equal("failed", report["mainapptxt"]);
        Assert.True(int.Parse(report["time_spent"]) <= 20, output);
        Assert.Contains("mainapp: Main", output);
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
