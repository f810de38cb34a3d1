/*
 * Downloads and installs one whole package in the foreground, or fetches a single file into the
 * data directory. DownloadSonApp either follows a background download of the same package or
 * cancels both managers and starts DownloadTask, which finds a server, stages the archives,
 * fetches the file list and only then installs. Whole packages and single files share _DownLoad,
 * which checks archives against their meta text. The coroutines here copy _operation at their
 * start and compare it after network and worker waits, because a cancel bumps it and the shared
 * request, name and version fields may then belong to newer work.
 */
using VexaEngine.Lua;
using System.Collections;
using System.Globalization;
using Hub.Packages;
using VexaEngine;
using Hub.Toolkit.Input;

public partial class AppUpdateAndDownloader
{
    /// <summary>Downloads and installs a package whole; <paramref name="version"/> ≤ 0 means <c>wrapVersion</c>.</summary>
    [LuaMember]
    public void DownloadSonApp(string sonAppName, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        // An empty name skips this check and is settled in DownloadTask, which reports a failure
        // when UpdateMode is off and otherwise ends before the server check.
        if (!string.IsNullOrEmpty(sonAppName) && !NameAccepted(sonAppName, "DownloadSonApp"))
        {
            Refuse(sonAppName);
            return;
        }
        if (AppBackgroundDownload.IsInited() && !string.IsNullOrEmpty(sonAppName)
            && AppBackgroundDownload.Instance.getNowDownloadingApp() == sonAppName)
        {
            TakeOver(AppBackgroundDownload.Instance, sonAppName, version);
            return;
        }
        // Both managers are cancelled before the fields below change, so foreground work begun for
        // an earlier package finds a newer _operation and stops instead of going on with this name
        // and version.
        BGDCancelDownload();
        CancelDownload();
        _currentSonApp = sonAppName ?? "";
        _currentVersion = version;
        StartTask(DownloadTask());
    }

    /// <summary>Follows the background download of the same package instead of starting again.</summary>
    void TakeOver(AppBackgroundDownload bg, string name, int version)
    {
        // Nothing is cancelled on this path, so the value copied here stays current, and the
        // callbacks remain valid, until a later cancel bumps it.
        int op = _operation;
        bg.OnBGDProgress = p =>
        {
            if (bg.CurrentSonApp == name) Progress(op, p);
        };
        bg.OnBGDComplete = n =>
        {
            if (n != name) return;
            Progress(op, 1f);
            Complete(op, name);
        };
        bg.OnBGDFail = n =>
        {
            if (n != name || op != _operation) return;
            // Falls back to a fresh foreground download. CancelDownload bumps _operation, so the
            // callbacks above, which hold the older value, have nothing more to report.
            bg.BGDCancelDownload();
            CancelDownload();
            _currentSonApp = name;
            _currentVersion = version;
            StartTask(DownloadTask());
        };
    }

    /// <summary>The archives of a whole package, in the order they are fetched: the scripts, the bundles, the raw files.</summary>
    static (int Step, string Archive, bool Required)[] WholePackageSteps(string name)
        => [(1, name + "lua.zip", true), (2, name + ".zip", true), (3, name + "raw.zip", false)];

    IEnumerator DownloadTask()
    {
        int op = _operation;
        _failReported = false;
        var name = _currentSonApp;
        if (!AppConst.UpdateMode)
        {
            yield return WaitEndOfFrame.Instance;
            Fail(op, name);
            yield break;
        }
        if (string.IsNullOrEmpty(name)) yield break;

        // Nothing is staged and download_start is not yet sent, so a failed check or a cancel can
        // leave without any clean-up.
        yield return CheckURL(name);
        if (!_checkPassed || op != _operation) yield break;

        var ids = DownloadIds(name, "no");
        long start = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        Send("download_start", ids);
        updateStartedApp = name;
        yield return WaitEndOfFrame.Instance;

        // Everything extracts into the staging folder first; installed files change only once the list vouches for it.
        using var staging = new PackageStaging(P, name);
        foreach (var (step, archive, required) in WholePackageSteps(name))
        {
            var local = P + "/" + archive;
            yield return DownloadZip(archive, local, step, 3, required);
            if (op != _operation) yield break;
            // The file on disk is the outcome: _DownLoad deletes its target when the transfer or
            // the digest check fails. A missing raw archive is passed over, while a missing script
            // or bundle archive ends the whole download.
            if (!File.Exists(local))
            {
                if (!required)
                {
                    Log.Warning("AppUpdateAndDownload>> " + archive + " not delivered; its files are left for the next update");
                    continue;
                }
                DownloadFailed(op, name, ids, staging, dropArchives: true);
                yield break;
            }
            var job = new UnzipJob(local, P, staging);
            yield return UnZip(job);
            if (op != _operation) yield break;
            if (!job.Succeeded)
            {
                Log.Error("AppUpdateAndDownload>> " + archive + " could not be extracted: " + staging.Failure);
                if (!required) continue;
                DownloadFailed(op, name, ids, staging, dropArchives: true);
                yield break;
            }
            yield return WaitEndOfFrame.Instance;
        }

        // The list comes after the archives because InstallFetched compares the staged files with
        // it, and changes nothing installed when one has another digest.
        yield return RequestFileList(name);
        if (op != _operation) yield break;
        if (RequestFailed)
        {
            ReleaseRequest();
            // The archives were checked; a later try reuses those that still match their meta file.
            DownloadFailed(op, name, ids, staging, dropArchives: false);
            yield break;
        }
        // The text is read first because ReleaseRequest disposes the request and sets the field to
        // null.
        var text = _request.Text;
        ReleaseRequest();
        if (InstallFetched(name, staging, text) is { } problem)
        {
            Log.Error("AppUpdateAndDownload>> " + name + " not installed: " + problem);
            DownloadFailed(op, name, ids, staging, dropArchives: true);
            yield break;
        }
        // Clears the staging before the archive clean-up spreads over several frames. The using
        // statement disposes it again on exit, so Dispose has to accept a second call.
        staging.Dispose();
        yield return DropArchives(name);

        long now = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        // Integer division drops the remainder, so a difference of 12900 is sent as "12".
        ids["download_time"] = ((now - start) / 1000).ToString(CultureInfo.InvariantCulture);
        Send("download_completed", ids);
        Progress(op, 1f);
        Complete(op, name);
        updateStartedApp = "";
    }

    /// <summary>Ends a whole-package download that failed: its event, one failure, nothing staged left behind.</summary>
    void DownloadFailed(int op, string name, Dictionary<string, string> ids, PackageStaging staging, bool dropArchives)
    {
        staging.Dispose();
        if (dropArchives) DropArchivesNow(name);
        Send("download_fail", ids);
        // The fail callback in DownloadZip may already have raised Fail for a required archive;
        // the flag, cleared when DownloadTask starts, keeps one failure from being reported twice.
        if (!_failReported) Fail(op, name);
        updateStartedApp = "";
    }

    /// <summary>The parameters of the download events: the sub app id stored by the main app for sub apps.</summary>
    Dictionary<string, string> DownloadIds(string name, string preCache) => new()
    {
        ["sub_app_id"] = name == MAINAPP ? MAINAPP : SQLite.Instance.GetValue(MAINAPP, "sub_app_id", "") ?? "",
        ["download_from"] = CurrentBaseUrl,
        ["pre_cache"] = preCache,
    };

    /// <summary>The share of the whole download that one archive step covers.</summary>
    internal static (float Base, float Span) StepRange(int step, int total)
    {
        // With three steps the ranges are 0 to 0.1, 0.1 to 0.5 and 0.5 to 0.9; DownloadTask
        // reports the final 1 itself after installing. Step 2 at half its transfer gives 0.1 + 0.4
        // * 0.5 = 0.3.
        if (total == 3)
            return step switch { 1 => (0f, 0.1f), 2 => (0.1f, 0.4f), 3 => (0.5f, 0.4f), _ => (0f, 0f) };
        return step switch { 1 => (0f, 0.4f), 2 or 3 => (0.5f, 0.4f), _ => (0f, 0f) };
    }

    /// <summary>
    /// Maps the progress of one archive onto its share of the whole. The completion callback is
    /// empty because DownloadTask judges success by the file, and only a required archive raises
    /// Fail.
    /// </summary>
    IEnumerator DownloadZip(string fileUrl, string localUrl, int step, int total, bool must)
    {
        int op = _operation;
        var (b, span) = StepRange(step, total);
        yield return _DownLoad(fileUrl, localUrl,
            p => Progress(op, b + span * p),
            () => { },
            () => { if (must) Fail(op, _currentSonApp); },
            true, false);
        if (op != _operation) yield break;
        Progress(op, b + span);
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Fetches one file of the package's remote root to <paramref name="localUrl"/>, checking archives against their zip meta file.</summary>
    IEnumerator _DownLoad(string fileUrl, string localUrl, Action<float>? loadProgress, Action? loadComplete, Action? loadFail, bool isZip, bool autoMoveFile)
    {
        int op = _operation;
        Log.Info("Download..." + fileUrl + "   " + localUrl);
        if (!localUrl.Contains(P)) localUrl = P + "/" + localUrl;
        var address = ArchiveUrl(fileUrl, _currentVersion);
        // A worker may still be reading an archive at this path, so the transfer waits, a frame at
        // a time, before it touches the file.
        while (ExtractionPool.IsExtracting(localUrl))
        {
            yield return null;
            if (op != _operation) yield break;
        }
        _totalSize = 0;
        ZipMeta? meta = null;
        if (isZip)
        {
            // Cleared so that a failed meta request parses to null instead of reusing the text of
            // the previous archive.
            _zipMeta = null;
            _request = WebRequest.Get(ZipMetaUrl(fileUrl, _currentVersion));
            _request.Timeout = RequestTimeout;
            _request.Send();
            yield return _request;
            if (op != _operation) yield break;
            if (!_request.IsError && _request.ResponseCode == 200) _zipMeta = _request.Text;
            ReleaseRequest();
            meta = ZipMeta.Parse(_zipMeta);
            if (meta is { } m)
            {
                // An archive kept from an earlier try is reused when its digest matches:
                // loadComplete runs and no transfer starts.
                if (File.Exists(localUrl) && Util.md5file(localUrl) == m.Digest)
                {
                    Log.Info("Download...和本地相同:" + localUrl);
                    loadComplete?.Invoke();
                    yield break;
                }
                _totalSize = m.Size;
            }
        }
        Log.Info("Download..." + address);
        var dir = Path.GetDirectoryName(localUrl);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // With autoMoveFile the data goes to a pending copy, "x.zip_" for "x.zip", so the file in
        // place survives a failed transfer or digest check.
        var target = autoMoveFile ? localUrl + "_" : localUrl;
        var transfer = new SingleStreamingWebRequest(address, target, _totalSize) { OnProgress = loadProgress };
        _customReq = transfer;
        yield return transfer;
        if (op != _operation) yield break;
        bool failed = transfer.IsError();
        transfer.Dispose();
        if (!failed && meta is { } known && Util.md5file(target) != known.Digest)
        {
            Log.Error("AppUpdateAndDownload>> digest mismatch, download discarded:" + target);
            failed = true;
        }
        if (failed)
        {
            // Callers take an existing file as success, so the rejected one has to be gone before
            // loadFail runs.
            if (File.Exists(target)) File.Delete(target);
            loadFail?.Invoke();
            yield break;
        }
        // Archives fetched through DownloadAFile are moved too, or they would never reach the path asked for.
        if (autoMoveFile && File.Exists(target))
        {
            // A listed file written over this way must not keep a digest it no longer has.
            PackageRepair.Replacing(localUrl, target);
            File.Move(target, localUrl, true);
        }
        loadComplete?.Invoke();
    }

    /// <summary>Fetches one file relative to the package's remote root, as listed files are, into <paramref name="localUrl"/>.</summary>
    [LuaMember]
    public void DownloadAFile(string app, string fileUrl, string localUrl, Action<float>? onProgress, Action? onComplete, Action? onFail, bool isZip)
    {
        var local = localUrl.Contains(P, StringComparison.Ordinal) ? localUrl : P + "/" + localUrl;
        // GetFullPath resolves ".." before the test: "a/../b.bin" becomes "b.bin" and passes,
        // while "../b.bin" still leads out and is refused.
        if (!FileList.IsInside(P, Path.GetRelativePath(P, Path.GetFullPath(local))))
        {
            Log.Error("AppUpdateAndDownload>> DownloadAFile refused a target outside the data directory:" + localUrl);
            CancelDownload();
            // Copied after the cancel, which bumps the value; a copy taken earlier would never
            // match and onFail would stay silent.
            int refused = _operation;
            StartTask(FailAfterFrame(() => { if (refused == _operation) Handlers.Raise(onFail, this, "DownloadAFile onFail", h => h()); }));
            return;
        }
        CancelDownload();
        _currentSonApp = app;
        int op = _operation;
        // Each callback compares op again, so a cancelled fetch calls none of the caller's
        // handlers. The last argument makes the file arrive through a pending copy.
        StartTask(_DownLoad(fileUrl, localUrl,
            p => { if (op == _operation) Handlers.Raise(onProgress, this, "DownloadAFile onProgress", h => h(p)); },
            () => { if (op == _operation) Handlers.Raise(onComplete, this, "DownloadAFile onComplete", h => h()); },
            () => { if (op == _operation) Handlers.Raise(onFail, this, "DownloadAFile onFail", h => h()); },
            isZip, true));
    }
}
