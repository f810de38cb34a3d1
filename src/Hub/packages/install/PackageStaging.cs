using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// The staging folder of one package operation, beside the package in the data folder
/// (N + ".staging-" + a random tag). Archives are extracted into it, each entry checked against
/// its CRC and declared size while it streams, its MD5 taken on the way. Nothing installed changes
/// until <see cref="Install"/> has checked the staged files against the new file list; it then
/// moves them into place under a list that stays true at every moment. Disposing removes the
/// folder, at once or, while a worker still extracts into it, as soon as that worker stops.
/// </summary>
public sealed partial class PackageStaging : IDisposable
{
    /// <summary>Entries stream through a buffer of this size; archives are never read whole.</summary>
    public const int ChunkSize = 1024;
    const string Marker = ".staging-";

    /// <summary>Staging folders of this process, which a sweep must leave alone.</summary>
    static readonly ConcurrentDictionary<string, byte> Live = new(StringComparer.Ordinal);

    readonly string _root;
    readonly object _gate = new();
    readonly CancellationTokenSource _cancel = new();
    readonly List<StagedArchive> _archives = new();
    int _busy;
    bool _disposed;

    public PackageStaging(string root, string name)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Name = name;
        Dir = Path.Combine(_root, name + Marker + Guid.NewGuid().ToString("N")[..12]);
        Live[Dir] = 0;
    }

    public string Name { get; }
    public string Dir { get; }

    /// <summary>Whether <see cref="Dispose"/> was called.</summary>
    public bool IsGivenUp { get { lock (_gate) return _disposed; } }

    /// <summary>Why the last extraction failed, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The paths (relative to the data folder, normalised) of every staged file, with its MD5.</summary>
    public IReadOnlyDictionary<string, string> Digests
    {
        get
        {
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var a in Archives)
                foreach (var (rel, md5) in a.Files) all[a.RootRelative(_root, rel)] = md5;
            return all;
        }
    }

    List<StagedArchive> Archives { get { lock (_gate) return _archives.ToList(); } }

    // ---- extraction

    /// <summary>
    /// Extracts <paramref name="archive"/> into the staging folder, to be moved into
    /// <paramref name="target"/> later. Entries with an empty name or a path that would leave the
    /// target are skipped. False, with <see cref="Failure"/> set, when the archive is missing,
    /// empty or unreadable, an entry's bytes do not match its CRC or size, or the staging was
    /// disposed of; nothing of a failed archive stays staged. Safe to call on a worker thread.
    /// </summary>
    public bool Extract(string archive, string target)
    {
        Failure = null;
        if (string.IsNullOrEmpty(archive) || string.IsNullOrEmpty(target)) return Fail("no archive or no target");
        if (!File.Exists(archive))
        {
            Log.Warning("[ZipUtility.UnzipFile]: file not Exist:" + archive);
            return Fail("missing " + archive);
        }
        if (new FileInfo(archive).Length <= 0)
        {
            Log.Warning("[ZipUtility.UnzipFile]: file length <= 0:" + archive);
            return Fail("empty " + archive);
        }
        if (!BeginWork()) return Fail("the staging was given up");
        string? sub = null;
        try
        {
            var staged = new StagedArchive(Path.TrimEndingDirectorySeparator(Path.GetFullPath(target)));
            lock (_gate) sub = Path.Combine(Dir, _archives.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            staged.Dir = sub;
            Directory.CreateDirectory(sub);
            ExtractInto(archive, staged, _cancel.Token);
            lock (_gate) _archives.Add(staged);
            return true;
        }
        catch (OperationCanceledException)
        {
            return Fail("cancelled");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + e.Message + " (" + archive + ")");
            return Fail(e.Message);
        }
        finally
        {
            if (Failure != null && sub != null) DeleteTree(sub);
            EndWork();
        }
    }

    static void ExtractInto(string archive, StagedArchive staged, CancellationToken cancel)
    {
        var buffer = new byte[ChunkSize];
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var file = ContentFile.OpenRead(archive, ContentLimits.MaxArchiveBytes, 64 * 1024);
        using var zip = new ZipArchive(file, ZipArchiveMode.Read, false, Encoding.UTF8);
        CheckDeclaredSizes(zip);
        int count = 0;
        foreach (var entry in zip.Entries)
        {
            cancel.ThrowIfCancellationRequested();
            var rel = EntryPath(entry.FullName);
            if (rel == null) continue;
            var full = Path.Combine(staged.Dir, rel);
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(full);
                staged.Dirs.Add(rel);
                continue;
            }
            // Archives normally list a directory before its files; one that does not still extracts.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            long declared = entry.Length, written = 0;
            uint crc = 0;
            using (var input = entry.Open())
            using (var output = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                int n;
                while ((n = input.Read(buffer, 0, ChunkSize)) > 0)
                {
                    written += n;
                    if (written > declared) throw new InvalidDataException($"entry {entry.FullName} holds more than the {declared} bytes it declares");
                    crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                    md5.AppendData(buffer, 0, n);
                    output.Write(buffer, 0, n);
                    if ((written & 0x3FFFF) < ChunkSize) cancel.ThrowIfCancellationRequested();
                }
            }
            if (written != declared) throw new InvalidDataException($"entry {entry.FullName} holds {written} bytes, not the {declared} it declares");
            if (crc != entry.Crc32) throw new InvalidDataException($"entry {entry.FullName} does not match its CRC (damaged archive)");
            staged.Files[rel] = Convert.ToHexStringLower(md5.GetHashAndReset());
            InstallSteps.Report("extract", ++count);
        }
    }

    /// <summary>
    /// What the archive's directory says it unpacks to, checked before anything is written: the number
    /// of entries, each entry's size and packing ratio, and the whole (see <see cref="ContentLimits"/>).
    /// </summary>
    internal static void CheckDeclaredSizes(ZipArchive zip)
    {
        var entries = zip.Entries;
        if (entries.Count > ContentLimits.MaxArchiveEntries)
            throw new InvalidDataException($"{entries.Count} entries, more than the {ContentLimits.MaxArchiveEntries} an archive may have");
        long total = 0;
        foreach (var e in entries)
        {
            if (!ContentLimits.InflatesWithinRatio(e.CompressedLength, e.Length))
                throw new InvalidDataException($"entry '{e.FullName}' declares {e.Length} bytes packed into {e.CompressedLength}, beyond what is unpacked");
            total += e.Length;
        }
        if (total > ContentLimits.MaxArchiveBytes)
            throw new InvalidDataException($"the entries declare {total} bytes in all, more than the {ContentLimits.MaxArchiveBytes} an archive may unpack to");
    }

    /// <summary>An entry name as a path relative to the target, or null when it is empty or would leave it.</summary>
    internal static string? EntryPath(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var trimmed = name.TrimEnd('/', '\\');
        if (trimmed.Length == 0) return null;
        const string probe = "/probe-root";
        if (!FileList.IsInside(probe, trimmed)) return null;
        var rel = FileList.Normalize(probe, trimmed);
        return rel.Length == 0 || rel == "." ? null : rel;
    }

    bool Fail(string why)
    {
        Failure = why;
        return false;
    }

    // ---- installation

    /// <summary>What <see cref="Install"/> did.</summary>
    public sealed record Outcome(bool Installed, string? Problem, IReadOnlyList<string> LeftOut);

    /// <summary>
    /// Installs the staged files of package N under the new list <paramref name="newLines"/>:
    /// 1. every listed file must be staged with the listed digest, or already on disk with it;
    ///    a staged file with another digest stops here (<paramref name="dropMismatches"/> leaves
    ///    such files out instead), and a listed file that nothing delivered is left out of the list;
    /// 2. the installed list forgets the files about to be replaced;
    /// 3. the staged files move into place (renames within the data folder);
    /// 4. the list of what is now on disk with its digest replaces the installed list.
    /// Paths must already be checked to stay inside the data folder.
    /// </summary>
    public Outcome Install(string listPath, IEnumerable<string> newLines, bool dropMismatches = false)
    {
        lock (_gate)
        {
            if (_disposed) return new Outcome(false, "the staging was given up", []);
        }
        var staged = Digests;
        var keep = new List<string>();
        var leftOut = new List<string>();
        var skip = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in newLines)
        {
            if (FileList.ParseLine(line) is not { } e) continue;
            if (!FileList.IsInside(_root, e.RelativePath)) return new Outcome(false, "path outside the data directory: " + e.RelativePath, []);
            var path = FileList.Normalize(_root, e.RelativePath);
            if (staged.TryGetValue(path, out var md5))
            {
                if (md5 == e.Digest) { keep.Add(line); continue; }
                var problem = "the archive's " + path + " does not have the listed digest " + e.Digest;
                if (!dropMismatches) return new Outcome(false, problem, []);
                Log.Error("PackageStaging>> " + problem + "; left out");
                skip.Add(path);
                leftOut.Add(path);
                continue;
            }
            var local = Path.Combine(_root, path);
            if (File.Exists(local) && Util.md5file(local) == e.Digest) { keep.Add(line); continue; }
            leftOut.Add(path);
        }

        var replaced = new HashSet<string>(staged.Keys.Where(p => !skip.Contains(p)), StringComparer.Ordinal);
        InstalledList.Forget(_root, listPath, replaced);
        if (MoveIntoPlace(skip) is { } failed)
        {
            // The list already forgot every file that may have changed, so it is still true.
            Log.Error("PackageStaging>> " + failed);
            return new Outcome(false, failed, leftOut);
        }
        InstalledList.Write(listPath, keep);
        foreach (var p in leftOut) Log.Warning("PackageStaging>> " + Name + ": " + p + " was not delivered; left out of the list for the next update");
        return new Outcome(true, null, leftOut);
    }

    /// <summary>Moves every staged file into place without a list (plain extraction of one archive).</summary>
    internal bool MoveAll()
    {
        if (MoveIntoPlace(null) is not { } failed) return true;
        Log.Error("[ZipUtility.UnzipFile]: " + failed);
        return false;
    }

    /// <summary>Renames the staged files (but <paramref name="skip"/>) into their targets; null when all moved, else why not.</summary>
    string? MoveIntoPlace(HashSet<string>? skip)
    {
        int moved = 0;
        try
        {
            foreach (var a in Archives)
            {
                foreach (var d in a.Dirs) Directory.CreateDirectory(Path.Combine(a.Target, d));
                foreach (var rel in a.Files.Keys)
                {
                    if (skip != null && skip.Contains(a.RootRelative(_root, rel))) continue;
                    var to = Path.Combine(a.Target, rel);
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Move(Path.Combine(a.Dir, rel), to, true);
                    InstallSteps.Report("move", ++moved);
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "moving into place failed after " + moved + " files: " + e.Message;
        }
    }

    // ---- lifetime

    bool BeginWork()
    {
        lock (_gate)
        {
            if (_disposed) return false;
            _busy++;
            return true;
        }
    }

    void EndWork()
    {
        bool delete;
        lock (_gate)
        {
            _busy--;
            delete = _disposed && _busy == 0;
        }
        if (delete) Remove();
    }

    /// <summary>Gives the staging up: a running extraction stops at its next chunk, and the folder goes.</summary>
    public void Dispose()
    {
        bool delete;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            delete = _busy == 0;
            _cancel.Cancel();
        }
        if (delete) Remove();
    }

    void Remove()
    {
        DeleteTree(Dir);
        Live.TryRemove(Dir, out _);
    }

    static void DeleteTree(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PackageStaging>> cannot remove " + dir + ": " + e.Message);
        }
    }

    [GeneratedRegex(@"^[a-z0-9_]+\.staging-[0-9a-f]{12}$")]
    private static partial Regex StagingName();

    /// <summary>Removes staging folders that a killed process left in <paramref name="root"/>; those of this process stay.</summary>
    public static void SweepStale(string root)
    {
        if (!Directory.Exists(root)) return;
        foreach (var d in Directory.EnumerateDirectories(root))
        {
            if (!StagingName().IsMatch(Path.GetFileName(d))) continue;
            if (Live.ContainsKey(Path.TrimEndingDirectorySeparator(Path.GetFullPath(d)))) continue;
            DeleteTree(d);
        }
    }

    /// <summary>One archive's part of the staging: its files by path relative to its target, with their MD5.</summary>
    sealed class StagedArchive(string target)
    {
        public string Target { get; } = target;
        public string Dir { get; set; } = "";
        public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);
        public List<string> Dirs { get; } = new();

        public string RootRelative(string root, string rel)
            => Target == root ? rel : Path.GetRelativePath(root, Path.Combine(Target, rel)).Replace('\\', '/');
    }
}
