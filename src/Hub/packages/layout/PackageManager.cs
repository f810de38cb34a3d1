using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using VexaEngine;
using ConfigUrls = AppUpdateAndDownloader.ConfigUrls;
using RemoteConfig = AppUpdateAndDownloader.RemoteConfig;

namespace Hub.Packages;

/// <summary>
/// What the foreground and background package managers share in form: the server list and the
/// current server, remote addresses, the server check, the transfer routine and the worker
/// extraction. Each manager keeps its own state; only the files and the worker pool are shared.
/// </summary>
public abstract partial class PackageManager<T> : SingletonComponent<T> where T : PackageManager<T>
{
    public StringBuilder WebURL = new();
    protected RemoteConfig _currRemote = new();
    protected ConfigUrls? _currUrls;
    public const string MAINAPP = "mainapp";
    protected string _currentSonApp = "";
    protected int _currentVersion = 1;
    protected WebRequest? _request;

    /// <summary>Bumped by every cancel: work started under an older value reports nothing.</summary>
    protected int _operation;

    /// <summary>Set by the last server check.</summary>
    protected bool _checkPassed;

    /// <summary>The probe's time-out; the server check waits this long for each attempt.</summary>
    internal static float CheckTimeoutSeconds = 5f;
    /// <summary>Time-out of the plain requests for file lists and zip meta files.</summary>
    internal static TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    protected static string P => AppPaths.PersistentData;

    public string CurrentBaseUrl => _currUrls?.url ?? "";
    public RemoteConfig CurrentRemote => _currRemote;

    /// <summary>Makes <paramref name="remote"/> the server list and its first entry current.</summary>
    protected void UseServerList(RemoteConfig remote)
    {
        _currRemote = remote;
        _currUrls = remote.Current.FirstOrDefault(e => e != null);
    }

    /// <summary>Makes one entry the current server (launch overrides and tests).</summary>
    internal void UseServer(ConfigUrls entry) => _currUrls = entry;

    // ---- addresses

    public string GetResRootPath(int version)
    {
        var sb = new StringBuilder();
        sb.Append(Util.IsAndroid() ? "android/" : "ios/");
        sb.Append(AppConst.DebugMode ? "test/" : "production/");
        if (PackageServices.IsHuaweiBuild) sb.Append("huawei-");
        sb.Append(version.ToString(CultureInfo.InvariantCulture)).Append('/');
        return sb.ToString();
    }

    public string EncodeURL(string path)
    {
        path = path.Replace("//", "/");
        var slash = _currUrls?.slash ?? "/";
        if (slash != "/") path = path.Replace("/", slash ?? "");
        return path;
    }

    string Base => _currUrls?.url ?? "";
    string Suffix => _currUrls?.suffix ?? "";
    string Query => Suffix.Length == 0 ? "" : Suffix + "&";

    /// <summary>The version whose remote root a package uses: the main app always takes <c>wrapVersion</c>.</summary>
    protected static int VersionOf(string app, int version) => app == MAINAPP ? AppConst.wrapVersion : version;

    /// <summary>
    /// Changes on every request so that no cache answers for the list: the local time to the
    /// second, with the month and a 24-hour hour, so it never repeats (the server ignores it).
    /// </summary>
    static string CacheBuster() => Util.Clock().ToLocalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    public string FileListUrl(string app, int version)
        => Build(Base, EncodeURL(GetResRootPath(version) + app + ".txt?" + Query + "ran=" + CacheBuster()));

    public string ListedFileUrl(string relativePath, string digest, int version)
        => Build(Base, EncodeURL(GetResRootPath(version) + relativePath + "?" + Query + "ran=" + digest));

    public string ArchiveUrl(string archive, int version)
        => Build(Base, EncodeURL(GetResRootPath(version) + archive), Suffix.Length == 0 ? "" : "?" + Suffix);

    public string ZipMetaUrl(string archive, int version)
        => Build(Base, EncodeURL(GetResRootPath(version) + archive), ".txt", Suffix.Length == 0 ? "" : "?" + Suffix);

    string Build(params string[] parts)
    {
        WebURL.Clear();
        foreach (var p in parts) WebURL.Append(p);
        return WebURL.ToString();
    }

    // ---- server check

    /// <summary>Whether this manager logs the native server list as it arrives.</summary>
    protected virtual bool LogsRemoteConfig => false;

    /// <summary>Runs after a check chose a server.</summary>
    protected abstract void ToastServer();

    /// <summary>Runs when no server answered; cancels and reports as the manager does.</summary>
    protected abstract void OnCheckFailed(string app);

    /// <summary>Chooses the first server that answers for <paramref name="probe"/>; sets <see cref="_checkPassed"/>.</summary>
    protected IEnumerator CheckServer(string app, string probe, int version)
    {
        _checkPassed = false;
        int op = _operation;
        if (!AppConst.config.testLocalUrl && !PackageServices.IsInChina())
        {
            var answer = PackageServices.GetMainAppUrls() ?? "";
            if (LogsRemoteConfig) Log.Info("asdfremoteConfig:" + answer);
            if (answer.Length > 0)
            {
                try { _currRemote = RemoteConfig.Parse(answer); }
                catch (JsonException e)
                {
                    Log.Info("============RemoteConfig Error==============");
                    Log.Info(answer);
                    Log.Info(e.Message);
                    Log.Info("============RemoteConfig Error==============");
                }
            }
        }
        foreach (var entry in _currRemote.Current.ToArray())
        {
            if (entry == null || string.IsNullOrEmpty(entry.url)) continue;
            var root = GetResRootPath(version);
            if (!string.IsNullOrEmpty(entry.slash)) root = root.Replace("//", "/").Replace("/", entry.slash);
            var address = entry.url + root + probe + (string.IsNullOrEmpty(entry.suffix) ? "" : "?" + entry.suffix);
            for (int attempt = 0; attempt < 3; attempt++)
            {
                Log.Info("CheckURL:" + address);
                _request = WebRequest.Get(address);
                _request.Timeout = TimeSpan.FromSeconds(CheckTimeoutSeconds);
                _request.Send();
                yield return _request;
                if (op != _operation) yield break;
                bool ok = _request.ResponseCode == 200 && !_request.IsError;
                ReleaseRequest();
                if (ok)
                {
                    _currUrls = entry;
                    ToastServer();
                    _checkPassed = true;
                    yield break;
                }
                yield return new WaitSeconds(1f);
            }
        }
        OnCheckFailed(app);
    }

    /// <summary>Starts fetching a package's file list into <see cref="_request"/>; yield it, then check <see cref="RequestFailed"/>.</summary>
    protected WebRequest RequestFileList(string app)
    {
        var url = FileListUrl(app, _currentVersion);
        Log.Info("Download..." + url);
        _request = WebRequest.Get(url);
        _request.Timeout = RequestTimeout;
        return _request.Send();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(_request))]
    protected bool RequestFailed => _request == null || _request.IsError || _request.ResponseCode != 200;

    /// <summary>
    /// Installs the archives staged by a whole-package or background download under the file list
    /// fetched after them: the list is refused when a path would leave the data folder (the launch
    /// report then says "update_status" = "failed"), and nothing installed changes unless every
    /// staged file has its listed digest. Null when installed, else what went wrong.
    /// </summary>
    protected string? InstallFetched(string name, PackageStaging staging, string listText)
    {
        var lines = listText.Split('\n');
        var outside = FileList.FirstOutside(P, FileList.Parse(lines));
        if (outside != null)
        {
            SaveEventName("update_status", "failed");
            return "file list refused, path outside the data directory: " + outside;
        }
        var outcome = staging.Install(P + "/" + name + ".txt", lines);
        return outcome.Installed ? null : outcome.Problem;
    }

    /// <summary>Deletes the archives of a package, one a frame.</summary>
    protected IEnumerator DropArchives(string name)
    {
        foreach (var archive in ArchivesOf(name))
        {
            DeleteFile(P + "/" + archive);
            yield return null;
        }
    }

    /// <summary>Deletes the archives of a package at once (after a failure).</summary>
    protected static void DropArchivesNow(string name)
    {
        foreach (var archive in ArchivesOf(name)) DeleteFile(P + "/" + archive);
    }

    protected static string[] ArchivesOf(string name) => [name + "lua.zip", name + ".zip", name + "raw.zip"];

    protected static void DeleteFile(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("cannot delete " + path + ": " + e.Message); }
    }

    protected void ReleaseRequest()
    {
        var r = _request;
        _request = null;
        if (r == null) return;
        try { r.Abort(); r.Dispose(); }
        catch (Exception e) { Log.Error("_request error : " + e.Message); }
    }

    /// <summary>
    /// Extracts an archive on a worker and ends when the worker is done. The archive lands whole or
    /// not at all: it is staged and checked first, then moved into place on the main thread.
    /// </summary>
    public IEnumerator UnZip(string localfile, string dataPath)
    {
        using var staging = new PackageStaging(dataPath, "unzip");
        var job = new UnzipJob(localfile, dataPath, staging);
        yield return UnZip(job);
        if (job.Succeeded) staging.MoveAll();
    }

    /// <summary>Runs one staged extraction on the worker pool; the caller reads <see cref="UnzipJob.Succeeded"/>.</summary>
    protected static IEnumerator UnZip(UnzipJob job)
    {
        ExtractionPool.Start(job);
        while (job.IsRunning) yield return WaitEndOfFrame.Instance;
    }

    // ---- installed markers

    /// <summary>The foreground rule: the file list is a file and the package directory a directory.</summary>
    public static bool IsInstalled(string app)
        => PackageName.IsValid(app) && File.Exists(P + "/" + app + ".txt") && Directory.Exists(P + "/" + app);

    /// <summary>The background rule: the file list exists, and the bundle and raw-file directories the mask names.</summary>
    public static bool IsInstalled(string app, DownloadFileEnum mask, string prefixAB, string prefixRaw)
    {
        if (!PackageName.IsValid(app) || !PackageName.IsValidPrefix(prefixAB) || !PackageName.IsValidPrefix(prefixRaw)) return false;
        if (!File.Exists(P + "/" + app + ".txt")) return false;
        if (mask.HasFlag(DownloadFileEnum.ABFile) && !Directory.Exists(P + "/" + prefixAB + app)) return false;
        if (mask.HasFlag(DownloadFileEnum.RawFile) && !Directory.Exists(P + "/" + prefixRaw + app)) return false;
        return true;
    }

    /// <summary>Whether a package name may become a path; a refused one is logged with the operation.</summary>
    protected static bool NameAccepted(string? app, string operation)
    {
        if (PackageName.IsValid(app)) return true;
        Log.Error(operation + ": refused package name '" + app + "' (lower-case letters, digits and '_' only)");
        return false;
    }

    /// <summary>Stores a launch state only when it has no value yet.</summary>
    protected static void SaveEventName(string name, string data)
    {
        if ((SQLite.Instance.GetValue(MAINAPP, name, "") ?? "") == "")
            SQLite.Instance.SetValue(MAINAPP, name, data);
    }

    protected static void Send(string name, Dictionary<string, string> data)
    {
        try { PackageServices.SendEvent(name, new Dictionary<string, string>(data)); }
        catch (Exception e) { Log.Exception(e, "analytics " + name); }
    }
}
