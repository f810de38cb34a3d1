using System.Text.Json;

namespace VexaEngine;

/// <summary>One component of a template node: its type name, enabled flag and field values as data.</summary>
public sealed class TemplateComponent
{
    public required string TypeName { get; init; }
    public bool Enabled { get; init; } = true;
    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; init; } = [];
}
