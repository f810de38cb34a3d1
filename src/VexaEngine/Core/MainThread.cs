using System.Collections.Concurrent;

namespace VexaEngine;

/// <summary>
/// The one queue through which worker threads hand results back. The frame drains it first,
/// so every callback runs on the main thread between frames' input poll and game code.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Queue = new();
    static int mainThreadId = Environment.CurrentManagedThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Runs what is queued now; actions posted while draining wait for the next drain.</summary>
    public static int Drain()
    {
        int n = Queue.Count, ran = 0;
        while (ran < n && Queue.TryDequeue(out var a))
        {
            ran++;
            try { a(); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
        return ran;
    }

    public static int Pending => Queue.Count;

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear() { while (Queue.TryDequeue(out _)) { } }
}
