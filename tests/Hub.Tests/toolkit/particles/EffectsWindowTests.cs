using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Toolkit.Particles;

/// <summary>
/// The effects as a person sees them: the windowed player on a virtual display of its own, played with
/// real pointer events (xdotool) and looked at through the screenshots the window saves on F12. The
/// puzzle solved click by click sets off fireworks over the board; a picture held in Sort &amp; Stick
/// sparkles around its edge.
/// </summary>
[KeepsShots]
public sealed class EffectsWindowTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-effects-window-").FullName;
    readonly string content, shots;

    public EffectsWindowTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        KeptShots.Keep(shots); // VEXA_KEEP_SHOTS=DIR keeps them, to look at them
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    PlayerProcess Player(PrivateDisplay display, string app, int width, int height) => new(["--app", app, "--content", content,
        "--data-dir", Path.Combine(work, "data-" + app), "--size", $"{width}x{height}", "--shots", shots], new Dictionary<string, string> { ["DISPLAY"] = display.Name });

    // The puzzle's tile colours in order (Puzzle/Game.lua); tiles show them shaded a little by the tile picture.
    static readonly (float R, float G, float B)[] TileColours =
    [
        (0.91f, 0.30f, 0.24f), (0.95f, 0.56f, 0.18f), (0.96f, 0.83f, 0.22f), (0.40f, 0.78f, 0.32f),
        (0.20f, 0.72f, 0.70f), (0.25f, 0.48f, 0.90f), (0.56f, 0.36f, 0.86f), (0.90f, 0.40f, 0.72f),
    ];

    // The tile a pixel shows: the nearest colour once both are scaled to the same brightness.
    static int TileOf(Color32 c)
    {
        float m = Math.Max(c.R, Math.Max(c.G, c.B)) / 255f;
        if (m < 0.3f) return 0;
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < TileColours.Length; i++)
        {
            var t = TileColours[i];
            float k = Math.Max(t.R, Math.Max(t.G, t.B));
            float d = Sq(c.R / 255f / m - t.R / k) + Sq(c.G / 255f / m - t.G / k) + Sq(c.B / 255f / m - t.B / k);
            if (d < bestD) { bestD = d; best = i + 1; }
        }
        return best;
        static float Sq(float v) => v * v;
    }

    static bool Bright(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) > 150;

    static int Count((int X0, int Y0, int X1, int Y1) box, Func<int, int, bool> test)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                if (test(x, y)) n++;
        return n;
    }

    [DisplayFact]
    public void Solving_the_puzzle_with_real_clicks_sets_off_fireworks_over_the_board()
    {
        const int W = 360, H = 640;
        const float PixelsPerUnit = H / 10f;
        static (int X, int Y) World(float x, float y) => ((int)MathF.Round(W / 2f + x * PixelsPerUnit), (int)MathF.Round(H / 2f - y * PixelsPerUnit));
        static (int X, int Y) Cell(int col, int row) => World((col - 1) * 1.1f, -0.3f + (1 - row) * 1.1f);

        using var display = PrivateDisplay.Start();
        using var player = Player(display, "puzzle", W, H);
        var window = display.FindWindow();
        var step = player.WaitFor(l => l.StartsWith("puzzle: board ready", StringComparison.Ordinal), "the puzzle's board");
        var gap = Regex.Match(step.Line, @"the gap at column (\d), row (\d)");
        int gapCell = (int.Parse(gap.Groups[2].Value) - 1) * 3 + int.Parse(gap.Groups[1].Value) - 1;
        var shot = display.Screenshot(window, player, shots, ref step);

        // The board as it shows: which tile each cell holds, read from its colour.
        var board = new int[9];
        for (int cell = 0; cell < 9; cell++) board[cell] = cell == gapCell ? 0 : TileOf(At(shot, Cell(cell % 3, cell / 3)));
        Assert.Equal(Enumerable.Range(0, 9), board.Order());

        // The sky over the board, where the fireworks go: empty before.
        var sky = (X0: 70, Y0: 125, X1: 290, Y1: 215);
        int before = Count(sky, (x, y) => Bright(At(shot, (x, y))));
        Assert.True(before < 20, $"the sky before: {before} bright pixels");

        var clicks = PuzzleSolver.Clicks(board);
        for (int i = 0; i < clicks.Count; i++)
        {
            // On a loaded machine a frame can outlast a click; as a person would, click again when
            // nothing moved (a second click on the cell the tile left is the gap, which does nothing).
            for (int attempt = 1; ; attempt++)
            {
                display.Click(window, Cell(clicks[i].Col, clicks[i].Row));
                try
                {
                    step = player.WaitFor(l => l.StartsWith("puzzle: moved tile", StringComparison.Ordinal) && l.EndsWith($" {i + 1} move(s)", StringComparison.Ordinal),
                        $"move {i + 1} of {clicks.Count}", step.Index, attempt < 3 ? TimeSpan.FromSeconds(10) : null);
                    break;
                }
                catch (TimeoutException) when (attempt < 3) { }
            }
        }
        step = player.WaitForText($"puzzle: solved in {clicks.Count} moves", step.Index);
        step = player.WaitForText("effects: fireworks", step.Index);
        Thread.Sleep(300);
        shot = display.Screenshot(window, player, shots, ref step);
        int bright = Count(sky, (x, y) => Bright(At(shot, (x, y))));
        int coloured = Count(sky, (x, y) => At(shot, (x, y)) is var c && Bright(c) && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 50);
        Assert.True(bright > 300, $"fireworks over the board: {bright} bright pixels");
        Assert.True(coloured > 50, $"in colour, not only white: {coloured} pixels");
        // The board is still there under them.
        Assert.True(TileOf(At(shot, Cell(0, 0))) == 1, "the solved board's first tile: " + At(shot, Cell(0, 0)));

        // Over within a few seconds: the sky empty again.
        Thread.Sleep(4000);
        step = step with { Index = step.Index + 1 };
        shot = display.Screenshot(window, player, shots, ref step);
        int after = Count(sky, (x, y) => Bright(At(shot, (x, y))));
        Assert.True(after < 20, $"the sky after the show: {after} bright pixels");
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    [DisplayFact]
    public void A_picture_held_in_Sort_and_Stick_sparkles_around_its_edge_and_the_sparkles_fade_once_it_is_let_go()
    {
        const int W = 450, H = 800;
        const float PageScale = W / 720f;
        static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(W / 2f + x * PageScale), (int)MathF.Round(H / 2f - y * PageScale));

        using var display = PrivateDisplay.Start(1000, 1000);
        using var player = Player(display, "sorting", W, H);
        var window = display.FindWindow();
        var step = player.WaitForText("sorting: round baskets");
        Thread.Sleep(500);
        var shot = display.Screenshot(window, player, shots, ref step);
        var calm = shot;

        // The apple (the first picture) held in the empty middle of the board.
        var apple = Page(-220, 230);
        var held = Page(0, -120);
        // Around the held picture (75 page units from its middle, 1.15 times while held) out to where sparkles reach.
        var ring = (X0: held.X - 100, Y0: held.Y - 100, X1: held.X + 100, Y1: held.Y + 100);
        bool InRing(int x, int y) { float d = MathF.Sqrt(Sq(x - held.X) + Sq(y - held.Y)); return d > 60 && d < 100; }
        static float Sq(float v) => v * v;
        // Light and warm: the twinkles' gold over the dark background, not the apple's red.
        static bool Sparkly(Color32 c) => Math.Max(c.R, Math.Max(c.G, c.B)) > 80 && c.G >= c.B && !(c.R > 140 && c.G < 90);

        display.XDo(Grab(window, apple, held));
        step = step with { Index = step.Index + 1 };
        shot = display.Screenshot(window, player, shots, ref step);
        var holding = shot;
        Assert.True(At(shot, held) is { R: > 150, G: < 100 }, "the apple held: " + At(shot, held));
        int sparkles = Count(ring, (x, y) => InRing(x, y) && !Near(At(calm, (x, y)), At(holding, (x, y))) && Sparkly(At(holding, (x, y))));
        Assert.True(sparkles > 50, $"sparkles around the held apple: {sparkles} pixels");

        // Let go: no basket there, so the apple goes back; the sparkles finish and go too.
        display.XDo("mousemove", "--window", window, $"{held.X + 1}", $"{held.Y}", "sleep", "0.3", "mouseup", "1");
        step = player.WaitForText("sorting: apple dropped outside the baskets", step.Index);
        step = player.WaitForText("sorting: apple back in its place", step.Index);
        Thread.Sleep(2000);
        step = step with { Index = step.Index + 1 };
        shot = display.Screenshot(window, player, shots, ref step);
        int left = Count(ring, (x, y) => InRing(x, y) && !Near(At(calm, (x, y)), At(shot, (x, y))));
        Assert.True(left < 15, $"nothing left where the apple was held: {left} pixels changed");
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    // Down, a rest so the frame sees the press, a path in steps, and a rest held there.
    static string[] Grab(string window, (int X, int Y) from, (int X, int Y) to)
    {
        var args = new List<string> { "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1", "sleep", "0.4" };
        for (int i = 1; i <= 8; i++)
            args.AddRange(["mousemove", "--window", window, $"{from.X + (to.X - from.X) * i / 8}", $"{from.Y + (to.Y - from.Y) * i / 8}", "sleep", "0.06"]);
        args.AddRange(["sleep", "1.2"]);
        return [.. args];
    }
}
