namespace Hub.Packages;

/// <summary>What an update must do for one new file list: files to fetch, files to move into place.</summary>
public sealed class FetchPlan
{
    /// <summary>Files to download into their pending copy (local path + "_").</summary>
    public List<(FileListEntry Entry, string LocalPath)> Fetch { get; } = new();

    /// <summary>Local paths whose pending copy is moved into place when the update completes (fetched ones and kept ones).</summary>
    public List<string> Move { get; } = new();

    /// <summary>A listed path that would leave the data directory; the plan is empty when set.</summary>
    public string? RefusedPath { get; private set; }

    /// <summary>
    /// Compares a new list with the installed one. A file is up to date when it is in the installed
    /// list, has no pending copy, and exists with the new digest. A pending copy with the new digest
    /// is kept; one with another digest is deleted and fetched again.
    /// </summary>
    public static FetchPlan Make(string root, IReadOnlyDictionary<string, string> installed, IEnumerable<string> newLines)
    {
        var plan = new FetchPlan();
        var entries = FileList.Parse(newLines);
        // Checked before anything on disk changes, so a refused list touches nothing.
        foreach (var e in entries)
            if (!FileList.IsInside(root, e.RelativePath))
            {
                plan.RefusedPath = e.RelativePath;
                return plan;
            }
        foreach (var e in entries)
        {
            var local = (root + "/" + e.RelativePath).Trim();
            var pending = local + "_";
            bool listed = installed.ContainsKey(e.RelativePath);
            if (listed && !File.Exists(pending) && File.Exists(local) && Util.md5file(local) == e.Digest)
                continue;
            if (File.Exists(pending))
            {
                if (Util.md5file(pending) == e.Digest)
                {
                    plan.Move.Add(local);
                    continue;
                }
                File.Delete(pending);
            }
            plan.Fetch.Add((e, local));
            plan.Move.Add(local);
        }
        return plan;
    }
}
