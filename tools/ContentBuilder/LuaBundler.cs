/*
 * Packs a package's Lua sources into one bundle per directory. Build first collects every file
 * into an in-memory writer chosen by its directory's key, then writes the bundles to staging and
 * records them in the package's LuaFiles. The dictionary of taken keys comes from the caller and
 * spans all packages, so a clash between two packages is caught too.
 */
using VexaEngine;

namespace Vexa.ContentBuilder;

/// <summary>One bundle per Lua directory: D/N.lua goes into lua/lua_d.vexa3d as the text asset N.lua.bytes.</summary>
internal static class LuaBundler
{
    public static void Build(string luaDir, string stagingRoot, PackageOutput pkg, Dictionary<string, string> luaKeysTaken)
    {
        if (!Directory.Exists(luaDir)) return;
        var byKey = new SortedDictionary<string, (string Dir, BundleWriter Writer)>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(luaDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(luaDir, file).Replace('\\', '/');
            if (!rel.EndsWith(".lua", StringComparison.Ordinal))
                throw new ContentBuildException($"{file}: only .lua files belong under lua/");
            int slash = rel.LastIndexOf('/');
            string dir = slash < 0 ? "" : rel[..slash];
            string key = ContentNames.LuaBundleKey(dir);
            // Keys are lower case with '/' turned into '_', so "Game/Level" and "game_level" both
            // give "lua_game_level". Further files from the same directory match the owner and
            // pass.
            if (luaKeysTaken.TryGetValue(key, out var owner) && owner != $"{pkg.Name}:{dir}")
                throw new ContentBuildException($"{file}: its Lua bundle '{key}' is also made from {owner}; two directories may not share one bundle");
            luaKeysTaken[key] = $"{pkg.Name}:{dir}";
            if (!byKey.TryGetValue(key, out var b))
                byKey[key] = b = (dir, new BundleWriter("lua/" + key + ContentNames.BundleExt));
            var bytes = File.ReadAllBytes(file);
            if (!IsUtf8(bytes)) throw new ContentBuildException($"{file}: not UTF-8 text");
            // The asset name drops the directory: Game/Level/init.lua is stored as
            // "init.lua.bytes".
            b.Writer.Add(rel[(slash + 1)..] + ".bytes", AssetKind.Text, bytes);
        }
        foreach (var (key, (_, writer)) in byKey)
        {
            var relPath = "lua/" + key + ContentNames.BundleExt;
            var target = Path.Combine(stagingRoot, relPath);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, writer.ToArray());
            pkg.LuaFiles.Add((relPath, target));
        }
    }

    static bool IsUtf8(byte[] b)
    {
        // The second argument makes the decoder throw on invalid bytes instead of replacing them.
        try { _ = new System.Text.UTF8Encoding(false, true).GetString(b); return true; }
        catch (System.Text.DecoderFallbackException) { return false; }
    }
}
