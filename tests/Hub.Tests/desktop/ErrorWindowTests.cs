using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Desktop;

/// <summary>
/// Errors as a person at the window meets them, with real clicks (xdotool) on a display of the
/// test's own: a sub app that fails shows a panel that can be dismissed, with the way home kept;
/// main-app scripts that cannot start show a screen that says what to do, and Quit ends the player.
/// </summary>
[KeepsShots]
public sealed class ErrorWindowTests() : EditedContentWindowTest("vexa-errwin-")
{
    static readonly Color32 Header = new(199, 56, 61, 255), Accent = new(240, 176, 48, 255);

    [DisplayFact]
    public void A_sub_app_whose_Start_fails_shows_a_panel_that_dismisses_and_keeps_the_way_home()
    {
        Edit("puzzle/lua/Puzzle/Game.lua", "  print(\"puzzle: start\")\n", "  print(\"puzzle: start\")\n  local broken = nil\n  broken.pieces = 1\n");
        Build();
        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = Start(display, server);
        var window = display.FindWindow();
        var step = player.WaitForText("home: showing ");

        display.Click(window, Page(310 - 105, 640 - 430)); // the puzzle's Open
        step = player.WaitFor(l => l.StartsWith("vexa-hub: error panel: puzzle: Start failed: ", StringComparison.Ordinal), "the error panel", step.Index);
        Assert.Contains("attempt to index local 'broken' (a nil value) (Puzzle/Game.lua, line 29)", step.Line);
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, Page(300, 365)), Header), "the panel's header: " + At(shot, Page(300, 365)));
        Assert.True(Near(At(shot, Page(-160, -350 + 37)), Accent), "Dismiss: " + At(shot, Page(-160, -350 + 37)));

        display.Click(window, Page(-160, -350));
        step = player.WaitForText("vexa-hub: error panel dismissed", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.False(Near(At(shot, Page(300, 365)), Header), "the panel is gone");
        Assert.True(Near(At(shot, Page(0, -640 + 90 + 42)), Accent), "the sub app's Back is still there: " + At(shot, Page(0, -640 + 90 + 42)));

        display.Click(window, Page(0, -640 + 90));
        step = player.WaitForText("home: back from puzzle", step.Index);
        player.WaitForText("home: showing ", step.Index);
        Assert.False(player.HasExited);
    }

    [DisplayFact]
    public void Main_app_scripts_that_cannot_start_show_what_to_do_Try_again_launches_again_and_Quit_ends_the_player()
    {
        Edit("mainapp/lua/Comm/Main.lua", "function Main()", "function Main(");
        Build();
        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = Start(display, server);
        var window = display.FindWindow();
        // The launch runs to its end, where the host starts the main app's scripts; they fail there.
        var step = player.WaitForText("MainAppLauch update success");
        step = player.WaitForText("vexa-hub: the main app's scripts failed to start: ", step.Index);
        Assert.Contains("(Comm/Main.lua, line ", step.Line);
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, Page(330, 560)), Header), "the screen's header: " + At(shot, Page(330, 560)));
        Assert.True(Near(At(shot, Page(-160, -470 + 37)), Accent), "Try again: " + At(shot, Page(-160, -470 + 37)));
        Assert.True(Near(At(shot, Page(160, -470 + 37)), Accent), "Quit: " + At(shot, Page(160, -470 + 37)));

        // Try again runs the launch once more (the server may have a fix); here the scripts fail the same way.
        display.Click(window, Page(-160, -470));
        step = player.WaitForText("MainAppLauch update success", step.Index);
        step = player.WaitForText("vexa-hub: the main app's scripts failed to start: ", step.Index);
        display.Click(window, Page(160, -470));
        Assert.Equal(0, player.WaitForExit());
        Assert.DoesNotContain("mainapp: Main", player.Output);
    }



}
