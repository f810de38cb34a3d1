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
                catch (Exception e) { Log.Warning("config.json: " + e.Message + "; keeping the defaults"); }
            }
        }
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnComplete = OnPackagedContentInstalled;
        updater.InitGame();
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
            // The launch cannot go on from here; each way it stops says so.
            var template = bundle.LoadAsset<ObjectTemplate>("Launch");
            if (template == null)
            {
                Log.Error("MainAppLaunchPageManager>>> " + LaunchPageBundle + " has no object \"Launch\"; the launch stops here");
                return;
            }
            var launch = template.Instantiate();
            var controller = launch.GetComponent<MainAppLaunchController>();
            if (controller != null) controller._markTime = _markInTime;
            else Log.Error("MainAppLaunchPageManager>>> the object \"Launch\" has no launch controller; the launch stops here");
        }, () => Log.Error("MainAppLaunchPageManager>>> " + LaunchPageBundle + " cannot be loaded; the launch stops here"));
    }
}
