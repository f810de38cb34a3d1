using System.Text;
using VexaEngine;

namespace Hub.Tests.Assets;

/// <summary>Real .vexa3d files for the tests, written with the engine's bundle writer.</summary>
public static class TestBundles
{
    /// <summary>A bundle holding one text asset "note.txt" with the given text.</summary>
    public static byte[] WithNote(string bundleName, string note)
    {
        var w = new BundleWriter(bundleName);
        w.Add("note.txt", AssetKind.Text, Encoding.UTF8.GetBytes(note));
        return w.ToArray();
    }

    /// <summary>A manifest bundle: each bundle file name with its direct dependencies.</summary>
    public static byte[] Manifest(string bundleName, params (string Bundle, string[] Dependencies)[] bundles)
    {
        var map = bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyList<string>)b.Dependencies);
        var w = new BundleWriter(bundleName);
        w.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, new AssetBundleManifest(map).ToBytes());
        return w.ToArray();
    }

    public static string Note(AssetBundle bundle) => bundle.LoadAsset<TextAsset>("note.txt")!.Text;
}
