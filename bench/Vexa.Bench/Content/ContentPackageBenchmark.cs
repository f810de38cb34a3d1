/*
 * Times the building, loading and verified extraction of content packages against the zip and
 * unzip programs. Run writes generated sources into a temporary directory, builds a package from
 * them, then installs and reads back the archives the build left there. Extraction makes an
 * archive of its own and puts it through the staged extraction and the check against a file list.
 * The order matters: loading needs the output of the build, and everything lies under the one
 * directory that Run deletes at the end. The Best overloads do the timing and Exec runs the
 * outside programs.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Vexa.ContentBuilder;
using VexaEngine;

namespace Vexa.Bench.Content;

/// <summary>
/// Builds a 50 MB package (Lua sources, asset bundles of text and incompressible data, raw files)
/// against zip archiving the same sources, and installs and loads it (extract the archives, open
/// every bundle, read every asset) against unzip extracting the same archives, in the same run.
/// Then the hub's own extraction of a 50 MB deflate archive (staged, every entry checked against
/// its CRC, every file against the file list, moved into place under a new list) against unzip
/// extracting the same archive (which checks the CRCs too).
/// </summary>
public sealed class ContentPackageBenchmark : IBenchmark
{
    /// <summary>
    /// Best adds two to this, so five rounds are timed after the warm-up.
    /// </summary>
    const int Rounds = 3;

    public string Name => "content";
    public string Description => "build and load a 50 MB package: content builder and bundles vs zip and unzip";

    public void Run(BenchReport report)
    {
        // The fresh GUID keeps overlapping runs apart and lets the clean-up remove the whole tree.
        var work = Path.Combine(Path.GetTempPath(), "vexa-bench-content-" + Guid.NewGuid().ToString("N"));
        var logSink = Log.Sink;
        Log.Sink = null;
        try
        {
            var content = Path.Combine(work, "content");
            long bytes = MakeSources(content);
            var outDir = Path.Combine(work, "out");
            var options = new BuildOptions { ContentDir = content, OutDir = outDir, Platforms = ["android"], Channels = ["production"] };

            double build = Best(() => ContentBuild.Run(options));
            double zip = Best(() =>
            {
                var z = Path.Combine(work, "baseline.zip");
                // zip updates an archive that already exists, so without the deletion later rounds
                // would time an update instead of a build. On the first round there is nothing to
                // delete, which File.Delete accepts.
                File.Delete(z);
                Exec("zip", work, "-q", "-r", "-X", z, "content/mainapp");
            });
            report.Add($"build {bytes / 1e6:0} MB package", build, "ms", zip, "zip -r");

            // The path repeats the platform and channel given in the options, so they have to
            // change together.
            var root = Path.Combine(outDir, "server", "android", "production", "1");
            var archives = new[] { "mainapplua.zip", "mainapp.zip", "mainappraw.zip" }.Select(a => Path.Combine(root, a)).ToArray();
            // This overload of Best has no set-up step, so clearing the target directory counts in
            // the time, for Install and for unzip alike.
            double load = Best(() => Install(archives, Path.Combine(work, "data")));
            double unzip = Best(() =>
            {
                var dest = Path.Combine(work, "unzipped");
                if (Directory.Exists(dest)) Directory.Delete(dest, true);
                Directory.CreateDirectory(dest);
                foreach (var a in archives) Exec("unzip", work, "-q", "-o", a, "-d", dest);
            });
            report.Add($"install and load {bytes / 1e6:0} MB package", load, "ms", unzip, "unzip");

            Extraction(report, work);
        }
        finally
        {
            Log.Sink = logSink;
            // Bundles are unloaded before their files are deleted. An IOException from the
            // deletion, which includes a directory that was never created, is swallowed so that it
            // can't replace an exception already on its way out.
            AssetBundle.UnloadAllAssetBundles(true);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The hub's extraction with verification against unzip, on one 50 MB deflate archive.</summary>
    static void Extraction(BenchReport report, string work)
    {
        var files = Path.Combine(work, "archive-src");
        var listLines = new List<string>();
        var rng = new Random(7);
        long content = 0;
        // 270 files of 250,000 bytes make 67.5 MB: 180 of noise (45 MB) and 90 of text (22.5 MB).
        // The noise alone keeps the archive above 45 MB.
        for (int i = 0; i < 270; i++)
        {
            // Two parts noise (stays its size when deflated) to one part text (deflates well).
            var rel = $"big/d{i % 12}/f{i}.bin";
            var bytes = i % 3 == 2 ? TextBytes(rng, 250_000) : NoiseBytes(rng, 250_000);
            var p = Path.Combine(files, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, bytes);
            // Each line is the path, a bar and the MD5 in lower-case hex; file 17, for instance,
            // is listed as big/d5/f17.bin. Zipping the folder big from inside its parent gives the
            // entries these same paths, which the check against the list needs.
            listLines.Add(rel + "|" + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
            content += bytes.Length;
        }
        var archive = Path.Combine(work, "big.zip");
        Exec("zip", files, "-q", "-r", "-X", archive, "big");
        long size = new FileInfo(archive).Length;

        var data = Path.Combine(work, "extract-data");
        // Emptying the directory stays outside the clock, while creating and disposing the staging
        // object fall inside it. A failed extraction, a failed install or a single file left out
        // throws, so incomplete work never yields a figure.
        double ours = Best(() => Reset(data), () =>
        {
            using var staging = new Hub.Packages.PackageStaging(data, "big");
            if (!staging.Extract(archive, data)) throw new InvalidOperationException("extraction failed: " + staging.Failure);
            var outcome = staging.Install(Path.Combine(data, "big.txt"), listLines);
            if (!outcome.Installed || outcome.LeftOut.Count > 0) throw new InvalidOperationException("verification failed: " + outcome.Problem);
        });
        var dest = Path.Combine(work, "extract-unzip");
        double unzip = Best(() => Reset(dest), () => Exec("unzip", work, "-q", "-o", archive, "-d", dest));
        report.Add($"extract and verify {size / 1e6:0} MB deflate archive ({content / 1e6:0} MB)", ours, "ms", unzip, "unzip");
    }

    /// <summary>
    /// Leaves an existing, empty directory whether or not there was one before.
    /// </summary>
    static void Reset(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
    }

    static byte[] NoiseBytes(Random rng, int size) { var b = new byte[size]; rng.NextBytes(b); return b; }

    static byte[] TextBytes(Random rng, int size)
    {
        // Whole lines are added until the size is reached, then the text is cut to exactly that
        // many characters, which are ASCII and so as many bytes. A line has at most 37 characters,
        // so the 64 spare ones take the overshoot.
        var sb = new StringBuilder(size + 64);
        while (sb.Length < size) sb.Append("local value_").Append(rng.Next(1000)).Append(" = ").Append(rng.Next()).Append(" -- note\n");
        return Encoding.UTF8.GetBytes(sb.ToString(0, size));
    }

    // Extract as the hub does (staged and checked against each entry's CRC), then open every bundle and read every asset in it.
    static void Install(string[] archives, string data)
    {
        // Files left by an earlier round would otherwise be read again as part of this one.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        foreach (var a in archives)
            if (!ZipUtility.UnzipFile(a, data)) throw new InvalidOperationException(a + " did not extract");
        long read = 0;
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            // Takes a file as a bundle if it ends in .vexa3d or bears the name of its own
            // directory, as in assets/assets. The rest is extracted but not read.
            if (!file.EndsWith(".vexa3d", StringComparison.Ordinal) && Path.GetFileName(Path.GetDirectoryName(file)) != Path.GetFileName(file)) continue;
            var b = AssetBundle.LoadFromFile(file) ?? throw new InvalidOperationException($"{file} did not load");
            // An asset of any other kind counts as 1, so the sum shows that something was read and
            // is no exact byte count.
            foreach (var n in b.GetAllAssetNames())
                read += b.LoadAsset(n) switch { TextAsset t => t.Bytes.Length, EncodedAsset e => e.Bytes.Length, _ => 1 };
            b.Unload(true);
        }
        if (read == 0) throw new InvalidOperationException("nothing was read");
    }

    static long MakeSources(string content)
    {
        // Text and Noise draw from this one seeded generator, so the order of the Put calls
        // decides what each file contains.
        var rng = new Random(42);
        long total = 0;
        void Put(string rel, byte[] b)
        {
            var p = Path.Combine(content, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, b);
            total += b.Length;
        }
        byte[] Text(int size)
        {
            var sb = new StringBuilder(size + 64);
            while (sb.Length < size) sb.Append("local value_").Append(rng.Next(1000)).Append(" = ").Append(rng.Next()).Append(" -- note\n");
            return Encoding.UTF8.GetBytes(sb.ToString(0, size));
        }
        byte[] Noise(int size) { var b = new byte[size]; rng.NextBytes(b); return b; }

        // The directory has to exist before the file can be written. The configuration lies
        // outside mainapp, so it is neither in the zip baseline nor in the total.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(content).FullName, "config.json"), "{ \"wrapVersion\": 1, \"resVersion\": 1 }");
        // The sizes add up to 50 MB: 200 scripts of 5,000 bytes (1 MB), 80 bundle files of 500,000
        // (40 MB) and 90 raw files of 100,000 (9 MB).
        for (int d = 0; d < 10; d++)
            for (int f = 0; f < 20; f++) Put($"mainapp/lua/Dir{d}/File{f}.lua", Text(5_000));
        for (int b = 0; b < 10; b++)
        {
            for (int i = 0; i < 4; i++) Put($"mainapp/assets/bundle{b}/text{i}.txt", Text(500_000));
            for (int i = 0; i < 4; i++) Put($"mainapp/assets/bundle{b}/image{i}.png", Noise(500_000));
        }
        for (int i = 0; i < 90; i++) Put($"mainapp/raw/r{i % 9}/file{i}.bin", i % 2 == 0 ? Noise(100_000) : Text(100_000));
        return total;
    }

    /// <summary>
    /// Arguments go in one by one through ArgumentList, so paths with spaces need no quoting. A
    /// non-zero exit code throws with the program's error text, which keeps a failed command from
    /// passing as a fast round.
    /// </summary>
    static void Exec(string program, string cwd, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err}");
    }

    /// <summary>Warm-up, then the best of a few rounds, in milliseconds.</summary>
    static double Best(Action round) => Best(() => { }, round, warmUp: 1);

    /// <summary>Warm-up past tiered compilation, then the best of a few rounds, each after an untimed set-up.</summary>
    static double Best(Action setUp, Action round, int warmUp = 3)
    {
        // The set-up runs before warm-up rounds too, because a round may rely on the state it
        // leaves.
        for (int i = 0; i < warmUp; i++) { setUp(); round(); }
        double best = double.MaxValue;
        for (int i = 0; i < Rounds + 2; i++)
        {
            setUp();
            var sw = Stopwatch.StartNew();
            round();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
