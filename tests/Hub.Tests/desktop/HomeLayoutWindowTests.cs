using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Desktop;

/// <summary>
/// The home in real windows of three shapes, read back from the screenshots the window saves on F12,
/// and the more-games button clicked with a real pointer event: the desktop native layer shows its
/// more-games page in the window, and a click on its Close button takes it away.
/// </summary>
public sealed class HomeLayoutWindowTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-home-layout-").FullName;
    readonly string built, shots;

    public HomeLayoutWindowTests()
    {
        built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = PlayerRun.RepoContent(), OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        // VEXA_KEEP_SHOTS=DIR keeps the screenshots, to look at them.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(shots)) PlayerRun.CopyTree(shots, Path.Combine(keep, "home-layout"));
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    static readonly Color32 CardColor = new(41, 46, 77, 255), Accent = new(240, 176, 48, 255), Background = new(23, 26, 46, 255);

    /// <summary>The home's page for a window, as Comm/HomeLayout.lua fits it: its scale and its size in units.</summary>
    static (float Scale, float W, float H) PageFor(int w, int h)
    {
        float s = w > h ? Math.Min(w / 1280f, h / 720f) : Math.Min(w / 720f, h / 1180f);
        return (s, w / s, h / s);
    }

    (PlayerProcess Player, string Window) Start(PrivateDisplay display, int w, int h, LoopbackContentServer server, string name)
    {
        var player = new PlayerProcess(["--size", $"{w}x{h}", "--data-dir", Path.Combine(work, "data-" + name), "--shots", Path.Combine(shots, name),
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        return (player, display.FindWindow());
    }

    [DisplayFact]
    public void The_home_fits_a_portrait_a_landscape_and_a_long_window()
    {
        using var display = PrivateDisplay.Start(1300, 2400);
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        foreach (var (w, h) in new[] { (720, 1280), (1280, 720), (1080, 2340) })
        {
            var (player, window) = Start(display, w, h, server, $"{w}x{h}");
            using (player)
            {
                var step = player.WaitForText("home: showing ");
                var shot = display.Screenshot(window, player, Path.Combine(shots, $"{w}x{h}"), ref step);
                Assert.Equal((w, h), (shot.Width, shot.Height));
                var (s, pageW, pageH) = PageFor(w, h);
                bool landscape = w > h;
                // Page units from the page's top centre to window pixels.
                (int X, int Y) P(float x, float yFromTop) => ((int)MathF.Round(w / 2f + x * s), (int)MathF.Round(-yFromTop * s));
                float shift = Math.Max(0, pageH - (landscape ? 720 : 1280)) * 0.4f, top = (landscape ? -290 : -345) - shift;
                float[] colX = landscape ? [-320, 320] : [0];
                for (int i = 0; i < 4; i++)
                {
                    float x = colX[i % colX.Length], y = top - 85 - i / colX.Length * 170;
                    var inCard = P(x - 280, y + 60);   // inside the card's top left, clear of its text
                    var button = P(x + 205, y - 30);   // the lower part of its Install or Open button
                    Assert.True(Near(At(shot, inCard), CardColor), $"{w}x{h}: card {i + 1} at {inCard}: {At(shot, inCard)}");
                    Assert.True(Near(At(shot, button), Accent), $"{w}x{h}: card {i + 1}'s button at {button}: {At(shot, button)}");
                }
                // Nothing is cut off: the window's bottom rows are the background, below the last card.
                Assert.True(Near(At(shot, (w / 2, h - 3)), Background), $"{w}x{h}: the bottom edge: {At(shot, (w / 2, h - 3))}");
                Assert.DoesNotContain("vexa-hub: error panel", player.Output);
            }
        }
    }

    [DisplayFact]
    public void A_click_on_the_more_games_button_opens_the_more_games_page_in_the_window()
    {
        const int w = 720, h = 1280;
        using var display = PrivateDisplay.Start(800, 1300);
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        var (player, window) = Start(display, w, h, server, "moregames");
        using (player)
        {
            var step = player.WaitForText("home: showing ");
            step = player.WaitFor(l => l.Contains("####LoadIconByWWW:file://", StringComparison.Ordinal), "the first icon", step.Index);
            // The button's icon, in the top right corner (the button is 180 units, shown at 0.6).
            var icon = (w - 80, 95 - 3);
            Thread.Sleep(800); // the icon fades in
            var shot = display.Screenshot(window, player, Path.Combine(shots, "moregames"), ref step);
            // The button's frame at its left edge, and an icon (whichever came up) in its window.
            Assert.True(Orange(At(shot, (w - 80 - 48, 95))), "the more-games button's frame: " + At(shot, (w - 80 - 48, 95)));
            int coloured = 0;
            for (int dy = -30; dy <= 30; dy += 10)
                for (int dx = -30; dx <= 30; dx += 10)
                    if (Colourful(At(shot, (icon.Item1 + dx, icon.Item2 + dy)))) coloured++;
            Assert.True(coloured > 20, $"the more-games icon: {coloured} of 49 points coloured");
            var centre = (w / 2, h / 2 - 200);
            Assert.False(Near(At(shot, centre), PageCard), "no page before the click");

            display.Click(window, icon);
            step = player.WaitFor(l => l.Contains(">>>>>>>>>>>>>>Clicked More Game Button, index2:", StringComparison.Ordinal), "the click", step.Index);
            Thread.Sleep(500);
            shot = display.Screenshot(window, player, Path.Combine(shots, "moregames"), ref step);
            Assert.True(Near(At(shot, (w / 2 - 300, h / 2)), PageCard), "the more-games page's card: " + At(shot, (w / 2 - 300, h / 2)));
            // Its one button, Close, in the middle of the card's bottom row.
            var blue = Enumerable.Range(0, h).Where(y => Blue(At(shot, (w / 2, y)))).ToList();
            Assert.NotEmpty(blue);
            display.Click(window, (w / 2, (blue[0] + blue[^1]) / 2));
            step = player.WaitForText("MoreGamesPage closed with \"Close\"", step.Index);
            step = (step.Index + 1, step.At, step.Line);
            shot = display.Screenshot(window, player, Path.Combine(shots, "moregames"), ref step);
            Assert.False(Near(At(shot, (w / 2 - 300, h / 2)), PageCard), "the page closed");
            Assert.DoesNotContain("vexa-hub: error panel", player.Output);
        }
    }

    static readonly Color32 PageCard = new(245, 245, 245, 255);
    static bool Blue(Color32 c) => c.B > 180 && c.R < 120 && c.G < 170;
    static bool Orange(Color32 c) => c.R > 200 && c.G is > 70 and < 200 && c.B < 110;
    static bool Colourful(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;
}
