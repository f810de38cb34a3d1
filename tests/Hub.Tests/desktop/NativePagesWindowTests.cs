using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Desktop;

/// <summary>
/// The desktop native layer's pages as a person meets them: a small sub app (written here) whose
/// buttons call the native services, run by the windowed player on a display of its own, clicked
/// with real pointer events (xdotool). Each page is seen on an F12 screenshot and closed with a
/// click, and the game hears how it ended.
/// </summary>
[KeepsShots]
public sealed class NativePagesWindowTests : IDisposable
{
    const int Width = 360, Height = 640;
    const float PageScale = Width / 720f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-pages-").FullName;
    readonly string content, shots;

    // The buttons of the sub app, top down from 300 page units below the page's top, 110 apart.
    static readonly string[] Buttons = ["Rate", "Share", "Link", "More games", "News", "Alert", "Microphone"];

    const string Game = """
        -- A sub app of buttons, each asking the native layer for one of its pages.
        local Game = {}
        local P = PluginManager.Instance
        local long = {}
        for i = 1, 30 do long[#long + 1] = "Line " .. i .. " of a long notice" end

        local actions = {
          function() P:RateUs() end,
          function() P.sharePlugin:ShareToAll("I scored 120 points!", "") end,
          function() P.rateTool:OpenUrl("https://example.org/vexa") end,
          function() P.internalSDk:showMoreGames() end,
          function() P.newsBlast:StartNews(false) end,
          function() P.internalSDk:popAlertDialog(table.concat(long, "\n")) end,
          function() P:StartToCheckMicrophone() end,
        }
        local names = { "Rate", "Share", "Link", "More games", "News", "Alert", "Microphone" }

        function Game.Start(page, ui)
          P.OnShareDidSuccessed:Add(function() print("services: shared") end)
          P.OnShareDidFailed:Add(function() print("services: share cancelled") end)
          P.OnBlowSuccessfully = function()
            print("services: blowed")
            P:StopCheckingMicrophone()
          end
          for i, name in ipairs(names) do
            ui.button(page, name, name, Vector2.New(0.5, 1), Vector2.New(500, 80), Vector2.New(0, -300 - (i - 1) * 110),
              ui.colors.accent, function()
                print("services: " .. name)
                actions[i]()
              end)
          end
          UpdateBeat:Add(function()
            local shown = P.newsblastIsShow
            if shown ~= Game.news then Game.news = shown; print("services: news showing " .. tostring(shown)) end
            local rating = P.isShowRate
            if rating ~= Game.rating then Game.rating = rating; print("services: rating showing " .. tostring(rating)) end
          end)
          print("services: ready")
        end

        return Game
        """;

    public NativePagesWindowTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        Directory.CreateDirectory(Path.Combine(content, "services", "lua", "Services"));
        File.WriteAllText(Path.Combine(content, "services", "package.json"), "{ \"version\": 1 }");
        File.WriteAllText(Path.Combine(content, "services", "lua", "Services", "Game.lua"), Game);
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        KeptShots.Keep(shots); // VEXA_KEEP_SHOTS=DIR keeps them, to look at them
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));

    static (int X, int Y) ButtonOf(string name) => Page(0, 640 - 300 - Array.IndexOf(Buttons, name) * 110);

    // A page's card is drawn in the window's pixels (the overlay has no scaler), centred: 320 wide
    // (the narrow window's) and at least 320 high. This point is inside its margin, clear of text.
    static readonly (int X, int Y) Centre = (30, Height / 2 - 150);

    static readonly Color32 CardColor = new(245, 245, 245, 255), ButtonBlue = new(51, 115, 230, 255);

    /// <summary>The buttons of a page's card: a row at its bottom, as many as it has, in window points.</summary>
    static (int X, int Y) CardButton(int index, int count, float cardHeight)
    {
        float width = Math.Min(640, Math.Max(320, Width - 64)), slot = (width - 64) / count;
        return ((int)MathF.Round(Width / 2f - (width - 64) / 2 + slot * (index + 0.5f)), (int)MathF.Round(Height / 2f + cardHeight / 2 - 32 - 32));
    }

    // A card button's width: its share of the row, at most 200.
    static float ButtonWidth(int count) => Math.Min(200, (Math.Min(640, Math.Max(320, Width - 64)) - 64) / count - 16);

    [DisplayFact]
    public void Each_page_shows_in_the_window_and_closes_with_a_click()
    {
        using var display = PrivateDisplay.Start();
        using var player = new PlayerProcess(["--size", $"{Width}x{Height}", "--app", "services", "--content", content, "--data-dir", Path.Combine(work, "data"),
            "--shots", shots], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();
        var step = player.WaitForText("services: ready");
        var shot = display.Screenshot(window, player, shots, ref step);
        Assert.False(Near(At(shot, Centre), CardColor), "no page before a click");

        // Each page: opened by its button, seen, closed by one of its buttons, and the game hears how.
        var pages = new (string Button, string Shown, int Close, int Buttons, string Closed)[]
        {
            ("Rate", "services: rating showing true", 1, 2, "services: rating showing false"), // Not now
            ("Share", "services: Share", 0, 2, "services: shared"),                              // Copy
            ("Link", "services: Link", 1, 2, "LinkPage closed with \"Close\""),
            ("More games", "services: More games", 0, 1, "MoreGamesPage closed with \"Close\""),
            ("News", "services: news showing true", 0, 2, "services: news showing false"),     // OK
        };
        foreach (var page in pages)
        {
            display.Click(window, ButtonOf(page.Button));
            step = player.WaitForText(page.Shown, step.Index);
            shot = display.Screenshot(window, player, shots, ref step);
            var close = OnCard(shot, CardButton(page.Close, page.Buttons, 320));
            Assert.True(Near(At(shot, Centre), CardColor), $"the {page.Button} page's card: " + At(shot, Centre));
            var edge = (close.X - (int)ButtonWidth(page.Buttons) / 2 + 6, close.Y);
            Assert.True(Near(At(shot, edge), ButtonBlue), $"the {page.Button} page's button: " + At(shot, edge));
            display.Click(window, close);
            step = player.WaitForText(page.Closed, step.Index);
            step = Past(step);
            shot = display.Screenshot(window, player, shots, ref step);
            Assert.False(Near(At(shot, Centre), CardColor), $"the {page.Button} page closed");
        }

        // A long alert fills the window's height, scrolls under the wheel, and OK closes it.
        display.Click(window, ButtonOf("Alert"));
        step = player.WaitForText("services: Alert", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.True(Near(At(shot, (30, 40)), CardColor), "the long alert reaches near the window's top: " + At(shot, (30, 40)));
        display.XDo("mousemove", "--window", window, $"{Width / 2}", $"{Height / 2}", "click", "5", "click", "5", "click", "5");
        step = Past(step);
        var scrolled = display.Screenshot(window, player, shots, ref step);
        Assert.NotEqual(Row(shot, Height / 2), Row(scrolled, Height / 2));
        display.Click(window, CardButton(0, 1, Height - 64));
        step = player.WaitForText("desktop native: Alert closed with \"OK\"", step.Index);
        step = Past(step);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.False(Near(At(shot, Centre), CardColor), "the alert closed");

        // The simulated microphone: a panel at the bottom; holding its button blows.
        display.Click(window, ButtonOf("Microphone"));
        step = player.WaitForText("services: Microphone", step.Index);
        shot = display.Screenshot(window, player, shots, ref step);
        var hold = (Width / 2, Height - 24 - 16 - 30);
        Assert.True(Blue(At(shot, hold)), "the microphone's button: " + At(shot, hold));
        display.XDo("mousemove", "--window", window, $"{hold.Item1}", $"{hold.Item2}", "mousedown", "1", "sleep", "2", "mouseup", "1");
        step = player.WaitForText("services: blowed", step.Index);
        step = Past(step);
        shot = display.Screenshot(window, player, shots, ref step);
        Assert.False(Blue(At(shot, hold)), "the panel went with the check");
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    // A card grows with its text (the more-games page lists every installed game): its button row is
    // found on the screenshot, in the column the row puts the button in.
    static (int X, int Y) OnCard(Texture2D shot, (int X, int Y) guess)
    {
        var blue = Enumerable.Range(0, Height).Where(y => Blue(At(shot, (guess.X, y)))).ToList();
        return blue.Count == 0 ? guess : (guess.X, (blue[0] + blue[^1]) / 2);
    }

    // A screenshot taken with no log line between it and the last one is looked for after that one.
    static (int Index, TimeSpan At, string Line) Past((int Index, TimeSpan At, string Line) step) => (step.Index + 1, step.At, step.Line);

    // The overlay's buttons, plain or lit by the pointer over them.
    static bool Blue(Color32 c) => c.B > 180 && c.R < 120 && c.G < 170;

    static Color32[] Row(Texture2D shot, int y) => Enumerable.Range(0, shot.Width).Select(x => At(shot, (x, y))).ToArray();
}
