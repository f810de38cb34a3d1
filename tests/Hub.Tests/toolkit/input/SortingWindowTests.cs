using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Toolkit.Input;

/// <summary>
/// Sort &amp; Stick in the windowed player on a virtual display of its own, played with real pointer
/// events from the window system (xdotool): pictures dragged into baskets, stickers onto the meadow,
/// each step checked by the log and by screenshots the window saves on F12, one of them mid-drag.
/// </summary>
[KeepsShots]
public sealed class SortingWindowTests : IDisposable
{
    const int Width = 450, Height = 800;
    // The page (720 x 1280) scaled to the window; the camera shows 10 world units across the height.
    const float PageScale = Width / 720f, PixelsPerUnit = Height / 10f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-sorting-window-").FullName;
    readonly string content, shots;

    public SortingWindowTests()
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

    // A page point (origin at the page's centre, y up) and a world point as window points (origin top left).
    static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));
    static (int X, int Y) World(float x, float y) => ((int)MathF.Round(Width / 2f + x * PixelsPerUnit), (int)MathF.Round(Height / 2f - y * PixelsPerUnit));

    // Where the game lays things out (Sorting/Baskets.lua and Stickers.template.json).
    static (int X, int Y) Picture(int i) => Page(((i - 1) % 3 - 1) * 220, 230 - (i - 1) / 3 * 190);
    static (int X, int Y) Basket(int i) => Page((i - 2) * 230, -300);
    const int Red = 1, Blue = 2, Yellow = 3;

    sealed class Hand(PrivateDisplay display, string window)
    {
        // Down, a rest so the frame sees the press, a path in steps, and a rest while the dragged thing catches up.
        public void Grab((int X, int Y) from, (int X, int Y) to)
        {
            var args = new List<string> { "mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1", "sleep", "0.4" };
            for (int i = 1; i <= 8; i++)
                args.AddRange(["mousemove", "--window", window, $"{from.X + (to.X - from.X) * i / 8}", $"{from.Y + (to.Y - from.Y) * i / 8}", "sleep", "0.06"]);
            args.AddRange(["sleep", "1.2"]);
            display.XDo([.. args]);
        }

        public void Let((int X, int Y) at) => display.XDo("mousemove", "--window", window, $"{at.X + 1}", $"{at.Y}", "sleep", "0.3", "mouseup", "1");

        public void Drag((int X, int Y) from, (int X, int Y) to) { Grab(from, to); Let(to); }
    }

    static bool Reddish(Color32 c) => c.R > 150 && c.G < 100 && c.B < 100;
    static bool Bluish(Color32 c) => c.B > 150 && c.R < 120;
    static bool Yellowish(Color32 c) => c.R > 170 && c.G > 130 && c.B < 110;

    [DisplayFact]
    public void A_child_sorts_the_pictures_and_sticks_the_stickers_with_real_drags()
    {
        using var display = PrivateDisplay.Start(1000, 1000);
        using var player = new PlayerProcess(["--app", "sorting", "--content", content, "--data-dir", Path.Combine(work, "data"),
            "--size", $"{Width}x{Height}", "--shots", shots], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();
        var hand = new Hand(display, window);
        var step = player.WaitForText("sorting: round baskets");
        // F12, then the log line that names the new picture (searched after the last step's line).
        Texture2D Shot()
        {
            step = step with { Index = step.Index + 1 };
            return display.Screenshot(window, player, shots, ref step);
        }
        var shot = Shot();
        Assert.True(Reddish(At(shot, Picture(1))), "the apple: " + At(shot, Picture(1)));
        Assert.True(Bluish(At(shot, Basket(Blue))), "the blue basket: " + At(shot, Basket(Blue)));

        // Mid-drag the red apple lies over the blue basket and its place is empty; let go there, it goes back.
        var empty = At(shot, Page(0, 330));
        hand.Grab(Picture(1), Basket(Blue));
        shot = Shot();
        Assert.True(Reddish(At(shot, Basket(Blue))), "the apple over the blue basket: " + At(shot, Basket(Blue)));
        Assert.True(Near(At(shot, Picture(1)), empty), "the apple's place while it is away: " + At(shot, Picture(1)));
        hand.Let(Basket(Blue));
        step = player.WaitForText("sorting: apple is not blue, back it goes", step.Index);
        step = player.WaitForText("sorting: apple back in its place", step.Index);
        shot = Shot();
        Assert.True(Reddish(At(shot, Picture(1))), "the apple back in its place: " + At(shot, Picture(1)));

        // Each picture into the basket of its colour.
        int[] baskets = [Red, Blue, Yellow, Blue, Yellow, Red];
        string[] names = ["apple", "fish", "star", "drop", "moon", "heart"];
        for (int i = 1; i <= 6; i++)
        {
            hand.Drag(Picture(i), Basket(baskets[i - 1]));
            step = player.WaitFor(l => l.StartsWith($"sorting: {names[i - 1]} into the", StringComparison.Ordinal), names[i - 1] + " sorted", step.Index);
        }
        step = player.WaitForText("sorting: round stickers", step.Index);
        Thread.Sleep(500);
        shot = Shot();
        var pond = World(1.15f, -1.55f);
        Assert.True(Bluish(At(shot, pond)), "the pond: " + At(shot, pond));

        // The duck held over the pond: drawn above it; let go, it stays and the pond hears it.
        var duck = World(-1.7f, -2.75f);
        var onTheDuck = (X: 0, Y: 20); // its wing, below its middle
        hand.Grab(duck, pond);
        shot = Shot();
        var wing = (pond.X + onTheDuck.X, pond.Y + onTheDuck.Y);
        Assert.True(Yellowish(At(shot, wing)), "the duck over the pond: " + At(shot, wing));
        hand.Let(pond);
        step = player.WaitForText("sorting: Duck stuck on the Pond, 1 of 3", step.Index);
        hand.Drag(World(0, -2.75f), World(-1.45f, 0.15f));
        step = player.WaitForText("sorting: Bird stuck on the Tree, 2 of 3", step.Index);
        hand.Drag(World(1.7f, -2.75f), World(0.8f, 2f));
        step = player.WaitForText("sorting: Sun stuck on the Sky, 3 of 3", step.Index);
        step = player.WaitForText("sorting: well done", step.Index);
        Thread.Sleep(1000);
        shot = Shot();
        Assert.True(Yellowish(At(shot, (wing.Item1, wing.Item2))), "the duck stays on the pond: " + At(shot, wing));
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }
}
