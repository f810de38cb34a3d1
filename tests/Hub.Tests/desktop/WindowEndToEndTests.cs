using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Desktop;

/// <summary>
/// The hub as a person uses it: the windowed player on a virtual display of its own, driven by real
/// pointer and key events from the window system (xdotool). Launch, home, Install, Open, a move in the
/// puzzle, Back and Delete, each step checked by the log and by a screenshot the window saves on F12.
/// </summary>
[KeepsShots]
public sealed class WindowEndToEndTests : IDisposable
{
    const int Width = 360, Height = 640;
    // The hub lays its screens out on a 720 x 1280 page scaled to the window; the camera shows 10 world units across the height.
    const float PageScale = Width / 720f, PixelsPerUnit = Height / 10f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-window-").FullName;
    readonly string content, built, shots;

    public WindowEndToEndTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        // The puzzle is not packaged with the player here, so it has to be installed from the server.
        var config = Path.Combine(content, "config.json");
        var json = JsonNode.Parse(File.ReadAllText(config))!;
        json["iosLocalPro"] = "catch";
        json["androidLocalPro"] = "catch";
        File.WriteAllText(config, json.ToJsonString());
        built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        KeptShots.Keep(shots); // VEXA_KEEP_SHOTS=DIR keeps them, to look at them
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    // A page point (720 x 1280 page, origin at its centre, y up) as a window point (origin top left).
    static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));

    // A world point (sprites, y up, origin at the window's centre) as a window point.
    static (int X, int Y) World(float x, float y) => ((int)MathF.Round(Width / 2f + x * PixelsPerUnit), (int)MathF.Round(Height / 2f - y * PixelsPerUnit));

    // The home's first card (the puzzle) sits 430 page units below the page's top; its buttons at its right.
    static readonly (int X, int Y) InstallOrOpen = Page(310 - 105, 640 - 430);
    static readonly (int X, int Y) Delete = Page(310 - 250, 640 - 430);
    static readonly (int X, int Y) Card = Page(-200, 640 - 430);
    static readonly (int X, int Y) Back = Page(0, -640 + 90);

    // The puzzle's board: cell (col, row) from the top left, 1.1 units apart, centred 0.3 units below the middle.
    static (int X, int Y) Cell(int col, int row) => World((col - 1) * 1.1f, -0.3f + (1 - row) * 1.1f);

    static readonly Color32 CardColor = new(41, 46, 77, 255), Accent = new(240, 176, 48, 255), DeleteRed = new(191, 77, 77, 255);

    [DisplayFact]
    public void A_person_installs_opens_plays_goes_back_and_deletes_with_real_clicks()
    {
        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = new PlayerProcess(["--size", $"{Width}x{Height}", "--data-dir", Path.Combine(work, "data"), "--shots", shots,
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();

        // Launch and home: the puzzle's card offers Install.
        var step = player.WaitForText("home: showing ");
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, Card), CardColor), "the puzzle's card: " + At(shot, Card));
        Assert.True(Near(At(shot, ButtonEdge(InstallOrOpen, 40)), Accent), "Install: " + At(shot, ButtonEdge(InstallOrOpen, 40)));
        Assert.False(Near(At(shot, ButtonEdge(Delete, 30)), DeleteRed), "no Delete before the install");

        // Install: downloaded from the server, the card then offers Open and Delete.
        display.Click(window, InstallOrOpen);
        step = player.WaitForText("home: install puzzle", step.Index);
        step = player.WaitForText("home: installed puzzle", step.Index);
        step = player.WaitForText("home: showing ", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, ButtonEdge(Delete, 30)), DeleteRed), "Delete after the install: " + At(shot, ButtonEdge(Delete, 30)));
        Assert.True(Near(At(shot, ButtonEdge(InstallOrOpen, 40)), Accent), "Open: " + At(shot, ButtonEdge(InstallOrOpen, 40)));

        // Open: the puzzle's board of coloured tiles, with one gap.
        display.Click(window, InstallOrOpen);
        step = player.WaitForText("home: open puzzle", step.Index);
        step = player.WaitFor(l => l.StartsWith("puzzle: board ready", StringComparison.Ordinal), "the puzzle's board", step.Index);
        var gap = Regex.Match(step.Line, @"the gap at column (\d), row (\d)");
        int gapCol = int.Parse(gap.Groups[1].Value) - 1, gapRow = int.Parse(gap.Groups[2].Value) - 1;
        shot = display.Screenshot(window, player, shots, ref step);
        var colours = new HashSet<(int, int, int)>();
        var tiles = new Dictionary<(int, int), Color32>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var c = At(shot, Cell(col, row));
                if (col == gapCol && row == gapRow) Assert.True(Dark(c), $"the gap at ({col},{row}): {c}");
                else
                {
                    Assert.True(Vivid(c), $"tile at ({col},{row}): {c}");
                    colours.Add((c.R / 32, c.G / 32, c.B / 32));
                    tiles[(col, row)] = c;
                }
            }
        Assert.True(colours.Count >= 7, "eight tiles in distinct colours: " + colours.Count);

        // A move: a click on the tile beside the gap slides it into the gap.
        int fromCol = gapCol > 0 ? gapCol - 1 : gapCol + 1;
        var moved = At(shot, Cell(fromCol, gapRow));
        display.Click(window, Cell(fromCol, gapRow));
        step = player.WaitFor(l => l.StartsWith("puzzle: moved tile", StringComparison.Ordinal) && l.EndsWith("1 move(s)", StringComparison.Ordinal), "the move", step.Index);
        Assert.Contains($"from ({fromCol + 1},{gapRow + 1}) to ({gapCol + 1},{gapRow + 1})", step.Line);
        step = player.WaitFor(l => l.StartsWith("puzzle: tile", StringComparison.Ordinal) && l.EndsWith("in place", StringComparison.Ordinal), "the tile in place", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Dark(At(shot, Cell(fromCol, gapRow))), "the gap moved to where the tile was: " + At(shot, Cell(fromCol, gapRow)));
        Assert.True(Near(At(shot, Cell(gapCol, gapRow)), moved), $"the tile now fills the old gap: {At(shot, Cell(gapCol, gapRow))}, was {moved}");

        // Back: the home again, on a fresh Lua machine.
        display.Click(window, Back);
        step = player.WaitForText("home: back from puzzle", step.Index);
        step = player.WaitForText("home: showing ", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, Card), CardColor), "the home after Back: " + At(shot, Card));
        foreach (var ((col, row), c) in tiles)
            Assert.False(Near(At(shot, Cell(col, row)), c), $"the board is gone: ({col},{row}) still shows {c}");

        // Delete: the card offers Install again.
        display.Click(window, Delete);
        step = player.WaitForText("home: delete puzzle", step.Index);
        step = player.WaitForText("home: showing ", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.False(Near(At(shot, ButtonEdge(Delete, 30)), DeleteRed), "no Delete after deleting");
        Assert.True(Near(At(shot, ButtonEdge(InstallOrOpen, 40)), Accent), "Install again");
        Assert.False(File.Exists(Path.Combine(work, "data", "puzzle.txt")));
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }



    [DisplayFact]
    public void Installed_with_a_click_then_opened_offline_the_puzzle_shows_its_board()
    {
        using var display = PrivateDisplay.Start();
        var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = new PlayerProcess(["--size", $"{Width}x{Height}", "--data-dir", Path.Combine(work, "data"), "--shots", shots,
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();
        var step = player.WaitForText("home: showing ");

        // Install downloads the puzzle whole, its scripts included; then the connection goes.
        display.Click(window, InstallOrOpen);
        step = player.WaitForText("home: installed puzzle", step.Index);
        step = player.WaitForText("home: showing ", step.Index);
        Assert.Single(server.Requests, r => r.Path.EndsWith("/puzzlelua.zip", StringComparison.Ordinal));
        server.Dispose();

        // Open finds no server and opens what is installed: the board, from the installed scripts.
        display.Click(window, InstallOrOpen);
        step = player.WaitForText("home: open puzzle", step.Index);
        step = player.WaitFor(l => l.StartsWith("puzzle: board ready", StringComparison.Ordinal), "the puzzle's board", step.Index);
        var shot = display.Screenshot(window, player, shots, ref step);
        int vivid = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (Vivid(At(shot, Cell(col, row)))) vivid++;
        Assert.Equal(8, vivid);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    // A point just inside a button's top edge, clear of its label.
    static (int X, int Y) ButtonEdge((int X, int Y) centre, int pageHeight) => (centre.X, centre.Y - (int)(pageHeight * PageScale / 2) + 3);


    static bool Vivid(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;
    static bool Dark(Color32 c) => c.R < 60 && c.G < 60 && c.B < 80;
}
