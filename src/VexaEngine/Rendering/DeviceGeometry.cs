using System.Collections.Concurrent;

namespace VexaEngine;

/// <summary>
/// A mesh's vertex and index buffers on a device. Meshes are dropped without being disposed, so a
/// collected one hands its buffers to a queue that the main thread empties before its next draw
/// (a finalizer never touches the device itself).
/// </summary>
internal sealed class DeviceGeometry
{
    static readonly ConcurrentQueue<(IRenderBackend Device, int Id)> Abandoned = new();

    public DeviceGeometry(IRenderBackend device)
    {
        Device = device;
        Id = device.CreateGeometry();
    }

    public IRenderBackend Device { get; }
    public int Id { get; private set; }
    public bool IsLive => Id != 0 && Device == Render.Backend;

    public void Release()
    {
        if (Id == 0) return;
        if (Device == Render.Backend) Device.DestroyGeometry(Id);
        Id = 0;
        GC.SuppressFinalize(this);
    }

    ~DeviceGeometry()
    {
        if (Id != 0) Abandoned.Enqueue((Device, Id));
    }

    /// <summary>Frees the buffers of collected meshes that belong to the device in use (main thread).</summary>
    public static void ReleaseAbandoned()
    {
        while (Abandoned.TryDequeue(out var g))
            if (g.Device == Render.Backend) g.Device.DestroyGeometry(g.Id);
    }
}
