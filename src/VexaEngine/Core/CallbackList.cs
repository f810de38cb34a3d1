namespace VexaEngine;

/// <summary>
/// Components that receive one per-frame call, in the order they were enabled. Adding and removing
/// take constant time: each component knows its slot, a removal clears it, and the holes are closed
/// in one pass when they make up half the list or when a pass over it has ended. Safe against adds
/// and removes during a pass: added entries wait for the next pass.
/// </summary>
internal sealed class CallbackList
{
    readonly CallbackHooks which;
    Component?[] items = new Component?[64];
    int count;
    int holes;
    int iterating;

    public CallbackList(CallbackHooks which) => this.which = which;

    /// <summary>Live entries.</summary>
    public int Count => count - holes;

    public void Add(Component c)
    {
        ref int slot = ref c.Slots.For(which);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref c.Slots.For(which);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (iterating == 0 && holes * 2 > count) Compact();
    }

    /// <summary>Calls one lifecycle method on each live, started entry; an exception is logged per component.</summary>
    public void Run()
    {
        iterating++;
        try
        {
            int n = count;
            var arr = items;
            for (int i = 0; i < n; i++)
            {
                var c = arr[i];
                if (c is null || !c.IsEnabledNow || !c.FirstFrameDone) continue;
                try
                {
                    switch (which)
                    {
                        case CallbackHooks.Frame: c.OnFrame(); break;
                        case CallbackHooks.Late: c.OnLateFrame(); break;
                        default: c.OnFixedStep(); break;
                    }
                }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{Name(which)} on '{c.Name}'"); }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    static string Name(CallbackHooks h) => h switch
    {
        CallbackHooks.Frame => nameof(Component.OnFrame),
        CallbackHooks.Late => nameof(Component.OnLateFrame),
        _ => nameof(Component.OnFixedStep),
    };

    void Compact()
    {
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            c.Slots.For(which) = j;
            items[j++] = c;
        }
        Array.Clear(items, j, count - j);
        count = j;
        holes = 0;
    }
}
