using VexaEngine.Lua;
using System.Numerics;
using Hub.Platform;

/// <summary>The app-facing ad calls; off the device each answers its default.</summary>
[LuaBind]
public class AdsManagerScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAdsVexaAdapter Native => QuelAdsVexaAdapter.Instance;

    [LuaMember]
    public void SetGameObjectName(string gameObjectName) { if (OnDevice) Native.setGameObjName(gameObjectName); }

    /// <summary>True when the native side is showing the ad.</summary>
    [LuaMember]
    public bool ShowAd(AdType adType) => OnDevice && Native.showAd((int)adType);

    [LuaMember]
    public bool ShowAdWithInfo(AdType adType, Dictionary<string, string>? dic) => OnDevice && Native.showAdWithInfo((int)adType, dic);

    /// <summary>The scripts' form: the information as a Lua table of text pairs (or nil).</summary>
    [LuaMember(Name = "ShowAdWithInfo")]
    public bool ShowAdWithInfoFromLua(AdType adType, LuaTable? dic) => ShowAdWithInfo(adType, dic == null ? null : Util.ConvertTableToDic(dic));

    [LuaMember]
    public void RemoveAd(AdType adType) { if (OnDevice) Native.removeAd((int)adType); }

    [LuaMember]
    public void SetPosition(AdType adType, BannerAdPosition positionType)
    {
        if (OnDevice) Native.setBannerPosition((int)adType, (int)positionType);
    }

    [LuaMember]
    public Vector2 GetBannerSize()
    {
        if (!OnDevice) return Vector2.Zero;
        int width = Native.getAdBannerWidth();
        int height = Native.getAdBannerHeight();
        return new Vector2(width, height);
    }

    [LuaMember]
    public void StartAdsRequests() { if (OnDevice) Native.recoveryAds(); }
    [LuaMember]
    public void StopAdsRequests() { if (OnDevice) Native.interruptAds(); }
    [LuaMember]
    public void NotifyToPreloadAds() { if (OnDevice) Native.notifyToPreloadAds(); }
    [LuaMember]
    public bool IsBannerShowing() => OnDevice && Native.isBannerShowing();

    // The start-up notice goes to its own native class, not through this script.
    [LuaMember]
    public void VexaIsReady() { }

    [LuaMember]
    public bool CanShowAdOnResume() => true;
}
