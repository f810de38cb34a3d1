using VexaEngine.Lua;
/// <summary>Ad kinds as the native ad layer numbers them. There is no 2721.</summary>
[LuaBind]
public enum AdType
{
    /// <summary>A strip at an edge of the screen.</summary>
    AdTypeBannerAds = 2720,
    /// <summary>A full-screen ad between scenes.</summary>
    AdTypeInterstitialAds = 2722,
    /// <summary>A full-screen ad for another of the publisher's apps.</summary>
    AdTypeCrossPromoAds = 2723,
    /// <summary>A full-screen video that rewards the player for watching.</summary>
    AdTypeRewardedAds = 2724,
    /// <summary>An ad drawn in the app's own layout.</summary>
    AdTypeNativeAds = 2725,
    /// <summary>No ad.</summary>
    AdTypeNone = -1,
}
