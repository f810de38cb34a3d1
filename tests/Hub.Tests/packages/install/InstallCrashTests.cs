/*
 * Starts a child process that runs one installation flow, kills it at a chosen step, and examines
 * the folders it left behind. Each test first prepares the packaged files, the installed packages,
 * the saved preferences and the published versions, because the child works on the same folders
 * and the same served address. RunAndKill returns only once the child is gone, so AssertListsHold
 * sees the interrupted state before anything repairs it. NormalStart then repeats the launch
 * inside the test process, and AssertComplete compares the outcome with the expected version byte
 * for byte.
 */
using System.Diagnostics;
using System.Text;
using Hub.Packages;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>
/// A process killed inside an installation: inside extraction and inside the move into place, for
/// the packaged main app, a file update and a whole-package download. Right after the kill every
/// installed list must still hold, and after the next normal start every package is complete.
/// </summary>
public sealed class InstallCrashTests : PackageTest
{
    static readonly Dictionary<string, byte[]> Lua = new() { ["lua/lua_comm.vexa3d"] = "function Main() end"u8.ToArray() };
    /// <summary>
    /// With 120 bundles, one Lua file and two raw files the main app has 123 files, enough for
    /// parks such as extract:60 and move:70 to fall well inside the work.
    /// </summary>
    readonly Dictionary<string, byte[]> bundles = Files("mainapp", 120, size: 16 * 1024);
    static readonly Dictionary<string, byte[]> Raw = new() { ["mainappraw/a.ogg"] = [3, 1, 4], ["mainappraw/empty.txt"] = [] };

    /// <summary>
    /// Builds a new dictionary on each access, so a test may change its copy. ToDictionary throws
    /// on a duplicate key, so the three sets must not share a path.
    /// </summary>
    Dictionary<string, byte[]> PackagedMainApp => Lua.Concat(bundles).Concat(Raw).ToDictionary();

    /// <summary>
    /// One list covers all three archives, so an install is complete only when every zip has been
    /// unpacked. Encoding.UTF8 puts a byte order mark in front of the list, which File.ReadAllText
    /// drops again when texts are compared.
    /// </summary>
    void Pack()
    {
        File.WriteAllText(Path.Combine(Packaged, "mainapp.txt"), ServedPackages.ListText(PackagedMainApp), Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(Packaged, "lua.zip"), ServedPackages.Zip(Lua));
        File.WriteAllBytes(Path.Combine(Packaged, "mainapp.zip"), ServedPackages.Zip(bundles));
        File.WriteAllBytes(Path.Combine(Packaged, "mainappraw.zip"), ServedPackages.Zip(Raw));
    }

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "PackageInstallChild.dll");

    /// <summary>Runs the child until it parks at <paramref name="park"/>, then kills it.</summary>
    void RunAndKill(int resVersion, string flow, string park)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child reads these by position, so the order here must match what it expects.
        foreach (var a in new[] { ChildDll, P, Packaged, resVersion.ToString(), flow, Served.BaseUrl, park }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("child did not start");
        string? line = null;
        // ReadLine has no timeout of its own. Running it on a separate thread lets Join limit the
        // wait to 90 seconds, and a background thread cannot keep the test process alive.
        var reader = new Thread(() => line = child.StandardOutput.ReadLine()) { IsBackground = true };
        reader.Start();
        bool spoke = reader.Join(TimeSpan.FromSeconds(90));
        // Killed before the assertion throws, so a hung child does not outlive the failed test.
        if (!spoke) child.Kill(entireProcessTree: true);
        Assert.True(spoke, "the child never reached " + park);
        // The line is null when the child closed its output without a word. Whatever it was, the
        // child gets ten seconds to end so that its error output can go into the failure message.
        if (line != "parked")
        {
            child.WaitForExit(10_000);
            Assert.Fail("the child did not park at " + park + " but said: " + line + " " + child.StandardError.ReadToEnd());
        }
        child.Kill(entireProcessTree: true);
        // Kill returns before the process has gone. Without this wait the checks could run while
        // the child still holds or changes files.
        Assert.True(child.WaitForExit(10_000));
    }

    /// <summary>Every installed list names only files on disk with their digest.</summary>
    void AssertListsHold()
    {
        foreach (var name in PackageCheck.InstalledNames(P))
            Assert.Empty(PackageCheck.Problems(P, name));
    }

    /// <summary>
    /// Checks three things, since a consistent list alone could belong to an older version: the
    /// list agrees with the disk, its text is exactly the expected one including line order, and
    /// the bytes are the expected ones.
    /// </summary>
    void AssertComplete(string name, IReadOnlyDictionary<string, byte[]> files)
    {
        Assert.Empty(PackageCheck.Problems(P, name));
        Assert.Equal(ServedPackages.ListText(files), File.ReadAllText(Path.Combine(P, name + ".txt")));
        foreach (var (path, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
    }

    /// <summary>The next start as the launch runs it: packaged content, then the main app's update.</summary>
    Recorder NormalStart()
    {
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        RunUntil(() => r.Complete.Count == 1, "next start's packaged install");
        m.UpdateGame("mainapp", 0);
        // The update can end in three ways: nothing to do, a failure, or a second entry in
        // Complete, the first being the packaged install's. Waiting for all three turns a failure
        // into an assertion instead of a timeout.
        RunUntil(() => r.NoUpdate + r.Fail.Count > 0 || r.Complete.Count > 1, "next start's update");
        Assert.Empty(r.Fail);
        return r;
    }

    void InstallOlder()
    {
        // An older version is installed: its files, its list, and the preference naming it.
        var old = Files("mainapp", 40, seed: 9, size: 1024);
        // Fewer and smaller files than the packaged 120, so the install that follows has to add
        // files as well as replace them.
        Install("mainapp", old);
        Preferences.SetInt("MiniVersion", 1);
        // The child is another process and sees the preference only once it has been saved.
        Preferences.Save();
    }

    [Theory]
    [InlineData("extract:1")]
    [InlineData("extract:60")]
    [InlineData("move:1")]
    [InlineData("move:70")]
    public void A_packaged_install_killed_inside_extraction_or_the_move_leaves_true_lists_and_the_next_start_installs_everything(string park)
    {
        Pack();
        InstallOlder();
        Served.Publish("mainapp", Version, PackagedMainApp);

        RunAndKill(2, "init", park);
        AssertListsHold();
        Preferences.Reload(); // what the killed start left on disk
        // The version may be recorded only after the install is finished. Had it become 2 already,
        // the next InitGame would take the package as installed and leave it half done.
        Assert.Equal(1, Preferences.GetInt("MiniVersion"));

        AppConst.config.resVersion = 2;
        NormalStart();
        AssertComplete("mainapp", PackagedMainApp);
        Assert.Equal(2, Preferences.GetInt("MiniVersion"));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));
        Assert.Empty(PackageCheck.Leftovers(P));
    }

    [Theory]
    [InlineData("move:1")]
    [InlineData("move:12")]
    public void A_main_app_update_killed_inside_the_move_leaves_a_true_list_and_the_next_start_completes_it(string park)
    {
        Pack();
        Install("mainapp", PackagedMainApp);
        // Equal to the resVersion of both the child and the next start, so the packaged install
        // counts as done and the update does the work.
        Preferences.SetInt("MiniVersion", 2);
        Preferences.Save();
        var newer = PackagedMainApp.ToDictionary();
        // Changes 25 of the 123 files, so both parks stop among the moves with others still to
        // come. ToList collects the keys first, so the loop does not write to the dictionary it is
        // enumerating.
        foreach (var key in newer.Keys.Where(k => k.StartsWith("mainapp/")).Take(25).ToList()) newer[key] = Encoding.UTF8.GetBytes("new " + key);
        Served.Publish("mainapp", Version, newer);

        RunAndKill(2, "update:mainapp", park);
        AssertListsHold();

        AppConst.config.resVersion = 2;
        NormalStart();
        AssertComplete("mainapp", newer);
        Assert.Empty(PackageCheck.Leftovers(P));
    }

    [Theory]
    [InlineData("extract:3")]
    [InlineData("move:1")]
    [InlineData("move:40")]
    public void A_whole_package_download_killed_inside_extraction_or_the_move_leaves_a_true_list_and_opening_the_app_completes_it(string park)
    {
        Pack();
        Install("mainapp", PackagedMainApp);
        Preferences.SetInt("MiniVersion", 2);
        Preferences.Save();
        // Published unchanged, so the main app has nothing to update and the sub app is the only
        // package in flux.
        Served.Publish("mainapp", Version, PackagedMainApp);
        Install("game", Files("game", 60, seed: 4, size: 512));
        var fresh = Files("game", 60, seed: 5, size: 4096);
        Served.Publish("game", Version, fresh);

        RunAndKill(2, "download:game", park);
        AssertListsHold();

        AppConst.config.resVersion = 2;
        var r = NormalStart();
        AssertComplete("mainapp", PackagedMainApp);
        // Opening the sub app brings it up to date first, as the home does.
        var m = AppUpdateAndDownloader.Instance;
        m.UpdateGame("game", Version);
        // NormalStart's recorder is still counting and may already hold one NoUpdate from the main
        // app, so only a second one can belong to the sub app.
        RunUntil(() => r.Complete.Contains("game") || r.NoUpdate > 1 || r.Fail.Count > 0, "the sub app's update");
        Assert.Empty(r.Fail);
        AssertComplete("game", fresh);
        Assert.Empty(PackageCheck.Leftovers(P));
    }
}
