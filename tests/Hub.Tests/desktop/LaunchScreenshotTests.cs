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
        // Four games on the home, whatever the hub ships: the bar's row then crosses no card of theirs.
        var content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        var apps = Path.Combine(content, "mainapp", "raw", "apps.json");
        var list = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(apps))!.AsArray();
        while (list.Count > 4) list.RemoveAt(list.Count - 1);
        File.WriteAllText(apps, list.ToJsonString());
        ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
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

    static bool Amber(Color32 c) => c.R > 200 && c.G > 130 && c.B < 110;

    // Along the bar's row: pixels lit in the fill's amber, and pixels of the grey track not yet filled.
    static (int Lit, int Track) BarRow(Texture2D shot)
    {
        int row = (int)(shot.Height * 0.14f), lit = 0, track = 0;
        for (int x = 0; x < shot.Width; x++)
        {
            var c = shot.GetPixel32(x, row);
            if (Amber(c)) lit++;
            else if (c.R > 60 && Math.Abs(c.R - c.B) < 30) track++;
        }
        return (lit, track);
    }

    static int AmberPixels(Texture2D shot)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
                if (Amber(shot.GetPixel32(x, y))) n++;
        return n;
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
    public void Mid_update_the_launch_page_shows_its_bar_part_filled_and_after_the_launch_the_Lua_home_replaces_it()
    {
        var mid = Shoot("mid.png", "--screenshot-at", "3");
        Assert.Equal((Width, Height), (mid.Width, mid.Height));
        Assert.True(Colours(mid) > 50, $"the launch page is nearly flat: {Colours(mid)} colours");
        var (lit, track) = BarRow(mid);
        float during = lit / (float)Math.Max(1, lit + track);
        Assert.True(during > 0.1f && during < 0.49f, $"mid-update the bar is {during:0.00} full ({lit} lit, {track} track)");

        var home = Shoot("home.png");
        Assert.True(Colours(home) > 10, $"the home screen is flat: {Colours(home)} colours");
        Assert.Equal((0, 0), BarRow(home));
        // The title and each sub app's "Open" button are amber on the home screen.
        Assert.True(AmberPixels(home) > 500, $"{AmberPixels(home)} amber pixels on the home screen");
    }
}
