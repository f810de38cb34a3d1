using System.Collections;
using System.Diagnostics;

namespace VexaEngine;

/// <summary>
/// Owns the world and runs frames. One host runs at a time (<see cref="Current"/>); the desktop
/// player drives it from its window, tests through <see cref="HeadlessHost"/>.
/// </summary>
public class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? threadCurrent;
    static EngineHost? current;

    internal readonly World World;
    internal readonly SceneList SceneList;
    internal readonly Lifecycle Lifecycle;
    internal readonly Destruction Destruction;
    internal readonly TaskRunner Tasks;
    internal float FixedAccumulator;
    internal readonly RepeatedErrors RepeatedErrors = new();
    readonly Stopwatch realClock = Stopwatch.StartNew();
    bool disposed;

    public FrameSystems Systems { get; } = new();
    public bool Focused { get; private set; } = true;
    public bool Paused { get; private set; }
    public bool InFrame { get; private set; }

    /// <summary>Raised once when the host shuts down, before objects are destroyed.</summary>
    public event Action? Quitting;

    public static EngineHost? Current => threadCurrent ?? current;

    public EngineHost()
    {
        Time.Reset();
        MainThread.Clear();
        MainThread.BindToCurrentThread();
        current = this;
        threadCurrent = this;
        World = new World();
        Lifecycle = new Lifecycle(this);
        Destruction = new Destruction(this);
        Tasks = new TaskRunner(this);
        SceneList = new SceneList(this);
        Input.Reset();
        Screen.Reset();
        Systems.Add(FramePhase.InputPoll, int.MinValue, Input.Poll, "input");
    }

    /// <summary>Seconds of real time; the headless host answers its virtual clock.</summary>
    public float RealTime => (float)RealTimeExact;
    internal virtual double RealTimeExact => realClock.Elapsed.TotalSeconds;

    /// <summary>Runs one frame that lasted this many unscaled seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame) throw new InvalidOperationException("a frame is already running");
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        InFrame = true;
        try { FrameLoop.Run(this, unscaledDelta); }
        finally { InFrame = false; }
    }

    /// <summary>A frame task owned by the host itself, not stopped by any object.</summary>
    public FrameTask StartTask(IEnumerator routine) => Tasks.Start(null, routine);
    public void StopTask(FrameTask task) => Tasks.Stop(task);
    public int RunningTaskCount => Tasks.RunningCount;

    public int ObjectCount => World.LiveCount;

    public void SetFocus(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        Lifecycle.Broadcast("OnFocusChanged", c => c.OnFocusChanged(focused));
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Lifecycle.Broadcast("OnPauseChanged", c => c.OnPauseChanged(paused));
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "quit handler"); }
        foreach (var o in World.Objects.ToArray())
            if (!o.Destroyed && o.Transform.ParentOrNull is null) Destruction.DestroyObjectNow(o);
        Tasks.StopAll();
        foreach (var line in RepeatedErrors.TakeSummaries()) Log.Warning(line);
        disposed = true;
        if (ReferenceEquals(current, this)) current = null;
        if (ReferenceEquals(threadCurrent, this)) threadCurrent = null;
        MainThread.Clear();
        GC.SuppressFinalize(this);
    }
}
