using System.Collections;
using KivoUtils;
using VexaEngine;

/// <summary>
/// The first scene's starter: the launch music, config.json, packaged content, then the launch
/// page from its bundle, whose controller takes the launch on.
/// </summary>
public class MainAppLaunchPageManager : Component
{
    public const string LaunchPageBundle = "mainapp/mainapp_launchpage_assets.vexa3d";

    public AudioClip? bgmClip;
    public string _markInTime = "";

    protected override void OnCreated() => _markInTime = Util.GetTimeString();

    protected override void OnFirstFrame() => StartTask(Launch());

    IEnumerator Launch()
    {
        if (bgmClip != null)
        {
            AudioManager.Instance.StopAll(true);
            AudioManager.Instance.PlayBgMusic(bgmClip, true);
        }
        using (var request = WebRequest.Get(Util.FileAddress(PathUtil.streamingAssetPath + "config.json")).Send())
        {
            yield return request;
            if (!request.IsError && request.Text is { } text)
            {
                try { AppConst.SetConfig(text); }
                catch (Exception e)
                {
                    Log.Warning("config.json: " + e.Message + "; keeping the defaults");
                    AppConst.ConfigUnread = true;
                }
            }
            else
            {
                Log.Warning("config.json could not be read (" + request.ErrorText + "); keeping the defaults");
                AppConst.ConfigUnread = true;
            }
        }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = OnPackagedContentInstalled;
        updater.InitGameOrRepair();
    }

    void OnPackagedContentInstalled(string app)
    {
        try
        {
            var lua = LuaManager.Instance;
            GlobalManager.Instance.onAppResume = null;
            lua.Close();
            SceneObject.Destroy(lua.SceneObject);
        }
        catch (Exception e)
        {
            Log.Exception(e, "closing the Lua host before the launch page");
        }
        AppUpdateAndDownloader.Instance.OnComplete = null;
        AssetBundleManager.Instance.LoadAsset(LaunchPageBundle, bundle =>
        {
            // A launch page that cannot be shown is mended once; each way the launch stops says so.
            var template = bundle.LoadAsset<ObjectTemplate>("Launch");
            if (template == null)
            {
                LaunchPageFailed("the bundle holds no template \"Launch\"");
                return;
            }
            SceneObject launch;
            try { launch = template.Instantiate(); }
            catch (Exception e)
            {
                LaunchPageFailed(e.Message);
                return;
            }
            var controller = launch.GetComponent<MainAppLaunchController>();
            if (controller != null) controller._markTime = _markInTime;
            else Log.Error("MainAppLaunchPageManager>>> the object \"Launch\" has no launch controller; the launch stops here");
        }, () => LaunchPageFailed("the bundle could not be loaded"));
    }

    bool _reinstalled;

    /// <summary>
    /// A launch page that cannot be shown would hold the hub on it for good, even online: the main
    /// app is installed again from the app's own copy once, and the launch goes on from there.
    /// </summary>
    void LaunchPageFailed(string why)
    {
        if (_reinstalled)
        {
            Log.Error("MainAppLaunchPageManager>>> " + LaunchPageBundle + " cannot be shown from the app's own copy either (" + why + "); the launch stops here");
            return;
        }
        _reinstalled = true;
        Log.Error("MainAppLaunchPageManager>>> the installed " + LaunchPageBundle + " cannot be shown (" + why + "); installing the main app again from the app");
        AssetBundleManager.Instance.DisposeAll();
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = OnPackagedContentInstalled;
        updater.ReinstallMainApp();
    }
}
