using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// A copy of the repository's content (so that a test can change a file and build again), built for
/// one platform and channel and served on loopback, with a data folder for the player.
/// </summary>
public sealed class ServedContent : IDisposable
{
    public string Work { get; } = Directory.CreateTempSubdirectory("vexa-served-").FullName;
    public string Content => Path.Combine(Work, "content");
    public string Built => Path.Combine(Work, "built");
    public string Data => Path.Combine(Work, "data");
    public LoopbackContentServer Server { get; }

    public ServedContent()
    {
        PlayerRun.CopyTree(PlayerRun.RepoContent(), Content);
        Build();
        Server = new LoopbackContentServer(Path.Combine(Built, "server")).Start();
    }

    public void Build() => ContentBuild.Run(new BuildOptions { ContentDir = Content, OutDir = Built, Platforms = ["ios"], Channels = ["production"] });

    /// <summary>The player's options for a headless start to the end of its launch on this content (or another server).</summary>
    public string[] Launch(string? dataDir = null, string? serverUrl = null) => ["--headless", "--frames", "20000", "--quit-after-launch",
        "--data-dir", dataDir ?? Data, "--packaged", Path.Combine(Built, "StreamingAssets"), "--server", serverUrl ?? Server.BaseUrl];

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }
}
