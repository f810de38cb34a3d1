namespace VexaEngine;

/// <summary>
/// Components that receive one per-frame call. Safe against adds and removes during iteration:
/// removed slots are cleared and compacted after the pass; added ones wait for the next pass.
/// </summary>
internal sealed class CallbackList
{
    Component?[] items = new Component?[64];
    int count;
    bool holes;
    int iterating;

    public int Count => count;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], c)) { items[i] = null; holes = true; break; }
        if (iterating == 0) Compact();
    }

    /// <summary>Calls one lifecycle method on each live, started entry; an exception is logged per component.</summary>
    public void Run(CallbackHooks which)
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
            if (iterating == 0) Compact();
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
        if (!holes) return;
        int j = 0;
        for (int i = 0; i < count; i++) if (items[i] is not null) items[j++] = items[i];
        Array.Clear(items, j, count - j);
        count = j;
        holes = false;
    }
}
