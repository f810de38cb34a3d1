namespace VexaEngine;

/// <summary>A template that cannot be read or built; the message names the template and the item.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);
