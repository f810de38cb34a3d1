/*
 * Tests how an update picks its content server. Before fetching, the manager probes the package's
 * zip meta file on the current server; after three failed probes it moves to the next URL in the
 * list, and with none left the operation fails. The tests set faults on the first loopback server,
 * keep a second one ready, and read the outcome from the recorder, the request lists, the log and
 * CurrentBaseUrl. One group covers the server list that the native side may supply instead of the
 * built-in one.
 */
using Hub.Packages;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class ServerCheckTests : PackageTest
{
    /// <summary>
    /// Field initialisers run per test instance, so each test gets a second server with its own
    /// folder and request list; Dispose below has to stop it.
    /// </summary>
    readonly ServedPackages second = new();

    public override void Dispose()
    {
        second.Dispose();
        base.Dispose();
    }

    static readonly Dictionary<string, byte[]> One = new() { ["game/a.bin"] = "a"u8.ToArray() };

    [Fact]
    public void Three_failed_probes_on_the_first_server_make_the_second_current_for_later_requests()
    {
        ContentServers.GlobalUrls = [Served.BaseUrl, second.BaseUrl];
        Served.Publish("game", Version, One);
        second.Publish("game", Version, One);
        Served.Server.Faults.Set("/" + ServedPackages.RootOf(Version) + "game.zip.txt", Fault.Status(500));
        // An empty file list is installed, so game/a.bin counts as missing and has to be fetched.
        // That makes the test show which server the download itself used.
        Install("game", new Dictionary<string, byte[]>());
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);

        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update end");

        Assert.Equal(3, Served.Requested("/" + ServedPackages.RootOf(Version) + "game.zip.txt").Count);
        Assert.Equal(second.BaseUrl, m.CurrentBaseUrl);
        Assert.Contains("Download From:" + second.BaseUrl, Toasts);
        Assert.Equal(["game"], r.Complete);
        // The first server saw the probes but no file request: once the second is current, the
        // files come from there too.
        Assert.Empty(Served.Requested("/" + ServedPackages.RootOf(Version) + "game/"));
        Assert.Single(second.Requested("/" + ServedPackages.RootOf(Version) + "game/a.bin"));
    }

    [Fact]
    public void When_no_server_answers_the_check_fails_once_and_records_the_launch_state()
    {
        // The base class lists one server here, so there is no other to move to after the third
        // 404.
        Served.Server.Faults.Set("/" + ServedPackages.RootOf(Version) + "game.zip.txt", Fault.Status(404));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "check failure");
        // The extra frames give a repeated failure report or a fourth probe time to appear before
        // the counts are checked.
        Host.RunFrames(120);

        Assert.Equal(["game"], r.Fail);
        Assert.Equal("failed", SQLite.Instance.GetValue("mainapp", "mainapptxt", ""));
        Assert.Equal(Served.BaseUrl, m.CurrentBaseUrl);
        Assert.Equal(3, Logs.Entries.Count(e => e.Message.StartsWith("CheckURL:" + Served.BaseUrl)));
    }

    [Fact]
    public void A_stalled_probe_ends_by_its_time_out_and_the_next_server_is_tried()
    {
        ContentServers.GlobalUrls = [Served.BaseUrl, second.BaseUrl];
        second.Publish("game", Version, One);
        Served.Server.Faults.Set("/" + ServedPackages.RootOf(Version) + "game.zip.txt", Fault.Stall(0));
        // Shortened from the base class's 2 seconds because each stalled probe lasts until this
        // limit; the base Dispose puts the usual value back.
        AppUpdateAndDownloader.CheckTimeoutSeconds = 0.3f;
        // The installed files equal the published ones, so reaching the second server ends in "no
        // update" and not in a download.
        Install("game", One);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update end");
        Assert.Equal(1, r.NoUpdate);
        Assert.Equal(second.BaseUrl, m.CurrentBaseUrl);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("{not json", true)]
    [InlineData("{\"urls\":[],\"test_urls\":[{\"url\":\"SECOND\",\"slash\":\"/\",\"suffix\":\"\"}]}", false)]
    public void The_native_server_list_replaces_the_built_in_one_only_when_it_parses(string answer, bool keepsBuiltIn)
    {
        Served.Publish("game", Version, One);
        second.Publish("game", Version, One);
        // Attribute arguments must be constants, while the loopback address is known only at run
        // time, so the row carries the word SECOND and it is replaced here.
        NativeUrls = answer.Replace("SECOND", second.BaseUrl);
        Install("game", One);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update end");

        Assert.Equal(keepsBuiltIn ? Served.BaseUrl : second.BaseUrl, m.CurrentBaseUrl);
        Assert.Contains(Logs.Entries, e => e.Message == "asdfremoteConfig:" + NativeUrls);
        // An empty answer keeps the built-in list without an error, whereas text that fails to
        // parse logs the error line twice.
        Assert.Equal(answer.StartsWith("{not") ? 2 : 0, Logs.Entries.Count(e => e.Message == "============RemoteConfig Error=============="));
    }

    [Fact]
    public void A_slash_stand_in_is_used_by_the_probe_as_well()
    {
        var m = AppUpdateAndDownloader.Instance;
        NativeUrls = "{\"test_urls\":[{\"url\":\"" + Served.BaseUrl + "\",\"slash\":\"%2F\",\"suffix\":\"v=2\"}]}";
        Served.Publish("game", Version, One);
        Install("game", One);
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update end");
        Assert.Contains(Logs.Entries, e => e.Message == "CheckURL:" + Served.BaseUrl + "ios%2Ftest%2F3%2Fgame.zip.txt?v=2");
        Assert.Equal(1, r.NoUpdate);
    }
}
