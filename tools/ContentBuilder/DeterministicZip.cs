using System.IO.Compression;

namespace Vexa.ContentBuilder;

/// <summary>
/// Writes zip archives that are the same bytes for the same files: sorted entries, a fixed time
/// stamp, fixed permissions, and every directory listed before the files in it.
/// </summary>
internal static class DeterministicZip
{
    static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    const int FilePermissions = 0b110_100_100 << 16;                        // rw-r--r--
    const int DirPermissions = (0b100_000_000_000_000 | 0b111_101_101) << 16 | 0x10; // directory, rwxr-xr-x

    /// <param name="entries">Entry name ("dir/file") to the file that holds its bytes.</param>
    /// <param name="topDirectory">Listed even when no file is in it ("puzzleraw/"): extracting the archive
    /// then always makes the directory that marks the package's part installed.</param>
    public static void Write(string archive, IEnumerable<(string Name, string File)> entries, string topDirectory)
    {
        var files = entries.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        var dirs = new SortedSet<string>(StringComparer.Ordinal) { topDirectory };
        foreach (var (name, _) in files)
            for (int i = name.IndexOf('/'); i >= 0; i = name.IndexOf('/', i + 1))
                dirs.Add(name[..(i + 1)]);
        // Parents sort before their children, so this order lists each directory before its content.
        var all = dirs.Select(d => (Name: d, File: (string?)null)).Concat(files.Select(f => (f.Name, File: (string?)f.File)))
            .OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        using var fs = new FileStream(archive, FileMode.CreateNew, FileAccess.Write);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        foreach (var (name, file) in all)
        {
            var entry = zip.CreateEntry(name, file is null ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            entry.LastWriteTime = Stamp;
            entry.ExternalAttributes = file is null ? DirPermissions : FilePermissions;
            if (file is null) continue;
            using var src = File.OpenRead(file);
            using var dst = entry.Open();
            src.CopyTo(dst);
        }
    }
}
