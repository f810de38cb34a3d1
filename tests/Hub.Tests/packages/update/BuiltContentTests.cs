/*
 * Runs the real content through the whole package life: build, install from the packaged folder,
 * update, repair of a missing file, then download and update of a sub app. The steps form one long
 * test and depend on each other, since each starts from the disk state the one before left. A
 * fresh recorder separates most steps, so that outcomes of an earlier one are not taken for the
 * next.
 */
using Hub.Packages;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>The repository's own content, built by the content builder, installed and updated through the package flows.</summary>
public sealed class BuiltContentTests : PackageTest
{
    readonly string output = Path.Combine(Path.GetTempPath(), "vexa-pkg-built-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(output, true); } catch (IOException) { }
    }

    static string ContentDir()
    {
        // Walks up from the test binaries until a folder holds content/config.json, so the test
        // does not depend on the working directory or the depth of the build output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "config.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Built_packages_install_from_the_app_and_download_and_update_from_the_server()
    {
        var built = ContentBuild.Run(new BuildOptions { ContentDir = ContentDir(), OutDir = output, Platforms = ["ios"], Channels = ["test"] });
        using var server = new LoopbackContentServer(built.ServerDir).Start();
        // The built tree replaces the base class's server and packaged folder, so what is
        // installed and served here comes from the same build.
        ContentServers.GlobalUrls = [server.BaseUrl];
        AppPaths.PackagedAssets = built.PackagedDir;
        Assert.True(AppConst.LoadConfig(Path.Combine(built.PackagedDir, "config.json")));
        // Set after LoadConfig, so update mode is on whatever the loaded file contains.
        AppConst.UpdateMode = true;
        var sub = built.Packages.First(p => p.Package != "mainapp");

        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        RunUntil(() => r.Complete.Count == 1, "packaged main app");
        Assert.True(m.IsAppIsInstalled("mainapp"));

        // A zero-length file is easy to lose on the way through archive, list and download, so it
        // is followed through install and update.
        var empty = Path.Combine(P, "mainappraw", "empty.txt");
        Assert.True(File.Exists(empty));
        Assert.Equal(0, new FileInfo(empty).Length);
        Assert.Contains("mainappraw/empty.txt|d41d8cd98f00b204e9800998ecf8427e", File.ReadAllText(Path.Combine(P, "mainapp.txt")));
        m.UpdateGame("mainapp", 0);
        // The recorder already holds the completion of InitGame, so Ended is true at once; the
        // wait therefore asks for a second completion, a "no update" or a failure.
        RunUntil(() => r.Ended && (r.NoUpdate > 0 || r.Complete.Count > 1 || r.Fail.Count > 0), "main app update");
        Assert.Empty(r.Fail);
        Assert.Equal(1, r.NoUpdate);

        // An installed main app without its empty file: one update brings it, the next finds nothing.
        File.Delete(empty);
        // With a new recorder Ended is false again and can be used alone as the condition.
        var fetch = Record(m);
        m.UpdateGame("mainapp", 0);
        RunUntil(() => fetch.Ended, "main app update of the empty file");
        Assert.Equal(["mainapp"], fetch.Complete);
        Assert.Equal(0, new FileInfo(empty).Length);
        var settled = Record(m);
        m.UpdateGame("mainapp", 0);
        RunUntil(() => settled.Ended, "the update after");
        Assert.Equal(1, settled.NoUpdate);
        Assert.Empty(PackageCheck.Problems(P, "mainapp"));

        r = Record(m);

        // Removing the sub app first makes the download start from nothing, whatever the earlier
        // steps installed.
        m.DeleteApp(sub.Package);
        m.DownloadSonApp(sub.Package, sub.Version);
        RunUntil(() => r.Complete.Contains(sub.Package) || r.Fail.Count > 0, "sub app download");
        Assert.Empty(r.Fail);
        Assert.True(m.IsAppIsInstalled(sub.Package));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));

        // A whole-package download brings the scripts too: the sub app opens offline at once, and
        // the update that opening runs first finds nothing to fetch.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(P, "lua"), "lua_" + sub.Package + "*.vexa3d"));
        var open = Record(m);
        m.UpdateGame(sub.Package, sub.Version);
        RunUntil(() => open.Ended, "sub app update");
        Assert.Empty(open.Fail);
        Assert.Equal(1, open.NoUpdate);
        // Lines under three characters, such as blank ones, are no entries. The others hold path
        // and digest around a bar, and each file on disk is hashed against its entry.
        foreach (var line in File.ReadAllLines(Path.Combine(P, sub.Package + ".txt")).Where(l => l.Length >= 3))
        {
            var parts = line.Split('|');
            Assert.Equal(parts[1].Trim(), Util.md5file(Path.Combine(P, parts[0].Trim())));
        }
    }
}
