namespace VexaEngine;

/// <summary>Why bytes did not become a bundle.</summary>
public enum BundleLoadError
{
    None,
    /// <summary>The bytes do not start like a bundle at all (a text file, an image, nothing).</summary>
    NotABundle,
    /// <summary>A bundle written by a newer builder.</summary>
    UnsupportedVersion,
    /// <summary>The file ends before its table or data do.</summary>
    Truncated,
    /// <summary>The table fails its checksum or contradicts itself.</summary>
    Corrupt,
    /// <summary>The file could not be read.</summary>
    Unreadable,
}
