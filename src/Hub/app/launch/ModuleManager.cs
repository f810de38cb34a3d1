using VexaEngine;

/// <summary>Tracks the module the scripts are in: a screen event per new module, and interstitials on entry.</summary>
public class ModuleManager : SingletonComponent<ModuleManager>
{
    string _currentModuleName = "";

    protected override void OnInit()
    {
        SceneObject.Name = "[ModuleManager]";
        SceneObject.KeepAcrossLoads = true;
    }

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
