namespace Vexa.ContentBuilder;

/// <summary>One asset bundle's sources: a folder under assets/, its assets and declared dependencies.</summary>
internal sealed class BundleSource
{
    public required string Package { get; init; }
    public required string Folder { get; init; }
    /// <summary>File name in the package directory, lower case ("mainapp_comm.vexa3d").</summary>
    public required string FileName { get; init; }
    public SortedDictionary<string, string> Assets { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);
    /// <summary>Where each dependency came from, for messages.</summary>
    public Dictionary<string, string> DependencyOrigin { get; } = new(StringComparer.Ordinal);
    public string FullName => Package + "/" + FileName;
}
