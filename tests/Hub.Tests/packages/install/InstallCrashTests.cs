using System.Diagnostics;
using System.Text;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>A start killed while it installs the packaged content; the next start must install it all again.</summary>
public sealed class InstallCrashTests : PackageTest
{
    static readonly Dictionary<string, byte[]> Lua = new() { ["lua/Comm/Main.lua"] = "function Main() end"u8.ToArray() };
    readonly Dictionary<string, byte[]> bundles = Files("mainapp", 200, size: 16 * 1024);
    static readonly Dictionary<string, byte[]> Raw = new() { ["mainappraw/a.ogg"] = [3, 1, 4] };

    void Pack()
    {
        File.WriteAllText(Path.Combine(Packaged, "mainapp.txt"), ServedPackages.ListText(Lua), Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(Packaged, "lua.zip"), ServedPackages.Zip(Lua));
        File.WriteAllBytes(Path.Combine(Packaged, "mainapp.zip"), ServedPackages.Zip(bundles));
        File.WriteAllBytes(Path.Combine(Packaged, "mainappraw.zip"), ServedPackages.Zip(Raw));
    }

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "PackageInstallChild.dll");

    Process StartChild(int resVersion)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ChildDll, P, Packaged, resVersion.ToString(), "park" }) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("child did not start");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_killed_midway_leaves_the_version_unmarked_and_the_next_start_installs_everything(bool upgrade)
    {
        Pack();
        if (upgrade)
        {
            // An older version is installed: its list is there and the preference names it.
            File.WriteAllText(Path.Combine(P, "mainapp.txt"), "old|list\n");
            Preferences.SetInt("MiniVersion", 1);
            Preferences.Save();
        }
        using (var child = StartChild(2))
        {
            string? line = null;
            var reader = new Thread(() => line = child.StandardOutput.ReadLine()) { IsBackground = true };
            reader.Start();
            bool spoke = reader.Join(TimeSpan.FromSeconds(60));
            if (!spoke) child.Kill(entireProcessTree: true);
            Assert.True(spoke, "child never reached the installation");
            if (line != "installing")
            {
                child.WaitForExit(10_000);
                Assert.Fail("child said: " + line + " " + child.StandardError.ReadToEnd());
            }
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(10_000));
        }

        Preferences.Reload(); // read what the killed start left on disk
        Assert.Equal(upgrade ? 1 : 0, Preferences.GetInt("MiniVersion"));
        Assert.NotEqual(ServedPackages.ListText(Lua), File.Exists(Path.Combine(P, "mainapp.txt")) ? File.ReadAllText(Path.Combine(P, "mainapp.txt")) : "");

        AppConst.config.resVersion = 2;
        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        m.InitGame();
        RunUntil(() => r.Complete.Count == 1, "next start's install");

        foreach (var (path, bytes) in Lua.Concat(bundles).Concat(Raw)) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
        Assert.Equal(ServedPackages.ListText(Lua), File.ReadAllText(Path.Combine(P, "mainapp.txt")));
        Assert.Equal(2, Preferences.GetInt("MiniVersion"));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));
    }
}
