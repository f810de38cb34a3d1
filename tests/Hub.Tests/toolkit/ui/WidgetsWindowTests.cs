using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Toolkit.UI;

/// <summary>
/// The widgets as a person uses them: the windowed player on a virtual display of its own, real
/// pointer events from the window system (xdotool), and screenshots the window saves on F12.
/// </summary>
[KeepsShots]
public sealed class WidgetsWindowTests : IDisposable
{
    const int Width = 360, Height = 640;
    const float PageScale = Width / 720f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-widgets-").FullName;
    readonly string shots;

    public WidgetsWindowTests() => shots = Path.Combine(work, "shots");

    public void Dispose()
    {
        KeptShots.Keep(shots); // VEXA_KEEP_SHOTS=DIR keeps them, to look at them
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    // A page point (720 x 1280, origin at its centre, y up) as a window point (origin top left).
    static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));

    static readonly Color32 KnobWhite = new(242, 245, 255, 255), Orange = new(250, 140, 51, 255);

    static bool Orangey(Color32 c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 120;
    static bool Yellowish(Color32 c) => c.R > 220 && c.G > 200 && c.B < 200 && c.B + 25 < c.G;

    [DisplayFact]
    public void A_person_steers_the_roam_hero_with_the_on_screen_stick()
    {
        using var display = PrivateDisplay.Start();
        using var player = new PlayerProcess(["--size", $"{Width}x{Height}", "--app", "roam", "--content", PlayerRun.RepoContent(),
            "--data-dir", Path.Combine(work, "data"), "--shots", shots], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();
        var step = player.WaitForText("roam: playing");
        var knob = Page(0, -370);
        var hero = Page(0, 110);
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, knob), KnobWhite), "the knob at rest in the middle of the stick: " + At(shot, knob));
        Assert.True(Orangey(At(shot, hero)), "the hero in the middle of the garden: " + At(shot, hero));

        // Press on the knob, pull it right past the stick's rim, hold a moment.
        display.XDo("mousemove", "--window", window, $"{knob.X}", $"{knob.Y}", "mousedown", "1", "sleep", "0.3",
            "mousemove", "--window", window, $"{knob.X + 15}", $"{knob.Y}", "sleep", "0.1",
            "mousemove", "--window", window, $"{knob.X + 35}", $"{knob.Y}", "sleep", "0.1",
            "mousemove", "--window", window, $"{knob.X + 60}", $"{knob.Y}", "sleep", "1.5");
        step = player.WaitForText("roam: stick pressed", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        var pulled = Page(90, -370); // the knob stops at the 90-unit radius, tinted while pressed
        Assert.True(Yellowish(At(shot, pulled)), "the pressed knob at the rim: " + At(shot, pulled));
        Assert.False(Near(At(shot, knob), KnobWhite), "the knob left the middle: " + At(shot, knob));
        display.XDo("mouseup", "1");

        step = player.WaitFor(l => l.StartsWith("roam: stick released", StringComparison.Ordinal), "the release", step.Index);
        var at = Regex.Match(step.Line, @"hero at \((-?\d+), (-?\d+)\)");
        int x = int.Parse(at.Groups[1].Value), y = int.Parse(at.Groups[2].Value);
        Assert.InRange(x, 200, 288); // about a second and a half at full tilt, stopped by the garden's edge at 288
        Assert.InRange(y, -2, 2);
        Thread.Sleep(600); // the knob springs back within a few frames
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, knob), KnobWhite), "the knob back in the middle: " + At(shot, knob));
        Assert.True(Orangey(At(shot, Page(x, 110))), "the hero where it stopped: " + At(shot, Page(x, 110)));
        Assert.False(Orangey(At(shot, hero)), "the hero left the middle: " + At(shot, hero));
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    static readonly Color32 Accent = new(240, 176, 48, 255), DeleteRed = new(191, 77, 77, 255);

    static bool AccentText(Color32 c) => c.R > 200 && c.G is > 130 and < 205 && c.B < 110;

    [DisplayFact]
    public void A_person_turns_the_pages_of_the_game_list_clicks_a_dot_and_follows_a_featured_link()
    {
        // The hub's content with eight games listed (four the server does not have), catch packaged with the player.
        var content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        var config = Path.Combine(content, "config.json");
        var json = JsonNode.Parse(File.ReadAllText(config))!;
        json["iosLocalPro"] = "catch";
        json["androidLocalPro"] = "catch";
        File.WriteAllText(config, json.ToJsonString());
        var apps = Path.Combine(content, "mainapp", "raw", "apps.json");
        var list = JsonNode.Parse(File.ReadAllText(apps))!.AsArray();
        // The first four the hub ships, whatever others it ships besides.
        while (list.Count > 4) list.RemoveAt(list.Count - 1);
        foreach (var name in new[] { "kite", "maze", "drums", "bubbles" })
            list.Add(new JsonObject { ["name"] = name, ["title"] = name, ["blurb"] = "coming soon", ["module"] = "X/Game", ["version"] = 1 });
        File.WriteAllText(apps, list.ToJsonString());
        var built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });

        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = new PlayerProcess(["--size", $"{Width}x{Height}", "--data-dir", Path.Combine(work, "data"), "--shots", shots,
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();

        // Page one: five cards, catch's (installed, so with Delete) second; two dots below, the first lit.
        var step = player.WaitForText("home: showing 8 sub app(s)");
        var dot1 = Page(-25, 640 - 1235);
        var dot2 = Page(25, 640 - 1235);
        var catchDelete = Page(310 - 250, 640 - 600 + 25);
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, dot1), Accent), "the first dot lit: " + At(shot, dot1));
        Assert.False(Near(At(shot, dot2), Accent), "the second dot dim: " + At(shot, dot2));
        Assert.True(Near(At(shot, catchDelete), DeleteRed), "catch's Delete on the first page: " + At(shot, catchDelete));

        // A slow swipe left between the cards, over half the list's width: page two.
        var from = Page(200, 640 - 345 - 85 - 2 * 170 - 85);
        var moves = new List<string> { "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1", "sleep", "0.2" };
        for (int i = 1; i <= 10; i++) moves.AddRange(["mousemove", "--window", window, $"{from.X - 23 * i}", $"{from.Y}", "sleep", "0.06"]);
        moves.AddRange(["sleep", "0.2", "mouseup", "1"]);
        display.XDo([.. moves]);
        step = player.WaitForText("home: page 2 of 2", step.Index);
        Thread.Sleep(800); // the glide
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, dot2), Accent), "the second dot lit: " + At(shot, dot2));
        Assert.False(Near(At(shot, dot1), Accent), "the first dot dim: " + At(shot, dot1));
        Assert.False(Near(At(shot, catchDelete), DeleteRed), "page two has no Delete there: " + At(shot, catchDelete));

        // A click on the first dot: page one again.
        display.Click(window, dot1);
        step = player.WaitForText("home: page 1 of 2", step.Index);
        Thread.Sleep(800);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, catchDelete), DeleteRed), "catch's Delete back: " + At(shot, catchDelete));
        Assert.True(Near(At(shot, dot1), Accent), "the first dot lit again: " + At(shot, dot1));

        // The featured strip's centre tile is the puzzle, not installed: its link, drawn in the accent colour
        // at the end of its blurb, gets it.
        var link = new List<(int X, int Y)>();
        var top = Page(0, 640 - 265 - 70 + 12 + 66);
        var bottom = Page(0, 640 - 265 - 70 + 12);
        for (int y = top.Y + 2; y < bottom.Y; y++)
            for (int x = Page(-165, 0).X; x < Page(165, 0).X; x++)
                if (AccentText(At(shot, (x, y)))) link.Add((x, y));
        Assert.True(link.Count > 10, "the link's letters in the strip: " + link.Count);
        var at = ((int)link.Average(p => p.X), (int)link.Average(p => p.Y));
        display.Click(window, at);
        step = player.WaitForText("home: link app:puzzle", step.Index);
        step = player.WaitForText("home: install puzzle", step.Index);
        step = player.WaitForText("home: installed puzzle", step.Index);
        step = player.WaitForText("home: showing 8 sub app(s)", step.Index);
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }
}
