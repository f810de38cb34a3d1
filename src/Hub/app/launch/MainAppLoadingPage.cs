using KivoUtils;
using VexaEngine;

/// <summary>
/// The way back from a sub app: releases the sub app's bundles, resources and Lua machine, then
/// shows the loading page whose "Script" object starts the main app's Lua again.
/// </summary>
public class MainAppLoadingPage : Component
{
    public const string LoadingPageBundle = "mainapp/mainapp_loadingpage_assets.vexa3d";
    public const string CommonBundle = "mainapp/mainapp_comm.vexa3d";

    protected override void OnFirstFrame()
    {
        ReleaseSubApp(new[] { CommonBundle });
        AssetBundleManager.Instance.LoadAsset(LoadingPageBundle, ShowLoadingPage, null);
    }

    /// <summary>Lets go of what a sub app held: app-wide listeners, ads, bundles (but the kept ones), resources, the Lua machine, sounds, messages.</summary>
    public static void ReleaseSubApp(string[] keepBundles)
    {
        if (GlobalManager.IsInited)
        {
            GlobalManager.Instance.onAppResume = null;
            GlobalManager.Instance.onInterstitialWillShow = null;
        }
        PluginManager.Instance.RemoveAllAds();
        Util.SendCanShowInterstitialAd(false);
        if (AssetBundleManager.IsInited()) AssetBundleManager.Instance.DisposeAll(keepBundles);
        if (ResManager.IsInited()) ResManager.Instance.DisposeAll(false);
        if (LuaManager.IsInited)
        {
            var lua = LuaManager.Instance;
            lua.Close();
            SceneObject.Destroy(lua.SceneObject);
            if (AudioManager.IsInited) AudioManager.Instance.StopAll(false);
        }
        Messenger.Cleanup();
    }

    static void ShowLoadingPage(AssetBundle bundle)
    {
        var template = bundle.LoadAsset<ObjectTemplate>("Loading");
        if (template == null) return;
        var page = template.Instantiate();
        page.KeepAcrossLoads = true;
        page.Name = "[MainAppLoading]";
        var block = page.Transform.Find("Block");
        var image = block?.SceneObject.GetComponent<Image>();
        if (block == null || image == null) return;
        block.SceneObject.SetActive(true);
        image.FadeTo(0, 0.3f).SetDelay(0.1f).OnComplete(() =>
        {
            image.RaycastTarget = false;
            Resources.UnloadUnusedAssets();
            if (page != null) page.Transform.Find("Script")?.SceneObject.SetActive(true);
        });
    }
}
