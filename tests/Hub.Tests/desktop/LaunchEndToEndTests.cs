/*
 * Runs the player headless against content that ServedContent builds and serves, and judges a run
 * by its exit code and output, its report values, the files in the data folder and the requests
 * the server recorded. Launches within a test share one data folder, so a second launch meets what
 * the first one installed, while xUnit creates the class anew for each test and so gives it a
 * fresh ServedContent. A test that edits the content has to call Build before launching again, and
 * has to clear the request log if it wants to see only the later fetches.
 */
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// The player as a person starts it, headless: the repository's own content built, served on
/// loopback, and the launch run to the moment the Lua host's Main has returned.
/// </summary>
public sealed class LaunchEndToEndTests : IDisposable
{
    // A copy of the content (a test may change a file and build again), built and served on loopback.
    readonly ServedContent served = new();
    readonly string work, content, built, data;
    readonly LoopbackContentServer server;

    /// <summary>
    /// These fields only give short names to what ServedContent holds. The field initializer has
    /// already run when this body starts, and disposal goes through served alone.
    /// </summary>
    public LaunchEndToEndTests() => (work, content, built, data, server) = (served.Work, served.Content, served.Built, served.Data, served.Server);

    public void Dispose() => served.Dispose();

    void Build() => served.Build();

    PlayerRun Launch(string serverUrl) => PlayerRun.Start(served.Launch(serverUrl: serverUrl));

    [Fact]
    public void Without_a_server_option_the_packaged_player_settings_name_the_content_server()
    {
        var packaged = Path.Combine(built, "StreamingAssets", "player-settings.json");
        Assert.True(File.Exists(packaged), "the builder ships player-settings.json beside config.json");
        // In a $$ raw string single braces are plain JSON and only {{...}} is filled in. Both
        // server entries get the loopback address, so either one leads to the server whose
        // requests are checked below.
        File.WriteAllText(packaged, $$"""{ "appId": "com.vexa.hub", "serverGlobal": ["{{server.BaseUrl}}"], "serverChina": "{{server.BaseUrl}}" }""");
        // The arguments are spelled out here instead of going through Launch, because Launch
        // passes a server address and this run must find it in the packaged settings.
        var run = PlayerRun.Start(["--headless", "--frames", "20000", "--quit-after-launch", "--data-dir", data, "--packaged", Path.Combine(built, "StreamingAssets")]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal("success", run.Report["mainapptxt"]);
        Assert.Contains(server.Requests, r => r.Target.Contains("/ios/production/1/mainapp.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void First_start_installs_updates_and_runs_Lua_then_a_second_start_finds_nothing_to_do()
    {
        var first = Launch(server.BaseUrl);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal("success", first.Report["mainapptxt"]);
        Assert.Equal("available", first.Report["api_network_status"]);
        Assert.Contains("mainapp: Main", first.Output);
        Assert.True(File.Exists(Path.Combine(data, "lua", "lua_comm.vexa3d")));
        Assert.True(File.Exists(Path.Combine(data, "mainapp.txt")));

        var second = Launch(server.BaseUrl);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal(("success", "no"), (second.Report["mainapptxt"], second.Report["need_update"]));
        // The log has not been cleared since the test began, so this covers both launches: the
        // first start also got its bundles without asking the server for any.
        Assert.DoesNotContain(server.Requests, r => r.Target.EndsWith(".vexa3d", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_changed_on_the_server_is_downloaded_verified_and_its_new_Lua_runs()
    {
        var first = Launch(server.BaseUrl);
        Assert.True(first.ExitCode == 0, first.Output);
        var entry = Path.Combine(content, "mainapp", "lua", "Comm", "Main.lua");
        // Replace leaves the text as it is when nothing matches; the test would then fail further
        // down, where the second launch has to report an update.
        File.WriteAllText(entry, File.ReadAllText(entry).Replace("print(\"mainapp: Main\")", "print(\"mainapp: Main, second edition\")"));
        Build();
        // Drops the first launch's requests, so that the list of fetched bundles below belongs to
        // the second launch only.
        server.ClearRequests();

        var second = Launch(server.BaseUrl);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal(("success", "yes", "success"), (second.Report["mainapptxt"], second.Report["need_update"], second.Report["update_status"]));
        Assert.Contains("mainapp: Main, second edition", second.Output);
        // Cutting at '?' removes any query, so "/a.vexa3d?x=1" counts as "/a.vexa3d". Distinct
        // then allows the same bundle to be requested more than once, but a second bundle still
        // fails the check.
        var fetched = server.Requests.Where(r => r.Target.Contains(".vexa3d", StringComparison.Ordinal)).Select(r => r.Target.Split('?')[0]).ToList();
        Assert.Equal(["/ios/production/1/lua/lua_comm.vexa3d"], fetched.Distinct());
        Assert.Equal(File.ReadAllBytes(Path.Combine(built, "server", "ios", "production", "1", "lua", "lua_comm.vexa3d")),
            File.ReadAllBytes(Path.Combine(data, "lua", "lua_comm.vexa3d")));
        // Blank lines are dropped and the rest sorted by ordinal value, so the installed list may
        // differ from the served one in line order but not in its entries.
        static string[] Entries(string file) => File.ReadAllLines(file).Where(l => l.Length > 0).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Entries(Path.Combine(built, "server", "ios", "production", "1", "mainapp.txt")), Entries(Path.Combine(data, "mainapp.txt")));
    }

    [Fact]
    public void A_corrupt_data_db_is_kept_aside_and_the_launch_reaches_Main()
    {
        Directory.CreateDirectory(data);
        var junk = new byte[8192];
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(17).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(data, "data.db"), junk);

        var run = Launch(server.BaseUrl);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("mainapp: Main", run.Output);
        Assert.Equal("success", run.Report["mainapptxt"]);
        // Assert.Single fails on no match as well as on several, and returns the one path, which
        // is then compared byte for byte and looked for in the output.
        var aside = Assert.Single(Directory.GetFiles(data, "data.db.unreadable-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Contains("data.db cannot be read", run.Output);
        Assert.Contains(aside, run.Output);
    }

    [Fact]
    public void With_the_server_unreachable_the_launch_ends_on_the_installed_content()
    {
        // FreePort has already closed its listener, so the address is well formed but the
        // connection has nobody to answer it.
        var dead = "http://127.0.0.1:" + FreePort() + "/";
        var run = Launch(dead);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal("failed", run.Report["mainapptxt"]);
        Assert.True(int.Parse(run.Report["time_spent"]) <= 20, run.Output);
        Assert.Contains("mainapp: Main", run.Output);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number exists only once the listener has
        // started, so it is read between Start and Stop.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
