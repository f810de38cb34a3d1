namespace Vexa.ContentBuilder;

/// <summary>A source the builder cannot use; the message names the file and the problem.</summary>
public sealed class ContentBuildException(string message, Exception? inner = null) : Exception(message, inner);
