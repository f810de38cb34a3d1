using VexaEngine;

namespace Vexa.Bench;

/// <summary>What the window benchmarks share: one visible window drawn as fast as it goes, and frame loops timed in rounds.</summary>
public static class BenchWindow
{
    /// <summary>
    /// Runs the body with a window of this size as the rendering device and the log quiet; skipped,
    /// with a note, when there is no display.
    /// </summary>
    public static void Run(BenchReport report, int width, int height, Action<RaylibWindow> body)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Note("skipped: DISPLAY is not set (./vexa bench starts a virtual display)");
            return;
        }
        var sink = Log.Sink;
        Log.Sink = null;
        using var window = RaylibWindow.Open(new WindowOptions { Width = width, Height = height, Resizable = false, Title = "vexa bench" });
        try
        {
            window.SetTargetFrameRate(0);
            Render.UseBackend(window.Device);
            body(window);
        }
        finally
        {
            window.Close();
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// Warms each frame loop up past the runtime's tiered compilation (bursts with pauses between),
    /// then runs the rounds, alternating between the cases: each case's best round.
    /// </summary>
    public static BenchReport.Timing[] BestRounds(IReadOnlyList<Func<int, BenchReport.Timing>> cases, int frames, int rounds)
    {
        for (int w = 0; w < 3; w++)
        {
            foreach (var c in cases) c(frames / 6 + 10);
            Thread.Sleep(200);
        }
        var best = cases.Select(_ => new BenchReport.Timing(double.MaxValue, 0)).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < cases.Count; k++)
            {
                var t = cases[k](frames);
                if (t.Nanos < best[k].Nanos) best[k] = t;
            }
        return best;
    }
}
