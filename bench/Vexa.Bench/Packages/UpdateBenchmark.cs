/*
 * Generates two packages in a temporary tree, serves them on loopback and times the package
 * manager against command-line tools doing comparable work. Run builds the tree, points the global
 * services at the server, passes each case to Best and restores the global state at the end.
 * Update and WholeDownload start a flow on the shared AppUpdateAndDownloader, then Pump steps a
 * headless host until a callback sets a flag. CurlFiles and CurlUnzip supply the baselines through
 * child processes. Because the settings, paths and callbacks are static, cases have to run one
 * after another.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Hub.Packages;
using Vexa.ContentServer;
using VexaEngine;

namespace Vexa.Bench.Packages;

/// <summary>
/// A file update of 1,000 changed small files and a whole-package download of a 50 MB archive from
/// the loopback server, through the package manager on a headless host stepped as fast as it goes,
/// against curl fetching the same files and unzip extracting the same archive, in the same run.
/// </summary>
public sealed class UpdateBenchmark : IBenchmark
{
    const int FileCount = 1000;
    /// <summary>
    /// Has to stay a whole number of MiB: the archive is written in 1 MiB parts, and WholeDownload
    /// expects exactly 52428800 / 1048576 = 50 of them.
    /// </summary>
    const int ArchiveBytes = 50 * 1024 * 1024;
    /// <summary>
    /// Used for the served path, the configured wrapVersion and the version each flow asks for, so
    /// the three agree.
    /// </summary>
    const int Version = 1;
    /// <summary>
    /// Measured rounds only; Best runs one more beforehand, so a case executes four times.
    /// </summary>
    const int Rounds = 3;

    public string Name => "update";
    public string Description => "package update of 1,000 small files and a 50 MB whole-package download vs curl and unzip";

    public void Run(BenchReport report)
    {
        var work = Path.Combine(Path.GetTempPath(), "vexa-bench-update-" + Guid.NewGuid().ToString("N"));
        var tree = Path.Combine(work, "tree");
        // The trailing slash matters because URLs are formed by plain concatenation, as in root +
        // "big.zip".
        var root = "ios/test/" + Version + "/";
        // The flows log every file; keep the table readable.
        var sink = Log.Sink;
        Log.Sink = null;
        using var quiet = Log.Capture();
        // Kept in a static field so that LastLog can quote recent messages when a flow fails, even
        // though the sink is off.
        capture = quiet;
        try
        {
            var small = MakeSmallPackage(tree, root);
            var big = MakeBigPackage(tree, root);
            using var server = new LoopbackContentServer(tree).Start();
            Setup(server.BaseUrl);

            // Paced: one frame every 1/60 s, as the windowed player runs (the hub asks for 60 frames per
            // second); the work that waits for a frame waits as long as it does there.
            double whole = Best(() => WholeDownload(work, big, paced: true));
            double wholeFast = Best(() => WholeDownload(work, big, paced: false));
            double curlUnzip = Best(() => CurlUnzip(work, server.BaseUrl + root + "big.zip"));
            report.Add("whole-package download of a 50 MB archive, frames at 60 per second", whole, "ms", curlUnzip, "curl + unzip");
            report.Add("whole-package download of a 50 MB archive, frames as fast as they go", wholeFast, "ms", curlUnzip, "curl + unzip");
            double update = Best(() => Update(work, small, paced: true));
            double updateFast = Best(() => Update(work, small, paced: false));
            double curlFiles = Best(() => CurlFiles(work, server.BaseUrl + root, small));
            report.Add($"update of {FileCount:N0} changed small files, frames at 60 per second", update, "ms", curlFiles, "curl, 10 at a time");
            report.Add($"update of {FileCount:N0} changed small files, frames as fast as they go", updateFast, "ms", curlFiles, "curl, 10 at a time");

        }
        finally
        {
            // These settings are process-wide, so they are put back even when a case throws;
            // otherwise later benchmarks would inherit them.
            Log.Sink = sink;
            AppConst.Reset();
            AppPaths.ResetOverrides();
            PackageServices.Reset();
            ContentServers.Reset();
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Resets first, then sets what the flows read: update mode, the version and the loopback
    /// server as the only global URL. The hooks get fixed answers or do nothing.
    /// </summary>
    static void Setup(string baseUrl)
    {
        AppConst.Reset();
        AppConst.UpdateMode = true;
        AppConst.DebugMode = true;
        AppConst.config.wrapVersion = Version;
        ContentServers.GlobalUrls = [baseUrl];
        PackageServices.IsInChina = () => false;
        PackageServices.GetMainAppUrls = () => "";
        PackageServices.Toast = _ => { };
        PackageServices.SendEvent = (_, _) => { };
    }

    /// <summary>
    /// The fixed seed gives the same sizes and bytes in every run, which keeps runs comparable. The
    /// returned map serves twice: Update checks the installed bytes against it, and CurlFiles takes
    /// its paths from it.
    /// </summary>
    static Dictionary<string, byte[]> MakeSmallPackage(string tree, string root)
    {
        var random = new Random(99);
        var files = new Dictionary<string, byte[]>();
        for (int i = 0; i < FileCount; i++)
        {
            // The upper bound is exclusive, so sizes run from 500 to 3999 bytes. File 123 lands in
            // mainapp/d3/f123.bin.
            var bytes = new byte[random.Next(500, 4000)];
            random.NextBytes(bytes);
            files[$"mainapp/d{i % 10}/f{i}.bin"] = bytes;
        }
        foreach (var (path, bytes) in files) Write(Path.Combine(tree, root, path), bytes);
        Write(Path.Combine(tree, root, "mainapp.txt"), Encoding.UTF8.GetBytes(List(files)));
        Write(Path.Combine(tree, root, "mainapp.zip.txt"), "absent|0"u8.ToArray());
        return files;
    }

    /// <summary>A sub app whose archive holds 50 MB of incompressible files, with its zip meta file and list.</summary>
    static string MakeBigPackage(string tree, string root)
    {
        var zipPath = Path.Combine(tree, root, "big.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(zipPath)!);
        var random = new Random(7);
        var chunk = new byte[1024 * 1024];
        // The package's file list names every file with its digest: installs check what they extract against it.
        var list = new StringBuilder();
        // The archive has to be disposed before it is hashed below, since its central directory is
        // only written then.
        using (var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            zip.CreateEntry("big/");
            for (int i = 0; i < ArchiveBytes / chunk.Length; i++)
            {
                random.NextBytes(chunk);
                // Create mode allows one open entry at a time; this stream closes at the end of
                // each iteration, before the next entry is created. Storing without compression
                // keeps the archive at about the size of its contents.
                using var s = zip.CreateEntry($"big/part{i:D2}.bin", CompressionLevel.NoCompression).Open();
                s.Write(chunk);
                // The digest is taken now because the next iteration overwrites the same buffer.
                list.Append($"big/part{i:D2}.bin|").Append(Convert.ToHexStringLower(MD5.HashData(chunk))).Append('\n');
            }
        }
        // A whole package is its scripts' archive, then its bundles' (the raw files' is optional).
        var luaPath = Path.Combine(tree, root, "biglua.zip");
        var script = Encoding.UTF8.GetBytes("-- big\nreturn {}\n");
        using (var zip = ZipFile.Open(luaPath, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("big/lua/Main.lua").Open()) s.Write(script);
        list.Append("big/lua/Main.lua|").Append(Convert.ToHexStringLower(MD5.HashData(script))).Append('\n');
        foreach (var archive in new[] { zipPath, luaPath })
            Write(archive + ".txt", Encoding.ASCII.GetBytes(Md5File(archive) + "|" + new FileInfo(archive).Length));
        // Written last, once the entries of both archives have been added to the list.
        Write(Path.Combine(tree, root, "big.txt"), Encoding.ASCII.GetBytes(list.ToString()));
        return zipPath;
    }

    static LogCapture? capture;

    /// <summary>The last lines the flows logged: what a failed case says about itself.</summary>
    static string LastLog() => capture is null ? "" : string.Join("\n", capture.Entries.TakeLast(8).Select(e => e.Message));

    /// <summary>
    /// Times one update into an empty data directory. Preparation and the byte-for-byte check of
    /// the result stay outside the clock.
    /// </summary>
    static TimeSpan Update(string work, Dictionary<string, byte[]> files, bool paced)
    {
        var data = Fresh(Path.Combine(work, "data-update"));
        AppPaths.PersistentData = data;
        SQLite.ResetInstance();
        using var host = new HeadlessHost();
        var m = AppUpdateAndDownloader.Instance;
        // The flags are locals of this call, so the callbacks must be assigned again each round
        // before the flow starts; old ones would set the flags of a finished round.
        bool done = false, failed = false;
        m.OnComplete = _ => done = true;
        m.OnFail = _ => failed = true;
        // With an empty data directory there must be something to fetch, so an answer of "no
        // update" counts as a failure instead of a very fast round.
        m.OnNoUpdate = () => failed = true;
        var clock = Stopwatch.StartNew();
        m.UpdateGame(AppUpdateAndDownloader.MAINAPP, Version);
        Pump(host, () => done || failed, paced);
        clock.Stop();
        SQLite.ResetInstance();
        if (!done) throw new InvalidOperationException("the update failed:\n" + LastLog());
        foreach (var (path, bytes) in files)
            if (!File.ReadAllBytes(Path.Combine(data, path)).AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException(path + " is wrong");
        return clock.Elapsed;
    }

    /// <summary>
    /// Same pattern as Update, for the sub app "big"; the failure reason is kept for the exception
    /// text.
    /// </summary>
    static TimeSpan WholeDownload(string work, string served, bool paced)
    {
        var data = Fresh(Path.Combine(work, "data-whole"));
        AppPaths.PersistentData = data;
        SQLite.ResetInstance();
        using var host = new HeadlessHost();
        var m = AppUpdateAndDownloader.Instance;
        bool done = false, failed = false;
        m.OnComplete = _ => done = true;
        object? reason = null;
        m.OnFail = r => { failed = true; reason = r; };
        var clock = Stopwatch.StartNew();
        m.DownloadSonApp("big", Version);
        Pump(host, () => done || failed, paced);
        clock.Stop();
        SQLite.ResetInstance();
        if (!done) throw new InvalidOperationException($"the download failed ({reason}) after {clock.Elapsed.TotalSeconds:0.0} s:\n{LastLog()}");
        // GetFiles does not descend into subdirectories, so big/lua/Main.lua is left out and the
        // 50 parts alone are counted.
        if (Directory.GetFiles(Path.Combine(data, "big")).Length != ArchiveBytes / (1024 * 1024)) throw new InvalidOperationException("the archive was not extracted whole");
        return clock.Elapsed;
    }

    /// <summary>
    /// Frames until the flow finishes: paced, one every 1/60 s of real time (a frame that runs late starts
    /// the next at once); otherwise as fast as the host runs them, yielding when there is nothing to hand over.
    /// </summary>
    static void Pump(HeadlessHost host, Func<bool> finished, bool paced)
    {
        // One clock serves both the two-minute timeout and the frame schedule.
        var limit = Stopwatch.StartNew();
        double next = 0;
        while (!finished())
        {
            if (limit.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("benchmark case did not finish");
            // The step is 1/60 s in both modes; pacing changes only how much real time passes
            // between steps.
            host.Step(1f / 60f);
            if (paced)
            {
                next += 1000.0 / 60;
                // If the first frame ends at 5 ms, next is 16.7 and the thread sleeps 11.7 ms. If
                // a frame ends at 40 ms when 33.3 was due, next moves to 40, so lost time is
                // dropped and not made up by a burst of frames.
                double wait = next - limit.Elapsed.TotalMilliseconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                else next = limit.Elapsed.TotalMilliseconds;
            }
            else if (MainThread.Pending == 0) Thread.Yield();
        }
    }

    /// <summary>
    /// Fetches all the files with a single curl process, so process start is paid once. The config
    /// pairs each url line with its output line, and is written and closed before the clock starts.
    /// </summary>
    static TimeSpan CurlFiles(string work, string rootUrl, Dictionary<string, byte[]> files)
    {
        var output = Fresh(Path.Combine(work, "curl-files"));
        var config = Path.Combine(work, "curl.conf");
        using (var w = new StreamWriter(config))
            foreach (var path in files.Keys)
            {
                w.WriteLine($"url = \"{rootUrl}{path}\"");
                w.WriteLine($"output = \"{Path.Combine(output, path)}\"");
            }
        var clock = Stopwatch.StartNew();
        Run("curl", "--silent", "--show-error", "--fail", "--create-dirs", "--parallel", "--parallel-max", "10", "--config", config);
        clock.Stop();
        return clock.Elapsed;
    }

    /// <summary>
    /// Downloads, then extracts, strictly one after the other; deleting the archive is part of the
    /// measured time.
    /// </summary>
    static TimeSpan CurlUnzip(string work, string url)
    {
        var output = Fresh(Path.Combine(work, "curl-unzip"));
        var archive = Path.Combine(output, "big.zip");
        var clock = Stopwatch.StartNew();
        Run("curl", "--silent", "--show-error", "--fail", "-o", archive, url);
        Run("unzip", "-q", "-o", archive, "-d", output);
        File.Delete(archive);
        clock.Stop();
        return clock.Elapsed;
    }

    /// <summary>
    /// Runs a tool to its end and throws with its error output on a non-zero exit code. The --fail
    /// option passed to curl makes HTTP errors arrive here that way.
    /// </summary>
    static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        // Read to the end before waiting: a child that fills the error pipe would otherwise block,
        // and the wait would not return.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} exited with {p.ExitCode}: {errors}");
    }

    /// <summary>
    /// Discards the first call as a warm-up, then returns the smallest of the measured rounds in
    /// milliseconds, the one least disturbed by other work on the machine.
    /// </summary>
    static double Best(Func<TimeSpan> round)
    {
        round();
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++) best = Math.Min(best, round().TotalMilliseconds);
        return best;
    }

    /// <summary>
    /// Empties the directory so that results of an earlier round cannot be reused or pass a check.
    /// </summary>
    static string Fresh(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// One line per file, the path, a bar and the lowercase MD5 in hex, the same format
    /// MakeBigPackage builds for its own list.
    /// </summary>
    static string List(Dictionary<string, byte[]> files)
    {
        var sb = new StringBuilder();
        foreach (var (path, bytes) in files) sb.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Hashes from a stream, so the 50 MB archive is not loaded into memory as a whole.
    /// </summary>
    static string Md5File(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(s));
    }
}
