using System.Reflection;

namespace VexaEngine;

/// <summary>A field, or failing that a writable property, that a template sets by name.</summary>
internal sealed record TemplateMember(string Name, Type Type, Action<object, object?> Set);
