using Hub.Packages;

/// <summary>Extracts package archives, streaming each entry from disk in small chunks.</summary>
public static class ZipUtility
{
    /// <summary>
    /// Extracts <paramref name="path"/> into <paramref name="target"/>, whole or not at all: the
    /// entries are staged and checked against their CRC first, and only a sound archive moves into
    /// place. Entries that would land outside the target are skipped. False when the archive is
    /// missing, empty, unreadable or damaged.
    /// </summary>
    public static bool UnzipFile(string path, string target)
    {
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(target)) return false;
        using var staging = new PackageStaging(target, "unzip");
        return staging.Extract(path, target) && staging.MoveAll();
    }
}
