using System.Text;

namespace VexaEngine.Tests.Bundles;

/// <summary>Small bundles written by the real writer, and clean-up of whatever the test loaded.</summary>
public abstract class BundleTest : EngineTest
{
    protected BundleTest() => AssetBundle.UnloadAllAssetBundles(true);

    public override void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        base.Dispose();
    }

    protected static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A bundle with a compressible text, an incompressible blob, a template and a tagged image.</summary>
    protected static byte[] Sample(string name = "pkg/sample.vexa3d", params string[] deps)
    {
        var w = new BundleWriter(name);
        foreach (var d in deps) w.AddDependency(d);
        w.Add("notes/readme.txt", AssetKind.Text, Utf8(string.Concat(Enumerable.Repeat("hello bundle ", 200))));
        var noise = new byte[3000];
        new Random(7).NextBytes(noise);
        w.Add("noise.bytes", AssetKind.Bytes, noise);
        w.Add("icons/star.png", AssetKind.Texture, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        w.Add("Main.lua.bytes", AssetKind.Text, Utf8("function Main() end"));
        return w.ToArray();
    }
}
