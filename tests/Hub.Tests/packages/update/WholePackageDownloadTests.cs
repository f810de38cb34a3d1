/*
 * Runs AppUpdateAndDownloader.DownloadSonApp and DownloadAFile against a local content server
 * holding one package made of a bundle archive, a raw archive, their meta files and a file list.
 * The constructor publishes that package and installs nothing, so each test begins with an empty
 * client. A download checks the archive against its meta file, extracts it, goes on to the raw
 * archive and fetches the list game.txt last; without that list the app does not count as
 * installed. Tests add faults, cancel or switch apps along this path, then check files, callbacks
 * and events.
 */
using Hub.Packages;
using Vexa.ContentServer;

namespace Hub.Tests.Packages;

public sealed class WholePackageDownloadTests : PackageTest
{
    /// <summary>
    /// Requested matches by prefix, so asking for Remote("game.zip") also returns requests for
    /// game.zip.txt; the tests therefore look for exact paths in the result.
    /// </summary>
    static string Remote(string rel) => "/" + ServedPackages.RootOf(Version) + rel;
    readonly Dictionary<string, byte[]> files = Files("game", 5);
    /// <summary>
    /// Raw files travel in their own archive, gameraw.zip, and are extracted to their listed path
    /// directly under the data directory.
    /// </summary>
    readonly Dictionary<string, byte[]> raw = new() { ["gameraw/music.ogg"] = [1, 2, 3, 4] };

    /// <summary>
    /// xUnit creates a new instance for each test case, so the package is published afresh each
    /// time and a test may delete parts of it.
    /// </summary>
    public WholePackageDownloadTests() => Served.Publish("game", Version, files, raw);

    [Fact]
    public void A_package_is_downloaded_extracted_listed_and_reported_with_its_events()
    {
        // The events of a download take sub_app_id from this stored value, not from the app name
        // passed to DownloadSonApp.
        SQLite.Instance.SetValue("mainapp", "sub_app_id", "42");
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");

        Assert.Equal(["game"], r.Complete);
        Assert.Empty(r.Fail);
        AssertInstalled("game", files);
        Assert.Equal(raw["gameraw/music.ogg"], File.ReadAllBytes(Path.Combine(P, "gameraw/music.ogg")));
        Assert.True(m.IsAppIsInstalled("game"));
        Assert.Equal(["download_start", "download_completed"], Events.Select(e => e.Name));
        Assert.Equal("42", Events[0].Data["sub_app_id"]);
        Assert.Equal("no", Events[0].Data["pre_cache"]);
        Assert.Equal(Served.BaseUrl, Events[0].Data["download_from"]);
        Assert.True(Events[1].Data.ContainsKey("download_time"));
        Assert.Equal("", m.updateStartedApp);
        // Bundle archive 0.5..0.9, raw archive the same range, then 1 at the end.
        Assert.All(r.Progress, p => Assert.InRange(p, 0f, 1f));
        // The value 0.9 marks the end of the archives' range, and it has to be reported before the
        // closing 1.
        Assert.Contains(0.9f, r.Progress);
        Assert.Equal(1f, r.Progress[^1]);
    }

    [Fact]
    public void A_bundle_archive_already_present_with_the_meta_digest_is_not_downloaded_again()
    {
        var zip = ServedPackages.Zip(files);
        // The server's own archive is copied so that its digest agrees with the published meta
        // file.
        File.WriteAllBytes(Path.Combine(P, "game.zip"), File.ReadAllBytes(Path.Combine(Served.Root, ServedPackages.RootOf(Version) + "game.zip")));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");

        Assert.Equal(["game"], r.Complete);
        // The meta file is still fetched, because its digest is what the local archive is compared
        // with; the archive itself is not.
        Assert.DoesNotContain(Remote("game.zip"), Served.Requested(Remote("game.zip")));
        Assert.Contains(Remote("game.zip.txt"), Served.Requested(Remote("game.zip")));
        Assert.Contains(Logs.Entries, e => e.Message == "Download...和本地相同:" + P + "/game.zip");
        AssertInstalled("game", files);
        Assert.NotEmpty(zip);
    }

    [Fact]
    public void A_missing_raw_archive_is_skipped()
    {
        // Archive and meta file are both removed, so the server holds no trace of raw content. The
        // download must then complete with the bundle alone.
        Served.Delete(ServedPackages.RootOf(Version) + "gameraw.zip");
        Served.Delete(ServedPackages.RootOf(Version) + "gameraw.zip.txt");
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");
        Assert.Equal(["game"], r.Complete);
        AssertInstalled("game", files);
    }

    /// <summary>
    /// Pairs the file that fails with the way it fails. The archive goes through all six kinds, the
    /// list through the two HTTP status errors.
    /// </summary>
    public static TheoryData<string, string> ArchiveAndListFaults => new()
    {
        { "game.zip", "404" }, { "game.zip", "500" }, { "game.zip", "truncate" }, { "game.zip", "corrupt" },
        { "game.zip", "drop" }, { "game.zip", "stall" }, { "game.txt", "404" }, { "game.txt", "500" },
    };

    [Theory]
    [MemberData(nameof(ArchiveAndListFaults))]
    public void A_failed_archive_or_list_fails_once_leaves_nothing_installed_and_the_next_download_repairs(string file, string kind)
    {
        Served.Server.Faults.Set(Remote(file), kind switch
        {
            "404" => Fault.Status(404),
            "500" => Fault.Status(500),
            "truncate" => Fault.Truncate(100),
            "corrupt" => Fault.Corrupt(40, 4),
            "drop" => Fault.Drop(),
            _ => Fault.Stall(100),
        });
        // Lets the "stall" case fail quickly instead of waiting for the normal limit.
        StallWatch.Limit = TimeSpan.FromMilliseconds(400);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");
        // Leaves time for a repeated failure callback, which would put a second entry into r.Fail.
        Host.RunFrames(30);

        Assert.Equal(["game"], r.Fail);
        Assert.Empty(r.Complete);
        Assert.Contains(Events, e => e.Name == "download_fail");
        // The list is the mark of an installed app. When it is the file that fails, extraction has
        // already happened, yet the app must still read as not installed.
        Assert.False(File.Exists(Path.Combine(P, "game.txt")));
        Assert.False(m.IsAppIsInstalled("game"));
        // A list that fails after extraction leaves the checked archive for the next try to reuse.
        Assert.Equal(file == "game.txt", File.Exists(Path.Combine(P, "game.zip")));
        Assert.Equal("", m.updateStartedApp);
        // A bad archive must be rejected before extraction, so not even the package directory may
        // exist. With a failed list the directory is not checked.
        if (file == "game.zip") Assert.False(Directory.Exists(Path.Combine(P, "game")));

        Served.Server.Faults.Clear();
        var again = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => again.Ended, "repair");
        Assert.Equal(["game"], again.Complete);
        AssertInstalled("game", files);
    }

    [Fact]
    public void Without_update_mode_a_download_fails_after_a_frame()
    {
        // With update mode off a download ends in failure, whereas UpdateGame reports completion
        // in the same state. Both answer one frame later and send no request.
        AppConst.UpdateMode = false;
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        Assert.Empty(r.Fail);
        Host.RunFrames(1);
        Assert.Equal(["game"], r.Fail);
        Assert.Empty(Served.Server.Requests);
    }

    [Fact]
    public void Update_game_during_a_download_cancels_it_and_clears_the_started_app()
    {
        // The stalled archive keeps the first download open until the second call arrives.
        Served.Server.Faults.Set(Remote("game.zip"), Fault.Stall(100));
        // "other" is installed and published with no files, so its update finds nothing to do and
        // ends with NoUpdate.
        Install("other", new Dictionary<string, byte[]>());
        Served.Publish("other", Version, new Dictionary<string, byte[]>());
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => m.updateStartedApp == "game" && Served.Requested(Remote("game.zip")).Contains(Remote("game.zip")), "archive transfer running");
        m.UpdateGame("other", Version);
        // The name is cleared within the UpdateGame call, before another frame has run.
        Assert.Equal("", m.updateStartedApp);
        RunUntil(() => r.Ended, "update of other");
        Assert.Equal(1, r.NoUpdate);
        // The interrupted download is dropped silently: the shared recorder sees the outcome of
        // "other" and no failure for "game".
        Assert.Empty(r.Fail);
        // Passes when the archive is absent and also when a part of at most 100 bytes is left, the
        // number given to Stall above.
        Assert.False(File.Exists(Path.Combine(P, "game.zip")) && new FileInfo(Path.Combine(P, "game.zip")).Length > 100);
    }

    [Fact]
    public void Download_a_file_fetches_a_path_of_the_remote_root_of_the_current_package_into_place()
    {
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        // The package is downloaded first because DownloadAFile resolves its remote path against
        // the root of the current package.
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");
        bool done = false, failed = false;
        var first = files.First();
        // The arguments give the remote path first and the local path second, and the two may
        // differ. The final false requests a plain file; the archive test below passes true to
        // have the meta file checked.
        m.DownloadAFile("game", first.Key, "extra/copy.bin", null, () => done = true, () => failed = true, false);
        // Waiting for either callback lets a failure end the wait, and the assertion then shows
        // the log.
        RunUntil(() => done || failed, "file");
        Assert.True(done, Logs.ToString());
        Assert.Equal(first.Value, File.ReadAllBytes(Path.Combine(P, "extra/copy.bin")));
        Assert.False(File.Exists(Path.Combine(P, "extra/copy.bin_")));
    }

    [Fact]
    public void Download_a_file_over_a_listed_file_with_other_bytes_leaves_a_list_that_still_holds()
    {
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");
        var (first, second) = (files.Keys.First(), files.Keys.Last());
        bool done = false, failed = false;
        // Puts the last file's bytes at the first file's path, so the digest listed for the first
        // file no longer fits.
        m.DownloadAFile("game", second, first, null, () => done = true, () => failed = true, false);
        RunUntil(() => done || failed, "file");
        Assert.True(done, Logs.ToString());
        Assert.Equal(files[second], File.ReadAllBytes(Path.Combine(P, first)));
        // The list is kept true by dropping the overwritten file's line, while the line of the
        // file that served as source stays.
        Assert.Empty(PackageCheck.Problems(P, "game"));
        Assert.DoesNotContain(first + "|", File.ReadAllText(Path.Combine(P, "game.txt")));
        Assert.Contains(second + "|", File.ReadAllText(Path.Combine(P, "game.txt")));
    }

    /// <summary>
    /// Each case slows a different step, so cancelling is tried during the meta file, the archive
    /// and the final list.
    /// </summary>
    [Theory]
    [InlineData("game.zip.txt")]
    [InlineData("game.zip")]
    [InlineData("game.txt")]
    public void Cancel_download_silences_every_callback_of_the_download(string slow)
    {
        Served.Server.Faults.Set(Remote(slow), Fault.Delay(TimeSpan.FromMilliseconds(150)));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        // Cancelled while the slow answer is awaited: the list comes after the raw archive.
        RunUntil(() => slow == "game.txt" ? Served.Requested(Remote("gameraw.zip")).Count > 0 : m.updateStartedApp == "game", "download under way");
        // Progress may already have been reported before the cancel, so the count is compared
        // instead of expecting an empty list.
        int before = r.Progress.Count;
        m.CancelDownload();
        int frames = 0;
        RunUntil(() => ++frames > 90, "frames after the slow answer");
        Assert.Equal(before, r.Progress.Count);
        Assert.Empty(r.Complete);
        Assert.Empty(r.Fail);
        // A slow list that still arrives after the cancel must not be written, or the app would
        // count as installed.
        Assert.False(File.Exists(Path.Combine(P, "game.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Download_a_file_of_an_archive_checks_its_meta_and_lands_at_the_path_asked_for(bool corrupt)
    {
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.DownloadSonApp("game", Version);
        RunUntil(() => r.Ended, "download");
        // The fault is set after the package download, which therefore received the good raw
        // archive.
        if (corrupt) Served.Server.Faults.Set(Remote("gameraw.zip"), Fault.Corrupt(30, 4));
        bool done = false, failed = false;
        m.DownloadAFile("game", "gameraw.zip", "extra/raw.zip", null, () => done = true, () => failed = true, true);
        RunUntil(() => done || failed, "archive");
        // The wait ends on either callback, so this also shows that the intact archive did not
        // fail.
        Assert.Equal(corrupt, failed);
        var local = Path.Combine(P, "extra/raw.zip");
        Assert.Equal(!corrupt, File.Exists(local));
        // No pending copy may remain in either case: it has been moved into place or removed.
        Assert.False(File.Exists(local + "_"));
        if (!corrupt) Assert.Equal(File.ReadAllBytes(Path.Combine(Served.Root, ServedPackages.RootOf(Version) + "gameraw.zip")), File.ReadAllBytes(local));
    }
}
