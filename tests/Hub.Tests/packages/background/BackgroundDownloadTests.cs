/*
 * Drives background package downloads against a test content server and checks what gets
 * installed, reported and requested. A test publishes packages, hooks the callbacks with Bg, or
 * with Record for the foreground side, and starts a batch through AppUpdateAndDownloader. It then
 * steps frames with RunUntil until the recorded lists show an end. Faults on the server hold a
 * download open or break it, so they are mostly set before Start. The handlers must also be in
 * place by then, or early callbacks would go unrecorded.
 */
using Vexa.ContentServer;

namespace Hub.Tests.Packages;

public sealed class BackgroundDownloadTests : PackageTest
{
    static string Remote(string rel) => "/" + ServedPackages.RootOf(Version) + rel;
    /// <summary>
    /// The flags are kept as integer constants because the batch call takes its mask as an int and
    /// InlineData accepts only constants, including combinations such as AB | Raw.
    /// </summary>
    const int AB = (int)DownloadFileEnum.ABFile, Raw = (int)DownloadFileEnum.RawFile, Lua = (int)DownloadFileEnum.LuaFile;

    readonly List<float> progress = new();
    readonly List<string> completed = new(), failed = new();

    /// <summary>
    /// Returns only the main files; raw.bin is published as well but is not in the result, so
    /// comparisons against it do not cover the raw archive.
    /// </summary>
    Dictionary<string, byte[]> PublishApp(string name)
    {
        var files = Files(name, 3, seed: name.Length);
        Served.Publish(name, Version, files, new Dictionary<string, byte[]> { [name + "/raw.bin"] = [5, 5] });
        return files;
    }

    AppBackgroundDownload Bg()
    {
        // The text is thrown away; the call is there to run the downloader's Instance getter
        // before the background one is read.
        AppUpdateAndDownloader.Instance.ToString();
        var bg = AppBackgroundDownload.Instance;
        bg.OnBGDProgress = progress.Add;
        bg.OnBGDComplete = completed.Add;
        bg.OnBGDFail = failed.Add;
        return bg;
    }

    /// <summary>
    /// The versions array runs parallel to the names, so three names send the same version three
    /// times.
    /// </summary>
    void Start(int mask, string ab, string raw, params string[] names)
        => AppUpdateAndDownloader.Instance.BGDDownloadSonApp(names, names.Select(_ => Version.ToString()).ToArray(), mask, ab, raw);

    [Fact]
    public void A_batch_skips_installed_entries_downloads_the_rest_in_order_and_ends_without_the_all_download_line()
    {
        var bg = Bg();
        PublishApp("a"); PublishApp("c");
        // The list file and the folder together make b count as installed for the AB step, without
        // any download.
        File.WriteAllText(Path.Combine(P, "b.txt"), "");
        Directory.CreateDirectory(Path.Combine(P, "ab/b"));
        Start(AB, "ab/", "", "a", "b", "c");
        Assert.Equal("a", bg.getNowDownloadingApp());
        // Two completions end the batch of three, because the skipped b reports none.
        RunUntil(() => completed.Count == 2 || failed.Count > 0, "batch");
        Host.RunFrames(5);

        Assert.Equal(["a", "c"], completed);
        Assert.Empty(failed);
        Assert.Empty(Served.Requested(Remote("b")));
        foreach (var n in new[] { "a", "c" })
        {
            Assert.True(bg.BGDCheckSubAppInstalled(n, DownloadFileEnum.ABFile, "ab/", ""));
            Assert.True(File.Exists(Path.Combine(P, "ab", n, "f000.bin")));
            Assert.False(File.Exists(Path.Combine(P, n + ".zip")));
        }
        Assert.Equal("", bg.getNowDownloadingApp());
        Assert.Null(bg.getDownloadSubappList());
        // The line belongs to a batch that ends on installed entries; here the last entry, c, was
        // downloaded.
        Assert.DoesNotContain(Logs.Entries, e => e.Message == "All Download, nothing to download");
        Assert.Contains(Events, e => e.Name == "download_completed" && e.Data["pre_cache"] == "yes" && e.Data["sub_app_id"] == "c");
    }

    [Fact]
    public void A_batch_whose_entries_are_all_installed_logs_nothing_to_download_and_stays_idle()
    {
        var bg = Bg();
        File.WriteAllText(Path.Combine(P, "a.txt"), "");
        Start(Lua, "", "", "a");
        Assert.Contains(Logs.Entries, e => e.Message == "nothing to download");
        Assert.Equal(-1, bg.NowDownloadIndex);
        Assert.Null(bg.getDownloadSubappList());
    }

    [Fact]
    public void When_the_last_entries_are_installed_after_a_download_the_batch_logs_all_download()
    {
        Bg();
        PublishApp("a");
        File.WriteAllText(Path.Combine(P, "b.txt"), "");
        Start(Lua, "", "", "a", "b");
        RunUntil(() => completed.Count == 1, "a");
        Host.RunFrames(3);
        Assert.Contains(Logs.Entries, e => e.Message == "All Download, nothing to download");
    }

    /// <summary>
    /// A single step owns the whole range from 0 to 1, and -1 marks the absent second share. With
    /// two steps the archives report within 0 to 0.4 and 0.5 to 0.9.
    /// </summary>
    [Theory]
    [InlineData(AB, 0f, 1f, -1f, -1f)]
    [InlineData(AB | Raw, 0f, 0.4f, 0.5f, 0.9f)]
    public void Archive_progress_maps_into_the_share_of_its_step(int mask, float lo1, float hi1, float lo2, float hi2)
    {
        Bg();
        PublishApp("a");
        Start(mask, "", "", "a");
        RunUntil(() => completed.Count == 1 || failed.Count > 0, "a");
        Assert.Empty(failed);
        Assert.Equal(1f, progress[^1]);
        // The closing 1 is left out because it lies outside both shares of the two-step case.
        var during = progress.Take(progress.Count - 1).ToList();
        Assert.Contains(hi1, during);
        if (lo2 < 0) Assert.All(during, p => Assert.InRange(p, lo1, hi1));
        else
        {
            // A value in the gap, such as 0.45, fails.
            Assert.All(during, p => Assert.True(p >= lo1 && p <= hi1 || p >= lo2 && p <= hi2, "progress " + p + " outside both shares"));
            Assert.Contains(hi2, during);
        }
    }

    [Theory]
    [InlineData("a.zip", 404)]
    [InlineData("a.zip", 500)]
    [InlineData("araw.zip", 404)]
    [InlineData("a.txt", 500)]
    public void A_failed_required_archive_or_list_ends_the_batch_with_one_failure_and_nothing_installed(string file, int status)
    {
        var bg = Bg();
        PublishApp("a"); PublishApp("b");
        // The list is also the probe, so its fault is set only once the check has passed.
        if (file == "a.txt") Served.Server.Faults.Set(Remote("araw.zip"), Fault.Delay(TimeSpan.FromMilliseconds(200)));
        else Served.Server.Faults.Set(Remote(file), Fault.Status(status));
        Start(AB | Raw, "", "", "a", "b");
        if (file == "a.txt")
        {
            // Once the raw archive is requested the check on the list has passed, and the delay
            // leaves time to break the list before it is needed again.
            RunUntil(() => Served.Requested(Remote("araw.zip")).Count > 0, "raw archive asked for");
            Served.Server.Faults.Set(Remote(file), Fault.Status(status));
        }
        RunUntil(() => failed.Count > 0 || completed.Count > 0, "batch end");
        Host.RunFrames(10);

        Assert.Equal(["a"], failed);
        Assert.Empty(completed);
        Assert.False(File.Exists(Path.Combine(P, "a.txt")));
        Assert.Equal("", bg.getNowDownloadingApp());
        // The failure of a ends the batch, so b is not even asked for.
        Assert.Empty(Served.Requested(Remote("b")));
        Assert.Single(Events, e => e.Name == "download_fail");
        Assert.Empty(Directory.GetFiles(P, "*.zip"));
    }

    [Fact]
    public void The_same_batch_again_is_ignored_and_cancel_forgets_the_batch()
    {
        var bg = Bg();
        PublishApp("a");
        // The stall keeps the archive unfinished, so the repeated start and the cancel both meet a
        // running batch.
        Served.Server.Faults.Set(Remote("a.zip"), Fault.Stall(10));
        Start(AB, "", "", "a");
        RunUntil(() => Served.Requested(Remote("a.zip")).Contains(Remote("a.zip")), "archive running");
        var list = bg.getDownloadSubappList();
        Start(AB, "", "", "a");
        // The same list object shows that the second start did not build a new batch.
        Assert.Same(list, bg.getDownloadSubappList());
        AppUpdateAndDownloader.Instance.BGDCancelDownload();
        Assert.Equal("", bg.getNowDownloadingApp());
        Assert.Null(bg.getDownloadSubappList());
        int frames = 0;
        // The condition turns true on its 31st check, which gives late callbacks time to appear.
        RunUntil(() => ++frames > 30, "frames after cancel");
        Assert.Empty(completed);
        Assert.Empty(failed);
    }

    [Fact]
    public void Download_son_app_takes_over_the_running_background_download_of_the_same_package()
    {
        var files = PublishApp("a");
        var bg = AppBackgroundDownload.Instance;
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        // The delay keeps the background download running while the foreground asks for the same
        // package.
        Served.Server.Faults.Set(Remote("a.zip"), Fault.Delay(TimeSpan.FromMilliseconds(200)));
        Start(AB, "", "", "a");
        Assert.Equal("a", bg.getNowDownloadingApp());
        m.DownloadSonApp("a", Version);
        RunUntil(() => r.Ended, "take-over");
        Host.RunFrames(3);

        Assert.Equal(["a"], r.Complete);
        Assert.Empty(r.Fail);
        Assert.Equal(1f, r.Progress[^1]);
        Assert.True(r.Progress.Count > 1);
        // One request for the archive itself proves that the foreground joined the running
        // download; the exact comparison keeps a.zip.txt out of the count.
        Assert.Single(Served.Requested(Remote("a.zip")), p => p == Remote("a.zip"));
        Assert.True(bg.BGDCheckSubAppInstalled("a", DownloadFileEnum.ABFile, "", ""));
        Assert.True(File.Exists(Path.Combine(P, files.Keys.First())));
    }

    [Fact]
    public void A_failed_background_download_that_was_taken_over_restarts_in_the_foreground()
    {
        var files = PublishApp("a");
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        // Both faults apply once, so the background attempt fails and the restarted download finds
        // a working server.
        Served.Server.Faults.Set(Remote("a.zip"), Fault.Status(500).Times(1));
        Served.Server.Faults.Set(Remote("a.zip.txt"), Fault.Delay(TimeSpan.FromMilliseconds(150)).Times(1));
        Start(AB, "", "", "a");
        m.DownloadSonApp("a", Version);
        RunUntil(() => r.Ended, "download");
        Assert.Equal(["a"], r.Complete);
        Assert.Empty(r.Fail);
        AssertInstalled("a", files);
    }

    [Fact]
    public void Without_update_mode_the_batch_fails_after_a_frame()
    {
        Bg();
        AppConst.UpdateMode = false;
        Start(AB, "", "", "a");
        Host.RunFrames(1);
        Assert.Equal(["a"], failed);
        // The batch fails without contacting the server at all.
        Assert.Empty(Served.Server.Requests);
    }

    [Fact]
    public void Cancel_download_after_a_take_over_silences_the_foreground_while_the_background_finishes()
    {
        PublishApp("a");
        var bg = AppBackgroundDownload.Instance;
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        Served.Server.Faults.Set(Remote("a.zip"), Fault.Delay(TimeSpan.FromMilliseconds(150)));
        Start(AB, "", "", "a");
        m.DownloadSonApp("a", Version);
        // No frame runs between the start, the take-over and this cancel, so the foreground list
        // of progress must stay empty.
        m.CancelDownload();
        // Waits for the installed state and for the idle state, as the background work goes on
        // after the cancel.
        RunUntil(() => bg.BGDCheckSubAppInstalled("a", DownloadFileEnum.ABFile, "", "") && bg.getNowDownloadingApp() == "", "background finishing");
        Host.RunFrames(3);
        Assert.Empty(r.Progress);
        Assert.Empty(r.Complete);
        Assert.Empty(r.Fail);
    }

    [Theory]
    [InlineData("truncate")]
    [InlineData("corrupt")]
    [InlineData("drop")]
    public void A_broken_archive_body_is_never_extracted_and_the_next_batch_installs_the_package(string kind)
    {
        var bg = Bg();
        var files = PublishApp("a");
        // The fault is chosen by name because InlineData cannot carry a Fault object; the default
        // arm serves "drop".
        Served.Server.Faults.Set(Remote("a.zip"), kind switch
        {
            "truncate" => Fault.Truncate(50),
            "corrupt" => Fault.Corrupt(60, 8),
            _ => Fault.Drop(),
        });
        Start(AB, "", "", "a");
        RunUntil(() => failed.Count > 0 || completed.Count > 0, "batch end");
        Assert.Equal(["a"], failed);
        Assert.False(Directory.Exists(Path.Combine(P, "a")));
        Assert.False(File.Exists(Path.Combine(P, "a.zip")));

        Served.Server.Faults.Clear();
        Start(AB, "", "", "a");
        // The failed list still holds the entry of the first batch, so only a second one signals a
        // new failure.
        RunUntil(() => completed.Count > 0 || failed.Count > 1, "second batch");
        Assert.Equal(["a"], completed);
        foreach (var (path, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
        Assert.True(bg.BGDCheckSubAppInstalled("a", DownloadFileEnum.ABFile, "", ""));
    }
}
