/*
 * Checks that the platform scripts turn each call into the expected native calls, using a
 * recording layer in place of a real one. The bulk is a table of named cases: each holds a
 * delegate to run, the native calls it must cause, an answer to feed back and the value the script
 * must return. One theory runs through the table by name, sets the answers, invokes the delegate
 * and compares the recording with the expectation. The facts after it cover what a single call
 * can't show: caching of service objects, change of layer, the activity, and failures.
 */
using System.Numerics;
using Hub.Platform;
using static Hub.Platform.NativeValue;

namespace Hub.Tests.Platform;

/// <summary>Every script method reaches the right native class and method with the right argument types, in order.</summary>
public sealed class BridgeCallTests : IDisposable
{
    // Written out, not taken from the code under test: a typo there must fail here.
    const string Internal = "com.common.android.InternalInterfaceManager";
    /// <summary>
    /// The ads class has its own static instance, fetched apart from the Internal one, so a test
    /// that uses both classes sees two fetches.
    /// </summary>
    const string Ads = "com.common.android.ads.AdsManager";
    const string Analytics = "com.common.android.analyticscenter.AnalyticsManager";
    /// <summary>
    /// Reached in the table both through a new RuntimePermissionScript and through getInstance(),
    /// so both ways of getting the script must lead to this class.
    /// </summary>
    const string Permission = "com.common.android.permission.PermissionHelper";
    const string MoreGames = "com.common.android.moregame.MoreGames";

    /// <summary>
    /// xUnit builds a new test class object for each fact and each theory case, so every test
    /// starts with its own recording and its own set of answers. Calls recorded by one case
    /// therefore can't show up in the comparison of the next.
    /// </summary>
    readonly NativeLayerFixture layer = new();

    /// <summary>
    /// xUnit calls this after each test, also when an assertion failed, so the layer's lifetime is
    /// exactly one test.
    /// </summary>
    public void Dispose() => layer.Dispose();

    /// <summary>An expected call; an object argument is matched by its class only.</summary>
    public sealed record Expect(string Class, string Method, NativeType Result, params NativeValue[] Args);

    /// <summary>
    /// Calls lists the native calls in the order they must occur, and an empty array demands that
    /// none is made. Answer is what the layer returns for the non-void calls; when null, no answer
    /// is set. Returns is compared with the result of Invoke, so it stays null for script methods
    /// without a result, whose lambdas return null. Example: listAssetFiles expects one Int call,
    /// is answered with 12 and must return 12.
    /// </summary>
    public sealed record Case(Func<object?> Invoke, Expect[] Calls, NativeValue? Answer = null, object? Returns = null);

    /// <summary>
    /// Builds an expected call without a result. The theory sets no answer for such a call, even if
    /// the case has one.
    /// </summary>
    static Expect V(string cls, string method, params NativeValue[] args) => new(cls, method, NativeType.Void, args);
    /// <summary>
    /// Builds an expected call with a result type. That type is compared with the recorded one, and
    /// it also decides which answer the theory sets for the call.
    /// </summary>
    static Expect R(string cls, string method, NativeType result, params NativeValue[] args) => new(cls, method, result, args);
    /// <summary>
    /// Only the class name of this object counts: the script builds its own map, so the two can't
    /// be compared as the same object. The entries are not checked through it.
    /// </summary>
    static NativeValue Map => Of(new NativeObject("java.util.HashMap"));

    /// <summary>
    /// This and the properties below make a new script at each read. The reads sit inside the case
    /// lambdas, so the script is created while its test runs, with that test's layer in place. As
    /// static fields they would be created with the type, before any test object exists.
    /// </summary>
    static InternalSDKManagerScript I => new();
    static AdsManagerScript A => new();
    static AnalyticsSDKScript An => new();
    static MoreGameManagerScript M => new();
    /// <summary>
    /// The rate, share and news scripts have no native class of their own here: their cases expect
    /// calls on the Internal class. Setting the object name through any of the three must reach the
    /// same setGameObjectName that InternalSDKManagerScript uses.
    /// </summary>
    static RateToolScript Rt => new();
    static ShareControllerScript S => new();
    static NewsBlastScript N => new();

    /// <summary>
    /// Keys are the test names and must be unique; since entries are set by index, a repeated key
    /// would silently replace the earlier case. Expected calls are built once with the type, while
    /// the lambdas run only inside the theory. Enum arguments are expected as plain numbers:
    /// AdTypeBannerAds as the Int 2720, kWriteExternalStorage as the Long 8388608. The event value
    /// 5,000,000,000 doesn't fit an Int, so it shows that the Long survives the trip. Where a case
    /// has Returns but no Answer, as goToAppStore with false or IsSignedIn with -1, the value comes
    /// from the script and not from a native answer.
    /// </summary>
    internal static readonly Dictionary<string, Case> Cases = new()
    {
        ["internal.setGameObjectNameForInternal"] = new(() => { I.setGameObjectNameForInternal("[PluginManager]"); return null; }, [V(Internal, "setGameObjectName", Of("[PluginManager]"))]),
        ["internal.popAlertDialog"] = new(() => { I.popAlertDialog("no network"); return null; }, [V(Internal, "popAlertDialog", Of("no network"))]),
        ["internal.showNetworkAlert"] = new(() => { I.showNetworkAlert(); return null; }, [V(Internal, "showNetworkAlertDlg")]),
        ["internal.checkNetworkAvailable"] = new(() => I.checkNetworkAvailable(), [R(Internal, "checkNetworkAvailable", NativeType.Bool)], Of(true), true),
        ["internal.isTablet"] = new(() => I.isTablet(), [R(Internal, "isTablet", NativeType.Bool)], Of(true), true),
        ["internal.showMoreGames"] = new(() => { I.showMoreGames(); return null; }, [V(Internal, "showMoreGame")]),
        ["internal.doNewsBlast"] = new(() => { I.doNewsBlast(); return null; }, [V(Internal, "doNewsBlast")]),
        ["internal.refreshDCIM"] = new(() => { I.refreshDCIM("/sd/a.png"); return null; }, [V(Internal, "refreshDCIM", Of("/sd/a.png"))]),
        ["internal.getSDCardPath"] = new(() => I.getSDCardPath(), [R(Internal, "getSdCardPath", NativeType.String)], Of("/sdcard"), "/sdcard"),
        ["internal.getAppIconPath"] = new(() => I.getAppIconPath(), [R(Internal, "getAppIconPath", NativeType.String)], Of("/icon.png"), "/icon.png"),
        ["internal.getAppName"] = new(() => I.getAppName(), [R(Internal, "getAppName", NativeType.String)], Of("Hub"), "Hub"),
        ["internal.makeToast"] = new(() => { I.makeToast("saved"); return null; }, [V(Internal, "makeToast", Of("saved"))]),
        ["internal.listAssetFiles"] = new(() => I.listAssetFiles("lua"), [R(Internal, "listAssetFiles", NativeType.Int, Of("lua"))], Of(12), 12),
        ["internal.densityScale"] = new(() => I.densityScale(), [R(Internal, "densityScale", NativeType.Float)], Of(2.5f), 2.5f),
        ["internal.rateUs"] = new(() => { I.rateUs(); return null; }, [V(Internal, "rateUs")]),
        ["internal.sendEmail"] = new(() => { I.sendEmail("subj", "body"); return null; }, [V(Internal, "sendMailByIntent", Of("subj"), Of("body"))]),
        ["internal.sendEmailAndFilePic"] = new(() => { I.sendEmailAndFilePic("subj", "msg", "/p.png"); return null; }, [V(Internal, "sendEmailAndFilePic", Of("subj"), Of("msg"), Of("/p.png"))]),
        ["internal.endSession"] = new(() => { I.endSession(); return null; }, [V(Internal, "endSession")]),
        ["internal.showLoadingView"] = new(() => { I.showLoadingView(); return null; }, [V(Internal, "showLoadingView")]),
        ["internal.removeLoadingView"] = new(() => { I.removeLoadingView(); return null; }, [V(Internal, "closeLoadingView")]),
        ["internal.getUserData"] = new(() => I.getUserData(), [R(Internal, "getUserData", NativeType.String)], Of("{\"a\":1}"), "{\"a\":1}"),
        ["internal.setUserData"] = new(() => I.setUserData("{}"), [V(Internal, "updateUserData", Of("{}"))], null, true),
        ["internal.dataSyncForAndroid"] = new(() => { I.dataSyncForAndroid(); return null; }, [V(Internal, "userDataSync")]),
        ["internal.dataSyncByUserid"] = new(() => { I.dataSyncByUserid("u7"); return null; }, [V(Internal, "dataManualRestore", Of("u7"))]),
        ["internal.isAccountAvailable"] = new(() => I.isAccountAvailable(), [R(Internal, "isAccountLoggedin", NativeType.Bool)], Of(true), true),
        ["internal.getUserID"] = new(() => I.getUserID(), [R(Internal, "getUserId", NativeType.String)], Of("u7"), "u7"),
        ["internal.goAccountSetting"] = new(() => { I.goAccountSetting(); return null; }, [V(Internal, "goAddAccountSetting")]),
        ["internal.goNetworkSetting"] = new(() => { I.goNetworkSetting(); return null; }, [V(Internal, "goNetworkSetting")]),
        ["internal.isSysNotificationEnabled"] = new(() => I.isSysNotificationEnabled(), [R(Internal, "isSystemNotificationAvailable", NativeType.Bool)], Of(true), true),
        ["internal.isUserNotificationEnabled"] = new(() => I.isUserNotificationEnabled(), [R(Internal, "getUserNotificationStatus", NativeType.Bool)], Of(true), true),
        ["internal.switchNotificationStatus(true)"] = new(() => { I.switchNotificationStatus(true); return null; }, [V(Internal, "enableNotification")]),
        ["internal.switchNotificationStatus(false)"] = new(() => { I.switchNotificationStatus(false); return null; }, [V(Internal, "disableNotificaton")]),
        ["internal.getFreeSpaceSize"] = new(() => I.getFreeSpaceSize(), [R(Internal, "getFreeSpace", NativeType.Int)], Of(512), 512),
        ["internal.openUrlInApp"] = new(() => { I.openUrlInApp("https://x.test/"); return null; }, [V(Internal, "openUrlInAPP", Of("https://x.test/"))]),
        ["internal.isTestMode"] = new(() => I.isTestMode(), [R(Internal, "isDebug", NativeType.Bool)], Of(false), false),
        ["internal.startAutoRateUs"] = new(() => { I.startAutoRateUs(); return null; }, [V(Internal, "rateUsInApp")]),
        ["internal.goToNotificationSettings"] = new(() => { I.goToNotificationSettings(); return null; }, [V(Internal, "goNotificationSetting")]),
        ["internal.checkVersion"] = new(() => { I.checkVersion(); return null; }, [V(Internal, "checkAppVersion")]),
        ["internal.goToAppStore"] = new(() => I.goToAppStore(), [V(Internal, "go2MarketDetail")], null, false),
        ["internal.RecordCustomException"] = new(() => { I.RecordCustomException("E", "boom", "at x"); return null; }, [V(Internal, "recordVexaException", Of("E"), Of("boom"), Of("at x"))]),
        ["internal.isInCN"] = new(() => I.isInCN(), [R(Internal, "isCN", NativeType.Bool)], Of(true), true),
        ["internal.getAppStoreCode"] = new(() => I.getAppStoreCode(), [R(Internal, "getAppStoreCode", NativeType.Int)], Of(3), 3),
        ["internal.getAppStoreName"] = new(() => I.getAppStoreName(), [R(Internal, "getAppStoreName", NativeType.String)], Of("Market"), "Market"),
        ["internal.getPrivacyUrl"] = new(() => I.getPrivacyUrl(), [R(Internal, "getPrivacyUrl", NativeType.String)], Of("p"), "p"),
        ["internal.getTermOfUseUrl"] = new(() => I.getTermOfUseUrl(), [R(Internal, "getTermOfUseUrl", NativeType.String)], Of("t"), "t"),
        ["internal.getContactUsUrl"] = new(() => I.getContactUsUrl(), [R(Internal, "getContactUsUrl", NativeType.String)], Of("c"), "c"),
        ["internal.pickImageFromAlbum"] = new(() => { I.pickImageFromAlbum(); return null; }, [V(Internal, "selectImageFromAlbum")]),
        ["internal.getMainAppUrls"] = new(() => I.getMainAppUrls(), [R(Internal, "getMainAppDynamicUrls", NativeType.String)], Of("{\"urls\":[]}"), "{\"urls\":[]}"),
        ["internal.messageTriggerEvent"] = new(() => { I.messageTriggerEvent("level_end"); return null; }, [V(Internal, "inAppMsgTriggerEvent", Of("level_end"))]),
        ["internal.messageTriggerEvent(empty)"] = new(() => { I.messageTriggerEvent(""); return null; }, []),
        ["internal.getCommonValue"] = new(() => I.getCommonValue(), [R(Internal, "getCommonKeyValue", NativeType.String)], Of("v"), "v"),
        ["internal.getCommonValueByIndex"] = new(() => I.getCommonValueByIndex(3), [R(Internal, "getCommonKeyValueByIndex", NativeType.String, Of(3))], Of("v3"), "v3"),
        ["internal.getCountryCode"] = new(() => I.getCountryCode(), [R(Internal, "getCountryCode", NativeType.String)], Of("DE"), "DE"),
        ["internal.startToCheckMicrophone"] = new(() => { I.startToCheckMicrophone(); return null; }, [V(Internal, "startToCheckMicrophone")]),
        ["internal.stopCheckingMicrophone"] = new(() => { I.stopCheckingMicrophone(); return null; }, [V(Internal, "stopCheckingMicrophone")]),
        ["internal.IsSignedIn"] = new(() => I.IsSignedIn(), [], null, -1),
        ["internal.hasNotch"] = new(() => I.hasNotch(), [], null, false),

        ["ads.SetGameObjectName"] = new(() => { A.SetGameObjectName("[PluginManager]"); return null; }, [V(Ads, "setGameObjName", Of("[PluginManager]"))]),
        ["ads.ShowAd"] = new(() => A.ShowAd(AdType.AdTypeRewardedAds), [R(Ads, "showAd", NativeType.Bool, Of(2724))], Of(true), true),
        ["ads.ShowAdWithInfo"] = new(() => A.ShowAdWithInfo(AdType.AdTypeInterstitialAds, new() { ["k"] = "v" }), [R(Ads, "showAdWithInfo", NativeType.Bool, Of(2722), Map)], Of(true), true),
        ["ads.RemoveAd"] = new(() => { A.RemoveAd(AdType.AdTypeBannerAds); return null; }, [V(Ads, "removeAd", Of(2720))]),
        ["ads.SetPosition"] = new(() => { A.SetPosition(AdType.AdTypeBannerAds, BannerAdPosition.kLayoutBottomCenter); return null; }, [V(Ads, "setBannerPosition", Of(2720), Of(167))]),
        ["ads.GetBannerSize"] = new(() => A.GetBannerSize(), [R(Ads, "getAdBannerWidth", NativeType.Int, Of(2720)), R(Ads, "getAdBannerHeight", NativeType.Int, Of(2720))], Of(0), Vector2.Zero),
        ["ads.StartAdsRequests"] = new(() => { A.StartAdsRequests(); return null; }, [V(Ads, "recoveryAds")]),
        ["ads.StopAdsRequests"] = new(() => { A.StopAdsRequests(); return null; }, [V(Ads, "interruptAds")]),
        ["ads.NotifyToPreloadAds"] = new(() => { A.NotifyToPreloadAds(); return null; }, [V(Ads, "notifyToPreloadAds")]),
        ["ads.IsBannerShowing"] = new(() => A.IsBannerShowing(), [R(Ads, "isBannerShowing", NativeType.Bool)], Of(true), true),
        ["ads.VexaIsReady"] = new(() => { A.VexaIsReady(); return null; }, []),
        ["ads.CanShowAdOnResume"] = new(() => A.CanShowAdOnResume(), [], null, true),

        ["analytics.StartSession"] = new(() => { An.StartSession(3); return null; }, [V(Analytics, "startSession", Of(3))]),
        ["analytics.StartAllSessions"] = new(() => { An.StartAllSessions(); return null; }, [V(Analytics, "startAllSessions")]),
        ["analytics.EndSession"] = new(() => { An.EndSession(); return null; }, [V(Analytics, "endSession")]),
        ["analytics.SendEvent(action, label)"] = new(() => { An.SendEvent("tap", "play"); return null; }, [V(Analytics, "sendEvent", Of("tap"), Of("play"))]),
        ["analytics.SendEvent(category, action, label, value)"] = new(() => { An.SendEvent("ui", "tap", "play", 5_000_000_000L); return null; }, [V(Analytics, "sendEvent", Of("ui"), Of("tap"), Of("play"), Of(5_000_000_000L))]),
        ["analytics.SendEvent(eventName, data)"] = new(() => { An.SendEvent("unzip_finish", new Dictionary<string, string>()); return null; }, [V(Analytics, "sendEventByMap", Of("unzip_finish"), Map)]),
        ["analytics.SendScreenEvent"] = new(() => { An.SendScreenEvent("home"); return null; }, [V(Analytics, "sendScreenEvent", Of("home"))]),
        ["analytics.SendSubAppName"] = new(() => { An.SendSubAppName("puzzle"); return null; }, [V(Analytics, "setSubAppName", Of("puzzle"))]),
        ["analytics.SetDebugMode"] = new(() => { An.SetDebugMode(true); return null; }, [V(Analytics, "setDebugMode", Of(true))]),
        ["analytics.GetDebugMode"] = new(() => An.GetDebugMode(), [R(Analytics, "getDebugMode", NativeType.Bool)], Of(false), false),
        ["analytics.SetUserProperty"] = new(() => { An.SetUserProperty("tier", "gold"); return null; }, [V(Analytics, "setUserProperties", Of("tier"), Of("gold"))]),

        ["permission.setGameObjectName"] = new(() => { new RuntimePermissionScript().setGameObjectName("[PluginManager]"); return null; }, [V(Permission, "setGameObjectName", Of("[PluginManager]"))]),
        ["permission.requestRuntimePermissions"] = new(() => { RuntimePermissionScript.getInstance().requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage); return null; }, [V(Permission, "requestRuntimePermissionsForVexa3D", Of(100), Of(8388608L))]),

        ["moregames.setGameObjectNameForMGM"] = new(() => { M.setGameObjectNameForMGM("[MoreGameButton]"); return null; }, [V(MoreGames, "setGameObjName", Of("[MoreGameButton]"))]),
        ["moregames.getIconsPath"] = new(() => string.Join("|", M.getIconsPath() ?? []), [R(MoreGames, "getIconsPathForVxea3D", NativeType.String)], Of("a.png,b.png"), "a.png|b.png"),
        ["moregames.getButtonImagePath"] = new(() => M.getButtonImagePath(), [R(MoreGames, "getButtonImagePath", NativeType.String)], Of("b"), "b"),
        ["moregames.getDefaultAppIconPath"] = new(() => M.getDefaultAppIconPath(), [R(MoreGames, "getDefaultAppIconPath", NativeType.String)], Of("d"), "d"),
        ["moregames.getFirstAppIconPath"] = new(() => M.getFirstAppIconPath(), [R(MoreGames, "getFirstAppIconPath", NativeType.String)], Of("f"), "f"),
        ["moregames.getSmallButtonImagePath"] = new(() => M.getSmallButtonImagePath(), [R(MoreGames, "getSmallButtonImagePath", NativeType.String)], Of("s"), "s"),
        ["moregames.refresh"] = new(() => { M.refresh(); return null; }, [V(MoreGames, "init")]),
        ["moregames.show()"] = new(() => { M.show(); return null; }, [V(MoreGames, "show", Of(2))]),
        ["moregames.show(MGAT_BOUNCE)"] = new(() => { M.show(MoreGameAnimationType.MGAT_BOUNCE); return null; }, [V(MoreGames, "show", Of(1))]),
        ["moregames.clickedMoreGameButton"] = new(() => { M.clickedMoreGameButton(2); return null; }, [V(MoreGames, "clickedMoreGameButton", Of(2))]),
        ["moregames.moreGameIconChanged"] = new(() => { M.moreGameIconChanged(4); return null; }, [V(MoreGames, "moreGameIconChanged", Of(4))]),

        ["rate.SetGameObjectNameForRT"] = new(() => { Rt.SetGameObjectNameForRT("[PluginManager]"); return null; }, [V(Internal, "setGameObjectName", Of("[PluginManager]"))]),
        ["rate.RateForID"] = new(() => { Rt.RateForID("123", "rate us"); return null; }, [V(Internal, "rateUs")]),
        ["rate.HasRated"] = new(() => Rt.HasRated(), [R(Internal, "isRate", NativeType.Bool)], Of(true), true),
        ["rate.OpenUrl"] = new(() => { Rt.OpenUrl("https://x.test/"); return null; }, [V(Internal, "openUrl", Of("https://x.test/"))]),

        ["share.SetGameObjectNameForShare"] = new(() => { S.SetGameObjectNameForShare("[PluginManager]"); return null; }, [V(Internal, "setGameObjectName", Of("[PluginManager]"))]),
        ["share.ShareToAll"] = new(() => { S.ShareToAll("look", "/p.png"); return null; }, [V(Internal, "sendEmailAndFilePic", Of(""), Of("look"), Of("/p.png"))]),
        ["share.ShareToFacebook"] = new(() => { S.ShareToFacebook("look", "/p.png"); return null; }, [V(Internal, "sendEmailAndFilePic", Of(""), Of("look"), Of("/p.png"))]),
        ["share.ShareToTwitter"] = new(() => { S.ShareToTwitter("look", "/p.png"); return null; }, [V(Internal, "sendEmailAndFilePic", Of(""), Of("look"), Of("/p.png"))]),
        ["share.ShareToEmail"] = new(() => { S.ShareToEmail("subj", "look", "/p.png"); return null; }, [V(Internal, "sendEmailAndFilePic", Of("subj"), Of("look"), Of("/p.png"))]),

        ["news.SetGameObjectNameForNB"] = new(() => { N.SetGameObjectNameForNB("[PluginManager]"); return null; }, [V(Internal, "setGameObjectName", Of("[PluginManager]"))]),
        ["news.StartNews"] = new(() => { N.StartNews(true); return null; }, [V(Internal, "doNewsBlast")]),
        ["news.CancelShowNewsBlast"] = new(() => { N.CancelShowNewsBlast(); return null; }, []),
    };

    /// <summary>
    /// Passes names rather than cases, because xUnit can serialise strings but not the delegates in
    /// a case. That lets a test runner list and rerun each case by itself. A case added to the
    /// table is picked up here without further work.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The assertions go from coarse to fine: first which methods were called and in what order,
    /// then the types, then the values. The earlier ones also guard the indexing in the later ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Script_method_reaches_the_native_method_with_typed_arguments(string name)
    {
        // Answers have to be in place before the delegate runs. One Answer serves all non-void
        // calls of a case, so for ads.GetBannerSize both width and height are answered with 0. A
        // call whose result type differs from the answer's gets the default of its own type, since
        // an answer of the wrong type makes the call throw.
        var c = Cases[name];
        if (c.Answer is { } answer)
            foreach (var e in c.Calls.Where(e => e.Result != NativeType.Void))
                layer.Native.Returns(e.Class, e.Method, e.Result == answer.Type ? answer : DefaultOf(e.Result));

        // Runs the script method once; everything below reads what the layer recorded during this
        // call.
        var result = c.Invoke();

        // Calls on the map itself (put) are the map conversion's own business, checked apart.
        var calls = layer.Native.MethodCalls.Where(x => x.ClassName != "java.util.HashMap").ToList();
        // MethodCalls doesn't contain the GetStatic fetch of the service object, so the cases need
        // not list it. Whether that fetch happens therefore has no influence on the comparison.
        var expected = c.Calls;
        // Compares the sequences as a whole, so a missing, extra or swapped call fails here. For
        // GetBannerSize the width must be asked before the height. Once this passes, both lists
        // have the same length and calls[i] below is in range.
        Assert.Equal(expected.Select(e => $"{e.Class}.{e.Method}"), calls.Select(x => $"{x.ClassName}.{x.Member}"));
        for (int i = 0; i < expected.Length; i++)
        {
            // The name alone doesn't show which result type the script asked for: a Bool method
            // called as Void would pass the check above.
            Assert.Equal(expected[i].Result, calls[i].Result);
            // Checks number and types of the arguments before their values. This tells overloads
            // apart: sendEvent is expected once with two strings and once with three strings and a
            // Long. It also keeps Args[j] below within range.
            Assert.Equal(expected[i].Args.Select(a => a.Type), calls[i].ArgTypes);
            for (int j = 0; j < expected[i].Args.Length; j++)
            {
                var want = expected[i].Args[j];
                var got = calls[i].Args[j];
                // An object made by the script is never the one in the table, so objects are
                // matched by class name. Every other type is compared by value.
                if (want.Type == NativeType.Object)
                    Assert.Equal(want.AsObject()!.ClassName, got.AsObject()!.ClassName);
                else
                    Assert.Equal(want, got);
            }
        }
        // Checks the way back, including any conversion in the script. For getIconsPath the answer
        // "a.png,b.png" must come out as two paths, which the lambda joins to "a.png|b.png" so
        // that they compare as one string.
        Assert.Equal(c.Returns, result);
    }

    /// <summary>
    /// The fetched object must outlive a single script object and be shared by scripts that use the
    /// same native class.
    /// </summary>
    [Fact]
    public void Each_service_object_is_fetched_once_from_its_static_instance()
    {
        // Five calls follow through four script objects. RateToolScript uses the Internal class as
        // well, so it must find the object already fetched by isTablet, and the second
        // AdsManagerScript must reuse that of the first.
        var internalSdk = new InternalSDKManagerScript();
        internalSdk.isTablet();
        internalSdk.getAppName();
        new RateToolScript().HasRated();
        new AdsManagerScript().IsBannerShowing();
        new AdsManagerScript().StartAdsRequests();

        var fetches = layer.Native.Calls.Where(c => c.Kind == NativeCallKind.GetStatic).ToList();
        // The order matters too: Internal comes first because isTablet is the first call, which
        // also shows that a service is fetched on first use.
        Assert.Equal([(Internal, "instance"), (Ads, "instance")], fetches.Select(c => (c.ClassName, c.Member)));
    }

    /// <summary>
    /// Counterpart to the test above: a cached service object is valid only for the layer it came
    /// from.
    /// </summary>
    [Fact]
    public void Attaching_another_layer_drops_objects_of_the_old_one()
    {
        // This first call is what fills the cache from the old layer. Without it the second call
        // would have to fetch in any case, and the test would prove nothing.
        new InternalSDKManagerScript().isTablet();
        var second = new RecordingNativeBridge();
        NativeBridge.Attach(second);
        new InternalSDKManagerScript().isTablet();

        // Fails with no match if the old object were still in use, since the second layer would
        // then see no fetch. The next line adds that the method was called on the very object this
        // fetch returned.
        var fetched = Assert.Single(second.Calls, c => c.Kind == NativeCallKind.GetStatic && c.ClassName == Internal);
        Assert.Same(fetched.Target, Assert.Single(second.MethodCalls).Target);
    }

    /// <summary>
    /// Unlike the service objects, the current activity must not be cached between calls.
    /// </summary>
    [Fact]
    public void The_activity_is_fetched_anew_on_every_call()
    {
        var first = AndroidHelper.getObj();
        var second = AndroidHelper.getObj();

        // Different objects alone could also come from wrapping one fetched activity twice, so the
        // number of fetches is checked as well.
        Assert.NotSame(first, second);
        Assert.Equal(2, layer.Native.Calls.Count(c => c.Kind == NativeCallKind.CurrentActivity));
    }

    /// <summary>
    /// The table case answers both calls with 0 and so can't notice swapped values.
    /// </summary>
    [Fact]
    public void Banner_size_is_width_then_height()
    {
        // Two different numbers make a swap visible: 320 must land in X and 50 in Y.
        layer.Native.Returns(Ads, "getAdBannerWidth", Of(320)).Returns(Ads, "getAdBannerHeight", Of(50));

        Assert.Equal(new Vector2(320, 50), new AdsManagerScript().GetBannerSize());
    }

    [Fact]
    public void A_native_failure_reaches_the_caller()
    {
        // Throws only for isTablet, so the fetch of the service object before it still succeeds
        // and the failure comes from the method call itself.
        layer.Native.OnCall = c => { if (c.Member == "isTablet") throw new NativeCallException("no method isTablet"); };

        // The script must let the exception through instead of turning it into a default such as
        // false, and the message must still name the method that failed.
        var e = Assert.Throws<NativeCallException>(() => new InternalSDKManagerScript().isTablet());
        Assert.Contains("isTablet", e.Message);
    }

    /// <summary>
    /// A String answer to a Bool call must not be converted or replaced by a default.
    /// </summary>
    [Fact]
    public void Answer_of_the_wrong_type_is_refused()
    {
        // Setting the answer is accepted, as it stands outside Assert.Throws; the refusal has to
        // come when isTablet is called.
        layer.Native.Returns(Internal, "isTablet", Of("yes"));

        Assert.Throws<NativeCallException>(() => new InternalSDKManagerScript().isTablet());
    }
}
