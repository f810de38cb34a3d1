using VexaEngine.Lua;
using System.Collections;
using VexaEngine;

namespace KivoUtils;

/// <summary>
/// Loads loose resources by path (pictures, atlases, text, bytes) from the packaged assets, the
/// built-in store, the persistent data or the temporary cache, keeps one shared <see cref="Asset"/>
/// per location key and releases its engine objects on request. No reference counting: one
/// release frees an asset for all who hold it.
/// </summary>
[LuaBind]
public partial class ResManager : SingletonComponent<ResManager>
{
    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new ResManager Instance => SingletonComponent<ResManager>.Instance;

    /// <summary>A folder prefix put as it is before the url of requests that use the search path (end it with "/").</summary>
    [LuaMember]
    public string searchPath = "";
    /// <summary>Whether loading a scene in single mode releases every asset that is not cached (true by default).</summary>
    [LuaMember]
    public bool disposeAssetsOnSceneLoad = true;
    /// <summary>Whether loads (sprite atlases aside) try the reversed form, the url plus ".txt", before the plain one (false by default).</summary>
    [LuaMember]
    public bool priorityLoadEncrypted = false;
    /// <summary>How many loads may run at once; clamped to 1 to 20 when the manager starts (5 by default).</summary>
    [LuaMember]
    public int maxLoadingCount = 5;
    /// <summary>Whether each load's start, success and count are logged (true by default).</summary>
    [LuaMember]
    public bool debug = true;

    readonly Dictionary<string, Asset> m_LoadedKV = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> m_LoadFailedKV = new(StringComparer.Ordinal);
    readonly Dictionary<string, Asset> m_LoadingAssets = new(StringComparer.Ordinal);
    int m_CurrentCount;

    // Bumped by a dispose-all, so a load it cut short inside a callback does not give back a slot twice.
    int _generation;
    readonly HashSet<WebRequest> _requests = new();
    Action<Scene, LoadMode>? _sceneHook;

    /// <summary>Whether the manager exists yet (reading `Instance` creates it).</summary>
    [LuaMember]
    public static new bool IsInited() => SingletonComponent<ResManager>.IsInited;

    /// <summary>The packaged assets folder followed by "/".</summary>
    [LuaMember]
    public static string streamingAssetPath => PathUtil.streamingAssetPath;
    /// <summary>"file://", the persistent data folder and "/".</summary>
    [LuaMember]
    public static string persistentDataPath => PathUtil.persistentDataPath;
    /// <summary>"file://", the temporary cache folder and "/".</summary>
    [LuaMember]
    public static string temporaryCachePath => PathUtil.temporaryCachePath;

    /// <summary>Loads holding a slot.</summary>
    internal int CurrentCount => m_CurrentCount;
    internal bool IsInFlight(Asset asset) => m_LoadingAssets.ContainsKey(asset.Key);
    internal bool HasFailed(Asset asset) => m_LoadFailedKV.ContainsKey(asset.Key);
    internal int RequestCount => _requests.Count;

    protected override void OnInit()
    {
        SceneObject.Name = "[ResManager]";
        SceneObject.KeepAcrossLoads = true;
        _sceneHook = OnSceneLoaded;
        Scenes.SceneLoaded += _sceneHook;
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 20);
        if (debug) Log.Info("ResManager>>>>> persistentDataPath :" + AppPaths.PersistentData);
    }

    protected override void OnDestroyed()
    {
        if (_sceneHook is not null && EngineHost.Current is not null) Scenes.SceneLoaded -= _sceneHook;
        _sceneHook = null;
        base.OnDestroyed();
    }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode == LoadMode.Single && disposeAssetsOnSceneLoad) DisposeAll(false);
    }

    // ---- requests ----

    /// <summary>Loads the asset, then calls onLoaded with the shared asset of its location key (the first one loaded, which may not be the object passed) or onLoadFailed with the request. A key that failed before fails at once, until it is removed.</summary>
    [LuaMember]
    public void LoadAsset(Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(asset.url, nameof(asset.url));
        var key = asset.Key;
        if (m_LoadFailedKV.ContainsKey(key)) Call(onLoadFailed, asset);
        else if (m_LoadedKV.TryGetValue(key, out var stored)) AnswerStored("", asset, stored, onLoaded);
        else if (m_LoadingAssets.ContainsKey(key)) StartTask(WaitForLoad(key, asset, onLoaded, onLoadFailed));
        else StartTask(LoadTask(key, asset, onLoaded, onLoadFailed));
    }

    /// <summary>
    /// Requests every asset of the group. Each success is written at the position of its completion,
    /// so failures leave the request's own object where it was.
    /// </summary>
    [LuaMember]
    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[], float>? onProgress = null)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        int length = assetGroup.Length;
        int counter = length;
        void Completed()
        {
            Call(() => onProgress?.Invoke(assetGroup, 1f - (float)counter / length));
            if (counter == 0) Call(() => onLoaded?.Invoke(assetGroup));
        }
        foreach (var asset in assetGroup.ToArray())
            LoadAsset(asset,
                loaded =>
                {
                    if (counter <= 0) return;
                    assetGroup[length - counter] = loaded;
                    counter--;
                    Completed();
                },
                _ =>
                {
                    if (counter <= 0) return;
                    counter--;
                    Completed();
                });
    }

    /// <summary>The loaded asset of this url and location, or nil.</summary>
    [LuaMember]
    public Asset? GetAsset(string url, AssetPath path = AssetPath.StreamingAssets)
        => m_LoadedKV.TryGetValue(Asset.PathName(path) + url, out var a) ? a : null;

    /// <summary>Forgets the loaded or failed asset of this url and location without freeing it; the caller then owns it.</summary>
    [LuaMember]
    public void RemoveAssetDontDispose(string url, AssetPath path = AssetPath.StreamingAssets)
    {
        var key = Asset.PathName(path) + url;
        m_LoadedKV.Remove(key);
        m_LoadFailedKV.Remove(key);
    }

    /// <summary>Forgets a failed load of this url and location, so the next request tries again.</summary>
    [LuaMember]
    public void RemoveFailedAsset(string url, AssetPath path) => m_LoadFailedKV.Remove(Asset.PathName(path) + url);

    /// <summary>Forgets every failed load, so the next requests try again.</summary>
    [LuaMember]
    public void ClearFailedAssets() => m_LoadFailedKV.Clear();

    /// <summary>Reverses the array in place (the stored form of reversed textures) and returns it.</summary>
    [LuaMember]
    public static byte[] ReverseBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Array.Reverse(bytes);
        return bytes;
    }

    // ---- load routines ----

    void AnswerStored(string prefix, Asset request, Asset stored, Action<Asset>? onLoaded)
    {
        if (stored.textureReadonly != request.textureReadonly)
            Log.Error(prefix + "已加载:" + request.url + ",但textureReadonly不一致!");
        Call(onLoaded, stored);
    }

    // A request for a key in flight is answered when that load ends, checked at each fixed step.
    IEnumerator WaitForLoad(string key, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        while (true)
        {
            if (m_LoadFailedKV.ContainsKey(key)) { Call(onLoadFailed, asset); yield break; }
            if (m_LoadedKV.TryGetValue(key, out var stored)) { Call(onLoaded, stored); yield break; }
            // Forgotten meanwhile (RemoveAssetDontDispose): load it afresh rather than wait for ever.
            if (!m_LoadingAssets.ContainsKey(key)) { yield return LoadTask(key, asset, onLoaded, onLoadFailed); yield break; }
            yield return WaitFixedStep.Instance;
        }
    }

    IEnumerator LoadTask(string key, Asset asset, Action<Asset>? onLoaded, Action<Asset>? onLoadFailed)
    {
        if (m_LoadFailedKV.ContainsKey(key)) { Call(onLoadFailed, asset); yield break; }
        while (m_CurrentCount >= maxLoadingCount) yield return null;
        if (m_LoadedKV.TryGetValue(key, out var stored)) { AnswerStored("ResManager>>>>> ", asset, stored, onLoaded); yield break; }
        // Another load of the key took a slot first: share its result instead of loading twice.
        if (m_LoadingAssets.ContainsKey(key) || m_LoadFailedKV.ContainsKey(key))
        {
            yield return WaitForLoad(key, asset, onLoaded, onLoadFailed);
            yield break;
        }

        int generation = _generation;
        m_CurrentCount++;
        if (debug) Log.Info("ResManager>>>>> Load CurrentCount :" + m_CurrentCount);
        m_LoadingAssets[key] = asset;

        var load = new Load(asset);
        if (asset.path == AssetPath.Resources) yield return LoadBuiltIn(load);
        else yield return LoadFromLocation(load);

        m_LoadingAssets.Remove(key);
        Release(load.Request);
        if (generation == _generation)
        {
            m_CurrentCount--;
            if (debug) Log.Info("ResManager>>>>> Load CurrentCount :" + m_CurrentCount);
        }
        if (load.Succeeded) HandleLoadedAsset(key, asset, onLoaded);
        else HandleAssetFail(key, asset, load.Reason, onLoadFailed);
    }

    void HandleLoadedAsset(string key, Asset asset, Action<Asset>? onLoaded)
    {
        m_LoadedKV[key] = asset;
        m_LoadFailedKV.Remove(key);
        Call(onLoaded, asset);
    }

    void HandleAssetFail(string key, Asset asset, string? reason, Action<Asset>? onLoadFailed)
    {
        if (debug) Log.Warning("ResManager>>>>> Load error :" + asset.pathName + "->" + asset.url);
        if (!string.IsNullOrEmpty(reason)) Log.Warning("ResManager>>>>> " + asset.url + ": " + reason);
        m_LoadFailedKV[key] = asset;
        Call(onLoadFailed, asset);
    }

    // A throwing callback is logged; it must not stop the routine that holds a slot.
    static void Call(Action<Asset>? callback, Asset asset)
    {
        if (callback is null) return;
        Call(() => callback(asset));
    }

    static void Call(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "ResManager callback"); }
    }

    /// <summary>The state of one load while it runs: its web request and how it ended.</summary>
    sealed class Load(Asset asset)
    {
        public Asset Asset { get; } = asset;
        public WebRequest? Request;
        public bool Succeeded;
        public string? Reason;

        public void Fail(string reason) { Succeeded = false; Reason = reason; }
    }
}
