using VexaEngine;

namespace Hub.Tests.App;

/// <summary>A fresh headless host and persistent data folder per test, with the log captured instead of printed.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    protected readonly TempPersistentData Data = new();
    readonly Action<LogEntry>? sink;

    protected HostTest()
    {
        sink = Log.Sink;
        Log.Sink = null;
        Logs = Log.Capture();
        Host = new HeadlessHost();
    }

    /// <summary>Steps frames while real I/O on workers finishes, until the condition holds (bounded by wall time).</summary>
    protected void RunUntilDone(Func<bool> condition, string what, int seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Host.RunUntil(() =>
        {
            if (condition()) return true;
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException(what + $" did not happen within {seconds} s");
            Thread.Sleep(1);
            return false;
        }, int.MaxValue);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Log.Sink = sink;
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
