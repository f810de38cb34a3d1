/*
 * Decides when a component's lifecycle callbacks run. Refresh compares what the object's active
 * state, the Enabled flag and queued destruction ask for with the recorded state, then calls
 * OnCreated, OnEnabled or OnDisabled for the difference. Enable and Disable keep the frame, late
 * and fixed lists in step with that state. Enabling also queues a component for RunFirstFrames
 * until its single OnFirstFrame call has been made.
 */
namespace VexaEngine;

/// <summary>Brings each component's created / enabled state in line with its object and flags.</summary>
internal sealed class Lifecycle
{
    readonly EngineHost host;
    internal readonly CallbackList FrameList = new(CallbackHooks.Frame), LateList = new(CallbackHooks.Late), FixedList = new(CallbackHooks.Fixed);
    List<Component> firstFramePending = new(), firstFrameBatch = new();

    public Lifecycle(EngineHost host) => this.host = host;

    public void Refresh(Component c)
    {
        if (c.Destroyed) return;
        var obj = c.OwnerOrNull;
        if (obj is null || obj.Destroyed) return;
        bool objActive = obj.ActiveInHierarchy;
        if (objActive && !c.Created)
        {
            // Set before the call, so a Refresh nested inside OnCreated cannot create it twice; a
            // throwing OnCreated is logged and not retried.
            c.Created = true;
            Call(c, "OnCreated", static x => x.OnCreated());
            if (c.Destroyed || obj.Destroyed) return;
            // Read again because OnCreated may have deactivated the object, in which case
            // OnEnabled must not follow.
            objActive = obj.ActiveInHierarchy;
        }
        bool want = objActive && c.Enabled && !c.DestroyQueued;
        if (want && !c.IsEnabledNow) Enable(c);
        else if (!want && c.IsEnabledNow)
        {
            Disable(c);
            // Clearing Enabled on an active object does not stop its tasks here; only an inactive
            // object does.
            if (!objActive) host.Tasks.StopOwnedBy(c);
        }
    }

    public void RefreshTree(Transform root)
    {
        var tree = TreeWalk.Rent(root);
        try
        {
            // By index over the live list: a component added by a callback is refreshed too, which is harmless.
            foreach (var o in tree)
                for (int i = 0; i < o.ComponentList.Count; i++)
                    Refresh(o.ComponentList[i]);
        }
        finally { TreeWalk.Return(tree); }
    }

    void Enable(Component c)
    {
        if (c.Hooks == CallbackHooks.None) c.Hooks = CallbackHookCache.For(c.GetType());
        c.IsEnabledNow = true;
        if ((c.Hooks & CallbackHooks.Frame) != 0) FrameList.Add(c);
        if ((c.Hooks & CallbackHooks.Late) != 0) LateList.Add(c);
        if ((c.Hooks & CallbackHooks.Fixed) != 0) FixedList.Add(c);
        // Enabling, disabling and enabling again before the next pass still leaves one queue
        // entry.
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            firstFramePending.Add(c);
        }
        Call(c, "OnEnabled", static x => x.OnEnabled());
    }

    /// <summary>
    /// Does not check IsEnabledNow itself, so calling it on a disabled component would repeat
    /// OnDisabled.
    /// </summary>
    internal void Disable(Component c)
    {
        c.IsEnabledNow = false;
        if ((c.Hooks & CallbackHooks.Frame) != 0) FrameList.Remove(c);
        if ((c.Hooks & CallbackHooks.Late) != 0) LateList.Remove(c);
        if ((c.Hooks & CallbackHooks.Fixed) != 0) FixedList.Remove(c);
        Call(c, "OnDisabled", static x => x.OnDisabled());
    }

    /// <summary>Before-first-frame calls for components enabled since the last pass.</summary>
    public void RunFirstFrames()
    {
        if (firstFramePending.Count == 0) return;
        // Swap in the spare list: callbacks below may enable more components, which wait for the next pass.
        var batch = firstFramePending;
        firstFramePending = firstFrameBatch;
        firstFrameBatch = batch;
        foreach (var c in batch)
        {
            if (c.Destroyed || c.FirstFrameDone) { c.FirstFramePending = false; continue; }
            // FirstFramePending stays true, so Enable adds no second entry and each later pass
            // checks this one again.
            if (!c.IsEnabledNow) { firstFramePending.Add(c); continue; } // waits for its next enable
            c.FirstFramePending = false;
            c.FirstFrameDone = true;
            Call(c, "OnFirstFrame", static x => x.OnFirstFrame());
        }
        batch.Clear();
    }

    public void RunFrame() => FrameList.Run();
    public void RunLate() => LateList.Run();
    public void RunFixed() => FixedList.Run();

    public void Broadcast(string name, Action<Component> call)
    {
        // Callbacks may add or remove objects and components, so both loops walk copies and test
        // the current state before each call.
        foreach (var o in host.World.Objects.ToArray())
        {
            if (o.Destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList.ToArray())
                if (c.IsEnabledNow) Call(c, name, call);
        }
    }

    internal static void Call(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.Name}'"); }
    }
}
