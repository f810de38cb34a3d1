using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>The ad layer on the desktop. Showing ads needs the window's UI, so for now no ad is ever shown.</summary>
internal sealed class DesktopAds : DesktopService
{
    public DesktopAds() : base(AndroidHelper.AdsClassName)
    {
        OnVoid("setGameObjName", Args(Str), a => Receiver = a[0].AsString());

        Unbuilt("showAd", Args(Int), Bool);
        Unbuilt("showAdWithInfo", Args(Int, Obj), Bool);
        Unbuilt("removeAd", Args(Int), NoResult);
        Unbuilt("setBannerPosition", Args(Int, Int), NoResult);
        Unbuilt("getAdBannerWidth", Args(Int), Int);
        Unbuilt("getAdBannerHeight", Args(Int), Int);
        Unbuilt("recoveryAds", None, NoResult);
        Unbuilt("interruptAds", None, NoResult);
        Unbuilt("notifyToPreloadAds", None, NoResult);
        Unbuilt("isBannerShowing", None, Bool);
    }
}
