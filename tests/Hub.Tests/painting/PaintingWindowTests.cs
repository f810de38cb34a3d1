using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Painting;

/// <summary>
/// The painting games in the windowed player on a virtual display of their own, painted with real
/// pointer drags from the window system (xdotool), each checked by the log and by screenshots the
/// window saves on F12: a half-coloured fish, a half-scratched card, a pot with a painted band.
/// </summary>
public sealed class PaintingWindowTests : IDisposable
{
    const int Width = 450, Height = 800;
    // The page (720 x 1280) scaled to the window.
    const float PageScale = Width / 720f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-painting-window-").FullName;
    readonly string content, shots;

    public PaintingWindowTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        // VEXA_KEEP_SHOTS=DIR keeps the screenshots, to look at them.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(shots)) PlayerRun.CopyTree(shots, keep);
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));

    // A pixel of a picture the game lays out centred at page point (cx, cy), `size` pixels spanning
    // `across` page units (Colouring/Game.lua, Scratch/Game.lua), origin top left.
    static (int X, int Y) Picture(float cx, float cy, float across, float size, float x, float y)
        => Page(cx + (x - size / 2) / size * across, cy - (y - size / 2) / size * across);

    static (int X, int Y) Fish(float x, float y) => Picture(0, 70, 600, 512, x, y);
    static (int X, int Y) Card(float x, float y) => Page(0 + (x - 240) / 480 * 600, 60 - (y - 160) / 480 * 600);

    // Down, a path in steps, up: a finger's stroke.
    static void Stroke(PrivateDisplay display, string window, (int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        var args = new List<string> { "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1", "sleep", "0.15" };
        for (int i = 1; i <= steps; i++)
            args.AddRange(["mousemove", "--window", window, $"{from.X + (to.X - from.X) * i / steps}", $"{from.Y + (to.Y - from.Y) * i / steps}", "sleep", "0.04"]);
        args.AddRange(["sleep", "0.15", "mouseup", "1", "sleep", "0.1"]);
        display.XDo([.. args]);
    }

    static bool Reddish(Color32 c) => c.R > 180 && c.G < 110 && c.B < 110;
    static bool Whitish(Color32 c) => c.R > 225 && c.G > 225 && c.B > 225;
    static bool Greyish(Color32 c) => Math.Abs(c.R - c.G) < 30 && Math.Abs(c.G - c.B) < 40 && c.R > 120 && c.R < 245;

    sealed class Run : IDisposable
    {
        public readonly PrivateDisplay Display;
        public readonly PlayerProcess Player;
        public readonly string Window;
        public (int Index, TimeSpan At, string Line) Step;
        readonly string shots;

        public Run(string app, string ready, string work, string content, string shots)
        {
            shots = Path.Combine(shots, app);
            this.shots = shots;
            Display = PrivateDisplay.Start(1000, 1000);
            Player = new PlayerProcess(["--app", app, "--content", content, "--data-dir", Path.Combine(work, "data-" + app),
                "--size", $"{Width}x{Height}", "--shots", shots], new Dictionary<string, string> { ["DISPLAY"] = Display.Name });
            Window = Display.FindWindow();
            Step = Player.WaitForText(ready);
        }

        // F12, then the log line that names the new picture.
        public Texture2D Shot()
        {
            Step = Step with { Index = Step.Index + 1 };
            return Display.Screenshot(Window, Player, shots, ref Step);
        }

        public void Dispose()
        {
            Player.Dispose();
            Display.Dispose();
        }
    }

    [DisplayFact]
    public void Half_the_fish_coloured_with_real_strokes_shows_in_the_window_and_on_the_bar()
    {
        using var run = new Run("colouring", "colouring: ready", work, content, shots);
        var shot = run.Shot();
        Assert.True(Whitish(At(shot, Fish(150, 300))), "the uncoloured fish: " + At(shot, Fish(150, 300)));

        // The front half of the fish in red, the first pen, row by row.
        for (int y = 110; y <= 420; y += 14)
        {
            Stroke(run.Display, run.Window, Fish(40, y), Fish(250, y));
            run.Step = run.Player.WaitFor(l => l.StartsWith("colouring: ", StringComparison.Ordinal) && l.EndsWith("% coloured", StringComparison.Ordinal), "a stroke measured", run.Step.Index + 1);
        }
        var last = run.Step.Line;
        int percent = int.Parse(last["colouring: ".Length..last.IndexOf('%')]);
        Assert.InRange(percent, 35, 70);
        Thread.Sleep(300);
        shot = run.Shot();
        Assert.True(Reddish(At(shot, Fish(150, 300))), "the coloured front: " + At(shot, Fish(150, 300)));
        Assert.True(Whitish(At(shot, Fish(330, 280))), "the back of the fish, not coloured yet: " + At(shot, Fish(330, 280)));
        Assert.True(Whitish(At(shot, Fish(60, 60))), "the paper outside the fish stays white: " + At(shot, Fish(60, 60)));
        // The bar is filled to about the share coloured.
        var bar = Page(-280 + 560 * percent / 100f - 20, 640 - 180);
        Assert.False(Greyish(At(shot, bar)), "the bar's fill: " + At(shot, bar));
        Assert.False(run.Player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", run.Player.Output);
    }

    [DisplayFact]
    public void A_card_half_scratched_with_real_strokes_shows_its_prize_where_scratched()
    {
        using var run = new Run("scratch", "scratch: card 1 dealt", work, content, shots);
        var shot = run.Shot();
        Assert.True(Greyish(At(shot, Card(240, 60))), "the foil: " + At(shot, Card(240, 60)));

        // The top half of the card.
        for (int y = 15; y <= 150; y += 16)
        {
            Stroke(run.Display, run.Window, Card(10, y), Card(470, y));
            run.Step = run.Player.WaitFor(l => l.EndsWith("% scratched", StringComparison.Ordinal), "a stroke measured", run.Step.Index + 1);
        }
        Assert.DoesNotContain("scratch: revealed", run.Player.Output);
        Thread.Sleep(300);
        shot = run.Shot();
        var scratched = At(shot, Card(60, 60));
        Assert.True(scratched.B > scratched.G + 40 && scratched.R > 60, "the prize's purple where scratched: " + scratched);
        Assert.True(Greyish(At(shot, Card(60, 260))), "the foil left on the lower half: " + At(shot, Card(60, 260)));

        // Enough of the rest, and the prize comes off whole.
        for (int y = 170; y <= 300; y += 16) Stroke(run.Display, run.Window, Card(10, y), Card(470, y));
        run.Step = run.Player.WaitForText("scratch: revealed prize_star.png", run.Step.Index);
        Thread.Sleep(500);
        shot = run.Shot();
        var corner = At(shot, Card(30, 300));
        Assert.False(Greyish(corner), "no foil left anywhere: " + corner);
        Assert.DoesNotContain("vexa-hub: error panel", run.Player.Output);
    }

    [DisplayFact]
    public void A_band_painted_round_the_turning_pot_shows_on_the_model()
    {
        using var run = new Run("pottery", "pottery: ready", work, content, shots);
        var shot = run.Shot();
        var middle = Page(0, 70);
        var clay = At(shot, middle);
        Assert.True(clay.R > clay.B + 60, "the clay: " + clay);

        // Blue, the first glaze, across the pot's front.
        for (int dy = -16; dy <= 16; dy += 8)
        {
            Stroke(run.Display, run.Window, Page(-150, 70 + dy), Page(150, 70 + dy), 10);
            run.Step = run.Player.WaitFor(l => l.EndsWith("% painted", StringComparison.Ordinal), "a stroke measured", run.Step.Index + 1);
        }
        shot = run.Shot();
        var painted = At(shot, middle);
        Assert.True(painted.B > painted.R + 40, "the blue band, right after painting: " + painted);
        Assert.True(At(shot, Page(0, 250)).R > At(shot, Page(0, 250)).B + 40, "clay above the band: " + At(shot, Page(0, 250)));
        Assert.DoesNotContain("vexa-hub: error panel", run.Player.Output);
    }
}
