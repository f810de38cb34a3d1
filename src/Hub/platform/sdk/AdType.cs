using VexaEngine.Lua;
/// <summary>Ad kinds as the native ad layer numbers them. There is no 2721.</summary>
[LuaBind]
public enum AdType
{
    AdTypeBannerAds = 2720,
    AdTypeInterstitialAds = 2722,
    AdTypeCrossPromoAds = 2723,
    AdTypeRewardedAds = 2724,
    AdTypeNativeAds = 2725,
    AdTypeNone = -1,
}
