/*
 * Runs the built EngineTour.dll as a child process through Run and checks its exit code, its
 * messages and the image it writes. One test, which needs a display, renders 60 frames, loads the
 * 480x320 screenshot back and looks for the scene's colours. The other passes bad options and
 * expects exit code 2 with the reason in the combined output.
 */
using System.Diagnostics;
using VexaEngine;

namespace Tools.Tests.EngineTour;

/// <summary>The sample as a person runs it: a window under the virtual display, a screenshot of the last frame.</summary>
public class EngineTourTests
{
    static (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EngineTour.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error drains in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child fills the pipe nobody reads.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the sample did not stop"); }
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void The_screenshot_shows_the_scene()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "a display is needed; ./vexa test starts a virtual one");
        var file = Path.Combine(Path.GetTempPath(), "vexa-tour-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = Run("--frames", "60", "--screenshot", file, "--size", "480x320");
            Assert.True(code == 0, output);
            var shot = Texture2D.FromImageBytes(File.ReadAllBytes(file));
            Assert.Equal((480, 320), (shot.Width, shot.Height));
            var px = shot.GetPixelData();
            // The background, the blue front square over the red one, and the green-yellow mesh all appear.
            Assert.True(px.Distinct().Count() > 50, "the frame is nearly flat");
            // Each check passes on a single pixel within a wide range, so neither exact shades nor
            // positions matter.
            Assert.Contains(px, c => c.B > 200 && c.R < 120);
            Assert.Contains(px, c => c.R > 200 && c.G < 120 && c.B < 120);
            Assert.Contains(px, c => c.G > 200 && c.B < 140);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--size 10", "--size needs WxH")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--what", "unknown option")]
    public void Bad_options_are_refused_with_the_reason(string line, string message)
    {
        var (code, output) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }
}
