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

    IEnumerator InitGameTask()
    {
        if (File.Exists(P + "/mainapp.txt") && AppConst.resVersion == Preferences.GetInt("MiniVersion", 0))
        {
            OnComplete?.Invoke(MAINAPP);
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
        foreach (var archive in new[] { "lua.zip", "mainapp.zip", "mainappraw.zip" })
        {
            var local = P + "/" + archive;
            if (File.Exists(local)) File.Delete(local);
            yield return CopyFile(archive, local);
            yield return WaitEndOfFrame.Instance;
            ZipUtility.UnzipFile(local, P);
            yield return WaitEndOfFrame.Instance;
            if (File.Exists(local)) File.Delete(local);
            yield return WaitEndOfFrame.Instance;
        }
        Preferences.SetInt("MiniVersion", AppConst.resVersion);
        Preferences.Save();
        File.WriteAllText(P + "/mainapp.txt", list.Text);
        list.Dispose();
        yield return new WaitSeconds(0.1f);
        OnComplete?.Invoke(MAINAPP);
    }

    IEnumerator InitSubAppTask()
    {
        var names = (Util.IsAndroid() ? AppConst.getAndroidLocalPro() : AppConst.getIosLocalPro()).Split(',');
        int n = names.Length;
        yield return WaitEndOfFrame.Instance;
        for (int i = 0; i < n; i++)
        {
            var name = names[i];
            if (File.Exists(P + "/" + name + ".txt") && AppConst.resVersion == Preferences.GetInt("SubAppMiniVersion", 0)) continue;
            var list = WebRequest.Get(StreamingAssetPath + name + ".txt").Send();
            yield return list;
            if (list.IsError)
            {
                list.Dispose();
                continue;
            }
            var archives = new[] { name + "lua.zip", name + ".zip", name + "raw.zip" };
            for (int j = 0; j < archives.Length; j++)
            {
                var local = P + "/" + archives[j];
                if (File.Exists(local)) File.Delete(local);
                yield return CopyFile(archives[j], local);
                yield return WaitEndOfFrame.Instance;
                if (File.Exists(local))
                {
                    ZipUtility.UnzipFile(local, P);
                    yield return WaitEndOfFrame.Instance;
                    File.Delete(local);
                    yield return WaitEndOfFrame.Instance;
                }
                OnProgress?.Invoke((float)i / n + (j + 1) / 3f / n);
            }
            File.WriteAllText(P + "/" + name + ".txt", list.Text);
            list.Dispose();
            SQLite.Instance.SetValue(MAINAPP, "install_app_" + name, AppConst.wrapVersion);
        }
        Preferences.SetInt("SubAppMiniVersion", AppConst.resVersion);
        Preferences.Save();
        yield return new WaitSeconds(0.1f);
        OnComplete?.Invoke("AllSubApp");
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

    [LuaMember]
    public bool IsAppIsInstalled(string app) => IsInstalled(app);

    /// <summary>Deletes the installed files of a package; the name is lower-cased first.</summary>
    [LuaMember]
    public void DeleteApp(string app)
    {
        var n = app.ToLowerInvariant();
        if (!FileList.IsInside(P, n))
        {
            Log.Error("AppUpdateAndDownload>> DeleteApp refused a name outside the data directory:" + app);
            return;
        }
        DeleteIfFile(P + "/" + n + ".txt");
        foreach (var d in new[] { P + "/" + n, P + "/" + n + "raw" })
            if (Directory.Exists(d)) Directory.Delete(d, true);
        DeleteIfFile(P + "/" + n + "lua.zip");
        DeleteIfFile(P + "/" + n + ".zip");
        DeleteIfFile(P + "/" + n + "raw.zip");
    }

    static void DeleteIfFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }
}
