using System.IO.Compression;
using System.Text;
using VexaEngine;

/// <summary>Extracts package archives, streaming each entry from disk in small chunks.</summary>
public static class ZipUtility
{
    const int ChunkSize = 1024;

    /// <summary>
    /// Extracts <paramref name="path"/> into <paramref name="target"/>. Entries that would land
    /// outside the target are skipped. False when the archive is missing, empty or unreadable;
    /// files written before an error stay.
    /// </summary>
    public static bool UnzipFile(string path, string target)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(target)) return false;
        if (!File.Exists(path))
        {
            Log.Warning("[ZipUtility.UnzipFile]: file not Exist:" + path);
            return false;
        }
        if (new FileInfo(path).Length <= 0)
        {
            Log.Warning("[ZipUtility.UnzipFile]: file length <= 0:" + path);
            return false;
        }
        try
        {
            Directory.CreateDirectory(target);
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
            var buffer = new byte[ChunkSize];
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, false, Encoding.UTF8);
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName;
                if (string.IsNullOrEmpty(name)) continue;
                var full = Path.GetFullPath(Path.Combine(root, name));
                if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                if (name.EndsWith('/') || name.EndsWith('\\'))
                {
                    Directory.CreateDirectory(full);
                    continue;
                }
                // Archives normally list a directory before its files; one that does not still extracts.
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var input = entry.Open();
                using var output = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
                int n;
                while ((n = input.Read(buffer, 0, ChunkSize)) > 0)
                    output.Write(buffer, 0, n);
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + e);
            return false;
        }
    }
}
