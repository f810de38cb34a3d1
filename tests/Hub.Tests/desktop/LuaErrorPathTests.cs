/*
 * Plants Lua errors in a copy of the repository's content, runs the player on it and reads the
 * printed output line by line. BrokenApp writes a sub app around a given piece of failing Lua and
 * RunApp starts it straight from the content folder, so BrokenApp has to come first. The syntax
 * error test instead breaks the main app's own script, and so needs a content build, a server and
 * a full launch.
 */
using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// A Lua error in each way the engine calls into Lua, run in the real player (headless): the player
/// keeps running, the error shows on the window, and the log has it once.
/// </summary>
public sealed class LuaErrorPathTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-errors-").FullName;
    readonly string content;

    public LuaErrorPathTests()
    {
        // The tests write into the content, so they work on a copy and leave the repository's
        // folder untouched.
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
    }

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    // A sub app whose Start first starts a heartbeat, then sets up the failure.
    void BrokenApp(string failure)
    {
        // The folder name is what RunApp passes as --app, and the script's path under lua,
        // Broken/Game.lua, is what the tests expect to read in the errors.
        var dir = Path.Combine(content, "broken");
        Directory.CreateDirectory(Path.Combine(dir, "lua", "Broken"));
        Directory.CreateDirectory(Path.Combine(dir, "raw"));
        File.WriteAllText(Path.Combine(dir, "package.json"), """{ "version": 1 }""");
        // Gives the web callback case a file that loads, so that its success callback runs and
        // raises the error.
        File.WriteAllText(Path.Combine(dir, "raw", "data.json"), "[1, 2, 3]");
        // Only {{failure}} is filled in; single braces stay Lua's own. The heartbeat is started
        // before the failure because an error raised directly in Start would skip whatever follows
        // it. Its line comes after 90 frames, by which time the planted error is meant to have
        // happened, so seeing it shows that frames went on.
        File.WriteAllText(Path.Combine(dir, "lua", "Broken", "Game.lua"), $$"""
            local Game = {}
            function Game.Start(page, ui)
              FrameTasks.Start(function() FrameTasks.WaitFrames(90) print("broken: still running") end)
            {{failure}}
            end
            return Game
            """);
    }

    /// <summary>
    /// The default of 200 frames leaves room for the heartbeat's 90 after the app has started; a
    /// much smaller number would end the run before its line is printed.
    /// </summary>
    PlayerRun RunApp(string name, int frames = 200) => PlayerRun.Start(["--headless", "--frames", $"{frames}", "--app", name,
        "--content", content, "--data-dir", Path.Combine(work, "data")]);

    /// <summary>
    /// Each row holds a label for failure messages, the Lua placed inside Start, where page and ui
    /// are in scope, and the text that must name the failing call in both the log and the panel.
    /// Rows that wait 2 frames do so to move the error out of Start and into the call under test.
    /// The scene row sets the global reloaded first, so a repeated Start would not load the scene
    /// again.
    /// </summary>
    public static TheoryData<string, string, string> Paths => new()
    {
        { "Start", """error("boom in Start")""", "broken: Start failed" },
        { "update beat", """UpdateBeat:Add(function() error("boom in UpdateBeat") end)""", "UpdateBeat listener failed" },
        { "frame task", """FrameTasks.Start(function() FrameTasks.WaitFrames(2) error("boom in a frame task") end)""", "frame task failed" },
        { "button handler", """
            local b = ui.button(page, "Fail", "Fail", Vector2.New(0.5, 0.5), Vector2.New(200, 80), Vector2.New(0, 0), ui.colors.accent, function() error("boom in a button handler") end)
            FrameTasks.Start(function() FrameTasks.WaitFrames(2) b:Press() end)
            """, "UI handler" },
        { "web callback", """
            local R = KivoUtils.ResManager
            R.Instance:LoadAsset(R.Asset.New("brokenraw/data.json", "Text", "PersistentData"), function() error("boom in a web callback") end, function() end)
            """, "ResManager callback" },
        { "scene load", """
            function OnLevelWasLoaded() error("boom in OnLevelWasLoaded") end
            if not reloaded then reloaded = true; VexaEngine.Scenes.Load("App") end
            """, "OnLevelWasLoaded(\"App\")" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void An_error_keeps_the_player_running_shows_the_panel_and_is_logged_once(string path, string failure, string where)
    {
        BrokenApp(failure);
        var run = RunApp("broken");
        Assert.True(run.ExitCode == 0, path + "\n" + run.Output);
        Assert.Contains("broken: still running", run.Output);
        var lines = run.Output.Split('\n');
        // The "error: " prefix keeps out the panel's line, which repeats the place of the error,
        // and "boom in" keeps out errors that were not planted.
        var logged = lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("boom in", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(logged);
        Assert.Contains(where, line);
        Assert.Contains("Broken/Game.lua:", line);
        // The panel's line has to begin with the same place text as the log and give the Lua file
        // and line in brackets.
        Assert.Contains(lines, l => l.StartsWith("vexa-hub: error panel: " + where, StringComparison.Ordinal) && l.Contains("(Broken/Game.lua, line ", StringComparison.Ordinal));
        // The Lua traceback travels with the logged error.
        Assert.Contains("stack traceback:", run.Output);
    }

    [Fact]
    public void An_error_repeating_every_frame_is_logged_once_then_counted()
    {
        BrokenApp("""UpdateBeat:Add(function() error("boom every frame") end)""");
        var run = RunApp("broken", frames: 300);
        Assert.True(run.ExitCode == 0, run.Output);
        var lines = run.Output.Split('\n');
        Assert.Single(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("boom every frame", StringComparison.Ordinal));
        var count = Assert.Single(lines, l => l.StartsWith("warning: the error \"UpdateBeat listener failed", StringComparison.Ordinal));
        // Without a match the group is empty and int.Parse throws, so a changed wording fails the
        // test too.
        var more = int.Parse(System.Text.RegularExpressions.Regex.Match(count, @"happened (\d+) more times").Groups[1].Value);
        // With one failure per frame, 300 frames give at most 1 logged error and 299 counted
        // repeats. The lower bound of 200 allows for frames that pass before the listener is
        // added.
        Assert.InRange(more, 200, 299);
    }

    [Fact]
    public void A_syntax_error_in_the_main_app_shows_the_error_screen_instead_of_a_frozen_launch()
    {
        var entry = Path.Combine(content, "mainapp", "lua", "Comm", "Main.lua");
        // Removing the closing bracket makes the whole file fail to compile, so Main is never
        // defined. If the text were not found, the launch would reach Main and the exit code check
        // would fail.
        File.WriteAllText(entry, File.ReadAllText(entry).Replace("function Main()", "function Main(", StringComparison.Ordinal));
        var built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        var run = PlayerRun.Start(["--headless", "--frames", "20000", "--quit-after-launch", "--data-dir", Path.Combine(work, "data"),
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl]);
        // The screen shows, and the exit code says that the launch did not reach Main.
        Assert.True(run.ExitCode == Hub.Desktop.Player.ExitLaunchFailed, run.Output);
        var lines = run.Output.Split('\n');
        var shown = lines.Where(l => l.StartsWith("vexa-hub: the main app's scripts failed to start: ", StringComparison.Ordinal)).ToList();
        // The message may be printed more than once, but each copy must point into Comm/Main.lua.
        // The logged error below, in contrast, must appear exactly once.
        Assert.NotEmpty(shown);
        Assert.All(shown, l => Assert.Contains("(Comm/Main.lua, line ", l));
        Assert.DoesNotContain(lines, l => l.StartsWith("vexa-hub: error panel:", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("Comm/Main.lua:", StringComparison.Ordinal));
    }
}
