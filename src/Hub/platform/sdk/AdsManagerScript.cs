using VexaEngine.Lua;
using System.Numerics;
using Hub.Platform;

/// <summary>The app-facing ad calls; off the device each answers its default.</summary>
[LuaBind]
public class AdsManagerScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAdsVexaAdapter Native => QuelAdsVexaAdapter.Instance;

    /// <summary>Names the object that receives the ad layer's answers as named messages.</summary>
    [LuaMember]
    public void SetGameObjectName(string gameObjectName) { if (OnDevice) Native.setGameObjName(gameObjectName); }

    /// <summary>True when the native side is showing the ad.</summary>
    [LuaMember]
    public bool ShowAd(AdType adType) => OnDevice && Native.showAd((int)adType);

    /// <summary>Shows an ad with extra information (text pairs, such as "item_name" for a reward); true when the native side is showing it.</summary>
    [LuaMember]
    public bool ShowAdWithInfo(AdType adType, Dictionary<string, string>? dic) => OnDevice && Native.showAdWithInfo((int)adType, dic);

    /// <summary>The scripts' form: the information as a Lua table of text pairs (or nil).</summary>
    [LuaMember(Name = "ShowAdWithInfo")]
    public bool ShowAdWithInfoFromLua(AdType adType, LuaTable? dic) => ShowAdWithInfo(adType, dic == null ? null : Util.ConvertTableToDic(dic));

    /// <summary>Takes the ad of this type away.</summary>
    [LuaMember]
    public void RemoveAd(AdType adType) { if (OnDevice) Native.removeAd((int)adType); }

    /// <summary>Places the banner at this position.</summary>
    [LuaMember]
    public void SetPosition(AdType adType, BannerAdPosition positionType)
    {
        if (OnDevice) Native.setBannerPosition((int)adType, (int)positionType);
    }

    /// <summary>The banner's width and height in pixels; zero without a native layer.</summary>
    [LuaMember]
    public Vector2 GetBannerSize()
    {
        if (!OnDevice) return Vector2.Zero;
        int width = Native.getAdBannerWidth();
        int height = Native.getAdBannerHeight();
        return new Vector2(width, height);
    }

    /// <summary>Lets the ad layer load ads again after `StopAdsRequests`.</summary>
    [LuaMember]
    public void StartAdsRequests() { if (OnDevice) Native.recoveryAds(); }
    /// <summary>Stops the ad layer loading ads.</summary>
    [LuaMember]
    public void StopAdsRequests() { if (OnDevice) Native.interruptAds(); }
    /// <summary>Asks the ad layer to load ads ahead of showing them.</summary>
    [LuaMember]
    public void NotifyToPreloadAds() { if (OnDevice) Native.notifyToPreloadAds(); }
    /// <summary>Whether the banner is up; false without a native layer.</summary>
    [LuaMember]
    public bool IsBannerShowing() => OnDevice && Native.isBannerShowing();

    // The start-up notice goes to its own native class, not through this script.
    /// <summary>Does nothing: the ready notice is sent by the plugin manager.</summary>
    [LuaMember]
    public void VexaIsReady() { }

    /// <summary>Always true.</summary>
    [LuaMember]
    public bool CanShowAdOnResume() => true;
}
