/*
 * Holds the state of one routine: what it waits for, its links to a parent and a nested child, and
 * how it ended. TaskRunner steps the routine and updates this state, while other code can read it,
 * listen for the end, or yield the task to wait for it.
 */
using System.Collections;

namespace VexaEngine;

/// <summary>
/// Running is zero, so a new task counts as running before its first step.
/// </summary>
public enum FrameTaskState { Running, Completed, Stopped, Failed }

/// <summary>A resumable routine stepped by the frame; yielding another task or routine waits for it.</summary>
public sealed class FrameTask : IWaitCondition
{
    internal readonly IEnumerator Routine;
    internal readonly Component? Owner;
    internal FrameTask? Parent;
    internal FrameTask? Child;
    internal WaitKind Kind;
    internal double WakeAt;
    internal IWaitCondition? Condition;
    internal FrameTask? Awaited;
    /// <summary>
    /// Frame of the latest step; -1 before the first.
    /// </summary>
    internal int SteppedFrame = -1;
    internal FramePhase SteppedPhase;
    internal bool Executing;

    internal FrameTask(Component? owner, IEnumerator routine) { Owner = owner; Routine = routine; }

    public FrameTaskState State { get; internal set; }
    public bool IsRunning => State == FrameTaskState.Running;
    public bool IsDone => State != FrameTaskState.Running;
    public string Name => Routine.GetType().Name;
    public Exception? Error { get; internal set; }

    /// <summary>Runs once when the task ends for any reason.</summary>
    public event Action<FrameTask>? Ended;

    bool IWaitCondition.KeepWaiting => IsRunning;

    internal void RaiseEnded()
    {
        try { Ended?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"task {Name} end callback"); }
    }

    /// <summary>
    /// Builds a task that is done from the start; nothing here steps the routine or raises Ended.
    /// </summary>
    internal static FrameTask Finished(IEnumerator routine) => new(null, routine) { State = FrameTaskState.Stopped };

    public override string ToString() => $"{Name} ({State})";
}

internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, FixedStep, Condition, Task }
