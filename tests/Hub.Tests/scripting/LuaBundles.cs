/*
 * Packs script sources into a bundle file where the Lua loader looks for it, so a test can supply
 * scripts without prebuilt assets.
 */
using System.Text;
using VexaEngine;

namespace Hub.Tests.Scripting;

/// <summary>Writes Lua bundles in the installed layout: lua/KEY.vexa3d holding NAME.lua.bytes text assets.</summary>
internal static class LuaBundles
{
    public static string Write(string dataDir, string key, params (string name, string source)[] files)
    {
        var w = new BundleWriter("lua/" + key + ".vexa3d");
        foreach (var (name, source) in files) w.Add(name + ".lua.bytes", AssetKind.Text, Encoding.UTF8.GetBytes(source));
        var path = Path.Combine(dataDir, "lua", key + ".vexa3d");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Writing a key again replaces the earlier file, which tests use to swap scripts.
        File.WriteAllBytes(path, w.ToArray());
        return path;
    }
}
