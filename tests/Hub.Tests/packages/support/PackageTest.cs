/*
 * Gives the package tests a common setting and puts it back afterwards. The constructor points
 * process-wide settings and service hooks at temporary folders, a loopback server and fields of
 * the test, and Dispose resets them so that nothing leaks into the next test. A test typically
 * lays down files with Install, attaches a Recorder, starts an operation on the manager, steps
 * frames with RunUntil and compares the disk with AssertInstalled.
 */
using System.Text;
using Hub.Packages;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>
/// A headless host, a temporary data and packaged-assets folder, and a loopback content server
/// that the built-in server list points at. Native services answer from fields the test reads.
/// </summary>
public abstract class PackageTest : HostTest
{
    /// <summary>
    /// Also set as wrapVersion in the constructor, so the manager asks below "ios/test/3/", where
    /// the tests publish.
    /// </summary>
    protected const int Version = 3;
    protected readonly ServedPackages Served = new();
    protected readonly string Packaged;
    protected readonly List<(string Name, Dictionary<string, string> Data)> Events = new();
    protected readonly List<string> Toasts = new();
    /// <summary>
    /// The hook reads this field at the time of the call, so a test can set it after construction.
    /// While it is empty, the built-in list applies.
    /// </summary>
    protected string NativeUrls = "";

    protected string P => Data.Dir;

    protected PackageTest()
    {
        Packaged = Path.Combine(Path.GetTempPath(), "vexa-pkg-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Packaged);
        AppPaths.PackagedAssets = Packaged;
        // Reset comes first, as it would otherwise undo the mode and version set next.
        AppConst.Reset();
        AppConst.UpdateMode = true;
        AppConst.config.wrapVersion = Version;
        ContentServers.GlobalUrls = [Served.BaseUrl];
        PackageServices.IsInChina = () => false;
        PackageServices.GetMainAppUrls = () => NativeUrls;
        PackageServices.Toast = t => Toasts.Add(t);
        PackageServices.SendEvent = (n, d) => Events.Add((n, d));
        // Short limits let tests of stalled requests finish quickly; Dispose must restore each of
        // these three.
        AppUpdateAndDownloader.CheckTimeoutSeconds = 2f;
        AppUpdateAndDownloader.RequestTimeout = TimeSpan.FromSeconds(3);
        StallWatch.Limit = TimeSpan.FromSeconds(1);
    }

    public override void Dispose()
    {
        // The base class goes first, so its teardown still runs with the server up and the test's
        // settings in place.
        base.Dispose();
        Served.Dispose();
        AppConst.Reset();
        ContentServers.Reset();
        PackageServices.Reset();
        AppUpdateAndDownloader.CheckTimeoutSeconds = 5f;
        AppUpdateAndDownloader.RequestTimeout = TimeSpan.FromSeconds(30);
        StallWatch.Limit = TimeSpan.FromSeconds(30);
        try { Directory.Delete(Packaged, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames while loopback I/O and workers finish, until the condition holds (bounded).</summary>
    protected void RunUntil(Func<bool> condition, string what)
    {
        // A wait that runs out becomes a failed assertion carrying the description of what was
        // awaited.
        try { RunUntilDone(condition, what); }
        catch (TimeoutException e) { Assert.Fail(e.Message); }
    }

    protected static Dictionary<string, byte[]> Files(string app, int count, int seed = 1, int size = 64)
    {
        var files = new Dictionary<string, byte[]>();
        // The fixed seed makes contents repeatable: the same arguments give the same bytes, while
        // another seed gives the same paths with other bytes. Files("game", 2) yields
        // game/f000.bin and game/f001.bin.
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            rnd.NextBytes(bytes);
            files[app + "/f" + i.ToString("D3") + ".bin"] = bytes;
        }
        return files;
    }

    /// <summary>Writes the files into the data folder with their file list, as an installed package.</summary>
    protected void Install(string app, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files)
        {
            var f = Path.Combine(P, path);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllBytes(f, bytes);
        }
        // Written even when there are no files, which leaves a package that is listed as installed
        // but empty.
        File.WriteAllText(Path.Combine(P, app + ".txt"), ServedPackages.ListText(files), Encoding.UTF8);
    }

    /// <summary>Every listed file is on disk with its listed content, and no pending copy or archive is left.</summary>
    protected void AssertInstalled(string app, IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files)
        {
            var f = Path.Combine(P, path);
            Assert.True(File.Exists(f), "missing " + path);
            Assert.Equal(bytes, File.ReadAllBytes(f));
            Assert.False(File.Exists(f + "_"), "pending copy left for " + path);
        }
        // Blank lines between entries are tolerated, but the order must match the dictionary's,
        // since the whole text is compared.
        Assert.Equal(ServedPackages.ListText(files), File.ReadAllText(Path.Combine(P, app + ".txt")).Replace("\n\n", "\n"));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));
    }

    /// <summary>The foreground manager with recording callbacks.</summary>
    protected Recorder Record(AppUpdateAndDownloader m)
    {
        // The callbacks are assigned, not added, so a new recorder cuts off the previous one and
        // starts counting from zero.
        var r = new Recorder();
        m.OnProgress = p => r.Progress.Add(p);
        m.OnComplete = n => r.Complete.Add(n);
        m.OnFail = n => r.Fail.Add(n);
        m.OnNoUpdate = () => r.NoUpdate++;
        return r;
    }

    protected sealed class Recorder
    {
        public readonly List<float> Progress = new();
        public readonly List<string> Complete = new();
        public readonly List<string> Fail = new();
        public int NoUpdate;
        /// <summary>
        /// Progress does not count as an end; one completion, failure or "no update" does.
        /// </summary>
        public bool Ended => Complete.Count + Fail.Count + NoUpdate > 0;
    }
}
