using VexaEngine.Lua;
using System.Collections;
using VexaEngine;

/// <summary>
/// Loads the bundles of installed packages by name, dependencies first, and keeps them until they
/// are disposed of. Names are paths below the persistent data folder, lower-cased.
/// </summary>
[LuaBind]
public partial class AssetBundleManager : SingletonComponent<AssetBundleManager>
{
    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new AssetBundleManager Instance => SingletonComponent<AssetBundleManager>.Instance;

    const string ManifestAsset = "AssetBundleManifest";
    const string MainAppCommon = "mainapp/comm.vexa3d";

    /// <summary>When true, loading a scene in single mode unloads every bundle (false by default).</summary>
    [LuaMember]
    public bool disposeAssetsOnSceneLoad = false;
    /// <summary>How many bundles may load at once; clamped to 1 to 20 when the manager starts (5 by default).</summary>
    [LuaMember]
    public int maxLoadingCount = 5;
    /// <summary>Whether loads, releases and missing files are logged (true by default).</summary>
    [LuaMember]
    public bool debug = true;

    readonly Dictionary<string, AssetBundle> m_LoadedKV = new(StringComparer.Ordinal);
    readonly List<Bundles> m_LoadingAssets = new();
    int m_CurrentCount;
    readonly Dictionary<string, AssetBundleManifest> m_ManifestKV = new(StringComparer.Ordinal);

    // Bumped by a dispose-all, so a routine cut short inside a callback does not give back a slot it no longer holds.
    int _generation;
    Action<Scene, LoadMode>? _sceneHook;

    /// <summary>Whether the manager exists yet (reading `Instance` creates it).</summary>
    [LuaMember]
    public static new bool IsInited() => SingletonComponent<AssetBundleManager>.IsInited;

    /// <summary>Loads in progress.</summary>
    internal int CurrentCount => m_CurrentCount;

    protected override void OnInit()
    {
        SceneObject.Name = "[AssetBundleManager]";
        SceneObject.KeepAcrossLoads = true;
        _sceneHook = OnSceneLoaded;
        Scenes.SceneLoaded += _sceneHook;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
    }

    protected override void OnDestroyed()
    {
        if (_sceneHook is not null && EngineHost.Current is not null) Scenes.SceneLoaded -= _sceneHook;
        _sceneHook = null;
        base.OnDestroyed();
    }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single && disposeAssetsOnSceneLoad) DisposeAll();
    }

    // ---- names and places ----

    /// <summary>The manifest of a bundle's package directory: "a/b/c.vexa3d" has "a/b/b"; a root bundle has "StreamingAssets".</summary>
    public static string GetManifestUrlByBundleUrl(string bundleUrl)
    {
        var name = bundleUrl.Replace("//", "/");
        if (name.Length < 2 || name.IndexOf('/', 1) < 0) return "StreamingAssets";
        var parts = name.Split('/');
        var dir = string.Concat(parts[..^1].Select(p => p + "/"));
        return dir + parts[^2];
    }

    /// <summary>The file of a name: installed first, then packaged; null when neither exists.</summary>
    public string? GetFileRealUrl(string name)
    {
        var installed = AppPaths.PersistentData + "/" + name;
        if (File.Exists(installed)) return installed;
        var packaged = AppPaths.PackagedAssets + "/" + name;
        if (File.Exists(packaged)) return packaged;
        if (debug) Log.Warning("AssetBundleManager>>> 文件不存在:" + name);
        return null;
    }

    static string DirectoryOf(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? "" : name[..slash];
    }

    static string FileNameOf(string name) => name[(name.LastIndexOf('/') + 1)..];

    // A root bundle has no directory, so its dependencies are named as they stand.
    static string InDirectory(string dir, string file) => dir.Length == 0 ? file : dir + "/" + file;

    // ---- operations ----

    /// <summary>Loads the bundle of this name (lower-cased; installed file first, then packaged), its package's dependencies first, then calls onLoaded with it, or onLoadFailed. A bundle already loaded answers at once.</summary>
    [LuaMember]
    public void LoadAsset(string bundleUrl, Action<AssetBundle>? onLoaded, Action? onLoadFailed)
    {
        ArgumentNullException.ThrowIfNull(bundleUrl);
        var name = bundleUrl.ToLowerInvariant();
        if (m_LoadedKV.TryGetValue(name, out var loaded))
        {
            Call(() => onLoaded?.Invoke(loaded));
            return;
        }
        if (m_LoadingAssets.Any(r => r.name == name))
        {
            m_LoadingAssets.Add(new Bundles(name, onLoaded, onLoadFailed));
            return;
        }
        StartTask(LoadAssetAsyn(name, GetManifestUrlByBundleUrl(name), onLoaded, onLoadFailed));
    }

    /// <summary>The loaded bundle of this name (any case), or nil.</summary>
    [LuaMember]
    public AssetBundle? GetAssetBundle(string bundleUrl)
        => m_LoadedKV.TryGetValue(bundleUrl.ToLowerInvariant(), out var b) ? b : null;

    /// <summary>The names of the bundles this one depends on, from its package's loaded manifest; empty when the manifest is not loaded.</summary>
    [LuaMember]
    public string[] GetDependBundles(string bundleUrl)
    {
        var name = bundleUrl.ToLowerInvariant();
        if (!m_ManifestKV.TryGetValue(GetManifestUrlByBundleUrl(name), out var manifest)) return [];
        var dir = DirectoryOf(name);
        return manifest.GetAllDependencies(FileNameOf(name)).Select(d => InDirectory(dir, d)).ToArray();
    }

    /// <summary>Loads the package manifest of this name, then calls onLoaded; one already loaded answers at once. A manifest that fails to load never calls back.</summary>
    [LuaMember]
    public void LoadAssetBundleManifest(string mainifestUrl, Action? onLoaded)
    {
        ArgumentNullException.ThrowIfNull(mainifestUrl);
        if (m_ManifestKV.ContainsKey(mainifestUrl))
        {
            Call(() => onLoaded?.Invoke());
            return;
        }
        StartTask(LoadAssetAsyn(mainifestUrl, "", bundle =>
        {
            if (!RegisterManifest(mainifestUrl, bundle)) return;
            onLoaded?.Invoke();
        }, null));
    }

    /// <summary>Unloads the bundle of this name and everything loaded from it; an unknown name does nothing.</summary>
    [LuaMember]
    public void DisposeAsset(string bundleUrl)
    {
        var name = bundleUrl.ToLowerInvariant();
        if (!m_LoadedKV.Remove(name, out var bundle)) return;
        bundle.Unload(true);
        if (debug) Log.Info("AssetBundleManager>>> Dispose:" + name);
    }

    /// <summary>Stops every load in progress and unloads every bundle.</summary>
    [LuaMember]
    public void DisposeAll() => DisposeAll([]);

    /// <summary>Disposes of every bundle except those whose name contains one of the texts.</summary>
    [LuaMember]
    public void DisposeAll(string[] excludes)
    {
        excludes ??= [];
        StopAllTasks();
        _generation++;
        m_CurrentCount = 0;
        foreach (var (name, bundle) in m_LoadedKV.ToList())
        {
            if (excludes.Any(e => !string.IsNullOrEmpty(e) && name.Contains(e, StringComparison.Ordinal))) continue;
            bundle.Unload(true);
            m_LoadedKV.Remove(name);
        }
        m_LoadingAssets.Clear();
    }

    // ---- loading ----

    IEnumerator LoadAssetAsyn(string bundleUrl, string manifestUrl, Action<AssetBundle>? onLoaded, Action? onLoadFailed)
    {
        while (m_CurrentCount >= maxLoadingCount) yield return null;

        int generation = _generation;
        var name = bundleUrl.ToLowerInvariant();
        m_LoadingAssets.Add(new Bundles(name, onLoaded, onLoadFailed));
        m_CurrentCount++;
        if (debug) Log.Info("AssetBundleManager>>>>> Load CurrentCount :" + m_CurrentCount);

        if (!string.IsNullOrEmpty(manifestUrl))
        {
            if (!m_ManifestKV.ContainsKey(manifestUrl) && GetFileRealUrl(manifestUrl) is { } manifestFile
                && CreateBundle(manifestFile, manifestUrl) is { } manifestBundle)
                RegisterManifest(manifestUrl, manifestBundle);
            if (m_ManifestKV.ContainsKey(manifestUrl)) yield return LoadDependencies(name, manifestUrl);
        }

        if (m_LoadedKV.TryGetValue(name, out var already)) Answer(name, already);
        else if (GetFileRealUrl(name) is { } file && CreateBundle(file, name) is { } bundle)
        {
            if (!string.IsNullOrEmpty(manifestUrl))
            {
                m_LoadedKV[name] = bundle;
                if (debug) Log.Info("AssetBundleManager>>> 加载成功:" + name);
            }
            Answer(name, bundle);
        }
        else Answer(name, null);

        if (generation != _generation) yield break;
        m_CurrentCount--;
        if (debug) Log.Info("AssetBundleManager>>>>> Load CurrentCount :" + m_CurrentCount);
    }

    IEnumerator LoadDependencies(string bundleUrl, string manifestUrl)
    {
        var dir = DirectoryOf(bundleUrl);
        foreach (var dependency in m_ManifestKV[manifestUrl].GetAllDependencies(FileNameOf(bundleUrl)))
        {
            if (dependency == "comm.vexa3d" && m_LoadedKV.ContainsKey(MainAppCommon)) continue;
            var name = InDirectory(dir, dependency).ToLowerInvariant();
            if (debug) Log.Info("AssetBundleManager>>> 加载依赖:" + name);
            if (m_LoadedKV.ContainsKey(name) || GetFileRealUrl(name) is not { } file) continue;
            if (CreateBundle(file, name) is { } bundle)
            {
                m_LoadedKV[name] = bundle;
                if (debug) Log.Info("AssetBundleManager>>> 加载依赖成功:" + name);
            }
            else if (debug) Log.Warning("AssetBundleManager>>> 加载失败:" + name);
            yield return null;
        }
    }

    // The file is read whole, then made into a bundle; null when unreadable or not a bundle.
    static AssetBundle? CreateBundle(string file, string name)
    {
        byte[] bytes;
        try { bytes = ContentFile.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AssetBundleManager>>> " + name + ": " + e.Message);
            return null;
        }
        var result = AssetBundle.TryLoadFromMemory(bytes, name);
        if (!result.Succeeded) Log.Warning("AssetBundleManager>>> " + result.Message);
        return result.Bundle;
    }

    bool RegisterManifest(string manifestUrl, AssetBundle bundle)
    {
        var manifest = bundle.LoadAsset<AssetBundleManifest>(ManifestAsset);
        bundle.Unload(false);
        if (manifest is null)
        {
            Log.Warning("AssetBundleManager>>> " + manifestUrl + " holds no " + ManifestAsset);
            return false;
        }
        m_ManifestKV[manifestUrl] = manifest;
        if (debug) Log.Info("AssetBundleManager>>>>> 加载Manifest成功 :" + manifestUrl);
        return true;
    }

    // Later requests first; records are taken off before any callback runs, so a callback may ask again.
    void Answer(string name, AssetBundle? bundle)
    {
        var waiting = new List<Bundles>();
        for (int i = m_LoadingAssets.Count - 1; i >= 0; i--)
            if (m_LoadingAssets[i].name == name)
            {
                waiting.Add(m_LoadingAssets[i]);
                m_LoadingAssets.RemoveAt(i);
            }
        foreach (var r in waiting)
            if (bundle is not null) Call(() => r.onSuccess?.Invoke(bundle));
            else Call(() => r.onFailed?.Invoke());
    }

    // A throwing callback is logged; it must not stop the routine that holds a slot.
    static void Call(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "AssetBundleManager callback"); }
    }
}
