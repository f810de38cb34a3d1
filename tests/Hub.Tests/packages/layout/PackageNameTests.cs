/*
 * Checks that package names and target paths which would lead out of the data folder are turned
 * down before a request is sent or a file is written. The tests put real files where such a path
 * would arrive, call the foreground manager or the background downloader, then step host frames so
 * that the outcome can come through the callbacks. Refusals show in the recorded callbacks, the
 * log, the server's request list and the disk.
 */
using System.Text;
using Hub.Packages;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>Package names come from scripts and server-delivered lists: every entry point that turns one into a path checks it.</summary>
public sealed class PackageNameTests : PackageTest
{
    /// <summary>
    /// Being a lower-case letter in Unicode is not enough: the row with the accented e is refused
    /// although char.IsLower accepts that character. The empty name is invalid as well.
    /// </summary>
    [Theory]
    [InlineData("game", true)]
    [InlineData("mainapp", true)]
    [InlineData("game_2", true)]
    [InlineData("Game", false)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../../../escape_probe", false)]
    [InlineData("a/b", false)]
    [InlineData("a b", false)]
    [InlineData("/tmp/x", false)]
    [InlineData("spiel\u00e9", false)]
    public void A_name_is_lower_case_letters_digits_and_underscores(string name, bool valid)
        => Assert.Equal(valid, PackageName.IsValid(name));

    /// <summary>A probe package served three levels above the remote root, where an unchecked name would reach.</summary>
    string PublishEscapeProbe()
    {
        var probe = new Dictionary<string, byte[]> { ["escape_probe.txt"] = "escaped"u8.ToArray() };
        // RootOf(3) is "ios/test/3/", so three steps up put the list in the server's own root
        // folder. A request for it would find a real file, so a missing one cannot explain the
        // failure the test expects.
        Served.Write(ServedPackages.RootOf(Version) + "../../../escape_probe.txt", Encoding.UTF8.GetBytes(ServedPackages.ListText(probe)));
        Served.Write(ServedPackages.RootOf(Version) + "../../../escape_probe.zip.txt", "x|1"u8.ToArray());
        return Path.GetFullPath(Path.Combine(P, "../../../escape_probe.txt"));
    }

    [Theory]
    [InlineData("update")]
    [InlineData("download")]
    public void A_refused_name_fails_after_the_frame_without_the_network_and_writes_nothing(string operation)
    {
        var outside = PublishEscapeProbe();
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        if (operation == "update") m.UpdateGame("../../../escape_probe", 1); else m.DownloadSonApp("../../../escape_probe", 1);
        // Nothing may be reported inside the call itself. The failure comes once frames run, so
        // the callback does not fire while its caller is still in the middle of the call.
        Assert.Empty(r.Fail);
        Host.RunFrames(2);

        Assert.Equal(["../../../escape_probe"], r.Fail);
        Assert.Empty(r.Complete);
        Assert.Empty(Served.Server.Requests);
        Assert.False(File.Exists(outside));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("refused package name"));
    }

    [Fact]
    public void Installed_checks_and_delete_answer_no_for_a_name_that_is_not_one()
    {
        var m = AppUpdateAndDownloader.Instance;
        // The folder and the list file both exist, so a check that looked at the disk alone would
        // say yes and DeleteApp would have something to remove.
        Directory.CreateDirectory(Path.Combine(P, "sub", "x"));
        File.WriteAllText(Path.Combine(P, "sub", "x.txt"), "");
        Assert.False(m.IsAppIsInstalled("sub/x"));
        Assert.False(AppBackgroundDownload.Instance.BGDCheckSubAppInstalled("sub/x", DownloadFileEnum.ABFile, "", ""));
        m.DeleteApp("sub/x");
        Assert.True(File.Exists(Path.Combine(P, "sub", "x.txt")));
    }

    [Fact]
    public void A_background_batch_with_a_bad_name_fails_that_entry_and_one_with_a_prefix_outside_does_not_start()
    {
        var m = AppUpdateAndDownloader.Instance;
        var bg = AppBackgroundDownload.Instance;
        var failed = new List<string>();
        bg.OnBGDFail = failed.Add;
        // Names and versions are parallel arrays, one entry each here. The bad entry is reported
        // later through OnBGDFail, hence the wait for the callback.
        m.BGDDownloadSonApp(["../up"], ["3"], (int)DownloadFileEnum.ABFile, "", "");
        RunUntil(() => failed.Count > 0, "the refused entry");
        Assert.Equal(["../up"], failed);
        Assert.Empty(Served.Server.Requests);

        m.BGDDownloadSonApp(["game"], ["3"], (int)DownloadFileEnum.ABFile, "../../elsewhere/", "");
        // The name is valid this time, which leaves the prefix as the reason for the refusal. The
        // null list shows that no batch was taken up.
        Assert.Null(bg.getDownloadSubappList());
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("refused directory prefixes"));
    }

    [Fact]
    public void A_packaged_sub_app_name_that_is_not_one_is_skipped()
    {
        AppConst.config.resVersion = 2;
        AppConst.config.iosLocalPro = "../../../escape_probe";
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitSubApp();
        // Completion is reported as "AllSubApp" for the pass as a whole, so it still comes when
        // the one configured name is skipped, without a progress call before it.
        RunUntil(() => r.Complete.Count == 1, "install");
        Assert.Equal(["AllSubApp"], r.Complete);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("InitSubApp: refused package name"));
        Assert.Empty(r.Progress);
    }

    [Fact]
    public void Download_a_file_keeps_its_target_inside_the_data_folder()
    {
        // The source file is published, so the target path, two steps above the data folder, is
        // what makes the download fail.
        Served.Publish("game", Version, Files("game", 1));
        var m = AppUpdateAndDownloader.Instance;
        bool done = false, failed = false;
        m.DownloadAFile("game", "game/f000.bin", "../../escaped.bin", null, () => done = true, () => failed = true, false);
        Host.RunFrames(2);
        Assert.True(failed);
        Assert.False(done);
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(P, "../../escaped.bin"))));
        Assert.Empty(Served.Server.Requests);
    }
}
