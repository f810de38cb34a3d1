/*
 * Runs the launch as a chain of callbacks whose endings all go through LoadFinish. Run prepares
 * the page and starts the sub app install; OnSubAppsInstalled then charges the time already spent
 * to the budget and registers OnNetworkChecked, which starts the main app update. From the end of
 * the install OnFrame counts the same budget down and can end the launch while a later step is
 * still waiting. Each step notes its outcome in loadingFinishEventDir, which LoadFinish sends as
 * one event. _markTime must be set before the install ends, because a mark that does not parse
 * counts as zero seconds spent.
 */
using System.Collections;
using System.Globalization;
using Hub.Platform;
using VexaEngine;

/// <summary>
/// The launch page: installs the packaged sub apps, waits for the network check, updates the main
/// app within the launch budget, reports how it went, and starts the Lua host.
/// </summary>
public class MainAppLaunchController : Component
{
    const string Table = "mainapp";

    public SceneObject? luaCom;
    public CanvasGroup? loadingBarGroup;
    public MCProgressBar? _progressBar;
    public float _maxPro = 0.5f;
    public string _markTime = "";
    /// <summary>
    /// Seconds left of the budget: OnSubAppsInstalled takes off the whole seconds since _markTime,
    /// then OnFrame takes off each frame's time.
    /// </summary>
    public float _waitTimeOut = 20;
    /// <summary>
    /// True while OnFrame is counting down, not once the time has run out.
    /// </summary>
    public bool _updateTimeOut;
    /// <summary>
    /// Once true, a network answer that comes late starts no update.
    /// </summary>
    public bool _isOverUpdateStep;
    public Dictionary<string, string> loadingFinishEventDir = new();
    public string[] eventName = { "mainapptxt", "need_update", "update_status" };

    public bool IsFinished { get; private set; }

    protected override void OnFirstFrame() => StartTask(Run());

    IEnumerator Run()
    {
        // Drops what an earlier launch left under these keys, so LoadFinish reports only values
        // written during this one.
        Store(db => { foreach (var k in eventName) db.Delete(Table, k); });
        var canvas = SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas != null) canvas.WorldCamera = Camera.Main;
        if (loadingBarGroup != null)
        {
            loadingBarGroup.SceneObject.SetActive(true);
            loadingBarGroup.Alpha = 0;
        }
        // Tall screens only: 2532 / 1170 = 2.16 gets the new reference size, 1920 / 1080 = 1.78
        // keeps its own.
        if ((float)Screen.Height / Screen.Width > 1.95f)
        {
            var scaler = SceneObject.GetComponentInChildren<CanvasScaler>(includeInactive: true);
            if (scaler != null) scaler.ReferenceResolution = new System.Numerics.Vector2(720, 1280);
        }
        yield return new WaitSeconds(0.1f);
        loadingBarGroup?.FadeTo(1, 0.25f);
        UpdateProgress(0.2f, 10);
        // The editor skips install, network check and update, so its report has no "unzip" or
        // "api_network_status" entry.
        if (AppPaths.PlatformKind == PlatformKind.Editor) { LoadFinish(); yield break; }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnProgress = p => UpdateProgress(0.2f + p * 0.2f, 0.1f);
        updater.OnComplete = _ =>
        {
            Log.Info("Copy Sub Finish");
            OnSubAppsInstalled();
        };
        updater.InitSubApp();
    }

    public void UpdateProgress(float progress, float time) => _progressBar?.SetProgress(progress, time);

    void OnSubAppsInstalled()
    {
        long s = LaunchTime.SecondsSince(_markTime);
        PluginManager.Instance.analyticsPlugin.SendEvent("unzip_finish",
            new Dictionary<string, string> { ["time_spent"] = s.ToString(CultureInfo.InvariantCulture) });
        _waitTimeOut -= s;
        _updateTimeOut = true;
        // An install of 23 s leaves 20 - 23 = -3: the update step is closed here, and the next
        // OnFrame finds the budget spent and finishes the launch.
        if (_waitTimeOut < 0)
        {
            _isOverUpdateStep = true;
            loadingFinishEventDir["unzip"] = "timeout";
        }
        else loadingFinishEventDir["unzip"] = "succcess";
        AppConst.UpdateMode = true;
        AppConst.DebugMode = PluginManager.Instance.internalSDk.isTestMode();
        PluginManager.Instance.AddNetworkCheckCallBack(OnNetworkChecked);
    }

    void OnNetworkChecked(string message)
    {
        Log.Info("Network is OK");
        // The answer can arrive after the budget ran out or LoadFinish ran; going on would put
        // callbacks back on the updater that LoadFinish had cleared.
        if (_isOverUpdateStep) return;
        var updater = AppUpdateAndDownloader.Instance;
        if (!PluginManager.netAvailable)
        {
            loadingFinishEventDir["api_network_status"] = "unavailable";
            var lang = SystemLanguage.Current;
            PluginManager.Instance.internalSDk.popAlertDialog(lang is "Chinese" or "ChineseSimplified" or "ChineseTraditional"
                ? "请检查网络连接" : "Cannot connect to Internet.Please check your internet connection.");
            Log.Info("MainAppLaunchController>>> no network: the launch ends on the installed content");
            LoadFinish();
            return;
        }
        loadingFinishEventDir["api_network_status"] = "available";
        updater.OnProgress = p => UpdateProgress(0.2f + p * 0.6f, 0.15f);
        // A completed update asks again, so success is reached only through OnNoUpdate, when
        // nothing is left to fetch.
        updater.OnComplete = _ => updater.UpdateGame("mainapp", -1);
        updater.OnNoUpdate = () =>
        {
            ClearCallbacks(updater);
            Log.Info("MainAppLauch update success");
            LoadFinish();
        };
        updater.OnFail = _ =>
        {
            // Cleared before the cancel, so nothing the cancel reports can come back into this
            // launch.
            ClearCallbacks(updater);
            updater.CancelDownload();
            Log.Info("MainAppLauch update fail");
            LoadFinish();
        };
        updater.UpdateGame("mainapp", -1);
    }

    static void ClearCallbacks(AppUpdateAndDownloader u)
    {
        u.OnProgress = null; u.OnComplete = null; u.OnNoUpdate = null; u.OnFail = null;
    }

    protected override void OnFrame()
    {
        if (!_updateTimeOut) return;
        _waitTimeOut -= Time.DeltaTime;
        if (_waitTimeOut > 0) return;
        _updateTimeOut = false;
        var updater = AppUpdateAndDownloader.Instance;
        ClearCallbacks(updater);
        updater.CancelDownload();
        Log.Info("MainAppLaunchController>>> the launch budget ran out: the launch ends on the installed content");
        LoadFinish();
    }

    public void LoadFinish()
    {
        // The updater's callbacks, the network answer and the countdown can each get here; only
        // the first one finishes the launch and sends the report.
        if (IsFinished) return;
        IsFinished = true;
        _updateTimeOut = false;
        _isOverUpdateStep = true;
        // Every ending lets go of the update manager before the scripts start, so no late event
        // of the launch reaches it and the scripts' own callbacks are theirs alone.
        ClearCallbacks(AppUpdateAndDownloader.Instance);
        // Never lowers the bar's target: with _maxPro at 0.5, a target of 0.4 rises to 0.5 and one
        // of 0.74 stays.
        if (_progressBar != null) _progressBar.SetProgress(Math.Max(_maxPro, _progressBar._targetProgress), 0.1f);
        luaCom?.SetActive(true);
        var stored = new Dictionary<string, string>();
        Store(db => { foreach (var k in eventName) stored[k] = db.GetValue(Table, k, "") ?? ""; });
        string Stored(string k) => stored.GetValueOrDefault(k, "");
        var mainapptxt = Stored("mainapptxt");
        // A stored value wins; without one, "timeout" is reported only if the network was
        // available, since otherwise no update was tried.
        if (mainapptxt.Length > 0) loadingFinishEventDir["mainapptxt"] = mainapptxt;
        else if (loadingFinishEventDir.TryGetValue("api_network_status", out var net) && net == "available")
            loadingFinishEventDir["mainapptxt"] = "timeout";
        var needUpdate = Stored("need_update");
        if (needUpdate.Length > 0) loadingFinishEventDir["need_update"] = needUpdate;
        // The update's status is reported only when one was needed; a status never stored means
        // the launch ended first.
        if (needUpdate == "yes")
        {
            var status = Stored("update_status");
            loadingFinishEventDir["update_status"] = status.Length > 0 ? status : "timeout";
        }
        loadingFinishEventDir["time_spent"] = LaunchTime.SecondsSince(_markTime).ToString(CultureInfo.InvariantCulture);
        foreach (var (k, v) in loadingFinishEventDir) Log.Warning(k + "==" + v);
        // Sends a copy, because the dictionary is cleared just below.
        PluginManager.Instance.analyticsPlugin.SendEvent("resource_loading_finish", new Dictionary<string, string>(loadingFinishEventDir));
        LastFinishParameters = new Dictionary<string, string>(loadingFinishEventDir);
        loadingFinishEventDir.Clear();
        Store(db =>
        {
            // This key is not in eventName, so the deletes here and in Run leave it in the store.
            db.SetValue(Table, "home_loading_start_time", _markTime);
            foreach (var k in eventName) db.Delete(Table, k);
        });
    }

    /// <summary>The launch's own reads and writes of the store; a store that fails is reported and the launch goes on.</summary>
    static void Store(Action<SQLite> use)
    {
        // SQLite.Instance is read inside the try, so a failure to open is caught as well; after a
        // failed read, LoadFinish treats the missing keys as empty. Other exception types still
        // reach the caller.
        try { use(SQLite.Instance); }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Log.Error("MainAppLaunchController>>> data.db: " + e.Message + "; the launch goes on without it");
        }
    }

    /// <summary>The parameters the last finished launch reported (the player prints them on request).</summary>
    public static Dictionary<string, string>? LastFinishParameters { get; private set; }
}
