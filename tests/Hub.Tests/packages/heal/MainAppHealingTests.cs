using Hub.Packages;
using Hub.Tests.Desktop;
using Vexa.ContentServer;

namespace Hub.Tests.Packages;

/// <summary>
/// The player, started as a person starts it (headless, the repository's content built and served
/// on loopback), on a data folder whose main app was damaged after it was installed: every start
/// must still reach the Lua host's Main, and an unreadable config.json must not put the app's own
/// older copy over a newer download.
/// </summary>
public sealed class MainAppHealingTests : IDisposable
{
    // A copy of the content (a test may change a file and build again), built and served on loopback.
    readonly ServedContent served = new();
    readonly string work, content, built, data;
    readonly LoopbackContentServer server;

    public MainAppHealingTests() => (work, content, built, data, server) = (served.Work, served.Content, served.Built, served.Data, served.Server);

    public void Dispose() => served.Dispose();

    void Build() => served.Build();

    PlayerRun Launch(string? serverUrl = null) => PlayerRun.Start(served.Launch(serverUrl: serverUrl));

    static string DeadServer()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port + "/";
    }

    void AssertReachedMain(PlayerRun run)
    {
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("mainapp: Main", run.Output);
    }

    /// <summary>Overwrites the middle of an installed file: same length, other bytes.</summary>
    void Damage(string relative)
    {
        var file = Path.Combine(data, relative);
        var bytes = File.ReadAllBytes(file);
        for (int i = bytes.Length / 4; i < bytes.Length * 3 / 4; i++) bytes[i] ^= 0x5A;
        bytes[0] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Makes the installed list vouch for the damaged file, as if it had been published that way.</summary>
    void ListAsItIs(string relative)
    {
        var list = Path.Combine(data, "mainapp.txt");
        var lines = File.ReadAllLines(list).Select(l => l.Split('|')[0] == relative ? relative + "|" + Util.md5file(Path.Combine(data, relative)) : l);
        File.WriteAllText(list, string.Join('\n', lines) + "\n");
    }

    [Theory]
    [InlineData("mainapp/mainapp_launchpage_assets.vexa3d")]
    [InlineData("mainapp/comm.vexa3d")]
    [InlineData("mainapp/mainapp")]
    [InlineData("lua/lua_comm.vexa3d")]
    public void A_damaged_installed_bundle_is_reinstalled_and_the_start_reaches_Main(string bundle)
    {
        AssertReachedMain(Launch());
        Damage(bundle);

        var run = Launch();
        AssertReachedMain(run);
        Assert.Contains("the installed main app is damaged", run.Output);
        Assert.Contains(bundle, run.Output);
        Assert.Empty(PackageCheck.Problems(data, "mainapp"));
        // Mended for good: the next start has nothing to mend.
        var next = Launch();
        AssertReachedMain(next);
        Assert.DoesNotContain("damaged", next.Output);
    }

    [Fact]
    public void A_launch_page_that_does_not_load_though_its_list_vouches_for_it_is_reinstalled_in_the_same_start()
    {
        AssertReachedMain(Launch());
        Damage("mainapp/mainapp_launchpage_assets.vexa3d");
        ListAsItIs("mainapp/mainapp_launchpage_assets.vexa3d");

        var run = Launch(DeadServer());
        AssertReachedMain(run);
        Assert.Contains("the installed mainapp/mainapp_launchpage_assets.vexa3d cannot be shown", run.Output);
        Assert.Empty(PackageCheck.Problems(data, "mainapp"));
    }

    [Fact]
    public void A_Lua_bundle_that_does_not_load_is_reported_as_damaged_and_the_next_start_reaches_Main()
    {
        AssertReachedMain(Launch());
        Damage("lua/lua_comm.vexa3d");
        ListAsItIs("lua/lua_comm.vexa3d");

        var broken = Launch(DeadServer());
        Assert.Contains("the Lua bundle", broken.Output);
        Assert.Contains("lua_comm.vexa3d is damaged", broken.Output);
        Assert.DoesNotContain("mainapp: Main", broken.Output);
        // The list no longer vouches for it.
        Assert.Empty(PackageCheck.Problems(data, "mainapp"));

        AssertReachedMain(Launch(DeadServer()));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData(null)]
    public void An_unreadable_config_json_keeps_a_newer_download_over_the_apps_own_copy(string? config)
    {
        AssertReachedMain(Launch());
        // The server gets a newer Main.lua; the next start downloads it.
        var entry = Path.Combine(content, "mainapp", "lua", "Comm", "Main.lua");
        File.WriteAllText(entry, File.ReadAllText(entry).Replace("print(\"mainapp: Main\")", "print(\"mainapp: Main, second edition\")"));
        var packaged = Path.Combine(work, "packaged-copy");
        PlayerRun.CopyTree(Path.Combine(built, "StreamingAssets"), packaged);
        Build();
        Directory.Delete(Path.Combine(built, "StreamingAssets"), true);
        PlayerRun.CopyTree(packaged, Path.Combine(built, "StreamingAssets"));
        var updated = Launch();
        AssertReachedMain(updated);
        Assert.Contains("mainapp: Main, second edition", updated.Output);

        var configFile = Path.Combine(built, "StreamingAssets", "config.json");
        if (config == null) File.Delete(configFile); else File.WriteAllText(configFile, config);
        var offline = Launch(DeadServer());
        AssertReachedMain(offline);
        Assert.Contains("mainapp: Main, second edition", offline.Output);
        Assert.Empty(PackageCheck.Problems(data, "mainapp"));
    }

    [Fact]
    public void A_server_list_with_a_path_outside_the_data_folder_is_refused_and_the_launch_report_says_the_update_failed()
    {
        AssertReachedMain(Launch());
        var list = Path.Combine(built, "server", "ios", "production", "1", "mainapp.txt");
        File.AppendAllText(list, "../../escaped.txt|" + Util.md5file(list) + "\n");

        var run = Launch();
        AssertReachedMain(run);
        Assert.Equal(("yes", "failed"), (run.Report["need_update"], run.Report["update_status"]));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(data, "../../escaped.txt"))));
        Assert.Empty(PackageCheck.Problems(data, "mainapp"));
    }
}
