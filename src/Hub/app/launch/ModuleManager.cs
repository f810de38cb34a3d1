using VexaEngine;
using VexaEngine.Lua;

/// <summary>Tracks the module the scripts are in: a screen event per new module, and interstitials on entry.</summary>
[LuaBind]
public class ModuleManager : SingletonComponent<ModuleManager>
{
    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new ModuleManager Instance => SingletonComponent<ModuleManager>.Instance;

    string _currentModuleName = "";

    protected override void OnInit()
    {
        SceneObject.Name = "[ModuleManager]";
        SceneObject.KeepAcrossLoads = true;
    }

    /// <summary>Records entering this module as an analytics screen event, unless it is the current one; with isShowAd, from the banner's first scene on, also shows an interstitial ad. Answers whether an ad is showing (false for the current module or without isShowAd).</summary>
    [LuaMember]
    public bool EnterModule(string moduleName, bool isShowAd)
    {
        if (moduleName == _currentModuleName) return false;
        _currentModuleName = moduleName;
        var pm = PluginManager.Instance;
        pm.analyticsPlugin.SendScreenEvent(moduleName);
        if (!isShowAd) return false;
        if (Scenes.ActiveScene.BuildIndex < pm.showBannerSceneIdx) return false;
        pm.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds);
        return pm.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds);
    }
}
