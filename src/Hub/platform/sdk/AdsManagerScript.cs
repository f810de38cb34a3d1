using System.Numerics;
using Hub.Platform;

/// <summary>The app-facing ad calls; off the device each answers its default.</summary>
public class AdsManagerScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAdsVexaAdapter Native => QuelAdsVexaAdapter.Instance;

    public void SetGameObjectName(string gameObjectName) { if (OnDevice) Native.setGameObjName(gameObjectName); }

    /// <summary>True when the native side is showing the ad.</summary>
    public bool ShowAd(AdType adType) => OnDevice && Native.showAd((int)adType);

    public bool ShowAdWithInfo(AdType adType, Dictionary<string, string>? dic) => OnDevice && Native.showAdWithInfo((int)adType, dic);

    public void RemoveAd(AdType adType) { if (OnDevice) Native.removeAd((int)adType); }

    public void SetPosition(AdType adType, BannerAdPosition positionType)
    {
        if (OnDevice) Native.setBannerPosition((int)adType, (int)positionType);
    }

    public Vector2 GetBannerSize()
    {
        if (!OnDevice) return Vector2.Zero;
        int width = Native.getAdBannerWidth();
        int height = Native.getAdBannerHeight();
        return new Vector2(width, height);
    }

    public void StartAdsRequests() { if (OnDevice) Native.recoveryAds(); }
    public void StopAdsRequests() { if (OnDevice) Native.interruptAds(); }
    public void NotifyToPreloadAds() { if (OnDevice) Native.notifyToPreloadAds(); }
    public bool IsBannerShowing() => OnDevice && Native.isBannerShowing();

    // The start-up notice goes to its own native class, not through this script.
    public void VexaIsReady() { }

    public bool CanShowAdOnResume() => true;
}
