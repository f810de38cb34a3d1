using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Hub.Tests.Desktop;

/// <summary>
/// A window test on a copy of the hub's content that the test edits before building it: the player in
/// a 360 x 640 window on a display of the test's own, its content served on loopback.
/// </summary>
public abstract class EditedContentWindowTest : IDisposable
{
    protected const int Width = 360, Height = 640;
    protected const float PageScale = Width / 720f;

    protected readonly string work, content, built, shots;

    protected EditedContentWindowTest(string prefix)
    {
        work = Directory.CreateTempSubdirectory(prefix).FullName;
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        built = Path.Combine(work, "built");
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        KeptShots.Keep(shots); // VEXA_KEEP_SHOTS=DIR keeps them, to look at them
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    // A page point (720 x 1280 page, origin at its centre, y up) as a window point (origin top left).
    protected static (int X, int Y) Page(float x, float y) => ((int)MathF.Round(Width / 2f + x * PageScale), (int)MathF.Round(Height / 2f - y * PageScale));

    protected void Edit(string file, string from, string to)
    {
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    protected void Build() => ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });

    protected PlayerProcess Start(PrivateDisplay display, LoopbackContentServer server) => new(["--size", $"{Width}x{Height}", "--data-dir", Path.Combine(work, "data"),
        "--shots", shots, "--packaged", Path.Combine(built, "StreamingAssets"), "--server", server.BaseUrl], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
}
