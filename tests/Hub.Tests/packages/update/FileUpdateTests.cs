/*
 * Runs AppUpdateAndDownloader.UpdateGame against a local content server and checks which files it
 * requests, what ends up on disk, and which callbacks, events, stored values and log lines result.
 * Prepare sets most tests up by installing one set of files and publishing another, then Record
 * attaches a recorder and RunUntil drives frames until it has ended. Failure tests set server
 * faults or block a path first, and several then remove the obstacle and run a second update to
 * show that it repairs the package. A changed file is downloaded under its path plus an
 * underscore, the pending copy, before it is moved into place.
 */
using Hub.Packages;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class FileUpdateTests : PackageTest
{
    /// <summary>
    /// Faults and recorded requests are keyed by URL path, hence the leading slash; Served.Write
    /// and Served.PublishArchive take the same path without it.
    /// </summary>
    static string Remote(string rel) => "/" + ServedPackages.RootOf(Version) + rel;

    /// <summary>An installed package of <paramref name="count"/> files and a newer one on the server with <paramref name="changed"/> of them changed.</summary>
    (Dictionary<string, byte[]> Old, Dictionary<string, byte[]> New) Prepare(string app, int count, int changed)
    {
        // The two seeds give the same file names different bytes, so overlaying the second set
        // changes files instead of adding new ones.
        var old = Files(app, count, seed: 1);
        var fresh = new Dictionary<string, byte[]>(old);
        var changes = Files(app, changed, seed: 2);
        foreach (var (k, v) in changes) fresh[k] = v;
        // The old files go to the data directory and the fresh ones to the server; the difference
        // between the two is the work the update has to find.
        Install(app, old);
        Served.Publish(app, Version, fresh);
        return (old, fresh);
    }

    [Fact]
    public void Changed_files_are_fetched_moved_into_place_and_a_second_update_finds_nothing()
    {
        var (_, fresh) = Prepare("game", 8, 3);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        // The call returns before any app is marked as started, so updateStartedApp cannot serve
        // as a sign that an update was accepted.
        Assert.Equal("", m.updateStartedApp);
        RunUntil(() => r.Ended, "update");

        Assert.Equal(["game"], r.Complete);
        Assert.Equal(1f, r.Progress[^1]);
        AssertInstalled("game", fresh);
        // The trailing slash limits the match to files inside the package, which leaves the list
        // game.txt out of the count.
        Assert.Equal(3, Served.Requested(Remote("game/")).Count);
        Assert.Equal(["update_start", "update_completed"], Events.Select(e => e.Name));
        Assert.Equal("game", Events[0].Data["sub_app_id"]);
        Assert.Equal("success", SQLite.Instance.GetValue("mainapp", "mainapptxt", ""));
        Assert.Equal("yes", SQLite.Instance.GetValue("mainapp", "need_update", ""));
        Assert.Equal("", m.updateStartedApp);
        Assert.Contains(Logs.Entries, e => e.Message == "OnComplete game");

        // A new recorder is needed because the first one has already ended and would let RunUntil
        // return at once.
        var again = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => again.Ended, "second update");
        Assert.Equal(1, again.NoUpdate);
        Assert.Empty(again.Complete);
        // Requests were not cleared in between, so a total that is still 3 means the second update
        // fetched no package file.
        Assert.Equal(3, Served.Requested(Remote("game/")).Count);
    }

    /// <summary>
    /// These cases pin both sides of the limit: 30 changed files are fetched one by one, 31 switch
    /// to the archive, and mainapp stays with single files even at 31.
    /// </summary>
    [Theory]
    [InlineData("game", 30, false)]
    [InlineData("game", 31, true)]
    [InlineData("mainapp", 31, false)]
    public void More_than_thirty_changed_files_of_a_sub_app_turn_into_a_whole_package_download(string app, int changed, bool whole)
    {
        var (_, fresh) = Prepare(app, 40, changed);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame(app, Version);
        RunUntil(() => r.Ended, "update");

        Assert.Equal([app], r.Complete);
        // Requested matches by prefix and would also return the archive's .zip.txt meta file, so
        // the exact archive path is looked up in the result.
        Assert.Equal(whole, Served.Requested(Remote(app + ".zip")).Contains(Remote(app + ".zip")));
        Assert.Equal(whole ? 0 : changed, Served.Requested(Remote(app + "/")).Count);
        Assert.Equal(whole, Events.Any(e => e.Name == "download_completed"));
        AssertInstalled(app, fresh);
    }

    public static TheoryData<string> ListedFileFaults => new() { "404", "500", "truncate", "corrupt", "drop", "stall" };

    /// <summary>
    /// Turns the readable case names of both fault lists into server faults. The last arm serves
    /// "stall", but a misspelt kind would land there too.
    /// </summary>
    static Fault FaultOf(string kind) => kind switch
    {
        "404" => Fault.Status(404),
        "500" => Fault.Status(500),
        "truncate" => Fault.Truncate(10),
        "corrupt" => Fault.Corrupt(5),
        "drop" => Fault.Drop(),
        _ => Fault.Stall(10),
    };

    [Theory]
    [MemberData(nameof(ListedFileFaults))]
    public void A_failed_listed_file_fails_the_update_once_changes_nothing_installed_and_the_next_update_repairs(string kind)
    {
        var (old, fresh) = Prepare("game", 6, 4);
        // The broken file has to be one of the changed ones, or it would not be requested and the
        // fault would not fire. Overwriting a value keeps the key's place, so the first key of
        // fresh is also the first changed file.
        var broken = fresh.Keys.First();
        Served.Server.Faults.Set(Remote(broken), FaultOf(kind));
        // Shortens the stall limit so that the "stall" case ends in a failure within the test's
        // waiting time.
        StallWatch.Limit = TimeSpan.FromMilliseconds(400);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update");
        // Extra frames give a second failure callback the chance to show up; it would make r.Fail
        // hold two entries.
        Host.RunFrames(10);

        Assert.Equal(["game"], r.Fail);
        Assert.Empty(r.Complete);
        Assert.Contains(Events, e => e.Name == "update_fail");
        Assert.Equal("failed", SQLite.Instance.GetValue("mainapp", "update_status", ""));
        Assert.Equal("", m.updateStartedApp);
        // Files that did arrive must not have been moved either: one failed download keeps the
        // whole installed set, and its list, at the old version.
        foreach (var (path, bytes) in old) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
        Assert.Equal(ServedPackages.ListText(old), File.ReadAllText(Path.Combine(P, "game.txt")));
        Assert.False(File.Exists(Path.Combine(P, broken + "_")));

        Served.Server.Faults.Clear();
        var again = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => again.Ended, "repair");
        Assert.Equal(["game"], again.Complete);
        AssertInstalled("game", fresh);
    }

    [Fact]
    public void Pending_copies_left_by_a_failed_update_are_reused_by_the_next_one()
    {
        var (_, fresh) = Prepare("game", 6, 4);
        // Generating the set again with seed 2 yields the same names that Prepare changed, in the
        // same order.
        var changed = Files("game", 4, seed: 2).Keys.ToList();
        // The list is fetched last line first, so the first changed file is the last fetched: fail it.
        Served.Server.Faults.Set(Remote(changed[0]), Fault.Status(500));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        // The failure can be reported while other downloads are still running, so the wait also
        // covers the three remaining pending copies.
        RunUntil(() => r.Ended && changed.Skip(1).All(c => File.Exists(Path.Combine(P, c + "_"))), "partial update");
        Served.Server.Faults.Clear();
        // Clearing the record makes the request check below count the second update alone.
        Served.Server.ClearRequests();

        var again = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => again.Ended, "second update");
        Assert.Equal(["game"], again.Complete);
        // One request for four changed files: the three pending copies were accepted as they were,
        // and the file that failed was fetched again.
        Assert.Equal([Remote(changed[0])], Served.Requested(Remote("game/")));
        AssertInstalled("game", fresh);
    }

    [Fact]
    public void When_every_changed_file_is_already_fetched_the_update_moves_them_into_place_without_the_network()
    {
        // A start that ended after the downloads and before the moves left every pending copy.
        var (_, fresh) = Prepare("game", 6, 4);
        // The copies carry the published bytes under the pending name, so they match the digests
        // in the server's list.
        foreach (var (path, bytes) in Files("game", 4, seed: 2)) File.WriteAllBytes(Path.Combine(P, path + "_"), bytes);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update");
        Assert.Equal(["game"], r.Complete);
        // Installing pending copies counts as a real update and must not be reported as nothing to
        // do.
        Assert.Equal(0, r.NoUpdate);
        // This covers the package files; a request for the list game.txt does not match the
        // prefix.
        Assert.Empty(Served.Requested(Remote("game/")));
        Assert.Equal(["update_start", "update_completed"], Events.Select(e => e.Name));
        AssertInstalled("game", fresh);
    }

    /// <summary>
    /// Holds the kinds of ListedFileFaults except "corrupt"; FaultOf translates both sets.
    /// </summary>
    public static TheoryData<string> ListFaults => new() { "404", "500", "truncate", "drop", "stall" };

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void An_unreachable_file_list_fails_with_its_log_line_and_launch_state_and_the_next_update_repairs(string kind)
    {
        var (old, fresh) = Prepare("game", 3, 1);
        Served.Server.Faults.Set(Remote("game.txt"), FaultOf(kind));
        // The list request is bounded by this timeout, whereas the tests for package files and
        // archives shorten StallWatch.Limit.
        AppUpdateAndDownloader.RequestTimeout = TimeSpan.FromMilliseconds(500);
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update");
        Assert.Equal(["game"], r.Fail);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AppUpdateAndDownload>> update fail:" + Served.BaseUrl));
        Assert.Equal("failed", SQLite.Instance.GetValue("mainapp", "mainapptxt", ""));
        foreach (var (path, bytes) in old) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));

        Served.Server.Faults.Clear();
        var again = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => again.Ended, "repair");
        Assert.Equal(["game"], again.Complete);
        AssertInstalled("game", fresh);
    }

    [Fact]
    public void A_list_naming_a_path_outside_the_data_directory_fails_and_writes_nothing()
    {
        Install("game", new Dictionary<string, byte[]>());
        Directory.CreateDirectory(Path.Combine(P, "game"));
        // The random part keeps a file left by another run from being mistaken for one written by
        // this test.
        var outside = "../vexa-escape-" + Guid.NewGuid().ToString("N") + ".txt";
        Served.PublishArchive(ServedPackages.RootOf(Version) + "game.zip", new Dictionary<string, byte[]>());
        // A list line is the path, a bar and the MD5 of the content, ended by a newline. This one
        // is well formed, so the path is what makes the update fail.
        Served.Write(ServedPackages.RootOf(Version) + "game.txt", System.Text.Encoding.UTF8.GetBytes(outside + "|" + ServedPackages.Md5([1]) + "\n"));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update");
        Assert.Equal(["game"], r.Fail);
        // GetFullPath resolves the ".." to a place beside the data directory. The pending name is
        // checked as well, since a download would write there first.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(P, outside))));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(P, outside + "_"))));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(outside));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_into_place_fails_the_update_with_a_list_that_holds_and_the_next_one_repairs()
    {
        var (_, fresh) = Prepare("game", 6, 4);
        // A directory where a changed file must go: its rename cannot succeed.
        var blocked = Path.Combine(P, "game", "f001.bin");
        File.Delete(blocked);
        // The child "x" keeps the directory from being empty, so it cannot simply be replaced by
        // the file.
        Directory.CreateDirectory(Path.Combine(blocked, "x"));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => r.Ended, "update");

        Assert.Equal(["game"], r.Fail);
        Assert.Equal(["update_start", "update_fail"], Events.Select(e => e.Name));
        Assert.Equal("failed", SQLite.Instance.GetValue("mainapp", "update_status", ""));
        // Unlike a failed download, a failed move leaves a mixture of old and new files. The list
        // must still describe what is on disk, so the blocked file's line is gone while f000.bin
        // already has its new bytes.
        Assert.Empty(PackageCheck.Problems(P, "game"));
        Assert.DoesNotContain("game/f001.bin|", File.ReadAllText(Path.Combine(P, "game.txt")));
        Assert.Equal(fresh["game/f000.bin"], File.ReadAllBytes(Path.Combine(P, "game", "f000.bin")));

        // The delete has to be recursive because of the child directory.
        Directory.Delete(blocked, true);
        var again = Record(m);
        m.UpdateGame("game", Version);
        RunUntil(() => again.Ended, "repair");
        Assert.Equal(["game"], again.Complete);
        AssertInstalled("game", fresh);
    }

    [Fact]
    public void Without_update_mode_an_update_completes_after_a_frame_without_the_network()
    {
        AppConst.UpdateMode = false;
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        // Completion must not be raised inside the call itself; it arrives with the next frame, so
        // callers can finish their own set-up first.
        Assert.Empty(r.Complete);
        Host.RunFrames(1);
        Assert.Equal(["game"], r.Complete);
        Assert.Empty(Served.Server.Requests);
    }

    [Fact]
    public void Cancel_download_silences_every_callback_of_the_update()
    {
        Prepare("game", 6, 4);
        // Delaying all four changed files keeps their downloads in flight long enough to be
        // cancelled.
        foreach (var f in Files("game", 4, seed: 2).Keys) Served.Server.Faults.Set(Remote(f), Fault.Delay(TimeSpan.FromMilliseconds(150)));
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.UpdateGame("game", Version);
        // IsInited is asked first, so Instance is touched only once the downloader exists.
        RunUntil(() => DownloadSingleFiles.IsInited() && DownloadSingleFiles.Instance.RunningCount >= 2, "downloads started");
        m.CancelDownload();
        // Cancelling drops the file downloader but leaves the started app's name in place.
        Assert.Equal("game", m.updateStartedApp);
        Assert.False(DownloadSingleFiles.IsInited());
        // Cancelled requests may never reach the server; give any that did well past their 150 ms delay to come back.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // Both conditions must hold: more than 60 frames to deliver late callbacks, and more than
        // 600 ms, four times the delay. The counter comes first so that it rises on each poll.
        RunUntil(() => ++frames > 60 && clock.ElapsedMilliseconds > 600, "in-flight requests answered");
        Assert.Empty(r.Progress);
        Assert.False(r.Ended);
    }
}
