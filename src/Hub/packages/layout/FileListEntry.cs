namespace Hub.Packages;

/// <summary>One line of a file list: a path relative to the persistent data directory and the MD5 of its content.</summary>
public readonly record struct FileListEntry(string RelativePath, string Digest);
