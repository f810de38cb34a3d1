using Vexa.ContentServer;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Desktop;

/// <summary>
/// A tap as quick as a touchpad's, on a window whose every frame is slow: the press and the release
/// both reach the window system while one frame runs, and the player still sees a click (and a key).
/// </summary>
[KeepsShots]
public sealed class QuickTapWindowTests() : EditedContentWindowTest("vexa-tap-")
{
    [DisplayFact]
    public void An_instant_click_and_key_on_a_slow_frame_still_reach_the_hub()
    {
        // Every frame of the home spends 0.4 s in Lua: xdotool's press and release (a few ms apart) land inside one frame.
        const string slow = "  if not Home.slow then Home.slow = true UpdateBeat:Add(function() local t = os.clock() while os.clock() - t < 0.4 do end end) end\n";
        Edit("mainapp/lua/Comm/Home.lua", "function Home.Show()\n", "function Home.Show()\n" + slow);
        Build();
        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = Start(display, server);
        var window = display.FindWindow();
        var step = player.WaitForText("home: showing ");

        var shot = display.Screenshot(window, player, shots, ref step); // a quick F12
        var open = Page(310 - 105, 640 - 430); // the puzzle's Open, on the home's first card
        var edge = (open.X + 34, open.Y); // beside the label
        Assert.True(Near(At(shot, edge), new Color32(240, 176, 48, 255)), "the puzzle's Open: " + At(shot, edge));

        display.Click(window, open);
        step = player.WaitForText("home: open puzzle", step.Index);
        Assert.DoesNotContain("home: open ", player.Output[(player.Output.IndexOf("home: open puzzle", StringComparison.Ordinal) + 1)..]);
        step = player.WaitForText("puzzle: start", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        var back = Page(0, -640 + 90 + 42); // the top edge of the puzzle page's Back
        Assert.True(Near(At(shot, back), new Color32(240, 176, 48, 255)), "the puzzle's page is up: " + At(shot, back));
        Assert.False(player.HasExited);
    }
}
