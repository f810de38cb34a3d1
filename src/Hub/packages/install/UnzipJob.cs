namespace Hub.Packages;

/// <summary>One archive extraction handed to the worker pool; the main thread polls <see cref="IsRunning"/>.</summary>
public sealed class UnzipJob
{
    int _running;

    /// <summary>Extracts <paramref name="archive"/> into <paramref name="staging"/>, bound for <paramref name="target"/>.</summary>
    public UnzipJob(string archive, string target, PackageStaging staging)
    {
        Archive = archive;
        Target = target;
        Staging = staging;
    }

    public string Archive { get; }
    public string Target { get; }
    public PackageStaging Staging { get; }

    /// <summary>Read with acquire semantics; the worker clears it after its last file operation.</summary>
    public bool IsRunning => Volatile.Read(ref _running) != 0;

    /// <summary>Whether the archive was staged whole and sound; read only once <see cref="IsRunning"/> is false.</summary>
    public bool Succeeded { get; private set; }

    internal void MarkRunning() => Volatile.Write(ref _running, 1);

    internal void Run()
    {
        try
        {
            Succeeded = Staging.Extract(Archive, Target);
            // A given-up staging keeps its archive: the flow that follows may reuse it.
            if (!Succeeded && !Staging.IsGivenUp && File.Exists(Archive))
            {
                try { File.Delete(Archive); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        finally { Volatile.Write(ref _running, 0); }
    }
}
