using VexaEngine;

namespace KivoUtils;

/// <summary>
/// The base addresses of the resource locations. Each is made once and made again only when its
/// folder is moved (tests and portable runs move them).
/// </summary>
public static class PathUtil
{
    static (string? Dir, string Path) _streaming, _persistent, _cache;

    /// <summary>The packaged-assets folder and "/", with no scheme.</summary>
    public static string streamingAssetPath => Cached(ref _streaming, AppPaths.PackagedAssets, "");

    /// <summary>"file://", the persistent data folder and "/".</summary>
    public static string persistentDataPath => Cached(ref _persistent, AppPaths.PersistentData, "file://");

    /// <summary>"file://", the temporary cache folder and "/".</summary>
    public static string temporaryCachePath => Cached(ref _cache, AppPaths.TemporaryCache, "file://");

    static string Cached(ref (string? Dir, string Path) slot, string dir, string scheme)
    {
        if (slot.Dir != dir) slot = (dir, scheme + dir + "/");
        return slot.Path;
    }
}
