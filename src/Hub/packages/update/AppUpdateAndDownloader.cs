using VexaEngine.Lua;
using Hub.Packages;
using VexaEngine;
using Hub.Toolkit.Input;

/// <summary>
/// The foreground package manager: updates an installed package file by file, downloads a
/// package whole, installs the packaged content, and reports through four callbacks that the
/// caller sets first. Starting an update or a download cancels whatever was running.
/// </summary>
[LuaBind]
public partial class AppUpdateAndDownloader : PackageManager<AppUpdateAndDownloader>
{
    /// <summary>The one manager (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new AppUpdateAndDownloader Instance => SingletonComponent<AppUpdateAndDownloader>.Instance;

    public bool _allowMultiThreadDownload;
    /// <summary>Called with the running download's or update's progress, 0 to 1.</summary>
    [LuaMember]
    public Action<float>? OnProgress;
    /// <summary>Called with the package name when a download or update has installed it.</summary>
    [LuaMember]
    public Action<string>? OnComplete;
    /// <summary>Called with the package name when a download or update fails (once per attempt).</summary>
    [LuaMember]
    public Action<string>? OnFail;
    /// <summary>Called when a package checked for an update needs none.</summary>
    [LuaMember]
    public Action? OnNoUpdate;
    /// <summary>The package whose download or update is under way; "" when none is.</summary>
    [LuaMember]
    public string updateStartedApp = "";
    BaseCustomWebRequest? _customReq;
    int _totalSize;
    string? _zipMeta;

    /// <summary>Set when the running download already reported its failure, so it is reported once.</summary>
    bool _failReported;

    /// <summary>Kept for scripts that set it; downloads run the same either way.</summary>
    [LuaMember]
    public bool allowMultiThreadDownload
    {
        get => _allowMultiThreadDownload;
        set => _allowMultiThreadDownload = value;
    }

    /// <summary>Whether the manager exists yet (reading `Instance` creates it).</summary>
    [LuaMember]
    public static new bool IsInited() => PackageManager<AppUpdateAndDownloader>.IsInited;

    protected override void OnInit()
    {
        SceneObject.Name = "[AppUpdateAndDownloader]";
        SceneObject.KeepAcrossLoads = true;
        _currentVersion = 1;
        // What a killed process left half done: staging folders and list writes cut short.
        PackageStaging.SweepStale(P);
        InstalledList.SweepTemporaries(P);
        var builtIn = ContentServers.BuiltIn(PackageServices.IsInChina());
        UseServerList(builtIn);
        AppBackgroundDownload.Instance.SetConfigUrl(builtIn.urls.Where(e => e != null).Select(e => e!).ToList());
    }

    public string CurrentSonApp => _currentSonApp;
    public int CurrentVersion => _currentVersion;

    // ---- callbacks, silenced once the operation that raised them is cancelled. Each is the caller's
    // code (often Lua): one that fails is logged with its traceback and the flow carries on.

    void Progress(int op, float p) { if (op == _operation) RaiseProgress(p); }
    void Complete(int op, string app) { if (op == _operation) RaiseComplete(app); }
    void NoUpdate(int op) { if (op == _operation) Handlers.Raise(OnNoUpdate, this, nameof(OnNoUpdate), h => h()); }

    void Fail(int op, string app)
    {
        if (op != _operation) return;
        _failReported = true;
        RaiseFail(app);
    }

    void RaiseProgress(float p) => Handlers.Raise(OnProgress, this, nameof(OnProgress), h => h(p));
    void RaiseComplete(string app) => Handlers.Raise(OnComplete, this, nameof(OnComplete), h => h(app));
    void RaiseFail(string app) => Handlers.Raise(OnFail, this, nameof(OnFail), h => h(app));

    /// <summary>A request whose package name may not become a path: it cancels as any start does, then fails after the frame.</summary>
    void Refuse(string app)
    {
        CancelDownload();
        int op = _operation;
        StartTask(FailAfterFrame(() => Fail(op, app)));
    }

    static System.Collections.IEnumerator FailAfterFrame(Action fail)
    {
        yield return WaitEndOfFrame.Instance;
        fail();
    }

    /// <summary>Stops the running download or update; none of its callbacks is called afterwards.</summary>
    [LuaMember]
    public void CancelDownload()
    {
        _operation++;
        StopAllTasks();
        var custom = _customReq;
        _customReq = null;
        try { custom?.Dispose(); } catch (Exception) { }
        var r = _request;
        _request = null;
        try { r?.Abort(); r?.Dispose(); } catch (Exception) { }
        if (DownloadSingleFiles.IsInited())
        {
            var queue = DownloadSingleFiles.Instance;
            queue.DisposeAll();
            SceneObject.DestroyNow(queue.SceneObject);
        }
    }

    // ---- server check

    protected override bool LogsRemoteConfig => true;

    System.Collections.IEnumerator CheckURL(string app)
        => CheckServer(app, app + ".zip.txt", VersionOf(app, _currentVersion));

    protected override void ToastServer()
    {
        if (SQLite.Instance.GetValue(MAINAPP, "isVideoVersion", false)) return;
        if (!AppConst.DebugMode) return;
        PackageServices.Toast("Download From:" + CurrentBaseUrl);
        Log.Info("Download From:" + CurrentBaseUrl);
    }

    protected override void OnCheckFailed(string app)
    {
        SaveEventName("mainapptxt", "failed");
        CancelDownload();
        // The cancel above ends this operation; its failure is still the last thing it reports.
        _failReported = true;
        RaiseFail(_currentSonApp);
    }
}
