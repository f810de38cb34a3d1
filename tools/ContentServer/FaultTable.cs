namespace Vexa.ContentServer;

/// <summary>Faults by request path ("/dir/file.zip", without query). Safe to change while the server runs.</summary>
public sealed class FaultTable
{
    readonly Dictionary<string, Fault> faults = new(StringComparer.Ordinal);

    public void Set(string path, Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        path = CheckPath(path);
        fault.Validate();
        lock (faults) faults[path] = fault;
    }

    public bool Remove(string path) { lock (faults) return faults.Remove(CheckPath(path)); }

    public void Clear() { lock (faults) faults.Clear(); }

    public int Count { get { lock (faults) return faults.Count; } }

    /// <summary>The fault for one request to <paramref name="path"/>, counting it against its uses.</summary>
    internal Fault? Take(string path)
    {
        lock (faults)
        {
            if (!faults.TryGetValue(path, out var f)) return null;
            if (f.Uses is int n)
            {
                if (n <= 1) faults.Remove(path);
                else faults[path] = f with { Uses = n - 1 };
            }
            return f;
        }
    }

    static string CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path[0] != '/') throw new ArgumentException($"fault path '{path}' must start with /", nameof(path));
        int q = path.IndexOf('?');
        return q >= 0 ? path[..q] : path;
    }
}
