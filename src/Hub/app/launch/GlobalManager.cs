using VexaEngine;
using VexaEngine.Lua;

/// <summary>App-wide settings applied at start (frame rate, multi-touch) and the return-to-foreground interstitial.</summary>
[LuaBind]
public class GlobalManager : SingletonComponent<GlobalManager>
{
    /// <summary>The one instance (created on first use); declared here so Lua reaches it on this class.</summary>
    [LuaMember]
    public static new GlobalManager Instance => SingletonComponent<GlobalManager>.Instance;

    /// <summary>Frames per second the player aims at (60 by default); applied when the manager starts.</summary>
    [LuaMember]
    public int frameRate { get; set; } = 60;
    /// <summary>Whether more than one finger is read (false by default); applied when the manager starts.</summary>
    [LuaMember]
    public bool multiTouchEnabled { get; set; }
    /// <summary>When true (the default), coming back to the foreground shows an interstitial ad, from the banner's first scene on and when no full-screen ad is up.</summary>
    [LuaMember]
    public bool resumeShowAd { get; set; } = true;
    // Multicast: add with +=; the loading page clears them by assigning null.
    /// <summary>Called when the app comes back to the foreground.</summary>
    [LuaMember]
    public Action? onAppResume { get; set; }
    /// <summary>Called when the foreground interstitial ad is shown.</summary>
    [LuaMember]
    public Action? onInterstitialWillShow { get; set; }

    protected override void OnInit()
    {
        SceneObject.Name = "[GlobalManager]";
        SceneObject.KeepAcrossLoads = true;
        Time.TargetFrameRate = frameRate;
        Input.MultiTouchEnabled = multiTouchEnabled;
    }

    /// <summary>Invoked by name by the native layer when the app comes back to the foreground.</summary>
    public void OnApplicationWillEnterForeground()
    {
        onAppResume?.Invoke();
        if (!resumeShowAd) return;
        var pm = PluginManager.Instance;
        if (!pm.CanShowAdOnResume()) return;
        if (Scenes.ActiveScene.BuildIndex < pm.showBannerSceneIdx) return;
        if (pm.CheckScreenAdIsShowed()) return;
        Log.Info("OnApplicationWillEnterForeground: will show interstitial.");
        if (pm.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) onInterstitialWillShow?.Invoke();
    }
}
