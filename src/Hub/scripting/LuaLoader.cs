using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// The Lua source reader of the hub: every dofile and require reads text assets from the Lua
/// bundles of the installed packages, one bundle per Lua directory. There is no fallback to loose files.
/// </summary>
public class LuaLoader : LuaFileReader
{
    /// <summary>Read from Lua bundles rather than loose files (always, in this hub).</summary>
    public bool beZip { get; }
    /// <summary>Registered Lua bundles by key ("lua_comm", ...).</summary>
    public readonly Dictionary<string, AssetBundle> zipMap = new();

    /// <summary>Lua bundles whose file is there but does not load, with why.</summary>
    readonly Dictionary<string, string> damaged = new(StringComparer.Ordinal);

    public LuaLoader() => beZip = AppConst.LuaBundleMode;

    /// <summary>Registers a Lua bundle such as "lua/lua_comm.vexa3d"; missing or unreadable files are skipped.</summary>
    public void AddBundle(string bundleName)
    {
        var lower = bundleName.ToLowerInvariant();
        var path = Util.DataPath + lower;
        if (!File.Exists(path)) path = AppPaths.PersistentData + "/" + lower;
        if (!File.Exists(path)) return;
        var key = lower.Replace("lua/", "", StringComparison.Ordinal).Replace(".vexa3d", "", StringComparison.Ordinal);
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("LuaLoader: " + e.Message);
            return;
        }
        var loaded = AssetBundle.TryLoadFromMemory(bytes, path);
        var bundle = loaded.Bundle;
        if (bundle == null)
        {
            // Said as what it is, not as a missing file; the package is mended by its next update or start.
            damaged[key] = loaded.Message ?? "not a bundle";
            Log.Error("LuaLoader: the Lua bundle " + path + " is damaged: " + loaded.Message);
            Hub.Packages.PackageRepair.Damaged(path);
            return;
        }
        damaged.Remove(key);
        if (zipMap.TryGetValue(key, out var old) && !ReferenceEquals(old, bundle)) old.Unload(true);
        zipMap[key] = bundle;
    }

    public override byte[]? ReadFile(string fileName) => beZip ? ReadZipFile(fileName) : base.ReadFile(fileName);

    public byte[]? ReadZipFile(string fileName)
    {
        var found = ReadFromBundles(fileName);
        if (found != null) return found;
        var key = BundleKey(fileName);
        if (!zipMap.ContainsKey(key))
        {
            AddBundle("lua/" + key + ".vexa3d");
            return ReadFromBundles(fileName);
        }
        return null;
    }

    /// <summary>"Game/Level/Boss" lives in bundle "lua_game_level"; a file without directory in "lua".</summary>
    public static string BundleKey(string fileName)
    {
        var name = WithExtension(fileName.Replace('\\', '/'));
        int slash = name.LastIndexOf('/');
        if (slash < 0) return "lua";
        return "lua_" + name[..slash].ToLowerInvariant().Replace('/', '_');
    }

    /// <summary>The text asset name of a file: its last component with ".lua.bytes".</summary>
    public static string AssetName(string fileName)
    {
        var name = WithExtension(fileName.Replace('\\', '/'));
        return name[(name.LastIndexOf('/') + 1)..] + ".bytes";
    }

    byte[]? ReadFromBundles(string fileName)
    {
        if (!zipMap.TryGetValue(BundleKey(fileName), out var bundle) || bundle.IsUnloaded) return null;
        var asset = bundle.LoadAsset<TextAsset>(AssetName(fileName));
        if (asset == null) return null;
        var bytes = asset.Bytes;
        Resources.UnloadAsset(asset);
        return bytes;
    }

    public override string NotFoundMessage(string fileName)
        => damaged.TryGetValue(BundleKey(fileName), out var why)
            ? base.NotFoundMessage(fileName) + $"\n\tthe Lua bundle '{BundleKey(fileName)}' is damaged: {why}"
            : base.NotFoundMessage(fileName) + $"\n\tno asset '{AssetName(fileName)}' in Lua bundle '{BundleKey(fileName)}'";

    /// <summary>Unloads every registered Lua bundle.</summary>
    public override void Dispose()
    {
        foreach (var b in zipMap.Values) if (!b.IsUnloaded) b.Unload(true);
        zipMap.Clear();
        base.Dispose();
    }
}
