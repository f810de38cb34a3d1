/*
 * Drives routines in steps, keeping them in one list in start order. Run receives a phase and
 * passes tasks whose wait is over to Advance, which resumes the routine and lets Park record what
 * it yielded. End closes a task and can resume the parent that was waiting for it. Track and End
 * must stay paired, because they raise and lower the owner's RunningTasks count that StopOwnedBy
 * relies on.
 */
using System.Collections;

namespace VexaEngine;

/// <summary>Steps every running frame task at the point of the frame its wait names.</summary>
internal sealed class TaskRunner
{
    readonly EngineHost host;
    readonly List<FrameTask> tasks = new();
    FramePhase phase;

    public TaskRunner(EngineHost host) => this.host = host;

    public int RunningCount { get { int n = 0; foreach (var t in tasks) if (t.IsRunning) n++; return n; } }

    /// <summary>
    /// The first step runs before this returns, so the task may come back already ended, for
    /// instance when its owner is inactive.
    /// </summary>
    public FrameTask Start(Component? owner, IEnumerator routine, FrameTask? parent = null)
    {
        var task = new FrameTask(owner, routine) { Parent = parent };
        Track(task);
        Advance(task);
        return task;
    }

    public void Stop(FrameTask task) => End(task, FrameTaskState.Stopped);

    public void StopOwnedBy(Component owner)
    {
        // Most components own no task: destroying many objects must not scan every task for each.
        if (owner.RunningTasks == 0) return;
        for (int i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.IsRunning && ReferenceEquals(t.Owner, owner)) End(t, FrameTaskState.Stopped);
        }
    }

    public void StopAll()
    {
        foreach (var t in tasks.ToArray()) if (t.IsRunning) End(t, FrameTaskState.Stopped);
        tasks.Clear();
    }

    /// <summary>Steps the tasks whose wait ends at this phase of the frame.</summary>
    public void Run(FramePhase at)
    {
        phase = at;
        // Tasks added during this pass lie beyond n and wait for a later one. The second bound
        // covers a list that shrinks mid-pass, as when a step leads to StopAll.
        int n = tasks.Count;
        for (int i = 0; i < n && i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning || t.Executing || t.Child is not null) continue;
            if (t.SteppedFrame == Time.FrameCount && t.SteppedPhase == at) continue;
            if (Due(t, at)) Advance(t);
        }
        tasks.RemoveAll(t => !t.IsRunning);
    }

    /// <summary>
    /// For NextFrame, a task stepped in frame 10 is due in frame 11. The 1e-7 absorbs rounding:
    /// with WakeAt 2.0, a clock at 1.99999995 counts as due. A Task wait names no phase, so it can
    /// end in whichever Run first finds the awaited task done.
    /// </summary>
    static bool Due(FrameTask t, FramePhase at) => t.Kind switch
    {
        WaitKind.EndOfFrame => at == FramePhase.EndOfFrameTasks,
        WaitKind.FixedStep => at == FramePhase.Contacts,
        WaitKind.NextFrame => at == FramePhase.FrameTasks && t.SteppedFrame < Time.FrameCount,
        WaitKind.Seconds => at == FramePhase.FrameTasks && Time.SinceStartExact + 1e-7 >= t.WakeAt,
        WaitKind.RealSeconds => at == FramePhase.FrameTasks && Time.RealExact + 1e-7 >= t.WakeAt,
        WaitKind.Condition => at == FramePhase.FrameTasks && !Poll(t),
        WaitKind.Task => t.Awaited is null || t.Awaited.IsDone,
        _ => false,
    };

    /// <summary>
    /// A condition that throws counts as over, so the task resumes instead of polling it again next
    /// frame.
    /// </summary>
    static bool Poll(FrameTask t)
    {
        try { return t.Condition!.KeepWaiting; }
        catch (Exception e) { Log.Exception(e, $"wait condition of task {t.Name}"); return false; }
    }

    void Advance(FrameTask t)
    {
        // An inactive owner ends the task for good; it is not paused.
        if (t.Owner is not null && (t.Owner.Destroyed || !t.Owner.SceneObject.ActiveInHierarchy))
        {
            End(t, FrameTaskState.Stopped);
            return;
        }
        // Keeps Run from re-entering a routine in mid-step, and keeps End from advancing a parent
        // that is still in Park.
        t.Executing = true;
        try
        {
            for (int guard = 0; ; guard++)
            {
                if (guard > 100_000) throw new InvalidOperationException("task keeps yielding finished work without ever waiting");
                bool more;
                try { more = t.Routine.MoveNext(); }
                catch (Exception e)
                {
                    t.Error = e;
                    Log.Exception(e, $"task {t.Name} on '{t.Owner?.Name ?? "host"}'");
                    End(t, FrameTaskState.Failed);
                    return;
                }
                if (!t.IsRunning) return; // stopped from inside its own step
                if (!more) { End(t, FrameTaskState.Completed); return; }
                t.SteppedFrame = Time.FrameCount;
                t.SteppedPhase = phase;
                if (!Park(t, t.Routine.Current)) continue; // already satisfied: keep going
                return;
            }
        }
        finally { t.Executing = false; }
    }

    /// <summary>Records what the task waits for; false when the wait is already over.</summary>
    bool Park(FrameTask t, object? y)
    {
        t.Condition = null; t.Awaited = null;
        switch (y)
        {
            case null: t.Kind = WaitKind.NextFrame; return true;
            case WaitSeconds s: t.Kind = WaitKind.Seconds; t.WakeAt = Time.SinceStartExact + s.Seconds; return true;
            case WaitRealSeconds r: t.Kind = WaitKind.RealSeconds; t.WakeAt = Time.RealExact + r.Seconds; return true;
            case WaitEndOfFrame: t.Kind = WaitKind.EndOfFrame; return true;
            case WaitFixedStep: t.Kind = WaitKind.FixedStep; return true;
            case FrameTask other:
                if (other.IsDone) return false;
                t.Kind = WaitKind.Task; t.Awaited = other; return true;
            case IEnumerator nested:
                t.Kind = WaitKind.Task;
                var child = new FrameTask(t.Owner, nested) { Parent = t };
                t.Child = child; t.Awaited = child;
                Track(child);
                // The child takes its first step here. If it ends at once, the parent carries on
                // in the same Advance loop; otherwise the parent stays parked until the child
                // ends.
                Advance(child);
                if (child.IsDone) { t.Child = null; return false; }
                return true;
            case IWaitCondition c:
                t.Kind = WaitKind.Condition; t.Condition = c;
                return true;
            default: t.Kind = WaitKind.NextFrame; return true;
        }
    }

    void Track(FrameTask t)
    {
        tasks.Add(t);
        if (t.Owner is not null) t.Owner.RunningTasks++;
    }

    void End(FrameTask t, FrameTaskState state)
    {
        if (!t.IsRunning) return;
        // State changes before clean-up and callbacks run, so a nested End for this task returns
        // at the top and the owner's count drops once.
        t.State = state;
        if (t.Owner is not null) t.Owner.RunningTasks--;
        // Unlinked first, so the child's own End does not find this task as a waiting parent.
        if (t.Child is not null) { var c = t.Child; t.Child = null; End(c, FrameTaskState.Stopped); }
        if (t.Routine is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception e) { Log.Exception(e, $"task {t.Name} clean-up"); }
        }
        t.RaiseEnded();
        var parent = t.Parent;
        if (parent is not null && ReferenceEquals(parent.Child, t))
        {
            // After a stopped child the parent is not advanced here; its awaited task is done, so
            // a later Run resumes it.
            parent.Child = null;
            // A parent resumes as soon as its nested task ends, unless it is mid-step itself.
            if (parent.IsRunning && !parent.Executing && state != FrameTaskState.Stopped) Advance(parent);
        }
    }
}
