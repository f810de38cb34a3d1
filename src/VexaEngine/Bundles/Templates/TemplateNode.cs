using System.Text.Json;

namespace VexaEngine;

/// <summary>One scene object of a template: its settings, components and children.</summary>
public sealed class TemplateNode
{
    public required string Name { get; init; }
    /// <summary>Path from the template's root: "" for the root, "Panel/Bar" below it.</summary>
    public required string Path { get; init; }
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string? Tag { get; init; }
    /// <summary>"transform", or the key of a registered transform kind such as "rect".</summary>
    public string TransformKind { get; init; } = "transform";
    public JsonElement? TransformData { get; init; }
    public IReadOnlyList<TemplateComponent> Components { get; init; } = [];
    public IReadOnlyList<TemplateNode> Children { get; init; } = [];

    /// <summary>Where the node is, for messages: its path, or the root's name.</summary>
    public string Where => Path.Length == 0 ? Name : Path;

    public IEnumerable<TemplateNode> DepthFirst()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var n in c.DepthFirst()) yield return n;
    }
}
