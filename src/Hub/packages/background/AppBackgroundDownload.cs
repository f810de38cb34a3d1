/*
 * Works through a list of sub apps one at a time. BGDDownloadSonApp starts PackageTask for the
 * first entry that is not installed; the task checks the server, downloads and extracts each
 * chosen archive into staging, fetches the file list, installs, and hands over to
 * CheckStartNewDownload for the next entry. The batch's list, index, kinds and prefixes live in
 * fields that BGDCancelDownload resets. Cancelling also raises _operation, so a routine that finds
 * the number changed after a wait knows its batch is over and stops.
 */
using System.Collections;
using System.Globalization;
using Hub.Packages;
using VexaEngine;
using ConfigUrls = AppUpdateAndDownloader.ConfigUrls;
using RemoteConfig = AppUpdateAndDownloader.RemoteConfig;
using SubAppConfig = AppUpdateAndDownloader.SubAppConfig;
using Hub.Toolkit.Input;

/// <summary>
/// Downloads a batch of sub apps one after another while the user plays. It has its own server
/// list and current server; it shares only the files and the extraction workers with the
/// foreground manager.
/// </summary>
public sealed class AppBackgroundDownload : PackageManager<AppBackgroundDownload>
{
    BaseCustomWebRequest? _customReq;
    /// <summary>
    /// Byte size from the zip meta of the archive in transfer; 0 while it is not known.
    /// </summary>
    int _totalSize;
    string? _zipMeta;
    public Action<float>? OnBGDProgress;
    public Action<string>? OnBGDComplete;
    public Action<string>? OnBGDFail;
    FrameTask? _BGDdownloadTask;
    List<SubAppConfig>? _BGDsubAppList;
    /// <summary>
    /// Index into _BGDsubAppList of the entry in work; -1 when there is no batch.
    /// </summary>
    int _BGDNowDownloadIndex = -1;
    DownloadFileEnum _BGDdownloadFileType;
    string _BGDfileExPathAB = "";
    string _BGDfileExPathRaw = "";

    public static new bool IsInited() => PackageManager<AppBackgroundDownload>.IsInited;

    // The callbacks are the caller's code: one that fails is logged and the batch carries on.
    void RaiseProgress(float p) => Handlers.Raise(OnBGDProgress, this, nameof(OnBGDProgress), h => h(p));
    void RaiseFail(string app) => Handlers.Raise(OnBGDFail, this, nameof(OnBGDFail), h => h(app));

    protected override void OnInit()
    {
        SceneObject.Name = "[AppBackgroundDownload]";
        SceneObject.KeepAcrossLoads = true;
        _currentVersion = 1;
    }

    /// <summary>
    /// Set by PackageTask and left alone by BGDCancelDownload, so it still names the last package
    /// after a batch has ended, when getNowDownloadingApp gives an empty text.
    /// </summary>
    public string CurrentSonApp => _currentSonApp;
    public int NowDownloadIndex => _BGDNowDownloadIndex;

    public void SetConfigUrl(List<ConfigUrls> argconfig) => UseServerList(RemoteConfig.Of(argconfig));

    public string getNowDownloadingApp()
        => _BGDsubAppList is { Count: > 0 } list && _BGDNowDownloadIndex >= 0 && _BGDNowDownloadIndex < list.Count
            ? list[_BGDNowDownloadIndex]._ProjectName
            : "";

    /// <summary>
    /// Null when there is no batch, which is how a caller tells whether one is running. It is the
    /// batch's own list, not a copy, so changing it changes what is downloaded next.
    /// </summary>
    public List<SubAppConfig>? getDownloadSubappList() => _BGDsubAppList;

    public bool BGDCheckSubAppInstalled(string app, DownloadFileEnum downloadFileType, string fileExPathAB, string fileExPathRaw)
        => IsInstalled(app, downloadFileType, fileExPathAB, fileExPathRaw);

    public void BGDDownloadSonApp(List<SubAppConfig> subAppList, DownloadFileEnum downloadFileType, string fileExPathAB, string fileExPathRaw)
    {
        // Checked before the cancel below, so a refused call leaves a running batch untouched.
        if (!PackageName.IsValidPrefix(fileExPathAB) || !PackageName.IsValidPrefix(fileExPathRaw))
        {
            Log.Error("BGDDownloadSonApp: refused directory prefixes '" + fileExPathAB + "', '" + fileExPathRaw + "' (they must stay inside the data folder); batch not started");
            return;
        }
        // Has to come before the new values are stored, because it clears the same fields.
        BGDCancelDownload();
        _BGDsubAppList = subAppList;
        int first = subAppList.FindIndex(e => !BGDCheckSubAppInstalled(e._ProjectName, downloadFileType, fileExPathAB, fileExPathRaw));
        if (first < 0)
        {
            // The list is already stored, so it is cleared again; otherwise getDownloadSubappList
            // would report a batch that never started. Neither the complete nor the fail callback
            // is raised here.
            BGDCancelDownload();
            Log.Info("nothing to download");
            return;
        }
        _BGDNowDownloadIndex = first;
        _BGDdownloadFileType = downloadFileType;
        _BGDfileExPathAB = fileExPathAB;
        _BGDfileExPathRaw = fileExPathRaw;
        _BGDdownloadTask = StartTask(PackageTask());
    }

    public void BGDCancelDownload()
    {
        // Marks every routine started before this point as outdated; they compare this number with
        // the one they saw at their start.
        _operation++;
        // Nested tasks are owned by this manager too, so stopping its tasks ends every one of them.
        StopAllTasks();
        _BGDNowDownloadIndex = -1;
        _BGDdownloadTask = null;
        _BGDsubAppList = null;
        _BGDdownloadFileType = 0;
        _BGDfileExPathAB = "";
        _BGDfileExPathRaw = "";
        // The field is emptied before the dispose, so an exception cannot leave a dead request
        // behind in it. The two requests have separate try blocks, so trouble with one does not
        // keep the other from being released.
        var custom = _customReq;
        _customReq = null;
        try { custom?.Dispose(); }
        catch (Exception e) { Log.Error("_customReq error : " + e.Message); }
        var r = _request;
        _request = null;
        try { r?.Abort(); r?.Dispose(); }
        catch (Exception e) { Log.Error("_request error : " + e.Message); }
    }

    // ---- server check

    protected override void ToastServer()
    {
        if (!AppConst.DebugMode) return;
        PackageServices.Toast("Download From:" + CurrentBaseUrl);
        Log.Info("Download From:" + CurrentBaseUrl);
    }

    protected override void OnCheckFailed(string app)
    {
        // Cancels before raising, for the reason that holds in CancelAndFail: the handler may
        // start a new batch.
        BGDCancelDownload();
        RaiseFail(app);
    }

    // ---- one package of the batch

    IEnumerator PackageTask()
    {
        int op = _operation;
        // Held in a local because a cancel sets the field to null.
        var list = _BGDsubAppList!;
        var entry = list[_BGDNowDownloadIndex];
        var name = entry._ProjectName;
        if (!AppConst.UpdateMode)
        {
            yield return WaitEndOfFrame.Instance;
            CancelAndFail(name);
            yield break;
        }
        _currentSonApp = name;
        _currentVersion = entry._Version;
        if (string.IsNullOrEmpty(name)) yield break;
        if (!NameAccepted(name, "BGDDownloadSonApp"))
        {
            CancelAndFail(name);
            yield break;
        }

        yield return CheckServer(name, name + ".txt", VersionOf(name, _currentVersion));
        // No event is raised here for a failed check; OnCheckFailed does the cancelling and the
        // callback.
        if (!_checkPassed || op != _operation) yield break;

        var ids = new Dictionary<string, string>
        {
            ["sub_app_id"] = name,
            ["download_from"] = CurrentBaseUrl,
            ["pre_cache"] = "yes",
        };
        long start = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        Send("download_start", ids);
        var mask = _BGDdownloadFileType;
        // Number of archives to fetch, 0 to 3, which StepRange needs to divide the progress.
        int total = (mask.HasFlag(DownloadFileEnum.LuaFile) ? 1 : 0) + (mask.HasFlag(DownloadFileEnum.ABFile) ? 1 : 0) + (mask.HasFlag(DownloadFileEnum.RawFile) ? 1 : 0);
        int step = 0;

        // The order is fixed as Lua, AB, raw. With all three chosen, StepRange gives the first
        // step the smallest share, so a new order needs new shares.
        var steps = new List<(DownloadFileEnum Kind, string Archive, string Target)>();
        if (mask.HasFlag(DownloadFileEnum.LuaFile)) steps.Add((DownloadFileEnum.LuaFile, name + "lua.zip", P));
        if (mask.HasFlag(DownloadFileEnum.ABFile)) steps.Add((DownloadFileEnum.ABFile, name + ".zip", P + "/" + _BGDfileExPathAB));
        if (mask.HasFlag(DownloadFileEnum.RawFile)) steps.Add((DownloadFileEnum.RawFile, name + "raw.zip", P + "/" + _BGDfileExPathRaw));
        // Every archive is staged and checked before anything installed changes.
        using var staging = new PackageStaging(P, name);
        foreach (var (kind, archive, target) in steps)
        {
            if (kind != DownloadFileEnum.LuaFile) yield return WaitEndOfFrame.Instance;
            step++;
            var local = P + "/" + archive;
            yield return BGDDownloadZip(archive, local, step, total, staging, ids);
            // A failed transfer has already gone through Fail in the nested routine, and its
            // cancel raised _operation, so this check keeps the failure from being reported twice.
            if (op != _operation) yield break;
            if (!File.Exists(local))
            {
                Fail(ids, name, staging);
                yield break;
            }
            var job = new UnzipJob(local, target, staging);
            yield return UnZip(job);
            if (op != _operation) yield break;
            if (!job.Succeeded)
            {
                Log.Error("AppBackgroundDownload>> " + archive + " could not be extracted: " + staging.Failure);
                Fail(ids, name, staging);
                yield break;
            }
        }

        yield return RequestFileList(name);
        if (op != _operation) yield break;
        if (RequestFailed)
        {
            ReleaseRequest();
            Fail(ids, name, staging);
            yield break;
        }
        // The text is read before the request that holds it is released.
        var text = _request.Text;
        ReleaseRequest();
        // A null result means the package is installed; anything else is the reason it is not.
        if (InstallFetched(name, staging, text) is { } problem)
        {
            Log.Error("AppBackgroundDownload>> " + name + " not installed: " + problem);
            Fail(ids, name, staging);
            yield break;
        }
        // Disposed here, ahead of the next wait and the callbacks. The using disposes it again
        // when the routine ends, so PackageStaging must accept a second call; the same goes for
        // the paths through Fail.
        staging.Dispose();
        yield return DropArchives(name);
        if (op != _operation) yield break;

        long now = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        // Whole-number division drops the rest: a difference of 65900 is sent as 65.
        ids["download_time"] = ((now - start) / 1000).ToString(CultureInfo.InvariantCulture);
        Send("download_completed", ids);
        // With two or three archives the steps end at 0.9, and the remainder is filled only now,
        // after the install.
        RaiseProgress(1f);
        Handlers.Raise(OnBGDComplete, this, nameof(OnBGDComplete), h => h(name));
        // The complete handler may have cancelled the batch or started another, and then this
        // routine must not move the index on.
        if (op != _operation) yield break;
        CheckStartNewDownload();
    }

    /// <summary>A failed package: its event, nothing of it left staged or downloaded, the batch ended.</summary>
    void Fail(Dictionary<string, string> ids, string name, PackageStaging staging)
    {
        // The cancel comes last because it stops the routine that called this; the cleanup and the
        // event have to be done by then.
        staging.Dispose();
        DropArchivesNow(name);
        Send("download_fail", ids);
        CancelAndFail(name);
    }

    // Not inside a routine: cancelling stops the running routine, which clears its locals.
    void CancelAndFail(string name)
    {
        // Cancels first, raises second: a handler may start a new batch at once, and a cancel
        // after it would end that one.
        BGDCancelDownload();
        RaiseFail(name);
    }

    /// <summary>Moves on to the next entry of the batch that is not installed yet.</summary>
    void CheckStartNewDownload()
    {
        var list = _BGDsubAppList;
        if (list == null) return;
        if (_BGDNowDownloadIndex >= list.Count - 1)
        {
            BGDCancelDownload();
            return;
        }
        // Looks only forward and asks again whether each entry is installed. With A just finished
        // at index 0 and B already installed, C at index 2 is next.
        for (int i = _BGDNowDownloadIndex + 1; i < list.Count; i++)
        {
            if (BGDCheckSubAppInstalled(list[i]._ProjectName, _BGDdownloadFileType, _BGDfileExPathAB, _BGDfileExPathRaw)) continue;
            _BGDNowDownloadIndex = i;
            _BGDdownloadTask = StartTask(PackageTask());
            return;
        }
        BGDCancelDownload();
        Log.Info("All Download, nothing to download");
    }

    /// <summary>The share of a package's progress that one archive covers.</summary>
    internal static (float Base, float Span) StepRange(int step, int total)
    {
        // With three archives the ranges are 0 to 0.1, 0.1 to 0.5 and 0.5 to 0.9; with two, 0 to
        // 0.4 and 0.5 to 0.9. Step 2 of 3 at half its transfer thus shows 0.1 + 0.4 * 0.5 = 0.3.
        if (total == 1) return (0f, 1f);
        if (total == 3)
            return step switch { 1 => (0f, 0.1f), 2 => (0.1f, 0.4f), _ => (0.5f, 0.4f) };
        return step == 1 ? (0f, 0.4f) : (0.5f, 0.4f);
    }

    IEnumerator BGDDownloadZip(string fileUrl, string localUrl, int step, int total, PackageStaging staging, Dictionary<string, string> ids)
    {
        int op = _operation;
        var (b, span) = StepRange(step, total);
        bool failed = false;
        // An iterator cannot return a result, so the failure comes back through the callback that
        // sets the local flag.
        yield return Transfer(fileUrl, localUrl, p => RaiseProgress(b + span * p), () => failed = true);
        if (op != _operation) yield break;
        if (failed)
        {
            // A failed transfer is a failed download in the figures too, like every other failure.
            Fail(ids, _currentSonApp, staging);
            yield break;
        }
        // Needed when the local archive was already up to date: Transfer then ends without
        // reporting any progress.
        RaiseProgress(b + span);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Fetches one archive of the package's remote root, checked against its zip meta file when that is known.</summary>
    IEnumerator Transfer(string fileUrl, string localUrl, Action<float> progress, Action failed)
    {
        int op = _operation;
        Log.Info("Download..." + fileUrl + "   " + localUrl);
        if (!localUrl.Contains(P)) localUrl = P + "/" + localUrl;
        var address = ArchiveUrl(fileUrl, _currentVersion);
        // The transfer replaces the local file, so it waits until no extraction is using it.
        while (ExtractionPool.IsExtracting(localUrl))
        {
            yield return null;
            if (op != _operation) yield break;
        }
        // Cleared so that the previous archive's size and meta cannot be applied to this one.
        _totalSize = 0;
        _zipMeta = null;
        _request = WebRequest.Get(ZipMetaUrl(fileUrl, _currentVersion));
        _request.Timeout = RequestTimeout;
        _request.Send();
        yield return _request;
        if (op != _operation) yield break;
        // A failed meta request does not fail the transfer: the archive is still fetched.
        if (!_request.IsError && _request.ResponseCode == 200) _zipMeta = _request.Text;
        ReleaseRequest();
        var meta = ZipMeta.Parse(_zipMeta);
        if (meta is { } m)
        {
            // An archive with the right digest is kept, and ending without calling failed lets the
            // caller go on to extract it.
            if (File.Exists(localUrl) && Util.md5file(localUrl) == m.Digest)
            {
                Log.Info("Download...和本地相同:" + localUrl);
                yield break;
            }
            _totalSize = m.Size;
        }
        Log.Info("Download..." + address);
        var dir = Path.GetDirectoryName(localUrl);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var transfer = new SingleStreamingWebRequest(address, localUrl, _totalSize) { OnProgress = progress };
        _customReq = transfer;
        yield return transfer;
        if (op != _operation) yield break;
        bool bad = transfer.IsError();
        // Closes the file, which must happen before the digest is taken and before a delete; bytes
        // still buffered would be missing from the digest.
        transfer.Dispose();
        _customReq = null;
        if (!bad && meta is { } known && Util.md5file(localUrl) != known.Digest)
        {
            Log.Error("AppBackgroundDownload>> digest mismatch, download discarded:" + localUrl);
            bad = true;
        }
        if (bad)
        {
            // PackageTask takes an existing file as a finished download, so a bad one must not
            // stay.
            if (File.Exists(localUrl)) File.Delete(localUrl);
            failed();
        }
    }
}
