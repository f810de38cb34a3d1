using VexaEngine.Lua;
using System.Collections;
using Hub.Packages;
using VexaEngine;

public partial class AppUpdateAndDownloader
{
    /// <summary>More changed files than this turn a sub app's update into a whole-package download.</summary>
    public const int MaxFilesForFileUpdate = 30;

    /// <summary>Brings an installed package up to date file by file; <paramref name="version"/> ≤ 0 means <c>wrapVersion</c>.</summary>
    [LuaMember]
    public void UpdateGame(string app, int version)
    {
        if (version <= 0) version = AppConst.wrapVersion;
        if (!NameAccepted(app, "UpdateGame"))
        {
            Refuse(app);
            return;
        }
        CancelDownload();
        _currentSonApp = app;
        _currentVersion = version;
        StartTask(UpdateTask(app));
    }

    IEnumerator UpdateTask(string app)
    {
        int op = _operation;
        updateStartedApp = "";
        if (!AppConst.UpdateMode)
        {
            yield return WaitEndOfFrame.Instance;
            Complete(op, app);
            yield break;
        }

        yield return CheckURL(_currentSonApp);
        if (!_checkPassed || op != _operation) yield break;

        var installed = FileList.ReadMap(P + "/" + app + ".txt");
        var url = FileListUrl(app, _currentVersion);
        yield return RequestFileList(app);
        if (op != _operation) yield break;
        if (RequestFailed)
        {
            ReleaseRequest();
            Log.Error("AppUpdateAndDownload>> update fail:" + url);
            SaveEventName("mainapptxt", "failed");
            Fail(op, app);
            yield break;
        }
        SaveEventName("mainapptxt", "success");
        var lines = _request.Text.Split('\n');
        ReleaseRequest();

        var plan = FetchPlan.Make(P, installed, lines);
        if (plan.RefusedPath != null)
        {
            Log.Error("AppUpdateAndDownload>> update fail, path outside the data directory:" + plan.RefusedPath);
            // The launch report names the update status only when an update was needed, as this one was.
            SaveEventName("need_update", "yes");
            SaveEventName("update_status", "failed");
            Fail(op, app);
            yield break;
        }
        if (app != MAINAPP && plan.Fetch.Count > MaxFilesForFileUpdate)
        {
            DownloadSonApp(app, _currentVersion);
            yield break;
        }
        if (plan.Fetch.Count == 0 && plan.Move.Count == 0)
        {
            SaveEventName("need_update", "no");
            SaveEventName("update_status", "success");
            NoUpdate(op);
            yield break;
        }

        SaveEventName("need_update", "yes");
        var ids = new Dictionary<string, string> { ["sub_app_id"] = app };
        Send("update_start", ids);
        updateStartedApp = app;
        var assets = new List<DownloadSingleFiles.Asset>();
        for (int i = plan.Fetch.Count - 1; i >= 0; i--)
        {
            var (entry, local) = plan.Fetch[i];
            assets.Add(new DownloadSingleFiles.Asset(local + "_", ListedFileUrl(entry.RelativePath, entry.Digest, _currentVersion), entry.Digest));
        }
        var move = plan.Move;
        void Finish()
        {
            if (MoveIntoPlace(app, lines, move))
            {
                Send("update_completed", ids);
                if (OnComplete != null)
                {
                    Log.Info("OnComplete " + app);
                    Complete(op, app);
                }
            }
            else
            {
                Send("update_fail", ids);
                SaveEventName("update_status", "failed");
                Fail(op, app);
            }
            updateStartedApp = "";
        }
        if (assets.Count == 0)
        {
            // Every changed file is already fetched (an earlier try ended before moving them): move them now.
            Progress(op, 1f);
            Finish();
            yield break;
        }
        DownloadSingleFiles.Instance.LoadGroup(assets.ToArray(),
            onLoaded: _ =>
            {
                if (op != _operation) return;
                Finish();
            },
            onLoadFailed: _ =>
            {
                if (op != _operation) return;
                if (DownloadSingleFiles.IsInited()) DownloadSingleFiles.Instance.DisposeAll();
                Send("update_fail", ids);
                SaveEventName("update_status", "failed");
                Fail(op, app);
                updateStartedApp = "";
            },
            onProgress: (_, p) => Progress(op, p));
    }

    /// <summary>
    /// Moves the fetched files of an update into place and writes the new list, which stays true
    /// throughout: it first forgets the files about to change, and in the end names only files that
    /// are on disk with their listed digest. False when a file could not be moved (the next update
    /// fetches it again).
    /// </summary>
    bool MoveIntoPlace(string app, string[] lines, List<string> move)
    {
        var listPath = P + "/" + app + ".txt";
        var changing = new HashSet<string>(move.Select(l => FileList.Normalize(P, Path.GetRelativePath(P, l))), StringComparer.Ordinal);
        InstalledList.Forget(P, listPath, changing);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        bool allMoved = true;
        foreach (var local in move)
        {
            var pending = local + "_";
            if (!File.Exists(pending)) continue;
            try
            {
                File.Move(pending, local, true);
                placed.Add(FileList.Normalize(P, Path.GetRelativePath(P, local)));
                InstallSteps.Report("move", placed.Count);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("AppUpdateAndDownload>> cannot move into place:" + local + ": " + e.Message);
                allMoved = false;
            }
        }
        var keep = new List<string>();
        foreach (var line in lines)
        {
            if (FileList.ParseLine(line) is not { } e) continue;
            var path = FileList.Normalize(P, e.RelativePath);
            // Up-to-date files were checked by the plan, and moved ones by their download.
            if (!changing.Contains(path) || placed.Contains(path) || File.Exists(P + "/" + path) && Util.md5file(P + "/" + path) == e.Digest) keep.Add(line);
            else allMoved = false;
        }
        InstalledList.Write(listPath, keep);
        return allMoved;
    }
}
