/*
 * Finds the version number that names a package's directory on the server. The main app takes it
 * from the config already read, and a sub app must have its own package.json, so each version has
 * a single source.
 */
using System.Text.Json;

namespace Vexa.ContentBuilder;

/// <summary>A sub app's server version, from its package.json; the main app's is config.json's wrapVersion.</summary>
internal static class PackageVersion
{
    public static int Read(string packageDir, string name, ContentConfig config)
    {
        var file = Path.Combine(packageDir, "package.json");
        if (name == ContentNames.MainApp)
        {
            if (File.Exists(file)) throw new ContentBuildException($"{file}: the main app's version is \"wrapVersion\" in config.json; remove this file");
            return config.WrapVersion;
        }
        if (!File.Exists(file)) throw new ContentBuildException($"{file}: missing; a sub app needs {{\"version\": N}} to place it on the server");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            // The order of the tests matters: TryGetProperty throws on a non-object and
            // TryGetInt32 on a non-number, so each kind is checked first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("version", out var v)
                || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version < 0)
                throw new ContentBuildException($"{file}: needs \"version\", a whole number 0 or more");
            return version;
        }
        catch (JsonException e) { throw new ContentBuildException($"{file}: not valid JSON: {e.Message}"); }
    }
}
