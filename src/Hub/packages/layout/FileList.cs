namespace Hub.Packages;

/// <summary>Reads the file-list text format: "relative/path|md5" per line, lines shorter than 3 characters ignored.</summary>
public static class FileList
{
    /// <summary>The entry of one line, or null for a short line or one without "|".</summary>
    public static FileListEntry? ParseLine(string line)
    {
        if (line.Length < 3) return null;
        var parts = line.Split('|');
        if (parts.Length < 2) return null;
        return new FileListEntry(parts[0].Trim(), parts[1].Trim(' ', '\r'));
    }

    public static List<FileListEntry> Parse(IEnumerable<string> lines)
    {
        var entries = new List<FileListEntry>();
        foreach (var line in lines)
            if (ParseLine(line) is { } e) entries.Add(e);
        return entries;
    }

    public static List<FileListEntry> Parse(string text) => Parse(text.Split('\n'));

    /// <summary>Relative path to digest; a later line for the same path wins.</summary>
    public static Dictionary<string, string> ReadMap(string file)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file)) return map;
        foreach (var e in Parse(VexaEngine.ContentFile.ReadAllText(file)))
            map[e.RelativePath] = e.Digest;
        return map;
    }

    /// <summary>
    /// Whether a listed path stays inside <paramref name="root"/>. A list comes from the network,
    /// so absolute paths, drive letters and ".." are refused rather than joined blindly.
    /// </summary>
    public static bool IsInside(string root, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return false;
        if (relativePath.Contains(':') || relativePath.Contains('\0')) return false;
        if (relativePath.StartsWith('/') || relativePath.StartsWith('\\') || Path.IsPathRooted(relativePath)) return false;
        foreach (var segment in relativePath.Split('/', '\\'))
            if (segment.Trim() == "..") return false;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        return full.StartsWith(rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// One spelling of a path inside <paramref name="root"/> ("a//b", "./a/b" and "a/b" alike), for
    /// comparing what a list names with what an archive delivered. The path must be inside.
    /// </summary>
    public static string Normalize(string root, string relativePath)
        => Path.GetRelativePath(Path.GetFullPath(root), Path.GetFullPath(Path.Combine(root, relativePath.Trim()))).Replace('\\', '/');

    /// <summary>The first path of the list that would leave <paramref name="root"/>, or null when all stay inside.</summary>
    public static string? FirstOutside(string root, IEnumerable<FileListEntry> entries)
    {
        foreach (var e in entries)
            if (!IsInside(root, e.RelativePath)) return e.RelativePath;
        return null;
    }
}
