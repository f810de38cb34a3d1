namespace Hub.Packages;

/// <summary>Runs archive extractions on pooled workers, at most 8 at once for the whole process.</summary>
public static class ExtractionPool
{
    public const int MaxJobs = 8;
    static int _active;

    public static int ActiveJobs => Volatile.Read(ref _active);

    /// <summary>Starts the job on a worker; when 8 already run, waits until one ends.</summary>
    public static void Start(UnzipJob job)
    {
        job.MarkRunning();
        while (true)
        {
            int now = Volatile.Read(ref _active);
            if (now < MaxJobs && Interlocked.CompareExchange(ref _active, now + 1, now) == now) break;
            Thread.Sleep(1);
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { job.Run(); }
            finally { Interlocked.Decrement(ref _active); }
        }, null);
    }
}
