using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// Transform kinds a template node may use besides the plain transform: the UI area registers its
/// UI rectangle here under "rect", with the code that applies the node's data to it.
/// </summary>
public static class TemplateTransformKinds
{
    static readonly Dictionary<string, (Type Type, Action<Transform, JsonElement> Apply)> Kinds = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static void Register(string key, Type transformType, Action<Transform, JsonElement> apply)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (key == "transform") throw new ArgumentException("the plain transform is built in", nameof(key));
        if (!typeof(Transform).IsAssignableFrom(transformType)) throw new ArgumentException($"{transformType.Name} is not a transform kind", nameof(transformType));
        ArgumentNullException.ThrowIfNull(apply);
        lock (Gate) Kinds[key] = (transformType, apply);
    }

    internal static bool TryGet(string key, out (Type Type, Action<Transform, JsonElement> Apply) kind)
    {
        lock (Gate) return Kinds.TryGetValue(key, out kind);
    }
}
