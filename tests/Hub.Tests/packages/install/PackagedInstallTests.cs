/*
 * Covers how packages shipped with the app reach the data folder, when a package counts as
 * installed, and what deleting one removes. The install tests write a list and its zips into the
 * packaged folder, set the version, call InitGame or InitSubApp, and let RunUntil poll until the
 * Recorder has seen the completion. MiniVersion and SubAppMiniVersion record the version that was
 * installed. The configuration and the platform are static state shared between tests, so a test
 * that changes the platform sets it back to Desktop in a finally block.
 */
using System.Text;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class PackagedInstallTests : PackageTest
{
    static readonly Dictionary<string, byte[]> Lua = new() { ["lua/Comm/Main.lua"] = "function Main() end"u8.ToArray() };
    static readonly Dictionary<string, byte[]> Bundles = new() { ["mainapp/mainapp_launchpage_assets.vexa3d"] = [7, 7, 7] };
    static readonly Dictionary<string, byte[]> Raw = new() { ["mainappraw/sound.ogg"] = [9] };

    /// <summary>
    /// The order of the Concat calls decides the order of the lines, and the installed list is
    /// later compared with this text as a whole.
    /// </summary>
    static string MainAppList => ServedPackages.ListText(Lua.Concat(Bundles).Concat(Raw).ToDictionary());

    void PackMainApp()
    {
        File.WriteAllText(Path.Combine(Packaged, "mainapp.txt"), MainAppList, Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(Packaged, "lua.zip"), ServedPackages.Zip(Lua));
        File.WriteAllBytes(Path.Combine(Packaged, "mainapp.zip"), ServedPackages.Zip(Bundles));
        File.WriteAllBytes(Path.Combine(Packaged, "mainappraw.zip"), ServedPackages.Zip(Raw));
    }

    /// <summary>
    /// Packs one file in a folder named after the app. That gives both things IsAppIsInstalled
    /// looks for, a list and a directory.
    /// </summary>
    void PackSubApp(string name)
    {
        var files = new Dictionary<string, byte[]> { [name + "/" + name + ".vexa3d"] = Encoding.UTF8.GetBytes(name) };
        File.WriteAllText(Path.Combine(Packaged, name + ".txt"), ServedPackages.ListText(files), Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(Packaged, name + ".zip"), ServedPackages.Zip(files));
    }

    [Fact]
    public void The_packaged_main_app_is_installed_once_per_res_version()
    {
        AppConst.config.resVersion = 5;
        PackMainApp();
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        RunUntil(() => r.Complete.Count == 1, "install");

        Assert.Equal(["mainapp"], r.Complete);
        foreach (var f in Lua.Concat(Bundles).Concat(Raw)) Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(P, f.Key)));
        Assert.Equal(MainAppList, File.ReadAllText(Path.Combine(P, "mainapp.txt")));
        Assert.Equal(5, Preferences.GetInt("MiniVersion"));
        // The archives are only a means of installing, so none may stay behind in the data folder.
        Assert.Empty(Directory.GetFiles(P, "*.zip"));

        // Same version again: done at once, nothing touched.
        File.Delete(Path.Combine(P, "lua/Comm/Main.lua"));
        m.InitGame();
        // There is no RunUntil in between: for a version already installed the completion must
        // have arrived by the time InitGame returns.
        Assert.Equal(["mainapp", "mainapp"], r.Complete);
        // The file deleted above serves as a probe. An install that ran again would have brought
        // it back.
        Assert.False(File.Exists(Path.Combine(P, "lua/Comm/Main.lua")));

        // A new version installs again over what is there.
        AppConst.config.resVersion = 6;
        m.InitGame();
        RunUntil(() => r.Complete.Count == 3, "reinstall");
        Assert.True(File.Exists(Path.Combine(P, "lua/Comm/Main.lua")));
        Assert.Equal(6, Preferences.GetInt("MiniVersion"));
    }

    /// <summary>
    /// With no list there is neither a completion nor a failure to wait for, so a caller that waits
    /// for Complete would wait forever.
    /// </summary>
    [Fact]
    public void Without_a_packaged_file_list_the_main_app_install_ends_without_a_callback()
    {
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        int frames = 0;
        // The condition is true at its 101st evaluation, which gives a wrongly started install
        // time to show itself before the checks.
        RunUntil(() => ++frames > 100, "a hundred frames of file I/O");
        Assert.Empty(r.Complete);
        Assert.False(File.Exists(Path.Combine(P, "mainapp.txt")));
    }

    /// <summary>
    /// The platform decides which of the two configured name lists is read. Only the Android case
    /// contains a name that has no packaged files.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.IPhone, "alpha,beta")]
    [InlineData(PlatformKind.Android, "alpha,missing,beta")]
    public void Packaged_sub_apps_are_installed_in_order_and_a_missing_one_is_skipped(PlatformKind platform, string names)
    {
        AppPaths.PlatformKind = platform;
        try
        {
            AppConst.config.resVersion = 2;
            // Only the list of the platform under test is filled, so reading the other one would
            // not give the expected installs.
            if (platform == PlatformKind.Android) AppConst.config.androidLocalPro = names; else AppConst.config.iosLocalPro = names;
            PackSubApp("alpha");
            PackSubApp("beta");
            var m = AppUpdateAndDownloader.Instance;
            var r = Record(m);
            m.InitSubApp();
            RunUntil(() => r.Complete.Count == 1, "install");

            // One completion under a collective name stands for the whole run, with no callback
            // per app.
            Assert.Equal(["AllSubApp"], r.Complete);
            int n = names.Split(',').Length;
            Assert.Equal(1f, r.Progress[^1], 3);
            // A skipped name still takes its share of the progress. The first report is a third of
            // one share: 1/3/2, about 0.167, for two names, and 1/3/3, about 0.111, for the three
            // that include the missing one.
            Assert.Equal(1f / 3 / n, r.Progress[0], 3);
            foreach (var name in new[] { "alpha", "beta" })
            {
                Assert.True(m.IsAppIsInstalled(name));
                // The fallback 0 differs from the expected 3, so a row that was never written
                // fails here too.
                Assert.Equal(3, SQLite.Instance.GetValue("mainapp", "install_app_" + name, 0));
            }
            // A skipped name must not leave a list behind, since the list is half of what makes a
            // package count as installed.
            Assert.False(File.Exists(Path.Combine(P, "missing.txt")));
            Assert.Equal(2, Preferences.GetInt("SubAppMiniVersion"));
        }
        finally { AppPaths.PlatformKind = PlatformKind.Desktop; }
    }

    /// <summary>
    /// Splitting an empty string on a comma gives one empty element, not none, so the installer
    /// does meet a name here and has to pass over it.
    /// </summary>
    [Fact]
    public void An_empty_android_local_list_yields_one_empty_name_that_is_skipped()
    {
        AppPaths.PlatformKind = PlatformKind.Android;
        try
        {
            AppConst.config.androidLocalPro = "";
            var m = AppUpdateAndDownloader.Instance;
            var r = Record(m);
            m.InitSubApp();
            // The completion has to come even though nothing was installed, or the launch would
            // wait on it.
            RunUntil(() => r.Complete.Count == 1, "install");
            Assert.Equal(["AllSubApp"], r.Complete);
            Assert.Empty(r.Progress);
            // This is the path that an empty name followed by the list extension would produce.
            Assert.False(File.Exists(Path.Combine(P, ".txt")));
        }
        finally { AppPaths.PlatformKind = PlatformKind.Desktop; }
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void A_package_is_installed_only_with_both_its_file_list_and_its_directory(bool list, bool dir, bool installed)
    {
        // An empty list is enough, because its presence counts here and not its content.
        if (list) File.WriteAllText(Path.Combine(P, "game.txt"), "");
        if (dir) Directory.CreateDirectory(Path.Combine(P, "game"));
        Assert.Equal(installed, AppUpdateAndDownloader.Instance.IsAppIsInstalled("game"));
    }

    [Fact]
    public void Delete_app_lower_cases_the_name_and_removes_everything_of_the_package_only()
    {
        foreach (var d in new[] { "game/x", "gameraw", "other" }) Directory.CreateDirectory(Path.Combine(P, d));
        // Besides its list and main folder, a package owns a raw folder and up to three archives:
        // its own, the Lua one and the raw one. The other entries prove that the deletion goes by
        // name.
        foreach (var f in new[] { "game.txt", "game/x/a.bin", "gamelua.zip", "game.zip", "gameraw.zip", "other.txt" }) File.WriteAllText(Path.Combine(P, f), "x");
        var m = AppUpdateAndDownloader.Instance;
        m.DeleteApp("GaMe");
        // The data folder also holds data.db, which belongs to no package, so it is left out of
        // the comparison.
        Assert.Equal(["other.txt"], Directory.GetFiles(P).Select(Path.GetFileName).Where(n => n != "data.db"));
        Assert.Equal(["other"], Directory.GetDirectories(P).Select(Path.GetFileName));

        // Joined to the data folder, this name would mean its parent. It must be refused with an
        // error in the log and without deleting anything.
        m.DeleteApp("..");
        Assert.True(Directory.Exists(Path.Combine(P, "other")));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("DeleteApp"));
    }
}
