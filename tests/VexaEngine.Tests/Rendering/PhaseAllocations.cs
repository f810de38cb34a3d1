namespace VexaEngine.Tests.Rendering;

/// <summary>
/// Counts what the current thread allocates inside the UI layout, camera rendering and overlay
/// phases of a host, from each phase's first step to its last.
/// </summary>
public sealed class PhaseAllocations
{
    static readonly FramePhase[] Phases = [FramePhase.UILayout, FramePhase.CameraRendering, FramePhase.OverlayUI];
    readonly Dictionary<FramePhase, long> perPhase = new();
    long start;

    public PhaseAllocations(EngineHost host)
    {
        foreach (var phase in Phases)
        {
            perPhase[phase] = 0;
            host.Systems.Add(phase, int.MinValue, _ => start = GC.GetAllocatedBytesForCurrentThread(), "allocations: start");
            host.Systems.Add(phase, int.MaxValue, _ => perPhase[phase] += GC.GetAllocatedBytesForCurrentThread() - start, "allocations: end");
        }
    }

    public long Total => perPhase.Values.Sum();

    public void Reset() { foreach (var p in Phases) perPhase[p] = 0; }

    public override string ToString() => string.Join(", ", perPhase.Select(kv => $"{kv.Key} {kv.Value} bytes"));
}
