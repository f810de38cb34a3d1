using Hub.Tests.Desktop;
using VexaEngine;

namespace Hub.Tests.Effects.Toys;

/// <summary>
/// A toy in the windowed player on a virtual display of its own (a copy of the content, so nothing
/// the player writes lands in the repository), driven by real pointer events and looked at through
/// the screenshots the window saves on F12.
/// </summary>
public abstract class ToyWindowTest : IDisposable
{
    protected const int Width = 450, Height = 800;
    readonly string toy, work, content, shots;
    /// <summary>The log line the test has come to: later waits and screenshots look after it.</summary>
    protected (int Index, TimeSpan At, string Line) Step;

    protected ToyWindowTest(string toy)
    {
        this.toy = toy;
        work = Directory.CreateTempSubdirectory($"vexa-{toy}-window-").FullName;
        content = Path.Combine(work, "content");
        PlayerRun.CopyTree(PlayerRun.RepoContent(), content);
        shots = Path.Combine(work, "shots");
    }

    public void Dispose()
    {
        // VEXA_KEEP_SHOTS=DIR keeps the screenshots in DIR/<toy>, to look at them.
        if (Environment.GetEnvironmentVariable("VEXA_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(shots)) PlayerRun.CopyTree(shots, Path.Combine(keep, toy));
        try { Directory.Delete(work, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected PlayerProcess Play(PrivateDisplay display, string app)
        => new(["--app", app, "--content", content, "--data-dir", Path.Combine(work, "data"), "--size", $"{Width}x{Height}", "--shots", shots],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });

    /// <summary>F12, then the picture the window saved.</summary>
    protected Texture2D Shot(PrivateDisplay display, string window, PlayerProcess player)
    {
        Step = Step with { Index = Step.Index + 1 };
        return display.Screenshot(window, player, shots, ref Step);
    }

    /// <summary>A point of the screen (pixels, origin bottom left, as the log gives them) as a window point (origin top left).</summary>
    protected static (int X, int Y) Window(int x, int y) => (x, Height - 1 - y);
}
