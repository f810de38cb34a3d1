using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Assets;

/// <summary>A host test with its own packaged-assets and temporary-cache folders beside the persistent data one.</summary>
public abstract class AssetTest : HostTest
{
    protected readonly string Packaged;
    protected readonly string Cache;

    protected AssetTest()
    {
        Packaged = Path.Combine(Data.Dir, "_packaged");
        Cache = Path.Combine(Data.Dir, "_cache");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Cache);
        AppPaths.PackagedAssets = Packaged;
        AppPaths.TemporaryCache = Cache;
    }

    /// <summary>
    /// Steps frames until the condition holds, giving the workers that read files the processor
    /// between frames; bounded by a frame count.
    /// </summary>
    // Bounded by wall time, not frames: under a loaded machine workers can lag any frame count.
    protected void Settle(Func<bool> condition) => RunUntilDone(condition, "the load");

    /// <summary>Writes bytes below a root folder, making the folders on the way.</summary>
    protected static string Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public override void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        base.Dispose();
    }
}
