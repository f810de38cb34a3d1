using VexaEngine;

/// <summary>
/// Runs small-file downloads with a limit on how many run at once; each running download is an
/// <see cref="Item"/> on a child object. At most one new download starts per frame.
/// </summary>
public partial class DownloadSingleFiles : SingletonComponent<DownloadSingleFiles>
{
    public int maxLoadingCount = 10;
    readonly List<Asset> _allAssets = new();
    readonly List<Item> _currItems = new();

    protected override void OnInit()
    {
        SceneObject.Name = "[DownloadManager]";
        maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 10);
    }

    // A count set where the queue is set up, after creation, is held to the same range.
    protected override void OnFirstFrame() => maxLoadingCount = Math.Clamp(maxLoadingCount, 1, 10);

    public static new bool IsInited() => SingletonComponent<DownloadSingleFiles>.IsInited;

    public int WaitingCount => _allAssets.Count;
    public int RunningCount => _currItems.Count;

    public void LoadGroup(Asset[] assetGroup, Action<Asset[]>? onLoaded, Action<Asset[]>? onLoadFailed, Action<Asset[], float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(assetGroup);
        int count = assetGroup.Length;
        var failed = onLoadFailed;
        bool anyFailed = false;
        foreach (var asset in assetGroup)
        {
            asset.onComplete = _ =>
            {
                count--;
                onProgress?.Invoke(assetGroup, 1f - (float)count / assetGroup.Length);
                // A group with a failed file is not loaded, even when the others finish.
                if (count == 0 && !anyFailed) onLoaded?.Invoke(assetGroup);
            };
            asset.onError = () =>
            {
                count--;
                anyFailed = true;
                var f = failed;
                failed = null;
                f?.Invoke(assetGroup);
            };
            _allAssets.Add(asset);
        }
    }

    public void LoadAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _allAssets.Add(asset);
    }

    public void DisposeAll()
    {
        StopAllTasks();
        _allAssets.Clear();
        foreach (var item in _currItems)
            if (item != null) item.StopDownload();
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            SceneObject.Destroy(Transform.GetChild(i).SceneObject);
    }

    protected override void OnFrame()
    {
        for (int i = _currItems.Count - 1; i >= 0; i--)
        {
            var item = _currItems[i];
            if (item == null) { _currItems.RemoveAt(i); continue; }
            if (item.isComplete)
            {
                _currItems.RemoveAt(i);
                SceneObject.Destroy(item.SceneObject);
            }
        }
        if (_currItems.Count < maxLoadingCount && _allAssets.Count > 0)
        {
            var asset = _allAssets[0];
            _allAssets.RemoveAt(0);
            var child = new SceneObject("Item");
            child.Transform.SetParent(Transform, false);
            var item = child.AddComponent<Item>();
            _currItems.Add(item);
            item.StartDownload(asset);
        }
    }
}
