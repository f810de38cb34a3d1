using System.Diagnostics;

namespace Hub.Tests.Desktop;

/// <summary>
/// A virtual display of the test's own, so that real pointer events from the window system reach
/// the one window under test and no other test's window can lie over it.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    readonly Process server;
    public string Name { get; }

    PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static PrivateDisplay Start(int width = 800, int height = 800)
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = 600 + Random.Shared.Next(3000);
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PrivateDisplay(p, $":{n}");
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException("no virtual display could be started (is Xvfb installed? scripts/setup.sh installs it)");
    }

    /// <summary>Runs xdotool on this display; its standard output, trimmed. A failure throws with what it said.</summary>
    public string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not be started (scripts/setup.sh installs it)");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return output.Trim();
    }

    /// <summary>The player's window (titled "Vexa"), once it is shown.</summary>
    public string FindWindow() => XDo("search", "--sync", "--onlyvisible", "--name", "^Vexa$").Split('\n')[0];

    /// <summary>A quick click, press and release a few milliseconds apart, as a touchpad's tap is: the window sees it however slow its frame.</summary>
    public void Click(string window, (int X, int Y) at)
        => XDo("mousemove", "--window", window, $"{at.X}", $"{at.Y}", "click", "1");

    /// <summary>F12 makes the window save a screenshot into <paramref name="shots"/>; the log says where. Moves the step on to that line.</summary>
    public VexaEngine.Texture2D Screenshot(string window, PlayerProcess player, string shots, ref (int Index, TimeSpan At, string Line) step)
    {
        XDo("key", "--window", window, "F12");
        step = player.WaitFor(l => l.StartsWith("vexa-hub: wrote " + shots, StringComparison.Ordinal), "a screenshot", step.Index);
        return VexaEngine.Texture2D.FromImageBytes(File.ReadAllBytes(step.Line["vexa-hub: wrote ".Length..]));
    }

    /// <summary>A pixel of a screenshot by window point (origin top left).</summary>
    public static VexaEngine.Color32 At(VexaEngine.Texture2D shot, (int X, int Y) p) => shot.GetPixel32(p.X, shot.Height - 1 - p.Y);

    public static bool Near(VexaEngine.Color32 a, VexaEngine.Color32 b) => Math.Abs(a.R - b.R) < 24 && Math.Abs(a.G - b.G) < 24 && Math.Abs(a.B - b.B) < 24;

    public void Dispose()
    {
        try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
        server.WaitForExit(5000);
        server.Dispose();
    }
}
