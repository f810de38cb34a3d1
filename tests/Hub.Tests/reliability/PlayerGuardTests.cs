/*
 * Runs the player on content and a data folder supplied by ServedContent, then judges it by exit
 * code and printed text. Content is edited first, then built, and Launch gives the arguments for
 * the run. The lock tests contend for one data folder, once with this test process as the holder
 * and once between two players.
 */
using System.Diagnostics;
using Hub.Desktop;
using Hub.Tests.Desktop;

namespace Hub.Tests.Reliability;

/// <summary>
/// The player as a script or a second copy of itself meets it: its exit code says whether the
/// launch reached "Main", bad options are errors before anything starts, and one data folder has
/// one player.
/// </summary>
public sealed class PlayerGuardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every case, so each one gets its own content and
    /// data folder.
    /// </summary>
    readonly ServedContent served = new();

    public void Dispose() => served.Dispose();

    /// <summary>
    /// The cases fail at three successive points: while the entry script runs, when Main is looked
    /// up, and inside Main.
    /// </summary>
    [Theory]
    [InlineData("error('the entry script fails')", "the entry script fails")]
    [InlineData("print('no Main here')", "there is no function \"Main\"")]
    [InlineData("function Main() error('Main itself fails') end", "Main itself fails")]
    public void A_launch_that_does_not_reach_Main_exits_1_saying_why(string entry, string reason)
    {
        // Replaced before Build and Launch, so that the run meets this script.
        File.WriteAllText(Path.Combine(served.Content, "mainapp", "lua", "Comm", "Main.lua"), entry);
        served.Build();
        var run = PlayerRun.Start(served.Launch());
        Assert.True(run.ExitCode == Player.ExitLaunchFailed, run.Output);
        Assert.Contains("vexa-hub: the launch did not reach \"Main\": ", run.Output);
        Assert.Contains(reason, run.Output);
    }

    [Fact]
    public void A_data_dir_naming_a_file_is_a_bad_option()
    {
        var file = Path.Combine(served.Work, "a-file");
        File.WriteAllText(file, "not a folder");
        // The second path lies below a file, so it can never become a folder. The message must
        // still name the file itself; the space after it in the expected text keeps the longer
        // path from matching.
        foreach (var dir in new[] { file, Path.Combine(file, "below") })
        {
            var run = PlayerRun.Start(served.Launch(dir));
            Assert.True(run.ExitCode == Player.ExitBadOptions, run.Output);
            Assert.Contains("--data-dir needs a folder, but " + file + " ", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
        }
    }

    [Fact]
    public void A_second_player_on_a_held_data_folder_quits_naming_the_holder_and_touches_nothing()
    {
        Directory.CreateDirectory(served.Data);
        var lockFile = Path.Combine(served.Data, DataFolderLock.FileName);
        // The lock is taken by the test process, which is why the message must carry this
        // process's id. The block's end releases it before the next launch.
        using (var held = DataFolderLock.TryTake(served.Data, out _))
        {
            Assert.NotNull(held);
            Assert.True(held!.Held);
            var run = PlayerRun.Start(served.Launch());
            Assert.True(run.ExitCode == Player.ExitFolderInUse, run.Output);
            Assert.Contains($"vexa-hub: the data folder {served.Data} is in use by another player (process {Environment.ProcessId}); quitting", run.Output);
            // The lock file alone in the folder shows that the refused player wrote nothing there.
            Assert.Equal([lockFile], Directory.GetFileSystemEntries(served.Data));
        }
        // Let go, the folder is the next player's; a lock left by a player that ended is no hold.
        var free = PlayerRun.Start(served.Launch());
        Assert.True(free.ExitCode == 0, free.Output);
        Assert.Contains("mainapp: Main", free.Output);
        // The file outlives the player that used it, so its presence alone does not mean that the
        // folder is held.
        Assert.True(File.Exists(lockFile));
    }

    [Fact]
    public void Two_players_started_together_run_one_to_Main_and_the_other_quits()
    {
        var psi = (string[] args) =>
        {
            var p = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            p.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll"));
            foreach (var a in args) p.ArgumentList.Add(a);
            return p;
        };
        // Both are started before either is waited for, on the same data folder, so that they
        // really compete for it.
        using var a = Process.Start(psi(served.Launch()))!;
        using var b = Process.Start(psi(served.Launch()))!;
        // Both streams of both players are read from the start, since a child whose output pipe
        // fills up would block and never exit.
        var outs = new[] { a, b }.Select(p => (p, o: p.StandardOutput.ReadToEndAsync(), e: p.StandardError.ReadToEndAsync())).ToList();
        foreach (var (p, _, _) in outs)
            if (!p.WaitForExit(PlayerRun.Limit)) { p.Kill(true); Assert.Fail("a player did not stop"); }
        // Either player may win, so the codes are sorted before they are compared: one 0 and one
        // folder-in-use, in any order of start.
        var codes = outs.Select(x => x.p.ExitCode).Order().ToArray();
        var all = string.Join("\n---\n", outs.Select(x => x.o.Result + x.e.Result));
        Assert.True(codes.SequenceEqual([0, Player.ExitFolderInUse]), all);
        Assert.Contains("mainapp: Main", all);
    }
}
