namespace VexaEngine;

/// <summary>Brings each component's created / enabled state in line with its object and flags.</summary>
internal sealed class Lifecycle
{
    readonly EngineHost host;
    internal readonly CallbackList FrameList = new(), LateList = new(), FixedList = new();
    readonly List<Component> firstFramePending = new();

    public Lifecycle(EngineHost host) => this.host = host;

    public void Refresh(Component c)
    {
        if (c.Destroyed) return;
        var obj = c.OwnerOrNull;
        if (obj is null || obj.Destroyed) return;
        bool objActive = obj.ActiveInHierarchy;
        if (objActive && !c.Created)
        {
            c.Created = true;
            Call(c, "OnCreated", static x => x.OnCreated());
            if (c.Destroyed || obj.Destroyed) return;
            objActive = obj.ActiveInHierarchy;
        }
        bool want = objActive && c.Enabled && !c.DestroyQueued;
        if (want && !c.IsEnabledNow) Enable(c);
        else if (!want && c.IsEnabledNow)
        {
            Disable(c);
            if (!objActive) host.Tasks.StopOwnedBy(c);
        }
    }

    public void RefreshTree(Transform root)
    {
        foreach (var o in root.DepthFirst().ToList())
            foreach (var c in o.ComponentList.ToArray())
                Refresh(c);
    }

    void Enable(Component c)
    {
        if (c.Hooks == CallbackHooks.None) c.Hooks = CallbackHookCache.For(c.GetType());
        c.IsEnabledNow = true;
        if ((c.Hooks & CallbackHooks.Frame) != 0) FrameList.Add(c);
        if ((c.Hooks & CallbackHooks.Late) != 0) LateList.Add(c);
        if ((c.Hooks & CallbackHooks.Fixed) != 0) FixedList.Add(c);
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            firstFramePending.Add(c);
        }
        Call(c, "OnEnabled", static x => x.OnEnabled());
    }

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
        var batch = firstFramePending.ToArray();
        firstFramePending.Clear();
        foreach (var c in batch)
        {
            if (c.Destroyed || c.FirstFrameDone) { c.FirstFramePending = false; continue; }
            if (!c.IsEnabledNow) { firstFramePending.Add(c); continue; } // waits for its next enable
            c.FirstFramePending = false;
            c.FirstFrameDone = true;
            Call(c, "OnFirstFrame", static x => x.OnFirstFrame());
        }
    }

    public void RunFrame() => FrameList.Run(CallbackHooks.Frame);
    public void RunLate() => LateList.Run(CallbackHooks.Late);
    public void RunFixed() => FixedList.Run(CallbackHooks.Fixed);

    public void Broadcast(string name, Action<Component> call)
    {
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
