/*
 * Runs two campaigns on the real player: pairs starts two on one data folder and checks that one
 * wins cleanly, and cycles opens and leaves the puzzle repeatedly and checks that memory stays
 * level. Pairs judges each run by exit codes, output, the analytics log and the files on disk.
 * Cycles appends a Lua driver to a copy of the content, builds and serves that copy, and reads one
 * size per cycle from the player's output, which CycleFigures turns into a verdict. Both return 0
 * only when their checks pass, and both hand their figures to Report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vexa.Fuzz;

public static partial class Campaigns
{
    /// <summary>
    /// vexa-fuzz pairs --runs N: two players started together on one data folder, N times (every other
    /// time on a fresh folder). Exactly one must run to Main and the other quit saying who holds the
    /// folder; the one that runs must report its launch rightly, once, and leave its packages complete.
    /// </summary>
    public static int Pairs(Options o)
    {
        int runs = o.Int("--runs", 10);
        var repo = Repo(o);
        var clock = Stopwatch.StartNew();
        using var bench = new CampaignBench(repo, TimeSpan.FromMilliseconds(o.Int("--delay-ms", 20)));
        int oneRan = 0, quitClean = 0, analyticsRight = 0, intact = 0;
        var problems = new List<string>();
        // Lives outside the loop because an odd run reuses the folder of the run before it: run 0
        // sets pair-0 and run 1 starts on it again, already installed.
        string data = "";
        for (int run = 0; run < runs; run++)
        {
            if (run % 2 == 0) data = Path.Combine(bench.Work, "pair-" + run);
            var log = Path.Combine(data, "analytics.log");
            // The log grows across both runs on a folder, so the reports already there are counted
            // first and skipped later. On a new folder there is no log and the count is 0.
            int before = Finishes(log).Count;
            var players = new[] { Process.Start(bench.Player(data, bench.ServerA))!, Process.Start(bench.Player(data, bench.ServerA))! };
            // All four pipes are read from the start, so neither player can stall on a full pipe
            // while the other is being waited for.
            var outputs = players.Select(p => (Out: p.StandardOutput.ReadToEndAsync(), Err: p.StandardError.ReadToEndAsync())).ToArray();
            // The limit applies to each wait in turn, so a pair that hangs can take up to twice as
            // long.
            foreach (var p in players) if (!p.WaitForExit(Limit)) p.Kill(true);
            // A killed process may not have ended yet, and ExitCode can only be read once it has.
            foreach (var p in players) p.WaitForExit();
            var codes = players.Select(p => p.ExitCode).ToArray();
            var text = outputs.Select(x => x.Out.Result + x.Err.Result).ToArray();
            // When no player exits with 0, IndexOf gives -1 and loser becomes 2. Neither index is
            // valid then, so both may be used only after the test of one has passed.
            int winner = Array.IndexOf(codes, 0), loser = 1 - winner;
            // The codes are sorted because either player may take the folder first. Two zeros, or
            // any other code such as that of a crash or a killed player, fail the comparison.
            bool one = codes.Order().SequenceEqual([0, Hub.Desktop.Player.ExitFolderInUse]);
            if (one) oneRan++; else problems.Add($"run {run}: exit codes {codes[0]} and {codes[1]}");
            // The loser has to name the winner's process id, not merely say that the folder is
            // taken, so the Process objects must stay undisposed until this has been read.
            if (one && text[loser].Contains($"is in use by another player (process {players[winner].Id}); quitting", StringComparison.Ordinal) && !text[loser].Contains("Unhandled", StringComparison.Ordinal)) quitClean++;
            else if (one) problems.Add($"run {run}: the second player said: {Last(text[loser])}");
            var finishes = Finishes(log);
            var mine = finishes.Skip(before).ToList();
            // Exactly one new report is allowed, so a second one from the losing player fails the
            // run. GetValueOrDefault makes a missing field a mismatch instead of an exception. The
            // values are compared letter for letter, including "succcess" with three c's. No
            // update is expected, because the packaged content and the server come from the same
            // build.
            bool right = mine.Count == 1 && mine[0].GetValueOrDefault("mainapptxt") == "success" && mine[0].GetValueOrDefault("api_network_status") == "available"
                && mine[0].GetValueOrDefault("need_update") == "no" && mine[0].GetValueOrDefault("unzip") == "succcess";
            if (right) analyticsRight++;
            else problems.Add($"run {run}: the launch was reported {mine.Count} time(s): {string.Join("; ", mine.Select(m => string.Join(",", m.Select(kv => kv.Key + "=" + kv.Value))))}");
            // Checks the two packages installed from the packaged content, against the build that
            // both players were served from.
            var broken = CampaignBench.CompletenessProblems(data, "mainapp", bench.BuiltA).Concat(CampaignBench.CompletenessProblems(data, "puzzle", bench.BuiltA)).ToList();
            bool prefs = PreferencesRead(Path.Combine(data, "preferences.json"));
            // Looks only at the top level of the data folder, so temporary files in subfolders do
            // not count.
            var strays = Directory.GetFiles(data, "*.tmp").ToList();
            // Only the first fault found is reported, broken packages before preferences and
            // preferences before stray files.
            if (broken.Count == 0 && prefs && strays.Count == 0) intact++;
            else problems.Add($"run {run}: data: {(broken.Count > 0 ? broken[0] : !prefs ? "preferences.json does not read" : "left behind: " + strays[0])}");
            foreach (var p in players) p.Dispose();
            Console.WriteLine($"pairs: run {run + 1}/{runs}: exit codes {codes[0]} and {codes[1]}, launch reported {(right ? "rightly once" : "WRONGLY")}, data {(broken.Count == 0 && prefs && strays.Count == 0 ? "intact" : "NOT intact")}");
        }
        Report(o, "pairs", new
        {
            Summary = $"{runs} pairs in {clock.Elapsed.TotalMinutes:0.0} minutes, {Stamp()}: two players started at once on one data folder (a fresh folder every other pair), each to the end of its launch (--quit-after-launch).",
            Pairs = runs,
            ExactlyOneRanToMain = oneRan,
            TheOtherQuitNamingTheHolder = quitClean,
            LaunchReportedRightlyOnce = analyticsRight,
            DataIntact = intact,
            Problems = problems.Take(20).ToList(),
        });
        foreach (var p in problems) Console.WriteLine("pairs: " + p);
        // Each count must equal the number of runs. Since quitClean grows only in runs where one
        // is true, a wrong pair of exit codes lowers both.
        bool ok = oneRan == runs && quitClean == runs && analyticsRight == runs && intact == runs;
        Console.WriteLine(ok ? $"pairs: {runs} pairs, each with one player that ran and nothing lost" : $"pairs: {problems.Count} problem(s)");
        return ok ? 0 : 1;
    }

    /// <summary>The launch reports (resource_loading_finish) in a data folder's analytics log.</summary>
    static List<Dictionary<string, string>> Finishes(string log)
    {
        var list = new List<Dictionary<string, string>>();
        if (!File.Exists(log)) return list;
        // Expects one JSON object per line. Other events are passed over, and the fields are
        // copied into a dictionary because the document is disposed at the end of each pass.
        foreach (var line in File.ReadAllLines(log))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("event", out var e) && e.GetString() == "resource_loading_finish" && doc.RootElement.TryGetProperty("data", out var d))
                    list.Add(d.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""));
            }
            catch (JsonException) { list.Add(new() { ["unreadable"] = line }); }
        }
        return list;
    }

    /// <summary>
    /// A missing file passes, as a launch need not have written one. Otherwise the text only has to
    /// parse as JSON; its values are not looked at.
    /// </summary>
    static bool PreferencesRead(string file)
    {
        if (!File.Exists(file)) return true;
        try { using var _ = JsonDocument.Parse(File.ReadAllText(file)); return true; }
        catch (JsonException) { return false; }
    }

    /// <summary>The scripts that open the puzzle through its Open button and leave it through Back, once per start of the home.</summary>
    const string CycleDriver = """

        -- The open-and-back campaign (added to the entry script by vexa-fuzz cycles): each time the home
        -- is shown, the puzzle is opened through its Open button and left through its Back button; the
        -- process size is printed once per cycle, as it is (no collection is forced: a person forces none).
        do
          local total = tonumber(os.getenv("VEXA_CYCLES") or "")
          local countFile = os.getenv("VEXA_CYCLES_FILE")
          local pace = tonumber(os.getenv("VEXA_CYCLES_PACE") or "") or 0
          if total and countFile then
            local home = Main
            function Main()
              home()
              local V = VexaEngine
              local f = io.open(countFile)
              local n = f and tonumber(f:read("*a")) or 0
              if f then f:close() end
              if n >= total then
                print("cycles: done")
                PluginManager.Instance:QuitGame()
                return
              end
              FrameTasks.Start(function()
                FrameTasks.WaitFrames(2)
                if pace > 0 then FrameTasks.WaitSeconds(pace / 2, true) end
                local card = V.SceneObject.Find("App_puzzle")
                local open = card and card.Transform:Find("Open")
                if not open then print("cycles: no Open button") return end
                open.SceneObject:GetComponent("Button"):Press()
                FrameTasks.WaitUntil(function()
                  local game = package.loaded["Puzzle/Game"]
                  return type(game) == "table" and game.board ~= nil and not game.board.IsDestroyed
                end)
                FrameTasks.WaitFrames(2)
                if pace > 0 then FrameTasks.WaitSeconds(pace / 2, true) end
                local status = io.open("/proc/self/status")
                local rss = tonumber(status:read("*a"):match("VmRSS:%s+(%d+)"))
                status:close()
                n = n + 1
                local w = io.open(countFile, "w")
                w:write(tostring(n))
                w:close()
                print(string.format("cycles: %d %d", n, rss))
                io.stdout:flush()
                local back = V.SceneObject.Find("SubApp").Transform:Find("Page/Back")
                back.SceneObject:GetComponent("Button"):Press()
              end)
            end
          end
        end
        """;

    /// <summary>
    /// vexa-fuzz cycles --runs N: the player headless with the puzzle opened and left N times (its
    /// buttons pressed by a script added to the content), the process size read after each cycle.
    /// The size must stay flat: over the last quarter of the cycles (the last 500 of 2,000) within 2 MB.
    /// </summary>
    public static int Cycles(Options o)
    {
        int runs = o.Int("--runs", 200);
        var repo = Repo(o);
        var clock = Stopwatch.StartNew();
        var work = Directory.CreateTempSubdirectory("vexa-cycles-").FullName;
        try
        {
            var content = Path.Combine(work, "content");
            CampaignBench.Copy(Path.Combine(repo, "content"), content);
            // Appended at the end, so that the script's own Main exists by the time the driver
            // wraps it. The change goes into the copy and has to come before the build, which is
            // what the player gets to see.
            File.AppendAllText(Path.Combine(content, "mainapp", "lua", "Comm", "Main.lua"), CycleDriver);
            var built = Path.Combine(work, "built");
            Vexa.ContentBuilder.ContentBuild.Run(new Vexa.ContentBuilder.BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it serves from.
            using var server = new Vexa.ContentServer.LoopbackContentServer(Path.Combine(built, "server")) { RecordRequests = false }.Start();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll"));
            bool window = o.Has("--window");
            if (!window) psi.ArgumentList.Add("--headless");
            foreach (var a in new[] { "--data-dir", Path.Combine(work, "data"), "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl }) psi.ArgumentList.Add(a);
            // The driver does nothing unless both the total and the count file are set. The count
            // lives in a file because returning home starts a new Lua machine, which would forget
            // a variable. The file is absent at first and read as 0; once it reaches the total,
            // the driver quits the player.
            psi.Environment["VEXA_CYCLES"] = runs.ToString(CultureInfo.InvariantCulture);
            psi.Environment["VEXA_CYCLES_FILE"] = Path.Combine(work, "count");
            // Seconds a cycle takes at the least (half on the home, half in the sub app); 0 goes as fast as the hub can.
            psi.Environment["VEXA_CYCLES_PACE"] = o.Double("--pace", 0).ToString("R", CultureInfo.InvariantCulture);
            using var p = Process.Start(psi)!;
            // Read in the background while the loop below follows standard output, and used only
            // if the player stops early.
            var err = p.StandardError.ReadToEndAsync();
            var sizes = new List<long>();
            string? line;
            string last = "";
            // Ends when the player closes its output, normally after the driver has asked it to
            // quit.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                // Remembers the driver's latest words, such as "cycles: no Open button", to
                // explain an early stop.
                if (line.StartsWith("cycles: ", StringComparison.Ordinal)) last = line;
                if (line.StartsWith("diag ", StringComparison.Ordinal)) Console.WriteLine(line);
                var parts = line.Split(' ');
                // A line such as "cycles: 7 81920" gives a reading of 81920 KB, shown as 80.0 MB.
                // "cycles: done" has two parts and is passed over.
                if (parts.Length == 3 && parts[0] == "cycles:" && long.TryParse(parts[2], out var kb))
                {
                    sizes.Add(kb);
                    if (sizes.Count % 25 == 0) Console.WriteLine($"cycles: {sizes.Count} done, {kb / 1024.0:0.0} MB");
                }
            }
            p.WaitForExit();
            // CycleFigures needs a reading for each cycle, so a short series is an error rather
            // than a result.
            if (sizes.Count < runs) throw new InvalidOperationException($"the player stopped after {sizes.Count} of {runs} cycles (exit {p.ExitCode}, last said '{last}'):\n{Last(err.Result)}");
            return CycleFigures(o, runs, sizes, clock.Elapsed);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not replace
            // the campaign's result or its exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static int CycleFigures(Options o, int runs, List<long> kb, TimeSpan took)
    {
        // The stretch that is judged is the last quarter, held between 2 and 500 readings: 200
        // runs give 50, 2,000 give 500 and 4,000 still give 500.
        int tail = Math.Max(2, Math.Min(500, runs / 4));
        var last = kb.Skip(kb.Count - tail).ToList();
        double spreadMb = (last.Max() - last.Min()) / 1024.0;
        // Least squares over the last stretch: how many kilobytes a cycle adds once the process has settled.
        double mean = (tail - 1) / 2.0, my = last.Average(), sxy = 0, sxx = 0;
        // Sums the products for the fitted line, with the cycle's index as x. Readings of 100, 102
        // and 104 KB give sxy 4 and sxx 2, a slope of 2 KB per cycle.
        for (int i = 0; i < tail; i++) { sxy += (i - mean) * (last[i] - my); sxx += (i - mean) * (i - mean); }
        // Rounded, with -0 made 0, for the page.
        double slope = Math.Round(sxx == 0 ? 0 : sxy / sxx, 2) + 0.0;
        // Uses just the first and last readings, so warming up is included. The divisor is the
        // number of steps between readings: 199 for 200 cycles.
        double overall = (kb[^1] - kb[0]) / (double)(kb.Count - 1);
        // The verdict rests on the spread alone, and exactly 2 MB still passes; the slope and the
        // overall growth are only reported.
        bool flat = spreadMb <= 2.0;
        // Takes a cycle number counted from 1, hence the n - 1. At 200 runs the quarter marks read
        // cycles 50, 100 and 150.
        string At(int n) => n <= kb.Count ? $"{kb[n - 1] / 1024.0:0.0} MB" : "-";
        Report(o, "cycles", new
        {
            Summary = $"{runs} cycles in {took.TotalMinutes:0.0} minutes, {Stamp()}: the player headless, the puzzle opened through its Open button (which first asks the server for an update) and left through Back (the loading page, a new Lua machine, the home again); the process size (resident set) is read once per cycle, with no collection forced.",
            Cycles = runs,
            SizeAtTheFirstCycle = At(1),
            SizeAtAQuarter = At(runs / 4),
            SizeAtHalf = At(runs / 2),
            SizeAtThreeQuarters = At(3 * runs / 4),
            SizeAtTheEnd = At(runs),
            SpreadOverTheLastCycles = $"{spreadMb:0.00} MB over the last {tail} cycles ({(flat ? "within" : "NOT within")} 2 MB)",
            GrowthPerCycleOverTheLastCycles = $"{slope:0.00} KB",
            GrowthPerCycleOverall = $"{overall:0.00} KB",
        });
        Console.WriteLine($"cycles: {runs} cycles; {At(1)} at the first, {At(runs)} at the end; the last {tail} within {spreadMb:0.00} MB, {slope:0.00} KB per cycle there; {overall:0.00} KB per cycle overall");
        return flat ? 0 : 1;
    }
}
