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

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Log.Sink = sink;
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
