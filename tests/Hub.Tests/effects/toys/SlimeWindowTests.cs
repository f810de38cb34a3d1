using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// The slime toy in the windowed player on a virtual display of its own, pressed and dragged with a
/// real pointer from the window system (xdotool): screenshots show the slime dented under the finger
/// and smooth again after it is let go, and the log tells how deep the dent went.
/// </summary>
public sealed partial class SlimeWindowTests : ToyWindowTest
{
    public SlimeWindowTests() : base("slime") { }

    [GeneratedRegex(@"slime: ready, its middle at \((\d+), (\d+)\)")]
    private static partial Regex ReadyLine();

    [GeneratedRegex(@"slime: let go, dented (\d+\.\d+)")]
    private static partial Regex LetGoLine();

    static int Difference(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [DisplayFact]
    public void A_real_press_dents_the_slime_and_it_smooths_out_again_when_let_go()
    {
        using var display = PrivateDisplay.Start(1000, 1000);
        using var player = Play(display, "slime");
        var window = display.FindWindow();
        Step = player.WaitFor(l => ReadyLine().IsMatch(l), "the slime ready");
        var m = ReadyLine().Match(Step.Line);
        var middle = Window(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        // The first frames with the slimes' meshes are slow ones; a key press between two of them would be lost.
        Thread.Sleep(2000);
        Texture2D Shoot() => Shot(display, window, player);
        // Beside the middle, where the dent's rim will show.
        var rim = (middle.X + 28, middle.Y);
        var smooth = Shoot();

        // Pressed and held, then dragged a little, still held.
        display.XDo("mousemove", "--window", window, $"{middle.X}", $"{middle.Y}", "mousedown", "1", "sleep", "0.6",
            "mousemove", "--window", window, $"{middle.X + 10}", $"{middle.Y}", "sleep", "0.3");
        Step = player.WaitForText("slime: pressed", Step.Index);
        var dented = Shoot();
        Assert.True(Difference(At(smooth, rim), At(dented, rim)) > 12 || Difference(At(smooth, middle), At(dented, middle)) > 12,
            $"the slime looks the same pressed: {At(smooth, rim)} / {At(dented, rim)}, {At(smooth, middle)} / {At(dented, middle)}");

        display.XDo("mouseup", "1");
        Step = player.WaitFor(l => LetGoLine().IsMatch(l), "the slime let go", Step.Index);
        double depth = double.Parse(LetGoLine().Match(Step.Line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(depth > 0.1, $"dented only {depth}");
        Thread.Sleep(3000);
        var again = Shoot();
        Assert.True(Difference(At(smooth, rim), At(again, rim)) <= 12, $"smooth again: {At(smooth, rim)} / {At(again, rim)}");
        Assert.False(player.HasExited);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }
}
