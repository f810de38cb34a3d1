namespace Hub.Packages;

/// <summary>One archive extraction handed to the worker pool; the main thread polls <see cref="IsRunning"/>.</summary>
public sealed class UnzipJob
{
    int _running;

    public UnzipJob(string archive, string target)
    {
        Archive = archive;
        Target = target;
    }

    public string Archive { get; }
    public string Target { get; }

    /// <summary>Read with acquire semantics; the worker clears it after its last file operation.</summary>
    public bool IsRunning => Volatile.Read(ref _running) != 0;

    /// <summary>What the extraction answered; read only once <see cref="IsRunning"/> is false.</summary>
    public bool Succeeded { get; private set; }

    internal void MarkRunning() => Volatile.Write(ref _running, 1);

    internal void Run()
    {
        try
        {
            Succeeded = ZipUtility.UnzipFile(Archive, Target);
            if (!Succeeded && File.Exists(Archive))
            {
                try { File.Delete(Archive); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        finally { Volatile.Write(ref _running, 0); }
    }
}
