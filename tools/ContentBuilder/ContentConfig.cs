/*
 * Reads config.json once, checks the few keys the build depends on, and keeps the raw bytes so the
 * packaged copy can be identical to the source. Each problem is reported as a
 * ContentBuildException that names the file.
 */
using System.Text.Json;

namespace Vexa.ContentBuilder;

/// <summary>The packaged config.json: the main app's version and the packaged sub apps.</summary>
internal sealed record ContentConfig(byte[] Bytes, int WrapVersion, IReadOnlyList<string> PackagedSubApps)
{
    public static ContentConfig Read(string path)
    {
        if (!File.Exists(path)) throw new ContentBuildException($"{path}: missing (the packaged config.json is built from it)");
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentBuildException($"{path}: must be a JSON object");
            int wrap = 0;
            // A missing key leaves the version at 0; a present one must fit a 32-bit integer, so
            // 1.5 and "3" are refused.
            if (root.TryGetProperty("wrapVersion", out var w) && (w.ValueKind != JsonValueKind.Number || !w.TryGetInt32(out wrap) || wrap < 0))
                throw new ContentBuildException($"{path}: \"wrapVersion\" must be a whole number 0 or more");
            // Only checked here; the value is not kept in the record.
            if (root.TryGetProperty("resVersion", out var r) && (r.ValueKind != JsonValueKind.Number || !r.TryGetInt32(out _)))
                throw new ContentBuildException($"{path}: \"resVersion\" must be a whole number");
            // Merges both platforms' lists without duplicates: "puzzle, ,chess" and "chess" give
            // chess, puzzle.
            var subApps = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var key in new[] { "androidLocalPro", "iosLocalPro" })
            {
                if (!root.TryGetProperty(key, out var v)) continue;
                if (v.ValueKind != JsonValueKind.String) throw new ContentBuildException($"{path}: \"{key}\" must be text (comma-separated sub app names)");
                foreach (var n in v.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) subApps.Add(n);
            }
            return new ContentConfig(bytes, wrap, subApps.ToList());
        }
        catch (JsonException e) { throw new ContentBuildException($"{path}: not valid JSON: {e.Message}"); }
    }
}
