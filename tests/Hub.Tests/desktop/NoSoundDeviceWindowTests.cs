using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// The windowed player on a machine with no sound device and no sound configuration at all: the
/// device fails to open (the native library says so on standard output before any script runs), and
/// the scripts' printed lines must still reach a reader of the piped output while the player runs.
/// </summary>
public sealed class NoSoundDeviceWindowTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("vexa-nosound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_scripts_lines_arrive_while_the_windowed_player_runs_without_a_sound_device()
    {
        var built = Path.Combine(work, "built");
        ContentBuild.Run(new BuildOptions { ContentDir = PlayerRun.RepoContent(), OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        // An empty sound configuration: no default device is defined, as on a machine without a sound card.
        var noSound = Path.Combine(work, "no-sound.conf");
        File.WriteAllText(noSound, "");
        using var display = PrivateDisplay.Start();
        using var server = new LoopbackContentServer(Path.Combine(built, "server")).Start();
        using var player = new PlayerProcess(["--size", "360x640", "--data-dir", Path.Combine(work, "data"),
            "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["ALSA_CONFIG_PATH"] = noSound });

        var silent = player.WaitForText("audio: null device");
        var main = player.WaitForText("mainapp: Main", silent.Index);
        var home = player.WaitForText("home: showing ", main.Index);
        // Read while the player still runs: nothing made the stream give up its lines at exit.
        Assert.False(player.HasExited, player.Output);
        Assert.Contains("no sound device; audio keeps time silently", player.Output);
        Assert.Matches(@"home: showing \d+ sub app\(s\)", home.Line);
    }
}
