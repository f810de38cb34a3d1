using System.Collections.Concurrent;

namespace Hub.Packages;

/// <summary>Runs archive extractions on pooled workers, at most 8 at once for the whole process.</summary>
public static class ExtractionPool
{
    public const int MaxJobs = 8;
    static int _active;
    static readonly ConcurrentDictionary<string, int> _archives = new(StringComparer.Ordinal);

    public static int ActiveJobs => Volatile.Read(ref _active);

    /// <summary>
    /// Whether a worker still reads this archive. A cancelled flow leaves its worker running, so a
    /// new download of the same archive waits for it rather than replace the file under it.
    /// </summary>
    public static bool IsExtracting(string archive) => _archives.ContainsKey(Path.GetFullPath(archive));

    /// <summary>Starts the job on a worker; when 8 already run, waits until one ends.</summary>
    public static void Start(UnzipJob job)
    {
        job.MarkRunning();
        var key = Path.GetFullPath(job.Archive);
        _archives.AddOrUpdate(key, 1, (_, n) => n + 1);
        while (true)
        {
            int now = Volatile.Read(ref _active);
            if (now < MaxJobs && Interlocked.CompareExchange(ref _active, now + 1, now) == now) break;
            Thread.Sleep(1);
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { job.Run(); }
            finally
            {
                while (true)
                {
                    if (!_archives.TryGetValue(key, out var n)) break;
                    if (n <= 1 ? _archives.TryRemove(new KeyValuePair<string, int>(key, n)) : _archives.TryUpdate(key, n - 1, n)) break;
                }
                Interlocked.Decrement(ref _active);
            }
        }, null);
    }
}
