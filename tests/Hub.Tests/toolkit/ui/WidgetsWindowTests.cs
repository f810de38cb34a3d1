using System.Text.RegularExpressions;
using Hub.Tests.Desktop;
using VexaEngine;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Toolkit.UI;

/// <summary>
/// The widgets as a person uses them: the windowed player on a virtual display of its own, real
/// pointer events from the window system (xdotool), and screenshots the window saves on F12.
/// </summary>
public sealed class WidgetsWindowTests : IDisposable
{
    const int Width = 360, Height = 640;
    const float PageScale = Width / 720f;

    readonly string work = Directory.CreateTempSubdirectory("vexa-widgets-").FullName;
    readonly string shots;

    public WidgetsWindowTests() => shots = Path.Combine(work, "shots");

    public void Dispose()
    {
        // VEXA_KEEP_SHOTS=DIR keeps the screenshots, to look at them.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(shots)) PlayerRun.CopyTree(shots, keep);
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
}
