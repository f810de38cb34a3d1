using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// The mirror room in the windowed player on a virtual display of its own, with a real pointer from
/// the window system (xdotool): a screenshot shows the red cube and its image in the floor, a tap
/// makes it hop, and after a drag round the room the image is under the cube where the view now shows it.
/// </summary>
public sealed partial class MirrorWindowTests : ToyWindowTest
{
    public MirrorWindowTests() : base("mirror") { }

    [GeneratedRegex(@"the cube at \((\d+), (\d+)\), its image at \((\d+), (\d+)\)")]
    private static partial Regex Places();

    // The log's screen points as window points.
    static ((int X, int Y) Cube, (int X, int Y) Image) Where(string line)
    {
        var m = Places().Match(line);
        Assert.True(m.Success, line);
        int N(int g) => int.Parse(m.Groups[g].Value);
        return (Window(N(1), N(2)), Window(N(3), N(4)));
    }

    // The cube's red, and its image: red seen through the floor's own tiles.
    static bool Red(Color32 c) => c.R > 90 && c.R > c.G + 50 && c.R > c.B + 50;

    [DisplayFact]
    public void The_floor_shows_the_cube_below_it_from_wherever_the_room_is_seen()
    {
        using var display = PrivateDisplay.Start(1000, 1000);
        using var player = Play(display, "mirror");
        var window = display.FindWindow();
        Step = player.WaitForText("mirror: ready");
        var (cube, image) = Where(Step.Line);
        Thread.Sleep(1500);
        Texture2D Shoot() => Shot(display, window, player);
        var first = Shoot();
        Assert.True(Red(At(first, cube)), "the cube: " + At(first, cube));
        Assert.True(Red(At(first, image)), "its image in the floor: " + At(first, image));
        // Between them lies the floor's edge under the cube, and beside the image plain floor.
        Assert.False(Red(At(first, (image.X + 120, image.Y))), "floor beside the image: " + At(first, (image.X + 120, image.Y)));

        display.Click(window, cube);
        Step = player.WaitForText("mirror: hop Cube", Step.Index);

        // A drag to the left walks round the room to the right.
        var args = new List<string> { "mousemove", "--window", window, "330", "250", "mousedown", "1", "sleep", "0.3" };
        for (int i = 1; i <= 10; i++) args.AddRange(["mousemove", "--window", window, $"{330 - 6 * i}", "250", "sleep", "0.05"]);
        args.AddRange(["sleep", "0.2", "mouseup", "1"]);
        display.XDo([.. args]);
        Step = player.WaitFor(l => l.StartsWith("mirror: turned to", StringComparison.Ordinal), "the turn", Step.Index);
        var (cube2, image2) = Where(Step.Line);
        Assert.NotEqual(cube.X, cube2.X);
        Thread.Sleep(800);
        var turned = Shoot();
        Assert.True(Red(At(turned, cube2)), "the cube seen from the side: " + At(turned, cube2));
        Assert.True(Red(At(turned, image2)), "its image from the side: " + At(turned, image2));
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }
}
