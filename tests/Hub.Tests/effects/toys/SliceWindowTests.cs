using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// Fruit Slice in the windowed player on a virtual display of its own, cut by a real swipe from the
/// window system (xdotool): the log says the fruit was cut, and screenshots show the apple whole,
/// then its flesh on the table and the next fruit waiting.
/// </summary>
public sealed partial class SliceWindowTests : ToyWindowTest
{
    public SliceWindowTests() : base("slice") { }

    [GeneratedRegex(@"slice: fruit (\w+) at \((\d+), (\d+)\)")]
    private static partial Regex FruitLine();

    static bool Reddish(Color32 c) => c.R > 150 && c.G < 90 && c.B < 90;
    static bool Orangey(Color32 c) => c.R > 180 && c.G > 80 && c.G < 170 && c.B < 80;
    static bool Flesh(Color32 c) => c.R > 200 && c.G > 180 && c.B > 110 && c.B < 230 && c.R - c.B > 25;

    [DisplayFact]
    public void A_real_swipe_cuts_the_apple_and_its_pieces_lie_on_the_table()
    {
        using var display = PrivateDisplay.Start(1000, 1000);
        using var player = Play(display, "slice");
        var window = display.FindWindow();
        Step = player.WaitForText("slice: ready");
        var m = FruitLine().Match(player.Output);
        Assert.True(m.Success, player.Output);
        Assert.Equal("apple", m.Groups[1].Value);
        // Screen pixels (origin bottom left) to window pixels (origin top left).
        var fruit = Window(int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
        Thread.Sleep(800); // the fruit drops in
        Texture2D Shoot() => Shot(display, window, player);
        var whole = Shoot();
        Assert.True(Reddish(At(whole, fruit)), "the apple waits: " + At(whole, fruit));
        Assert.Equal(0, Count(whole, Flesh));

        // Down left of the apple, across it in small steps, up right of it.
        var args = new List<string> { "mousemove", "--window", window, $"{fruit.X - 150}", $"{fruit.Y - 30}", "mousedown", "1", "sleep", "0.3" };
        for (int i = 1; i <= 12; i++) args.AddRange(["mousemove", "--window", window, $"{fruit.X - 150 + 300 * i / 12}", $"{fruit.Y - 30 + 60 * i / 12}", "sleep", "0.05"]);
        args.AddRange(["sleep", "0.2", "mouseup", "1"]);
        display.XDo([.. args]);
        Step = player.WaitForText("slice: cut apple into 2 pieces", Step.Index);
        Step = player.WaitFor(l => l.StartsWith("slice: fruit orange", StringComparison.Ordinal), "the next fruit", Step.Index);
        Thread.Sleep(2500);

        var cut = Shoot();
        Assert.True(Count(cut, Flesh) > 150, $"the apple's flesh shows on its pieces: {Count(cut, Flesh)} pixels");
        Assert.True(Count(cut, Reddish) > 300, "the apple's skin lies on the table");
        Assert.True(Orangey(At(cut, fruit)), "the orange waits where the apple was: " + At(cut, fruit));
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }

    static int Count(Texture2D shot, Func<Color32, bool> kind)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (kind(shot.GetPixel32(x, y))) n++;
        return n;
    }
}
