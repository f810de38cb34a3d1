/*
 * Measures how soon an edited Lua file is running again under --watch, against a fresh start of
 * the player. Run copies the content folder to a temporary directory, times several fresh starts,
 * then keeps one watching player alive and rewrites Game.lua in each round. Lines runs the player
 * as a child process and collects its output, and WaitFor blocks until an expected text appears.
 * Each wait returns a position that the next one starts from, so a line printed in an earlier
 * round cannot satisfy a later wait.
 */
using System.Diagnostics;
using Vexa.Bench.Launch;

namespace Vexa.Bench.Watch;

/// <summary>
/// The author's loop: with `--app catch --watch` running headless, the time from writing a changed
/// Lua file to the changed line printed by the restarted sub app, against starting the player
/// afresh on the same sub app (process start to its first line), in the same run.
/// </summary>
public sealed class WatchBenchmark : IBenchmark
{
    const int Rounds = 5;

    public string Name => "watch";
    public string Description => "a saved Lua file running again under --watch, vs a fresh start of the player on the sub app";

    public void Run(BenchReport report)
    {
        // Edits and player data stay inside this directory, so the repository's own content is not
        // changed.
        var work = Directory.CreateTempSubdirectory("vexa-bench-watch-").FullName;
        try
        {
            var repo = BenchPaths.RepoRoot();
            var player = Path.Combine(repo, "src", "Hub.Desktop", "bin", "Release", "net10.0", "vexa-hub.dll");
            if (!File.Exists(player)) throw new FileNotFoundException("build the player first (./vexa build)", player);
            var content = Path.Combine(work, "content");
            Copy(Path.Combine(repo, "content"), content);
            var args = new List<string> { "--headless", "--app", "catch", "--content", content, "--data-dir", Path.Combine(work, "data") };

            var fresh = new List<double>();
            // One extra round runs and is dropped, leaving five figures for the median. Each
            // player is disposed before the next starts.
            for (int r = 0; r < Rounds + 1; r++)
            {
                using var p = new Lines(player, args);
                var clock = Stopwatch.StartNew();
                p.WaitFor("catch: playing", 0);
                if (r > 0) fresh.Add(clock.Elapsed.TotalMilliseconds); // the first warms the file cache
            }

            var game = Path.Combine(content, "catch", "lua", "Catch", "Game.lua");
            var original = File.ReadAllText(game);
            var watched = new List<double>();
            using (var p = new Lines(player, [.. args, "--watch"]))
            {
                int from = p.WaitFor("catch: playing", 0);
                for (int r = 0; r < Rounds + 1; r++)
                {
                    var mark = $"catch: start, edition {r}";
                    var clock = Stopwatch.StartNew();
                    // Each edition is made from the original text. Made from the previous one, it
                    // would no longer hold the line to replace and the new mark would never be
                    // printed.
                    File.WriteAllText(game, original.Replace("print(\"catch: start\")", $"print(\"{mark}\")", StringComparison.Ordinal));
                    from = p.WaitFor(mark, from);
                    if (r > 0) watched.Add(clock.Elapsed.TotalMilliseconds); // the first compiles the rebuild's code paths
                    // Waits, outside the timing, until the restarted sub app is playing, so the
                    // next write does not fall into a restart still under way.
                    from = p.WaitFor("catch: playing", from);
                }
            }
            double baseline = BenchReport.Median(fresh);
            report.Add("fresh start of the player, to the sub app's first line", baseline, "ms");
            report.Add("saved Lua file running again under --watch", BenchReport.Median(watched), "ms", baseline, "fresh start");
        }
        finally
        {
            // A file still in use must not turn finished measurements into a failure.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static void Copy(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the tree: catch/lua/Catch/Game.lua ends up at the same place
            // under the target. Creating a directory that exists does nothing.
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    // The player as a child process, its output lines as they come.
    sealed class Lines : IDisposable
    {
        readonly Process p;
        /// <summary>
        /// Filled by the output callbacks on other threads and read by WaitFor, so each access
        /// takes the lock on it.
        /// </summary>
        readonly List<string> lines = new();

        public Lines(string player, IEnumerable<string> args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(player);
            foreach (var a in args) psi.ArgumentList.Add(a);
            p = new Process { StartInfo = psi };
            // Data is null once at the end of a stream. Both streams are read, because a child
            // blocks when a redirected pipe fills up.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        /// <summary>The index of the first line from <paramref name="from"/> on that holds the text.</summary>
        public int WaitFor(string text, int from)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                lock (lines)
                    for (int i = from; i < lines.Count; i++)
                        if (lines[i].Contains(text, StringComparison.Ordinal)) return i + 1;
                if (p.HasExited) break;
                Thread.Sleep(2);
            }
            lock (lines) throw new InvalidOperationException($"the player never printed \"{text}\":\n" + string.Join('\n', lines));
        }

        public void Dispose()
        {
            // Kills the whole process tree. The player can exit between the check and the kill,
            // which is what the catch is for; the wait then gives it up to five seconds to end
            // before its files are deleted.
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
