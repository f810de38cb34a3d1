using System.Diagnostics;
using Hub.Desktop;
using Hub.Tests.Desktop;
using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Reliability;

/// <summary>
/// The player as a script or a second copy of itself meets it: its exit code says whether the
/// launch reached "Main", bad options are errors before anything starts, and one data folder has
/// one player.
/// </summary>
public sealed class PlayerGuardTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-guard-").FullName;
    readonly string content, built, data;
    readonly LoopbackContentServer server;

    public PlayerGuardTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        built = Path.Combine(work, "built");
        data = Path.Combine(work, "data");
        Build();
        server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
    }

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    void Build() => ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });

    string[] Launch(string? dataDir = null) => ["--headless", "--frames", "20000", "--quit-after-launch",
        "--data-dir", dataDir ?? data, "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl];

    [Theory]
    [InlineData("error('the entry script fails')", "the entry script fails")]
    [InlineData("print('no Main here')", "there is no function \"Main\"")]
    [InlineData("function Main() error('Main itself fails') end", "Main itself fails")]
    public void A_launch_that_does_not_reach_Main_exits_1_saying_why(string entry, string reason)
    {
        File.WriteAllText(Path.Combine(content, "mainapp", "lua", "Comm", "Main.lua"), entry);
        Build();
        var run = PlayerRun.Start(Launch());
        Assert.True(run.ExitCode == Player.ExitLaunchFailed, run.Output);
        Assert.Contains("vexa-hub: the launch did not reach \"Main\": ", run.Output);
        Assert.Contains(reason, run.Output);
    }

    [Fact]
    public void A_data_dir_naming_a_file_is_a_bad_option()
    {
        var file = Path.Combine(work, "a-file");
        File.WriteAllText(file, "not a folder");
        foreach (var dir in new[] { file, Path.Combine(file, "below") })
        {
            var run = PlayerRun.Start(Launch(dir));
            Assert.True(run.ExitCode == Player.ExitBadOptions, run.Output);
            Assert.Contains("--data-dir needs a folder, but " + file + " ", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
        }
    }

    [Fact]
    public void A_second_player_on_a_held_data_folder_quits_naming_the_holder_and_touches_nothing()
    {
        Directory.CreateDirectory(data);
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        using (var held = DataFolderLock.TryTake(data, out _))
        {
            Assert.NotNull(held);
            Assert.True(held!.Held);
            var run = PlayerRun.Start(Launch());
            Assert.True(run.ExitCode == Player.ExitFolderInUse, run.Output);
            Assert.Contains($"vexa-hub: the data folder {data} is in use by another player (process {Environment.ProcessId}); quitting", run.Output);
            Assert.Equal([lockFile], Directory.GetFileSystemEntries(data));
        }
        // Let go, the folder is the next player's; a lock left by a player that ended is no hold.
        var free = PlayerRun.Start(Launch());
        Assert.True(free.ExitCode == 0, free.Output);
        Assert.Contains("mainapp: Main", free.Output);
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
        using var a = Process.Start(psi(Launch()))!;
        using var b = Process.Start(psi(Launch()))!;
        var outs = new[] { a, b }.Select(p => (p, o: p.StandardOutput.ReadToEndAsync(), e: p.StandardError.ReadToEndAsync())).ToList();
        foreach (var (p, _, _) in outs)
            if (!p.WaitForExit(PlayerRun.Limit)) { p.Kill(true); Assert.Fail("a player did not stop"); }
        var codes = outs.Select(x => x.p.ExitCode).Order().ToArray();
        var all = string.Join("\n---\n", outs.Select(x => x.o.Result + x.e.Result));
        Assert.True(codes.SequenceEqual([0, Player.ExitFolderInUse]), all);
        Assert.Contains("mainapp: Main", all);
    }
}
