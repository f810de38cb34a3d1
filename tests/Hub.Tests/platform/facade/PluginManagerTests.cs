/*
 * Drives the PluginManager singleton against a faked Android layer and reads back the recorded
 * native calls, logs and audio pauses. The constructor scripts the answer to showAd and then takes
 * the manager; Send plays the native side by delivering named messages with JSON or plain text.
 * Game time moves with Host.RunFrames at 0.1 s a frame, so ten frames make a second of retries and
 * tap windows. The network state and the audio hook are static, so Dispose puts them back for the
 * tests that follow.
 */
using Hub.Platform;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Platform;

public class PluginManagerTests : HostTest
{
    const string Ads = AndroidHelper.AdsClassName;
    const string Internal = AndroidHelper.InternalClassName;
    readonly NativeLayerFixture native = new();
    readonly PluginManager pm;
    /// <summary>
    /// One entry for each call of the audio hook, true to pause and false to resume, so tests can
    /// check the order as well as the count.
    /// </summary>
    readonly List<bool> audioPauses = new();
    readonly List<(float at, int type)> showCalls = new();
    /// <summary>
    /// Read at each showAd call, so a test can swap it after the constructor has run. By default
    /// every ad is accepted.
    /// </summary>
    Func<int, bool> acceptShow = _ => true;

    public PluginManagerTests()
    {
        Host.FrameDelta = 0.1f;
        Network.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        PluginManager.PauseGameAudio = audioPauses.Add;
        // The request is recorded before it is answered, so refused requests appear in showCalls
        // too.
        native.Native.Returns(Ads, "showAd", c =>
        {
            var type = c.Args[0].AsInt();
            showCalls.Add((Time.SinceStart, type));
            return NativeValue.Of(acceptShow(type));
        });
        // Taken after the network, the audio hook and the showAd answer are set, so that whatever
        // the manager does from here on meets the fakes.
        pm = PluginManager.Instance;
        pm.english = "Ad_Unlock_NoNetwork=no network\nAds_loading_problem=ads not ready\n";
        // Keeps banner requests out of showCalls. The banner test makes a fresh manager to get the
        // default back.
        pm.autoShowBanner = false;
    }

    public override void Dispose()
    {
        Network.Force(null);
        PluginManager.PauseGameAudio = PluginManager.ListenerPause;
        native.Dispose();
        base.Dispose();
    }

    void Send(string method, string arg) => pm.SceneObject.SendNamedMessage(method, arg);
    /// <summary>
    /// Writes the type as its enum number. The error and id go in unescaped, so a quote or
    /// backslash in them would break the JSON.
    /// </summary>
    static string Ad(AdType t, string error = "", string id = "") => $"{{\"ad_type\":{(int)t},\"error_msg\":\"{error}\",\"ad_id\":\"{id}\"}}";
    /// <summary>
    /// Evaluated anew at each use, so it holds the alerts recorded up to that moment.
    /// </summary>
    IEnumerable<string> Alerts => native.Native.MethodCalls.Where(c => c.Member == "popAlertDialog").Select(c => c.Args[0].AsString()!);
    int Count(string method) => native.Native.MethodCalls.Count(c => c.ClassName == Internal && c.Member == method);

    [Fact]
    public void The_manager_is_one_kept_object_named_for_itself_and_sets_the_culture()
    {
        Assert.Equal("[PluginManager]", pm.SceneObject.Name);
        Assert.Same(pm, PluginManager.Instance);
        Assert.True(pm.SceneObject.KeepAcrossLoads);
        // A second manager on another object must be gone after one frame, while Instance stays
        // the first one.
        var other = new SceneObject("other").AddComponent<PluginManager>();
        Host.RunFrames(1);
        Assert.True(other == null);
        Assert.Equal("en", System.Globalization.CultureInfo.CurrentCulture.Name);
        // Named accessors register the receiver once.
        _ = pm.adsPlugin; _ = pm.adsPlugin;
        Assert.Single(native.Native.MethodCalls, c => c.ClassName == Ads && c.Member == "setGameObjName" && c.Args[0].AsString() == "[PluginManager]");
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.1f, 2)]
    public void Reward_taps_within_a_second_start_one_ad(float gap, int ads)
    {
        Assert.True(pm.ShowRewardAdOrShowCrossIfRewardNotReady());
        // A gap of 0.5 s is 5 frames and 1.1 s is 11. Rounding comes before the cast because a
        // float quotient just under a whole number would lose a frame.
        Host.RunFrames((int)MathF.Round(gap / 0.1f));
        pm.ShowRewardAdOrShowCrossIfRewardNotReady();
        Assert.Equal(ads, showCalls.Count(c => c.type == (int)AdType.AdTypeRewardedAds));
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusRewarding, pm.RewardStatus);
        Assert.Contains(Logs.Messages(LogLevel.Info), m => m == "PluginManager>>RequestRewardAdStatusRewarding:RequestRewardAdStatusRewarding");
    }

    /// <summary>
    /// The failed video moves the status from rewarding to crossing rather than ending the request.
    /// Only the collapse of the interstitial that follows pays out and returns the status to none.
    /// </summary>
    [Fact]
    public void A_failed_video_falls_back_to_an_interstitial_whose_closing_grants_the_cross_reward()
    {
        var viaCallback = new List<(string, int, bool)>();
        var viaEvent = new List<(string, int, bool)>();
        pm.OnAdsRewardHandler += (n, a, s) => viaEvent.Add((n, a, s));
        // This path asks through showAdWithInfo, which the constructor's showAd answer does not
        // cover.
        native.Native.Returns(Ads, "showAdWithInfo", NativeValue.Of(true));
        Assert.True(pm.ShowRewardAd(new Dictionary<string, string> { ["k"] = "v" }, (n, a, s) => viaCallback.Add((n, a, s))));
        var timeouts = new List<AdType>();
        // A playback failure is reported to this handler too, with the type of the ad that failed.
        pm.OnAdsShowTimeoutHandler += timeouts.Add;
        Send("OnAdsExpanded", Ad(AdType.AdTypeRewardedAds));
        Send("OnAdsFailed", Ad(AdType.AdTypeRewardedAds, "VIDEO_PLAYBACK_ERROR"));
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusCrossing, pm.RewardStatus);
        Assert.Equal(new[] { AdType.AdTypeRewardedAds }, timeouts);
        Assert.False(pm.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        Send("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Send("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.Equal(new[] { ("RewardCross", 1, false) }, viaCallback);
        Assert.Equal(new[] { ("RewardCross", 1, false) }, viaEvent);
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusNone, pm.RewardStatus);
        // Paused by the video, resumed by its failure, paused by the interstitial, resumed by its closing.
        Assert.Equal(new[] { true, false, true, false }, audioPauses);
    }

    [Fact]
    public void An_interstitial_reward_with_no_ad_ready_retries_each_second_five_times_then_reports_false()
    {
        acceptShow = _ => false;
        var results = new List<bool>();
        pm.ShowInterstitialRewardAd(results.Add);
        // The first request and five retries a second apart end at 5 s. Running to 7 s would
        // expose a sixth retry, a second result or a second alert.
        Host.RunFrames(70);
        // Times are sums of 0.1 s float steps, so they are rounded before being compared.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 5f }, showCalls.Select(c => MathF.Round(c.at, 1)));
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, Count("showLoadingView"));
        Assert.Equal(1, Count("closeLoadingView"));
        Assert.Equal(new[] { "ads not ready" }, Alerts);
    }

    [Fact]
    public void A_retry_that_gets_an_interstitial_rewards_true_when_it_closes()
    {
        int asked = 0;
        // Refuses the requests at 0 s and 1 s and accepts the third at 2 s. The 40 frames run to 4
        // s, so a request made after the accepted one would raise the count above 3.
        acceptShow = _ => ++asked == 3;
        var results = new List<bool>();
        pm.ShowInterstitialRewardAd(results.Add);
        Host.RunFrames(40);
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestInterstitialReward, pm.RewardStatus);
        Assert.Equal(3, showCalls.Count);
        Send("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.Equal(new[] { true }, results);
        Assert.Empty(Alerts);
    }

    [Fact]
    public void No_network_alerts_the_localised_text_and_refuses()
    {
        Network.Force(NetworkReachability.NotReachable);
        var results = new List<bool>();
        Assert.False(pm.ShowRewardAdOrShowCrossIfRewardNotReady());
        // Puts 1.1 s between the two requests, more than the one second in which a repeated reward
        // tap is ignored.
        Host.RunFrames(11);
        // The callback is still called when there is no network, and what it throws must end in
        // the log instead of coming out of this call.
        pm.ShowInterstitialRewardAd(_ => throw new InvalidOperationException("cb broke"));
        Assert.Equal(new[] { "no network", "no network" }, Alerts);
        Assert.Empty(showCalls);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m == "PluginManager>>ShowInterstitialRewardAd 处理有异常:cb broke");
    }

    [Theory]
    [InlineData("OnRewarded", "{\"item_name\":\"coin\",\"amount\":3,\"isskipped\":0}", "PluginManager>>OnAdsRewardHandler 处理中有异常:boom")]
    [InlineData("OnAdsExpanded", "{\"ad_type\":2724}", "PluginManager>>OnAdsShowHandler 处理有异常:boom")]
    [InlineData("OnAdsWillCollapse", "{\"ad_type\":2722}", "PluginManager>>OnAdsWillRemoveHandler 处理有异常:boom")]
    public void Handler_exceptions_are_caught_and_logged_with_the_flow_texts(string message, string payload, string logged)
    {
        // All three handlers throw in every case; the message sent decides which one is reached.
        // The expected log line is the handler's own text followed by the exception's message.
        pm.OnAdsRewardAction = (_, _, _) => throw new InvalidOperationException("boom");
        pm.OnAdsShowHandler += _ => throw new InvalidOperationException("boom");
        pm.OnAdsWillRemoveHandler += _ => throw new InvalidOperationException("boom");
        Send(message, payload);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m == logged);
        Host.RunFrames(1);
    }

    [Fact]
    public void Rewards_reach_the_callback_and_the_event_with_skipped_from_the_count()
    {
        var got = new List<(string, int, bool)>();
        pm.OnAdsRewardAction = (n, a, s) => got.Add((n, a, s));
        pm.OnAdsRewardHandler += (n, a, s) => got.Add((n, a, s));
        // The same reward must arrive twice, once through the action and once through the event.
        // The number 1 in isskipped becomes true.
        Send("OnRewarded", "{\"item_name\":\"gem\",\"amount\":2,\"isskipped\":1}");
        Assert.Equal(new[] { ("gem", 2, true), ("gem", 2, true) }, got);
    }

    [Fact]
    public void Language_tables_split_at_line_feeds_and_equals_keeping_the_second_part()
    {
        // The line a=b=c gives "b", since what follows the second equals sign is dropped, and the
        // later x=z replaces x=y. Nothing is trimmed, so the spaces and the carriage return stay.
        // The lone equals sign and the k without one add no entry, which leaves three keys.
        var t = PluginManager.ParseTable("a=b=c\nx=y\n=\nk\nx=z\n sp = v \r\n");
        Assert.Equal("b", t["a"]);
        Assert.Equal("z", t["x"]);
        Assert.Equal(" v \r", t[" sp "]);
        Assert.False(t.ContainsKey("k"));
        Assert.Equal(4 - 1, t.Count);
        pm.chinese = "Ads_loading_problem=广告\n";
        pm.SetLanguage("ChineseSimplified");
        Assert.Equal("广告", pm.GetLocalization("Ads_loading_problem"));
        // A missing key gives an empty string, not null.
        Assert.Equal("", pm.GetLocalization("missing"));
    }

    [Theory]
    [InlineData("English", "No network connection. Please connect to the Internet and try again.")]
    [InlineData("ChineseSimplified", "网络未连接，请连接网络后重试。")]
    public void Without_tables_set_the_built_in_ones_are_read(string language, string text)
    {
        // Clears the table set by the constructor, so that the English case reads the built-in
        // one. The Chinese table is not set in this test.
        pm.english = null;
        pm.SetLanguage(language);
        Assert.Equal(text, pm.GetLocalization(PluginManager.AdUnlockNoNetwork));
        Assert.NotEqual("", pm.GetLocalization(PluginManager.AdLoadProblem));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "True" counts as false. The action is called once even
    /// then, with false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void Upgrade_notice_is_true_only_for_the_exact_text(string message, bool expected)
    {
        var got = new List<bool>();
        pm.OnUpgradeAction = got.Add;
        Send("OnNeedUpgradeVersion", message);
        Assert.Equal(new[] { expected }, got);
    }

    /// <summary>
    /// A banner counts as shown for its own type, but neither as a screen ad nor as a reason to
    /// pause the audio.
    /// </summary>
    [Fact]
    public void Only_screen_ads_count_as_showing_on_screen()
    {
        Send("OnAdsExpanded", Ad(AdType.AdTypeBannerAds));
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeBannerAds));
        Assert.False(pm.CheckScreenAdIsShowed());
        Assert.Empty(audioPauses);
        Send("OnAdsExpanded", Ad(AdType.AdTypeCrossPromoAds));
        Assert.True(pm.CheckScreenAdIsShowed());
        Send("OnAdsCollapsed", Ad(AdType.AdTypeCrossPromoAds));
        Assert.False(pm.CheckScreenAdIsShowed());
    }

    [Fact]
    public void By_default_a_full_screen_ad_pauses_the_global_listener_until_it_closes()
    {
        // The constructor put a recorder in this hook. The real one must be back before the ad
        // expands, or AudioListener would not change.
        PluginManager.PauseGameAudio = PluginManager.ListenerPause;
        Send("OnAdsExpanded", Ad(AdType.AdTypeInterstitialAds));
        Assert.True(AudioListener.Pause);
        Send("OnAdsCollapsed", Ad(AdType.AdTypeInterstitialAds));
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void The_network_callback_fires_once()
    {
        var got = new List<string>();
        pm.AddNetworkCheckCallBack(got.Add);
        Assert.Contains(native.Native.MethodCalls, c => c.ClassName == AndroidHelper.VornSDKClassName && c.Member == "vexaIsReady");
        Send("OnNetworkIsReady", "available");
        // The first message uses the callback up, so this one must reach nobody.
        Send("OnNetworkIsReady", "again");
        Assert.Equal(new[] { "available" }, got);
    }

    [Fact]
    public void The_banner_shows_once_the_scene_index_reaches_its_threshold()
    {
        // The constructor's manager has its banner switched off, so it is destroyed and a frame is
        // run before Instance is read again. From here on the pm field refers to the destroyed
        // one.
        SceneObject.Destroy(pm.SceneObject);
        Host.RunFrames(1);
        Scenes.Register("Launch");
        Scenes.Register("Main");
        var fresh = PluginManager.Instance; // the banner task starts with the default threshold 1
        Host.RunFrames(10);
        Assert.DoesNotContain(showCalls, c => c.type == (int)AdType.AdTypeBannerAds);
        Scenes.Load("Main");
        Host.RunFrames(10);
        // Exactly one request in the ten frames after the load shows that the banner is not asked
        // for again on each frame.
        Assert.Single(showCalls, c => c.type == (int)AdType.AdTypeBannerAds);
        Assert.True(fresh.autoShowBanner);
    }

    [Theory]
    [InlineData("{\"volume\":7,\"state\":\"OK\"}", "blowing 7")]
    [InlineData("{\"state\":\"BLOWED\"}", "blowed")]
    [InlineData("{\"state\":\"ERR\",\"error\":\"mic busy\"}", "failed mic busy")]
    [InlineData("{\"volume\":1}", "")]
    public void Microphone_states_reach_their_callbacks(string payload, string expected)
    {
        var got = new List<string>();
        pm.OnBlowing = v => got.Add("blowing " + v);
        pm.OnBlowSuccessfully = () => got.Add("blowed");
        pm.OnBlowFailed = e => got.Add("failed " + e);
        Send("MicrophoneStatusInfo", payload);
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, got);
        Assert.Equal(expected.StartsWith("failed") ? 1 : 0, Count("stopCheckingMicrophone"));
    }

    [Fact]
    public void Remove_all_ads_goes_through_every_type_in_order()
    {
        pm.RemoveAllAds();
        var removed = native.Native.MethodCalls.Where(c => c.Member == "removeAd").Select(c => c.Args[0].AsInt());
        // Compared as a sequence, so a change of order fails as well as a missing type. The order
        // is not numeric: 2723 comes before 2722 and 2725 before 2724.
        Assert.Equal(new[] { 2720, 2723, 2722, 2725, 2724 }, removed);
    }
}
