namespace VexaEngine;

/// <summary>What areas plug into the frame: per phase, a list of steps sorted by order.</summary>
public sealed class FrameSystems
{
    readonly List<Entry>[] phases;
    int sequence;

    sealed record Entry(int Order, int Sequence, string Name, Action<float> Run);

    internal FrameSystems()
    {
        phases = new List<Entry>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < phases.Length; i++) phases[i] = new List<Entry>();
    }

    /// <summary>Adds a step; lower orders run first, equal orders in the order added. The argument is the phase's delta time.</summary>
    public IDisposable Add(FramePhase phase, int order, Action<float> run, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        var e = new Entry(order, sequence++, name ?? run.Method.Name, run);
        var list = phases[(int)phase];
        list.Add(e);
        list.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        return new Removal(() => list.Remove(e));
    }

    internal void Run(FramePhase phase, float delta)
    {
        var list = phases[(int)phase];
        if (list.Count == 0) return;
        foreach (var e in list.ToArray())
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
