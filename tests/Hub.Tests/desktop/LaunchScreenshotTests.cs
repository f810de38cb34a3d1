using Hub.Tests.App;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Desktop;

/// <summary>
/// The player in a real window under the display: the launch page while the update waits on the
/// server, and the screen after the launch. Pixels are read back from the PNGs it writes.
/// </summary>
public sealed class LaunchScreenshotTests : HostTest
{
    const int Width = 360, Height = 640;
    readonly string work = Directory.CreateTempSubdirectory("vexa-shot-").FullName;
    readonly string built;
    readonly LoopbackContentServer server;

    public LaunchScreenshotTests()
    {
        built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = PlayerRun.RepoContent(), OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        // The update's file list is held back, so the launch page stays up mid-update for a while.
        server.Faults.Set("/ios/production/1/mainapp.txt", Fault.Delay(TimeSpan.FromSeconds(4)));
    }

    public override void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { }
        base.Dispose();
    }

    Texture2D Shoot(string name, params string[] when)
    {
        var file = Path.Combine(work, name);
        var run = PlayerRun.Start(["--quit-after-launch", "--width", $"{Width}", "--height", $"{Height}", "--screenshot", file, .. when,
            "--data-dir", Path.Combine(work, "data-" + name), "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl]);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("vexa-hub: wrote " + file, run.Output);
        return Texture2D.FromImageBytes(File.ReadAllBytes(file));
    }

    // The share of the bar's row lit in the bar's colour (the fill is an amber image).
    static float BarFill(Texture2D shot)
    {
        int row = (int)(shot.Height * 0.14f), lit = 0, track = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            var c = shot.GetPixel32(x, row);
            if (c.R > 200 && c.G > 130 && c.B < 110) lit++;
            else if (c.R > 60 && Math.Abs(c.R - c.B) < 30) track++;
        }
        return lit / (float)(lit + track);
    }

    static int Colours(Texture2D shot)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < shot.Height; y += 4)
            for (int x = 0; x < shot.Width; x += 4)
            {
                var c = shot.GetPixel32(x, y);
                seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
        return seen.Count;
    }

    [DisplayFact]
    public void The_launch_page_shows_its_bar_filling_mid_update_and_further_after_the_launch()
    {
        var mid = Shoot("mid.png", "--screenshot-at", "3");
        var after = Shoot("after.png");
        Assert.Equal((Width, Height), (mid.Width, mid.Height));
        Assert.True(Colours(mid) > 50, $"the launch page is nearly flat: {Colours(mid)} colours");
        float during = BarFill(mid), end = BarFill(after);
        Assert.True(during > 0.1f && during < 0.49f, $"mid-update the bar is {during:0.00} full");
        Assert.True(end >= 0.48f && end > during + 0.05f, $"after the launch the bar is {end:0.00} full (mid-update {during:0.00})");
    }
}
