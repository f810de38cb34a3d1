using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// Transform kinds a template node may use besides the plain transform: the UI area registers its
/// UI rectangle here under "rect", with the code that applies the node's data to it.
/// </summary>
public static class TemplateTransformKinds
{
    static readonly Dictionary<string, (Type Type, Action<Transform, JsonElement> Apply)> Kinds = new(StringComparer.Ordinal)
    {
        ["rect"] = (typeof(UIRect), ApplyRect),
    };
    static readonly object Gate = new();

    /// <summary>The keys a "rect" node may carry, each a number array.</summary>
    internal static readonly Dictionary<string, int[]> RectKeys = new(StringComparer.Ordinal)
    {
        ["anchorMin"] = [2], ["anchorMax"] = [2], ["pivot"] = [2], ["anchoredPosition"] = [2], ["sizeDelta"] = [2],
        ["z"] = [1], ["rotation"] = [3, 4], ["scale"] = [3],
    };

    static void ApplyRect(Transform t, JsonElement data)
    {
        var r = (UIRect)t;
        float[] F(string key) => data.TryGetProperty(key, out var a) ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];
        System.Numerics.Vector2? V(string key) { var f = F(key); return f.Length == 2 ? new(f[0], f[1]) : null; }
        // Anchors and pivot first: the anchored position and size are read against them.
        if (V("anchorMin") is { } amin) r.AnchorMin = amin;
        if (V("anchorMax") is { } amax) r.AnchorMax = amax;
        if (V("pivot") is { } pivot) r.Pivot = pivot;
        if (V("sizeDelta") is { } size) r.SizeDelta = size;
        if (V("anchoredPosition") is { } pos) r.AnchoredPosition = pos;
        if (F("z") is [var z]) r.LocalPosition = r.LocalPosition with { Z = z };
        var rot = F("rotation");
        if (rot.Length == 3) r.LocalEulerAngles = new(rot[0], rot[1], rot[2]);
        else if (rot.Length == 4) r.LocalRotation = System.Numerics.Quaternion.Normalize(new(rot[0], rot[1], rot[2], rot[3]));
        if (F("scale") is [var sx, var sy, var sz]) r.LocalScale = new(sx, sy, sz);
    }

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
