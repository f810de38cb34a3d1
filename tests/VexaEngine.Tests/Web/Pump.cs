using System.Diagnostics;

namespace VexaEngine.Tests.Web;

/// <summary>Drains the main-thread queue the way the frame does, until a condition holds or a generous deadline passes.</summary>
internal static class Pump
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    public static void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            MainThread.Drain();
            if (condition()) return;
            if (clock.Elapsed > Deadline) Assert.Fail($"{what} did not happen within {Deadline.TotalSeconds} s");
            Thread.Sleep(1);
        }
    }

    public static void UntilDone(WebRequest request) => Until(() => request.IsDone, "request " + request.Url + " finishing");

    /// <summary>Waits without draining until the workers have posted at least <paramref name="count"/> actions.</summary>
    public static void UntilPosted(int count)
    {
        var clock = Stopwatch.StartNew();
        while (MainThread.Pending < count)
        {
            if (clock.Elapsed > Deadline) Assert.Fail($"{count} main-thread posts did not arrive within {Deadline.TotalSeconds} s");
            Thread.Sleep(1);
        }
    }
}
