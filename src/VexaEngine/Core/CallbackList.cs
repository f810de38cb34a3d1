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

    public void ForEach(Action<Component> call)
    {
        iterating++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.IsEnabledNow) continue;
                call(c);
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0) Compact();
        }
    }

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
