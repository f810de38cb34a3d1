/*
 * Tests the plugin facade and its plugin scripts from Lua, with a fake native layer beneath them.
 * Calls going down are checked in the native layer's record of method calls. Events coming up are
 * simulated by Send, which delivers a named message to the manager's scene object, after which Lua
 * globals show what the handlers received. The constructor sets up the network state and the ad
 * answers before it first takes PluginManager.Instance, and Dispose undoes the forced network
 * state.
 */
using Hub.Platform;
using Hub.Tests.Platform;
using VexaEngine;

namespace Hub.Tests.Lua;

public class PlatformSurfaceTests : LuaSurfaceTest
{
    /// <summary>
    /// Field initializers run before the base constructors, so the fake layer exists before the
    /// host test sets itself up.
    /// </summary>
    readonly NativeLayerFixture native = new();
    readonly PluginManager pm;

    public PlatformSurfaceTests()
    {
        Host.FrameDelta = 0.1f;
        // A forced local network makes netAvailable and isWifi true whatever the machine running
        // the tests is connected to.
        Network.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        // Both ways of showing an ad answer true, since ShowRewardAd's result is checked in Lua.
        native.Native.Returns(AndroidHelper.AdsClassName, "showAd", _ => NativeValue.Of(true));
        native.Native.Returns(AndroidHelper.AdsClassName, "showAdWithInfo", _ => NativeValue.Of(true));
        pm = PluginManager.Instance;
        pm.autoShowBanner = false;
        // Comes last, so that native calls made while the manager starts do not count in a test's
        // assertions.
        native.Native.Clear();
    }

    public override void Dispose()
    {
        Network.Force(null);
        native.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Reaches handlers such as OnRewarded by name with a single string argument. Lua cannot call
    /// them, as they are outside its surface.
    /// </summary>
    void Send(string method, string arg) => pm.SceneObject.SendNamedMessage(method, arg);

    [Fact]
    public void A_rewarded_ad_asked_for_from_Lua_rewards_the_Lua_callback_and_the_Lua_handler()
    {
        // Two listeners are set, one on the event and one for this request only. Each marks its
        // entry with "event" or "call", so the list shows who ran and in which order.
        var r = Run("""
            local P = PluginManager.Instance
            got = {}
            P.OnAdsRewardHandler:Add(function(name, amount, skipped) got[#got + 1] = "event " .. name .. " " .. amount .. " " .. tostring(skipped) end)
            return P:ShowRewardAd({ place = "shop" }, function(name, amount, skipped) got[#got + 1] = "call " .. name .. " " .. amount end)
            """);
        Assert.Equal(true, r[0]);
        Assert.Contains(native.Native.MethodCalls, c => c.Member == "showAdWithInfo");
        Send("OnRewarded", "{\"item_name\":\"gem\",\"amount\":2,\"isskipped\":0}");
        // The JSON fields arrive as separate arguments: "gem", 2, and isskipped 0 as false. The
        // callback of the request runs before the event's handler.
        Assert.Equal(new object?[] { "call gem 2", "event gem 2 false" }, Run("return got[1], got[2]"));
    }

    [Fact]
    public void Lua_handlers_of_the_facade_events_are_added_and_removed()
    {
        // Handlers are added in two ways, by Add and by assigning the sum of the event and a
        // function. onShare is a global because Remove, in a later chunk, needs the same function
        // value.
        Run("""
            local P = PluginManager.Instance
            shares, saved = 0, 0
            onShare = function() shares = shares + 1 end
            P.OnShareDidSuccessed:Add(onShare)
            P.OnImageSaveSuccessed = P.OnImageSaveSuccessed + function() saved = saved + 1 end
            P.OnAdsShowHandler:Add(function(t) shownType = t end)
            """);
        Send("OnShareSuccessed", "");
        Send("OnSaveImageSuccessed", "");
        Run("PluginManager.Instance.OnShareDidSuccessed:Remove(onShare)");
        Send("OnShareSuccessed", "");
        // The share message was sent twice, but the second came after the removal, so the count
        // stays at 1.
        Assert.Equal(new object?[] { 1.0, 1.0 }, Run("return shares, saved"));
    }

    [Fact]
    public void Settings_callbacks_and_plugins_are_reached_as_listed()
    {
        var r = Run("""
            local P = PluginManager.Instance
            P.supportLocalization = true
            P.autoShowBanner = false
            P.showBannerSceneIdx = 4
            P.OnPermissionAction = function(ok, code) perm = tostring(ok) .. " " .. code end
            P.OnBlowing = function(v) blow = v end
            P:AddNetworkCheckCallBack(function(m) net = m end)
            return P.supportLocalization, P.showBannerSceneIdx, PluginManager.netAvailable, PluginManager.isWifi,
                   P:CanShowAdOnResume(), P:CheckAdIsShowed(AdType.AdTypeBannerAds), P:CheckScreenAdIsShowed(), P:HasRated(),
                   P.newsblastIsShow, P.isShowRate, P.adsPlugin ~= nil, P.analyticsPlugin ~= nil, P.internalSDk ~= nil,
                   P.sharePlugin ~= nil, P.rateTool ~= nil, P.newsBlast ~= nil, P.permissiom ~= nil, P.moreGame ~= nil
            """);
        // The first two values are those just written, the next two follow from the forced
        // network, and the closing run of true shows that each plugin property holds an object.
        Assert.Equal(new object?[] { true, 4.0, true, true, true, false, false, false, false, false, true, true, true, true, true, true, true, true }, r);
        // The message text is passed on as the code, which gives "true 100". The network callback
        // likewise receives the text "ok".
        Send("onPermissionGranted", "100");
        Send("OnNetworkIsReady", "ok");
        Assert.Equal(new object?[] { "true 100", "ok" }, Run("return perm, net"));
        Assert.Equal(4, pm.showBannerSceneIdx);
    }

    [Fact]
    public void The_plugin_scripts_reach_the_native_classes_from_Lua()
    {
        Run("""
            local P = PluginManager.Instance
            P.analyticsPlugin:SendScreenEvent("home")
            P.analyticsPlugin:SendEvent("level", { n = 3 })
            P.adsPlugin:RemoveAd(AdType.AdTypeBannerAds)
            P.adsPlugin:SetPosition(AdType.AdTypeBannerAds, "kLayoutBottomCenter")
            P.internalSDk:makeToast("hello")
            P.rateTool:OpenUrl("http://127.0.0.1/")
            RuntimePermissionScript.getInstance():requestRuntimePermissions(7, PERMISSION.kWriteExternalStorage)
            """);
        var calls = native.Native.MethodCalls.Select(c => c.Member).ToList();
        Assert.Contains("sendScreenEvent", calls);
        Assert.Contains("sendEventByMap", calls);
        Assert.Contains("removeAd", calls);
        Assert.Contains("makeToast", calls);
        Assert.Contains("openUrl", calls);
        Assert.Contains(native.Native.MethodCalls, c => c.Member == "makeToast" && c.Args[0].AsString() == "hello");
        // Lua passed the position as the string "kLayoutBottomCenter"; it became the enum value on
        // the way and reaches the native side as an integer.
        Assert.Contains(native.Native.MethodCalls, c => c.Member == "setBannerPosition" && c.Args[1].AsInt() == (int)BannerAdPosition.kLayoutBottomCenter);
        // Only the start of the member name is compared, so a suffix after it does not matter. The
        // 7 is the first argument given in Lua.
        Assert.Contains(native.Native.MethodCalls, c => c.Member.StartsWith("requestRuntimePermissions") && c.Args[0].AsInt() == 7);
    }

    [Fact]
    public void The_enumerations_cross_with_their_values()
    {
        var r = Run("return AdType.AdTypeRewardedAds, AdType.GetName(AdType.AdTypeInterstitialAds), type(BannerAdPosition), PERMISSION.kWriteExternalStorage");
        // Enum values cross as Lua numbers, so the expected ones are cast to double before they
        // are boxed; a boxed enum would not compare equal.
        Assert.Equal(new object?[] { (double)(int)AdType.AdTypeRewardedAds, "AdTypeInterstitialAds", "table", (double)(long)PERMISSION.kWriteExternalStorage }, r);
    }

    /// <summary>
    /// Most rows look on an instance, or on a plugin reached through it; the "PluginManager" row
    /// looks on the class table itself, where static members would appear.
    /// </summary>
    [Theory]
    [InlineData("PluginManager.Instance", "english")]
    [InlineData("PluginManager.Instance", "RewardStatus")]
    [InlineData("PluginManager.Instance", "OnRewarded")]
    [InlineData("PluginManager.Instance", "GetLocalization")]
    [InlineData("PluginManager.Instance", "NotifyVexaIsReady")]
    [InlineData("PluginManager", "PauseGameAudio")]
    [InlineData("PluginManager.Instance.internalSDk", "RecordCustomException")]
    [InlineData("PluginManager.Instance.internalSDk", "gameObjectName")]
    [InlineData("PluginManager.Instance.permissiom", "OnDevice")]
    [InlineData("PluginManager.Instance.moreGame", "Show")]
    public void Members_outside_the_surface_are_unreachable(string on, string member) => Unreachable(on, member);

    [Fact]
    public void Plugins_are_read_only_and_the_more_games_page_and_adapters_have_no_binding()
    {
        // A read-only member gives a different error from an unreachable one: it can be read, and
        // only the assignment is refused.
        Assert.Contains("PluginManager.adsPlugin is read-only", Fails("PluginManager.Instance.adsPlugin = nil"));
        Assert.Contains("PluginManager.newsblastIsShow is read-only", Fails("PluginManager.Instance.newsblastIsShow = true"));
        Assert.Equal(new object?[] { true, true, true }, Run("return MoreGameManagerScript == nil, QuelAdsVexaAdapter == nil, AndroidHelper == nil"));
    }
}
