/*
 * Times one 50 MB loopback download to disk, by an engine web request with a file-writing handler
 * and by curl. Run keeps the served bytes in memory, and Best compares the target with them after
 * each measured round, outside that round's clock. Both sides write the same target path, so they
 * must run one after the other, each round replacing the last one's file. Engine has to drain the
 * main-thread queue itself while it waits; Curl only waits for its process.
 */
using System.Diagnostics;
using Vexa.ContentServer;
using VexaEngine;

namespace Vexa.Bench.Web;

/// <summary>
/// Streams one 50 MB file from the loopback server to disk through a response handler (256 KiB
/// chunks, delivered on the draining thread), against curl writing the same file, in the same run.
/// </summary>
public sealed class WebStreamBenchmark : IBenchmark
{
    const int Size = 50 * 1024 * 1024;
    const int Rounds = 3;

    public string Name => "content";
    public string Description => "stream a 50 MB file from the loopback server to disk: web request vs curl";

    public void Run(BenchReport report)
    {
        var work = Path.Combine(Path.GetTempPath(), "vexa-bench-stream-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tree = Path.Combine(work, "tree");
            Directory.CreateDirectory(tree);
            var data = new byte[Size];
            new Random(99).NextBytes(data);
            File.WriteAllBytes(Path.Combine(tree, "big.zip"), data);
            using var server = new LoopbackContentServer(tree).Start();
            var url = server.BaseUrl + "big.zip";
            var target = Path.Combine(work, "out.zip");

            double engine = Best(() => Engine(url, target), target, data);
            double curl = Best(() => Curl(url, target), target, data);
            report.Add("50 MB file streamed to disk", engine, "ms", curl, "curl");
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static double Best(Func<TimeSpan> round, string target, byte[] expected)
    {
        // The warm-up's time is thrown away and its file isn't compared, though a failed download
        // still throws.
        round();
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            best = Math.Min(best, round().TotalMilliseconds);
            if (!File.ReadAllBytes(target).AsSpan().SequenceEqual(expected))
                throw new InvalidOperationException(target + " does not match the served file");
        }
        return best;
    }

    static TimeSpan Engine(string url, string target)
    {
        var clock = Stopwatch.StartNew();
        // The clock is read after this block closes, so creating the file, receiving 262,144-byte
        // chunks and disposing the request all count.
        using (var request = WebRequest.Get(url, new FileWritingHandler(target, 256 * 1024)).Send())
        {
            while (!request.IsDone)
            {
                // Chunks are delivered on the draining thread, so without this call the handler
                // would receive none.
                MainThread.Drain();
                if (MainThread.Pending == 0) Thread.Yield();
            }
            if (request.IsError) throw new InvalidOperationException($"{url}: {request.ErrorText}");
        }
        return clock.Elapsed;
    }

    static TimeSpan Curl(string url, string target)
    {
        var start = new ProcessStartInfo("curl") { RedirectStandardError = true };
        // ArgumentList passes each entry as one argument, so a target path with spaces needs no
        // quoting.
        foreach (var a in new[] { "--silent", "--show-error", "--fail", "--output", target, url }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"curl exited with {process.ExitCode}: {errors}");
        return clock.Elapsed;
    }
}
