/*
 * Forwards ad requests to the native ads object, one native call per method, with each argument
 * wrapped by Of. The shared instance is made on first use and holds no state; the native object is
 * asked for again on each call. Nothing here checks that a native layer is attached.
 */
using Hub.Platform;
using static Hub.Platform.NativeValue;

/// <summary>The native ad layer: banner, interstitial, cross-promotion and rewarded video.</summary>
public sealed class QuelAdsVexaAdapter
{
    static QuelAdsVexaAdapter? instance;

    public static QuelAdsVexaAdapter Instance => instance ??= new QuelAdsVexaAdapter();

    static NativeObject Obj => AndroidHelper.AdsManagerJavaObj;

    public void setGameObjName(string name) => Obj.Call("setGameObjName", Of(name));
    public bool showAd(int adType) => Obj.CallBool("showAd", Of(adType));
    /// <summary>
    /// The dictionary is turned into a native map before the call, since the native side takes a
    /// map object.
    /// </summary>
    public bool showAdWithInfo(int adType, Dictionary<string, string>? dic)
        => Obj.CallBool("showAdWithInfo", Of(adType), Of(AndroidHelper.javaMapFromDic(dic)));
    public void removeAd(int adType) => Obj.Call("removeAd", Of(adType));
    public void setBannerPosition(int adType, int position) => Obj.Call("setBannerPosition", Of(adType), Of(position));
    /// <summary>
    /// Width and height are asked for the banner type only, so no ad type is taken from the caller.
    /// </summary>
    public int getAdBannerWidth() => Obj.CallInt("getAdBannerWidth", Of((int)AdType.AdTypeBannerAds));
    public int getAdBannerHeight() => Obj.CallInt("getAdBannerHeight", Of((int)AdType.AdTypeBannerAds));
    public void recoveryAds() => Obj.Call("recoveryAds");
    public void interruptAds() => Obj.Call("interruptAds");
    public void notifyToPreloadAds() => Obj.Call("notifyToPreloadAds");
    public bool isBannerShowing() => Obj.CallBool("isBannerShowing");
}
