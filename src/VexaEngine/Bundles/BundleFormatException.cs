namespace VexaEngine;

/// <summary>Bytes that are not a well-formed bundle; the message names the bundle and the fault.</summary>
public sealed class BundleFormatException(BundleLoadError error, string message) : Exception(message)
{
    public BundleLoadError Error { get; } = error;
}
