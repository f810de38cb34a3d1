namespace VexaEngine;

/// <summary>A parsed bundle table over the file's bytes; entry bytes are read on demand.</summary>
internal sealed class BundleContents(string name, string[] dependencies, BundleEntry[] entries, byte[] bytes, int dataStart)
{
    public string Name { get; } = name;
    public string[] Dependencies { get; } = dependencies;
    public BundleEntry[] Entries { get; } = entries;
    public byte[] Bytes { get; } = bytes;
    public int DataStart { get; } = dataStart;
}
