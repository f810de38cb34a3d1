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
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "config.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Built_packages_install_from_the_app_and_download_and_update_from_the_server()
    {
        var built = ContentBuild.Run(new BuildOptions { ContentDir = ContentDir(), OutDir = output, Platforms = ["ios"], Channels = ["test"] });
        using var server = new LoopbackContentServer(built.ServerDir).Start();
        ContentServers.GlobalUrls = [server.BaseUrl];
        AppPaths.PackagedAssets = built.PackagedDir;
        Assert.True(AppConst.LoadConfig(Path.Combine(built.PackagedDir, "config.json")));
        AppConst.UpdateMode = true;
        var sub = built.Packages.First(p => p.Package != "mainapp");

        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        RunUntil(() => r.Complete.Count == 1, "packaged main app");
        Assert.True(m.IsAppIsInstalled("mainapp"));

        m.UpdateGame("mainapp", 0);
        RunUntil(() => r.Ended && (r.NoUpdate > 0 || r.Complete.Count > 1 || r.Fail.Count > 0), "main app update");
        Assert.Empty(r.Fail);
        Assert.Equal(1, r.NoUpdate);

        m.DeleteApp(sub.Package);
        m.DownloadSonApp(sub.Package, sub.Version);
        RunUntil(() => r.Complete.Contains(sub.Package) || r.Fail.Count > 0, "sub app download");
        Assert.Empty(r.Fail);
        Assert.True(m.IsAppIsInstalled(sub.Package));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));

        // A whole-package download brings the bundle and raw archives; the next update fetches the
        // listed files still missing (the scripts), and the one after finds nothing.
        for (int round = 0; round < 2; round++)
        {
            var again = Record(m);
            m.UpdateGame(sub.Package, sub.Version);
            RunUntil(() => again.Ended, "sub app update");
            Assert.Empty(again.Fail);
            if (round == 1) Assert.Equal(1, again.NoUpdate);
        }
        foreach (var line in File.ReadAllLines(Path.Combine(P, sub.Package + ".txt")).Where(l => l.Length >= 3))
        {
            var parts = line.Split('|');
            Assert.Equal(parts[1].Trim(), Util.md5file(Path.Combine(P, parts[0].Trim())));
        }
    }
}
