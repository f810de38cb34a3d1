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
            using var file = ContentFile.OpenRead(path, ContentLimits.MaxArchiveBytes);
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, false, Encoding.UTF8);
            CheckDeclaredSizes(zip);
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
                long written = 0;
                uint crc = 0;
                while ((n = input.Read(buffer, 0, ChunkSize)) > 0)
                {
                    written += n;
                    if (written > entry.Length) throw new InvalidDataException($"entry '{name}' unpacks to more than the {entry.Length} bytes it declares");
                    crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                    output.Write(buffer, 0, n);
                }
                // The reader stops at the declared size; the checksum tells a cut-off entry from a whole one.
                if (written != entry.Length || crc != entry.Crc32)
                    throw new InvalidDataException($"entry '{name}' is damaged: {written} of {entry.Length} bytes, checksum {(crc == entry.Crc32 ? "right" : "wrong")}");
            }
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + path + ": " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + e);
            return false;
        }
    }

    /// <summary>
    /// What the archive's directory says it unpacks to, checked before anything is written: the number
    /// of entries, each entry's size and packing ratio, and the whole (see <see cref="ContentLimits"/>).
    /// </summary>
    static void CheckDeclaredSizes(ZipArchive zip)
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
}
