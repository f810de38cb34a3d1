namespace Hub.Tests.Desktop;

/// <summary>
/// An author's loop, headless: --app opens one sub app straight from the content sources, with a
/// Back that quits, and --watch runs a changed Lua file in the same process without a restart.
/// </summary>
public sealed class AppRunTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-app-").FullName;
    readonly string content;

    public AppRunTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
    }

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    string[] App(string name, params string[] more) => ["--headless", "--app", name, "--content", content, "--data-dir", Path.Combine(work, "data"), .. more];

    [Fact]
    public void A_sub_app_opens_from_the_sources_without_an_install_and_its_Back_quits()
    {
        // The sub app presses the home's Back itself once it is running.
        var game = Path.Combine(content, "catch", "lua", "Catch", "Game.lua");
        File.WriteAllText(game, File.ReadAllText(game).Replace("  print(\"catch: playing\")",
            "  print(\"catch: playing\")\n  FrameTasks.Start(function() FrameTasks.WaitFrames(30) Home.Back() end)", StringComparison.Ordinal));
        using var player = new PlayerProcess(App("catch"));
        Assert.Equal(0, player.WaitForExit());
        var output = player.Output;
        Assert.Contains("home: open catch", output);
        Assert.Contains("catch: playing", output);
        Assert.Contains("home: back from catch, quitting", output);
        Assert.DoesNotContain("home: showing", output);
        Assert.True(File.Exists(Path.Combine(work, "data", "app", "data", "lua", "lua_catch.vexa3d")));
    }

    [Fact]
    public void Lua_prints_reach_piped_output_line_by_line_while_the_player_runs()
    {
        // A few lines, far below any stdio buffer: seen while the player still runs, they were flushed line by line.
        using var player = new PlayerProcess(App("catch"));
        player.WaitForText("catch: start");
        player.WaitForText("catch: playing");
        Assert.False(player.HasExited);
    }

    [Fact]
    public void An_unknown_sub_app_is_refused_with_the_reason()
    {
        var run = PlayerRun.Start(App("nosuchgame"));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("there is no sub app named 'nosuchgame'", run.Output);
    }

    [Fact]
    public void With_watch_a_changed_Lua_file_runs_in_the_same_player()
    {
        using var player = new PlayerProcess(App("catch", "--watch"));
        var playing = player.WaitForText("catch: playing");
        var game = Path.Combine(content, "catch", "lua", "Catch", "Game.lua");
        var changedAt = player.Now;
        File.WriteAllText(game, File.ReadAllText(game).Replace("print(\"catch: start\")", "print(\"catch: start, second edition\")", StringComparison.Ordinal));
        var edited = player.WaitForText("catch: start, second edition", from: playing.Index);
        var restart = player.WaitForText("vexa-hub: catch/lua/Catch/Game.lua changed: rebuilt catch in", from: playing.Index);
        Assert.True(restart.Index < edited.Index);
        player.WaitForText("catch: playing", from: edited.Index);
        Assert.False(player.HasExited);
        // How long the change took to run, for the record (the machine is shared, so no bound is asserted).
        Console.WriteLine(FormattableString.Invariant($"watch: the edited Lua ran {(edited.At - changedAt).TotalSeconds:0.00} s after the file was written"));

        // A file that does not build leaves the running sub app as it was and says why.
        File.WriteAllText(Path.Combine(content, "catch", "Stray.txt"), "not a package file");
        player.WaitFor(l => l.StartsWith("error: rebuilding catch after catch/Stray.txt changed", StringComparison.Ordinal), "the failed rebuild", edited.Index);
        Assert.False(player.HasExited);
    }
}
