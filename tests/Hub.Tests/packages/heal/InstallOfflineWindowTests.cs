/*
 * Plays an install and an offline start through the real player window on a private display. The
 * constructor copies the repository content, changes its config and builds it, giving a server
 * folder and the packaged assets the player starts with. The test clicks to install, shuts the
 * server down, clicks again to open, and judges the board from both the player's output and a
 * screenshot. Everything lives under one temporary folder that Dispose removes.
 */
using System.Text.Json.Nodes;
using Hub.Tests.Desktop;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using static Hub.Tests.Desktop.PrivateDisplay;

namespace Hub.Tests.Packages;

/// <summary>
/// A person installs the puzzle from the home with a real click, loses the connection, and opens
/// it: the whole-package install brought its scripts, so the board shows from the installed files.
/// </summary>
public sealed class InstallOfflineWindowTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-offline-").FullName;
    readonly string content, built, shots;

    public InstallOfflineWindowTests()
    {
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        // The puzzle is not packaged with the player, so Install downloads it whole.
        var config = Path.Combine(content, "config.json");
        var json = JsonNode.Parse(File.ReadAllText(config))!;
        json["iosLocalPro"] = "catch";
        json["androidLocalPro"] = "catch";
        File.WriteAllText(config, json.ToJsonString());
        built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        // The screenshots lie inside the work folder, so they must be copied out before it is
        // deleted. This happens only when the variable is set and not empty.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(shots)) PlayerRun.CopyTree(shots, keep);
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void Installed_with_a_click_then_opened_offline_the_puzzle_shows_its_board()
    {
        using var display = PrivateDisplay.Start();
        // Not a using declaration, because the server has to stop midway through the test while
        // the player keeps running.
        var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = new PlayerProcess(["--size", $"{WindowEndToEndTests.Width}x{WindowEndToEndTests.Height}", "--data-dir", Path.Combine(work, "data"),
            "--shots", shots, "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var window = display.FindWindow();
        // Each wait returns a step whose Index is handed to the next one, so a later wait looks on
        // from there. Without it, the home text awaited again after the install could be satisfied
        // by its first appearance.
        var step = player.WaitForText(PlayerRun.HomeShowingAll(content));

        display.Click(window, WindowEndToEndTests.InstallOrOpen);
        step = player.WaitForText("home: installed puzzle", step.Index);
        step = player.WaitForText(PlayerRun.HomeShowingAll(content), step.Index);
        var scripts = server.Requests.Where(r => r.Path.EndsWith("puzzlelua.zip", StringComparison.Ordinal)).ToList();
        // Exactly one request for the script archive shows that the install itself brought the
        // scripts, before the connection goes.
        Assert.Single(scripts);
        // From here on nothing answers at the server's address, so opening has to work from
        // installed files.
        server.Dispose();

        // The same spot that installed the puzzle now opens it.
        display.Click(window, WindowEndToEndTests.InstallOrOpen);
        step = player.WaitForText("home: open puzzle", step.Index);
        step = player.WaitFor(l => l.StartsWith("puzzle: board ready", StringComparison.Ordinal), "the puzzle's board", step.Index);
        var shot = display.Screenshot(window, player, shots, ref step);
        int vivid = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                if (WindowEndToEndTests.Vivid(At(shot, WindowEndToEndTests.Cell(col, row)))) vivid++;
        // Of the nine cells in the 3 by 3 grid, eight must be vivid and one must not; a blank
        // window would count 0.
        Assert.Equal(8, vivid);
        Assert.DoesNotContain("vexa-hub: error panel", player.Output);
    }
}
