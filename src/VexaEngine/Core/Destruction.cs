namespace VexaEngine;

/// <summary>Destroys queued objects and components at the end of the frame.</summary>
internal sealed class Destruction
{
    readonly EngineHost host;
    List<object> pending = new(), batch = new();
    readonly List<(object target, double due)> timed = new();

    public Destruction(EngineHost host) => this.host = host;

    public void Queue(SceneObject o, float delay)
    {
        if (delay > 0) { timed.Add((o, Time.SinceStartExact + delay)); return; }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        pending.Add(o);
    }

    public void Queue(Component c, float delay)
    {
        if (delay > 0) { timed.Add((c, Time.SinceStartExact + delay)); return; }
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        pending.Add(c);
    }

    public void Flush()
    {
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            if (timed[i].due > Time.SinceStartExact + 1e-7) continue;
            var t = timed[i].target;
            timed.RemoveAt(i);
            if (t is SceneObject o) Queue(o, 0); else Queue((Component)t, 0);
        }
        // Destroy callbacks may queue more; they go in the same flush, with a bound against loops.
        for (int round = 0; pending.Count > 0 && round < 64; round++)
        {
            (batch, pending) = (pending, batch);
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyObjectNow(o);
                else DestroyComponentNow((Component)t);
            }
            batch.Clear();
        }
        host.World.Compact();
    }

    public void DestroyObjectNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        // The tree as it is now; callbacks below may move or add objects, and the walk keeps to this list.
        // Components are visited by index over the live lists: one added by a callback is destroyed too.
        var tree = TreeWalk.Rent(obj.Transform);
        try
        {
            foreach (var o in tree)
                for (int i = 0; i < o.ComponentList.Count; i++)
                {
                    var c = o.ComponentList[i];
                    if (c.IsEnabledNow) host.Lifecycle.Disable(c);
                }
            foreach (var o in tree)
            {
                for (int i = 0; i < o.ComponentList.Count; i++)
                {
                    var c = o.ComponentList[i];
                    if (c.IsEnabledNow) host.Lifecycle.Disable(c); // added by a callback of this destruction
                    host.Tasks.StopOwnedBy(c);
                    if (c.Created && !c.Destroyed) Lifecycle.Call(c, "OnDestroyed", static x => x.OnDestroyed());
                    c.Destroyed = true;
                }
                o.Destroyed = true;
            }
        }
        finally { TreeWalk.Return(tree); }
        var parent = obj.Transform.ParentOrNull;
        if (parent is not null) parent.Children.Remove(obj.Transform);
        else obj.OwnerScene?.RemoveRoot(obj);
        host.World.MarkRemoved();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        var o = c.OwnerOrNull;
        if (c.IsEnabledNow) host.Lifecycle.Disable(c);
        host.Tasks.StopOwnedBy(c);
        if (c.Created) Lifecycle.Call(c, "OnDestroyed", static x => x.OnDestroyed());
        c.Destroyed = true;
        o?.ComponentList.Remove(c);
    }
}
