/*
 * Sets up and tears down the engine around each test, as xUnit builds a new instance per test and
 * disposes it afterwards. Derived classes drive Host and read Logs. The component below records
 * its lifecycle calls, so that tests can compare their order.
 */
namespace VexaEngine.Tests;

/// <summary>A fresh headless host per test, with the log captured instead of printed.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Logs;
    readonly Action<LogEntry>? sink;

    protected EngineTest()
    {
        sink = Log.Sink;
        // The sink is cleared and the capture started before the host exists, so messages from its
        // start-up are captured too.
        Log.Sink = null;
        Logs = Log.Capture();
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        // The host goes first, while the capture is still open for what it logs on shutdown. The
        // saved sink comes back last.
        Host.Dispose();
        Logs.Dispose();
        Log.Sink = sink;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes each lifecycle call as "name:Call" into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Takes precedence over the shared list. With neither set nothing is written, but OnCall still
    /// runs.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder, string>? OnCall;

    void Note(string what)
    {
        (Journal ?? Shared)?.Add($"{(Label.Length > 0 ? Label : Name)}:{what}");
        OnCall?.Invoke(this, what);
    }

    public static List<string>? Shared;

    protected internal override void OnCreated() => Note("Created");
    protected internal override void OnEnabled() => Note("Enabled");
    protected internal override void OnFirstFrame() => Note("FirstFrame");
    protected internal override void OnFrame() => Note("Frame");
    protected internal override void OnLateFrame() => Note("Late");
    protected internal override void OnFixedStep() => Note("Fixed");
    protected internal override void OnDisabled() => Note("Disabled");
    protected internal override void OnDestroyed() => Note("Destroyed");
    protected internal override void OnFocusChanged(bool focused) => Note("Focus" + focused);
    protected internal override void OnPauseChanged(bool paused) => Note("Pause" + paused);
}
