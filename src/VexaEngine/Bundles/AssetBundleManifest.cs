using System.Text.Json;

namespace VexaEngine;

/// <summary>
/// The asset "AssetBundleManifest" of a manifest bundle: every bundle of one package directory and
/// its direct dependencies, as file names relative to that directory.
/// </summary>
public sealed class AssetBundleManifest : AssetObject
{
    public const string AssetName = "AssetBundleManifest";
    readonly SortedDictionary<string, string[]> direct = new(StringComparer.Ordinal);

    public AssetBundleManifest(IReadOnlyDictionary<string, IReadOnlyList<string>> bundles) : base(AssetName)
    {
        foreach (var (b, deps) in bundles) direct[b] = deps.ToArray();
    }

    public string[] GetAllAssetBundles() => direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundle) => direct.TryGetValue(bundle, out var d) ? d.ToArray() : [];

    /// <summary>Every bundle the given one needs, directly or through others; each before the bundles that need it.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        // Depth first with a stack of its own: a manifest is content, and a chain of a hundred thousand
        // bundles must not run the thread's stack out.
        var order = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var path = new Stack<(string Bundle, int Next)>();
        path.Push((bundle, 0));
        while (path.Count > 0)
        {
            var (b, next) = path.Pop();
            var deps = direct.TryGetValue(b, out var d) ? d : [];
            if (next < deps.Length)
            {
                path.Push((b, next + 1));
                if (done.Add(deps[next])) path.Push((deps[next], 0));
            }
            else if (path.Count > 0) order.Add(b);
        }
        return order.ToArray();
    }

    /// <summary>The stored form: a JSON object from bundle name to its direct dependencies.</summary>
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("bundles");
            foreach (var (b, deps) in direct)
            {
                w.WriteStartArray(b);
                foreach (var d in deps.Order(StringComparer.Ordinal)) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static AssetBundleManifest FromBytes(byte[] bytes, string label)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var map = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.GetProperty("bundles").EnumerateObject())
                map[p.Name] = p.Value.EnumerateArray().Select(e => e.GetString() ?? throw new FormatException("a dependency is null")).ToList();
            return new AssetBundleManifest(map);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new BundleFormatException(BundleLoadError.Corrupt, $"bundle '{label}': its manifest is malformed ({e.Message})");
        }
    }
}
