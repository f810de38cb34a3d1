namespace VexaEngine;

/// <summary>What areas plug into the frame: per phase, a list of steps sorted by order.</summary>
public sealed class FrameSystems
{
    readonly List<Entry>[] phases;
    // What Run walks: a copy of each phase's list made when the list changes, not every frame.
    readonly Entry[]?[] snapshots;
    int sequence;

    sealed record Entry(int Order, int Sequence, string Name, Action<float> Run);

    internal FrameSystems()
    {
        phases = new List<Entry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phases.Length; i++) phases[i] = new List<Entry>();
        snapshots = new Entry[]?[phases.Length];
    }

    /// <summary>Adds a step; lower orders run first, equal orders in the order added. The argument is the phase's delta time.</summary>
    public IDisposable Add(FramePhase phase, int order, Action<float> run, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        var e = new Entry(order, sequence++, name ?? run.Method.Name, run);
        int p = (int)phase;
        var list = phases[p];
        list.Add(e);
        list.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        snapshots[p] = null;
        return new Removal(() => { if (list.Remove(e)) snapshots[p] = null; });
    }

    internal void Run(FramePhase phase, float delta)
    {
        int p = (int)phase;
        var list = phases[p];
        if (list.Count == 0) return;
        // A step added or removed while the phase runs changes the next run, as before; this one keeps its copy.
        var steps = snapshots[p] ??= list.ToArray();
        foreach (var e in steps)
        {
            try { e.Run(delta); }
            catch (Exception ex) { Log.Exception(ex, $"{phase} step {e.Name}"); }
        }
    }

    public IReadOnlyList<string> Names(FramePhase phase) => phases[(int)phase].Select(e => e.Name).ToList();

    sealed class Removal(Action remove) : IDisposable
    {
        Action? remove = remove;
        public void Dispose() { remove?.Invoke(); remove = null; }
    }
}
