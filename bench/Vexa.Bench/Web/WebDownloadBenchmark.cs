/*
 * Times 1,000 small loopback downloads made by engine web requests against one curl process, first
 * with ten in flight and then with one. Run writes a tree of random files, serves it, and hands
 * both sides the same urls and relative names, paired by index. Best repeats a round and keeps the
 * quickest time. A round empties its output folder before its clock starts and compares the
 * results with the tree after the clock stops, so neither cost is measured. A failed request, a
 * non-zero curl exit or a mismatched file throws and ends the run.
 */
using System.Diagnostics;
using Vexa.ContentServer;
using VexaEngine;

namespace Vexa.Bench.Web;

/// <summary>
/// Fetches 1,000 small files from the loopback server into a folder with engine web requests,
/// against one curl process fetching the same list from a config file, in the same run.
/// </summary>
public sealed class WebDownloadBenchmark : IBenchmark
{
    const int FileCount = 1000;
    const int Rounds = 3;

    public string Name => "content";
    public string Description => "download 1,000 small files from the loopback server: web requests vs curl";

    public void Run(BenchReport report)
    {
        var work = Path.Combine(Path.GetTempPath(), "vexa-bench-web-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tree = Path.Combine(work, "tree");
            var files = MakeFiles(tree);
            using var server = new LoopbackContentServer(tree).Start();
            // The names have no leading slash, so this joining counts on BaseUrl ending in one.
            var urls = files.Select(f => server.BaseUrl + f).ToArray();

            foreach (int parallel in new[] { 10, 1 })
            {
                double engine = Best(() => Engine(urls, files, Path.Combine(work, "engine"), parallel, tree));
                double curl = Best(() => Curl(urls, files, Path.Combine(work, "curl"), parallel, tree, work));
                server.ClearRequests();
                report.Add($"{FileCount:N0} small files, {parallel} at a time", engine, "ms", curl, "curl");
            }
        }
        finally
        {
            // The server is declared inside the try, so it is disposed before this runs. An
            // IOException is dropped so that it can't replace an exception already on its way out.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static string[] MakeFiles(string tree)
    {
        // The fixed seed repeats the same sizes and bytes, so runs stay comparable. Sizes go from
        // 500 to 3,999 bytes, as the upper bound of Next is exclusive.
        var random = new Random(1234);
        var names = new string[FileCount];
        for (int i = 0; i < FileCount; i++)
        {
            // Ten folders take 100 files each: i = 237 gives d7/f237.bin.
            names[i] = $"d{i % 10}/f{i}.bin";
            var file = Path.Combine(tree, names[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var bytes = new byte[random.Next(500, 4000)];
            random.NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
        }
        return names;
    }

    /// <summary>Warm-up, then the best of a few rounds, in milliseconds.</summary>
    static double Best(Func<TimeSpan> round)
    {
        round();
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++) best = Math.Min(best, round().TotalMilliseconds);
        return best;
    }

    /// <summary>At most <paramref name="parallel"/> requests in flight, results written as they arrive, the queue drained as a frame would.</summary>
    static TimeSpan Engine(string[] urls, string[] files, string output, int parallel, string tree)
    {
        Reset(output);
        var clock = Stopwatch.StartNew();
        var running = new List<(WebRequest Request, int Index)>();
        int next = 0, finished = 0;
        while (finished < urls.Length)
        {
            MainThread.Drain();
            // Goes backwards so that RemoveAt(i) doesn't shift entries still to be visited.
            for (int i = running.Count - 1; i >= 0; i--)
            {
                var (request, index) = running[i];
                if (!request.IsDone) continue;
                if (request.IsError) throw new InvalidOperationException($"{request.Url}: {request.ErrorText}");
                var file = Path.Combine(output, files[index]);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, request.Data);
                request.Dispose();
                running.RemoveAt(i);
                finished++;
            }
            // Refills after the finished requests have left the list, so their slots are reused in
            // the same pass and the count stays within parallel.
            while (running.Count < parallel && next < urls.Length)
            {
                running.Add((WebRequest.Get(urls[next]).Send(), next));
                next++;
            }
            if (MainThread.Pending == 0) Thread.Yield();
        }
        clock.Stop();
        Verify(output, files, tree);
        return clock.Elapsed;
    }

    static TimeSpan Curl(string[] urls, string[] files, string output, int parallel, string tree, string work)
    {
        Reset(output);
        var config = Path.Combine(work, "curl.conf");
        using (var w = new StreamWriter(config))
        {
            for (int i = 0; i < urls.Length; i++)
            {
                w.WriteLine($"url = \"{urls[i]}\"");
                w.WriteLine($"output = \"{Path.Combine(output, files[i])}\"");
            }
        }
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true };
        // --fail turns an HTTP error into a non-zero exit code, and --create-dirs makes the d0 to
        // d9 folders, since Reset creates only the output folder itself.
        foreach (var a in new[] { "--silent", "--show-error", "--fail", "--create-dirs", "--config", config }) start.ArgumentList.Add(a);
        if (parallel > 1)
            foreach (var a in new[] { "--parallel", "--parallel-max", parallel.ToString() }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        // Read to the end before waiting: curl could block on a full error pipe while this side
        // waited for its exit.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl exited with {process.ExitCode}: {errors}");
        Verify(output, files, tree);
        return clock.Elapsed;
    }

    static void Reset(string folder)
    {
        // Without the delete, files left by the round before could satisfy Verify.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
    }

    /// <summary>A round only counts when every file arrived whole.</summary>
    static void Verify(string output, string[] files, string tree)
    {
        foreach (var f in files)
        {
            var got = Path.Combine(output, f);
            if (!File.Exists(got) || !File.ReadAllBytes(got).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(tree, f))))
                throw new InvalidOperationException($"{got} does not match the served file");
        }
    }
}
