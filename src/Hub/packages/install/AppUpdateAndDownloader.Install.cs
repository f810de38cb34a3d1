using VexaEngine.Lua;
using System.Collections;
using Hub.Packages;
using VexaEngine;

public partial class AppUpdateAndDownloader
{
    /// <summary>The address of a packaged file for an engine web request.</summary>
    static string StreamingAssetPath => "file://" + AppPaths.PackagedAssets + "/";

    /// <summary>Installs the main app content packaged with the app, once per <c>resVersion</c>.</summary>
    [LuaMember]
    public void InitGame() => StartTask(InitGameTask());

    /// <summary>Installs the packaged sub apps, once per <c>resVersion</c>.</summary>
    [LuaMember]
    public void InitSubApp() => StartTask(InitSubAppTask());

    /// <summary>
    /// The launch's packaged install: as <see cref="InitGame"/>, and also when the installed main
    /// app is damaged (a bundle of its list missing or not its listed digest), which would keep a
    /// start from reaching the Lua host.
    /// </summary>
    public void InitGameOrRepair()
    {
        var damage = File.Exists(P + "/mainapp.txt") ? PackageCheck.Problems(P, MAINAPP, IsBundle) : [];
        if (damage.Count == 0)
        {
            InitGame();
            return;
        }
        Log.Error("AppUpdateAndDownload>> the installed main app is damaged (" + string.Join("; ", damage.Take(3))
            + (damage.Count > 3 ? "; ..." : "") + "); installing it again from the app");
        ReinstallMainApp();
    }

    // The bundles, and the manifest bundle named after the package ("mainapp/mainapp").
    static bool IsBundle(string path) => path.EndsWith(AppConst.ExtName, StringComparison.Ordinal) || path.Trim() == MAINAPP + "/" + MAINAPP;

    /// <summary>Installs the packaged main app again whatever is installed; the update that follows brings it up to date.</summary>
    public void ReinstallMainApp() => StartTask(InitGameTask(force: true));

    IEnumerator InitGameTask(bool force = false)
    {
        // Without a readable config.json the packaged version is unknown: what is installed stays.
        bool installed = File.Exists(P + "/mainapp.txt");
        if (!force && installed && (AppConst.ConfigUnread || AppConst.resVersion == Preferences.GetInt("MiniVersion", 0)))
        {
            RaiseComplete(MAINAPP);
            yield break;
        }
        var list = WebRequest.Get(StreamingAssetPath + "mainapp.txt").Send();
        yield return list;
        if (list.IsError)
        {
            // The packaged list is a required part of the build: nothing can be installed without it.
            Log.Error("AppUpdateAndDownloader>>> InitGame: the packaged mainapp.txt cannot be read (" + list.ErrorText + "); the packaged main app is not installed");
            list.Dispose();
            yield break;
        }
        var text = list.Text;
        list.Dispose();
        if (!PackagedListAccepted(MAINAPP, text)) yield break;
        using (var staging = new PackageStaging(P, MAINAPP))
        {
            foreach (var archive in new[] { "lua.zip", "mainapp.zip", "mainappraw.zip" })
            {
                var local = P + "/" + archive;
                DeleteFile(local);
                yield return CopyFile(archive, local);
                yield return WaitEndOfFrame.Instance;
                if (!staging.Extract(local, P)) Log.Error("AppUpdateAndDownload>> packaged " + archive + " not installed: " + staging.Failure);
                yield return WaitEndOfFrame.Instance;
                DeleteFile(local);
                yield return WaitEndOfFrame.Instance;
            }
            installed = InstallPackaged(MAINAPP, staging, text);
        }
        // Marked only once the list names what is on disk, so a start killed before this installs again;
        // not at all when the version is unknown.
        if (installed && !AppConst.ConfigUnread)
        {
            Preferences.SetInt("MiniVersion", AppConst.resVersion);
            Preferences.Save();
        }
        yield return new WaitSeconds(0.1f);
        RaiseComplete(MAINAPP);
    }

    /// <summary>A packaged list with a path outside the data folder is a broken build: it installs nothing.</summary>
    static bool PackagedListAccepted(string name, string text)
    {
        var outside = FileList.FirstOutside(P, FileList.Parse(text));
        if (outside == null) return true;
        Log.Error("AppUpdateAndDownload>> packaged " + name + ".txt refused, path outside the data directory:" + outside);
        return false;
    }

    /// <summary>
    /// Moves a staged packaged package into place under its list. A packaged archive that was
    /// missing or damaged, or a file that does not match the list, is left out of the list written,
    /// so the first update fetches it; what is installed is never replaced by a bad file.
    /// </summary>
    static bool InstallPackaged(string name, PackageStaging staging, string listText)
    {
        var outcome = staging.Install(P + "/" + name + ".txt", listText.Split('\n'), dropMismatches: true);
        if (!outcome.Installed) Log.Error("AppUpdateAndDownload>> packaged " + name + " not installed: " + outcome.Problem);
        return outcome.Installed;
    }

    IEnumerator InitSubAppTask()
    {
        if (AppConst.ConfigUnread)
        {
            // The names and the version come from config.json: nothing is installed, nothing marked.
            yield return WaitEndOfFrame.Instance;
            RaiseComplete("AllSubApp");
            yield break;
        }
        var names = (Util.IsAndroid() ? AppConst.getAndroidLocalPro() : AppConst.getIosLocalPro()).Split(',');
        int n = names.Length;
        yield return WaitEndOfFrame.Instance;
        for (int i = 0; i < n; i++)
        {
            var name = names[i];
            if (File.Exists(P + "/" + name + ".txt") && AppConst.resVersion == Preferences.GetInt("SubAppMiniVersion", 0)) continue;
            // An empty name (from an empty list) has no packaged list to read; another that is no package name is refused.
            if (name.Length == 0 || !NameAccepted(name, "InitSubApp")) continue;
            var list = WebRequest.Get(StreamingAssetPath + name + ".txt").Send();
            yield return list;
            if (list.IsError)
            {
                list.Dispose();
                continue;
            }
            var text = list.Text;
            list.Dispose();
            if (!PackagedListAccepted(name, text)) continue;
            bool installed;
            using (var staging = new PackageStaging(P, name))
            {
                var archives = ArchivesOf(name);
                for (int j = 0; j < archives.Length; j++)
                {
                    var local = P + "/" + archives[j];
                    DeleteFile(local);
                    yield return CopyFile(archives[j], local);
                    yield return WaitEndOfFrame.Instance;
                    if (File.Exists(local))
                    {
                        if (!staging.Extract(local, P)) Log.Error("AppUpdateAndDownload>> packaged " + archives[j] + " not installed: " + staging.Failure);
                        yield return WaitEndOfFrame.Instance;
                        DeleteFile(local);
                        yield return WaitEndOfFrame.Instance;
                    }
                    RaiseProgress((float)i / n + (j + 1) / 3f / n);
                }
                installed = InstallPackaged(name, staging, text);
            }
            if (installed) SQLite.Instance.SetValue(MAINAPP, "install_app_" + name, AppConst.wrapVersion);
        }
        Preferences.SetInt("SubAppMiniVersion", AppConst.resVersion);
        Preferences.Save();
        yield return new WaitSeconds(0.1f);
        RaiseComplete("AllSubApp");
    }

    /// <summary>Copies one packaged file (named relative to the packaged assets) to <paramref name="desFile"/>.</summary>
    public IEnumerator CopyFile(string srcFile, string desFile)
    {
        Log.Info("CopyFile: " + srcFile);
        var dir = Path.GetDirectoryName(desFile);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Util.IsAndroid())
        {
            var r = WebRequest.Get(StreamingAssetPath + srcFile).Send();
            yield return r;
            if (!r.IsError && r.Data.Length > 0) File.WriteAllBytes(desFile, r.Data);
            r.Dispose();
            yield return null;
        }
        else
        {
            var src = AppPaths.PackagedAssets + "/" + srcFile;
            if (File.Exists(src)) File.Copy(src, desFile, true);
        }
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>Whether the package of this name is installed: its file list and its folder exist in the data folder (an invalid name answers false).</summary>
    [LuaMember]
    public bool IsAppIsInstalled(string app) => IsInstalled(app);

    /// <summary>Deletes the installed files of a package; the name is lower-cased first.</summary>
    [LuaMember]
    public void DeleteApp(string app)
    {
        var n = (app ?? "").ToLowerInvariant();
        if (!NameAccepted(n, "DeleteApp")) return;
        DeleteFile(P + "/" + n + ".txt");
        foreach (var d in new[] { P + "/" + n, P + "/" + n + "raw" })
            if (Directory.Exists(d)) Directory.Delete(d, true);
        foreach (var archive in ArchivesOf(n)) DeleteFile(P + "/" + archive);
    }
}
