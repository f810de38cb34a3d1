/*
 * Runs the script classes with no native layer attached and checks that methods with a result give
 * a fixed default, and that void methods return without throwing. The defaults sit in one table of
 * name, call and expected value; the theory is handed only a name and looks the call up again.
 * xUnit builds a new instance of the class for each case, so every case gets a fresh fixture,
 * whose Dispose resets the process-wide statics. The last two tests cover hasNotch, whose answer
 * depends on whether a layer is attached.
 */
using System.Numerics;
using Hub.Platform;

namespace Hub.Tests.Platform;

/// <summary>
/// With no native layer attached every script method answers its fixed default. A method that
/// skipped the gate would throw here, because there is no layer to call.
/// </summary>
public sealed class NoNativeLayerTests : IDisposable
{
    /// <summary>
    /// Passing false makes the fixture attach null, so a layer left by an earlier test cannot
    /// answer here. The fixture still owns a recorder, which the last test attaches by itself.
    /// </summary>
    readonly NativeLayerFixture layer = new(attach: false);

    public void Dispose() => layer.Dispose();

    /// <summary>
    /// Each read of these four properties makes a new script object, so no case can lean on
    /// instance state left by another.
    /// </summary>
    static InternalSDKManagerScript I => new();
    static AdsManagerScript A => new();
    static AnalyticsSDKScript An => new();
    static MoreGameManagerScript M => new();

    /// <summary>
    /// The table is static because MemberData reads the names before a test instance exists, and
    /// the calls are lambdas so that they run only inside the test, after the fixture has detached
    /// the layer. The defaults are not uniform: isTestMode, CanShowAdOnResume and GetDebugMode
    /// answer true, IsSignedIn answers -1, getAppStoreName answers "AppStore", and getIconsPath
    /// answers null where the other path getters answer an empty string.
    /// </summary>
    static readonly Dictionary<string, (Func<object?> Invoke, object? Default)> Cases = new()
    {
        ["checkNetworkAvailable"] = (() => I.checkNetworkAvailable(), false),
        ["isTablet"] = (() => I.isTablet(), false),
        ["getSDCardPath"] = (() => I.getSDCardPath(), ""),
        ["getAppIconPath"] = (() => I.getAppIconPath(), ""),
        ["getAppName"] = (() => I.getAppName(), ""),
        ["listAssetFiles"] = (() => I.listAssetFiles("lua"), 0),
        ["densityScale"] = (() => I.densityScale(), 0f),
        ["getUserData"] = (() => I.getUserData(), ""),
        ["setUserData"] = (() => I.setUserData("{}"), false),
        ["isAccountAvailable"] = (() => I.isAccountAvailable(), false),
        ["getUserID"] = (() => I.getUserID(), ""),
        ["isSysNotificationEnabled"] = (() => I.isSysNotificationEnabled(), false),
        ["isUserNotificationEnabled"] = (() => I.isUserNotificationEnabled(), false),
        ["getFreeSpaceSize"] = (() => I.getFreeSpaceSize(), 0),
        ["isTestMode"] = (() => I.isTestMode(), true),
        ["goToAppStore"] = (() => I.goToAppStore(), false),
        ["isInCN"] = (() => I.isInCN(), false),
        ["getAppStoreCode"] = (() => I.getAppStoreCode(), 0),
        ["getAppStoreName"] = (() => I.getAppStoreName(), "AppStore"),
        ["getPrivacyUrl"] = (() => I.getPrivacyUrl(), ""),
        ["getTermOfUseUrl"] = (() => I.getTermOfUseUrl(), ""),
        ["getContactUsUrl"] = (() => I.getContactUsUrl(), ""),
        ["getMainAppUrls"] = (() => I.getMainAppUrls(), ""),
        ["getCommonValue"] = (() => I.getCommonValue(), ""),
        ["getCommonValueByIndex"] = (() => I.getCommonValueByIndex(1), ""),
        ["getCountryCode"] = (() => I.getCountryCode(), ""),
        ["IsSignedIn"] = (() => I.IsSignedIn(), -1),
        ["IsFinishedSignIn"] = (() => I.IsFinishedSignIn(), false),
        ["HasInstalledApp"] = (() => I.HasInstalledApp("t"), false),
        ["OpenApp"] = (() => I.OpenApp("t"), false),
        ["ShowAd"] = (() => A.ShowAd(AdType.AdTypeBannerAds), false),
        ["ShowAdWithInfo"] = (() => A.ShowAdWithInfo(AdType.AdTypeRewardedAds, new() { ["k"] = "v" }), false),
        ["GetBannerSize"] = (() => A.GetBannerSize(), Vector2.Zero),
        ["IsBannerShowing"] = (() => A.IsBannerShowing(), false),
        ["CanShowAdOnResume"] = (() => A.CanShowAdOnResume(), true),
        ["GetDebugMode"] = (() => An.GetDebugMode(), true),
        ["getIconsPath"] = (() => M.getIconsPath(), null),
        ["getButtonImagePath"] = (() => M.getButtonImagePath(), ""),
        ["getDefaultAppIconPath"] = (() => M.getDefaultAppIconPath(), ""),
        ["getFirstAppIconPath"] = (() => M.getFirstAppIconPath(), ""),
        ["getSmallButtonImagePath"] = (() => M.getSmallButtonImagePath(), ""),
        ["HasRated"] = (() => new RateToolScript().HasRated(), false),
        ["SaveImage"] = (() => new ShareControllerScript().SaveImage("Album", [1, 2, 3], 3), null),
    };

    /// <summary>
    /// Only the names go to the runner: a delegate cannot be serialized as test data, while a
    /// string gives each case its own readable entry.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Answers_the_default(string name)
    {
        var (invoke, expected) = Cases[name];
        Assert.Equal(expected, invoke());
    }

    /// <summary>
    /// These methods return nothing to compare, so the proof is that the whole run ends without an
    /// exception, with no message delivered and still no layer attached.
    /// </summary>
    [Fact]
    public void Void_methods_stay_off_the_native_side()
    {
        var i = new InternalSDKManagerScript();
        // A receiver is registered first, so that saveToAlbum further down has a name to send to;
        // without one, an empty message list would prove nothing.
        i.setGameObjectNameForInternal("[PluginManager]");
        i.popAlertDialog("x"); i.showNetworkAlert(); i.showMoreGames(); i.doNewsBlast(); i.refreshDCIM("/a");
        i.makeToast("x"); i.rateUs(); i.sendEmail("s", "b"); i.sendEmailAndFilePic("s", "m", "f"); i.endSession();
        i.showLoadingView(); i.removeLoadingView(); i.dataSyncForAndroid(); i.dataSyncByUserid("u");
        i.goAccountSetting(); i.goNetworkSetting(); i.switchNotificationStatus(true); i.switchNotificationStatus(false);
        i.openUrlInApp("u"); i.startAutoRateUs(); i.goToNotificationSettings(); i.checkVersion();
        i.RecordCustomException("n", "m", "s"); i.pickImageFromAlbum(); i.messageTriggerEvent("e");
        i.startToCheckMicrophone(); i.stopCheckingMicrophone(); i.saveToAlbum([1], 1, "Album");
        var a = new AdsManagerScript();
        a.SetGameObjectName("x"); a.RemoveAd(AdType.AdTypeBannerAds); a.SetPosition(AdType.AdTypeBannerAds, BannerAdPosition.kLayoutTopLeft);
        a.StartAdsRequests(); a.StopAdsRequests(); a.NotifyToPreloadAds();
        var an = new AnalyticsSDKScript();
        an.StartSession(1); an.StartAllSessions(); an.EndSession(); an.SendEvent("a", "l"); an.SendEvent("c", "a", "l", 1L);
        an.SendEvent("e", new Dictionary<string, string> { ["k"] = "v" }); an.SendScreenEvent("s"); an.SendSubAppName("n");
        an.SetDebugMode(false); an.SetUserProperty("k", "v");
        RuntimePermissionScript.getInstance().setGameObjectName("x");
        RuntimePermissionScript.getInstance().requestRuntimePermissions(100, PERMISSION.kCamera);
        var m = new MoreGameManagerScript();
        m.setGameObjectNameForMGM("x"); m.refresh(); m.show(); m.clickedMoreGameButton(1); m.moreGameIconChanged(1);
        var s = new ShareControllerScript();
        s.SetGameObjectNameForShare("[PluginManager]");
        s.ShareToAll("m", "p"); s.ShareToEmail("s", "m", "p");
        new RateToolScript().OpenUrl("u");
        new NewsBlastScript().StartNews();

        // Off the device nothing answers, so saving sends no message either.
        Assert.Empty(layer.Messages);
        // Confirms that none of the calls above attached a layer on its own, which would have made
        // the run meaningless.
        Assert.False(NativeBridge.IsAttached);
    }

    /// <summary>
    /// The rows compare the long side with the short one, whichever way the screen is turned:
    /// 1920/1080 is 1.78 and gives false, 2340/1080 is 2.17 and 2400/1080 is 2.22 and both give
    /// true. 2000/1000 is exactly 2 and must still give false.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(2400, 1080, true)]
    [InlineData(1000, 2000, false)]
    public void Notch_off_the_device_follows_the_screen_shape(int width, int height, bool notch)
    {
        // The size is static state shared by the whole process; the fixture's Dispose puts 1280 by
        // 720 back.
        VexaEngine.Screen.SetSize(width, height);

        Assert.Equal(notch, new InternalSDKManagerScript().hasNotch());
    }

    [Fact]
    public void Notch_on_the_device_is_false_whatever_the_screen()
    {
        // Uses the recorder after all, with the same 1080 by 2340 screen that counts as notched
        // when no layer is attached.
        NativeBridge.Attach(layer.Native);
        VexaEngine.Screen.SetSize(1080, 2340);

        Assert.False(new InternalSDKManagerScript().hasNotch());
        // The false must come without a single native call, so it is not an answer fetched from
        // the layer.
        Assert.Empty(layer.Native.Calls);
    }
}
