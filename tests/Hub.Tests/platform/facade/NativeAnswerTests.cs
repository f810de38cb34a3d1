/*
 * Sends the facade good, garbled and misaddressed native answers and checks what each one changes.
 * Most tests first put a rewarded video on screen and log the facade's callbacks in seen, so that
 * a side effect of a bad payload shows up as an extra entry, a changed flag or an audio change.
 * Tables of messages and payloads feed the theories, for JSON answers and for plain-text answers.
 * The remaining tests cover subscribers that throw, answers without a receiver, and answers sent
 * from another thread.
 */
using Hub.Platform;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Platform;

/// <summary>
/// Native answers as a broken or hostile native layer sends them: every message with texts that
/// are no payload, and every JSON field missing or of the wrong kind. A payload that cannot be
/// read is refused with one warning and changes nothing.
/// </summary>
public sealed class NativeAnswerTests : HostTest
{
    /// <summary>
    /// A fake native layer: it returns prepared values and records the calls made to it, which the
    /// refusal test inspects.
    /// </summary>
    readonly NativeLayerFixture native = new();
    readonly PluginManager pm;
    readonly List<bool> audioPauses = new();
    readonly List<string> seen = new();

    public NativeAnswerTests()
    {
        Host.FrameDelta = 0.1f;
        Network.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        PluginManager.PauseGameAudio = audioPauses.Add;
        // Lets the facade believe that the video started, without which no reward request would be
        // under way.
        native.Native.Returns(AndroidHelper.AdsClassName, "showAd", NativeValue.Of(true));
        pm = PluginManager.Instance;
        pm.autoShowBanner = false;
        pm.english = "Ad_Unlock_NoNetwork=no network\nAds_loading_problem=ads not ready\n";
    }

    public override void Dispose()
    {
        // Network and audio hooks are static and must not reach the next test.
        Network.Force(null);
        PluginManager.PauseGameAudio = PluginManager.ListenerPause;
        native.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Calls the handler on the facade's object at once, past NativeMessages, so effects can be
    /// checked right after it returns.
    /// </summary>
    void Send(string method, string arg) => pm.SceneObject.SendNamedMessage(method, arg);

    /// <summary>A rewarded video on screen and every callback of the facade watched.</summary>
    void ArmRewardedVideoOnScreen()
    {
        Assert.True(pm.ShowRewardAdOrShowCrossIfRewardNotReady((n, a, s) => seen.Add($"reward action {n} {a} {s}")));
        // 2724 is the ad type of the rewarded video, as the check at the end of this method
        // confirms.
        Send("OnAdsExpanded", "{\"ad_type\":2724,\"error_msg\":\"\",\"ad_id\":\"r1\"}");
        // Subscribed after the ad has expanded, so seen is still empty when a test starts and
        // holds only what its own message caused.
        pm.OnAdsRewardHandler += (n, a, s) => seen.Add($"reward event {n} {a} {s}");
        pm.OnAdsShowHandler += t => seen.Add("shown " + t);
        pm.OnAdsShowWithAdIdHandler += (t, id) => seen.Add("shown " + t + " " + id);
        pm.OnAdsWillRemoveHandler += t => seen.Add("will remove " + t);
        pm.OnAdsRemoveHandler += t => seen.Add("removed " + t);
        pm.OnAdsShowTimeoutHandler += t => seen.Add("timeout " + t);
        pm.OnInterstitialRewardAction = ok => seen.Add("interstitial reward " + ok);
        pm.OnBlowing = v => seen.Add("blowing " + v);
        pm.OnBlowSuccessfully = () => seen.Add("blowed");
        pm.OnBlowFailed = e => seen.Add("blow failed " + e);
        pm.OnPickImageFromAlbum = p => seen.Add("picked " + p);
        pm.OnPickTextureFromAlbum = t => seen.Add("picked texture " + (t == null ? "none" : "some"));
        // Checks the starting point, so that a later failure is not blamed on the payload under
        // test.
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        Assert.Equal([true], audioPauses);
    }

    /// <summary>
    /// Nothing, blanks, valid JSON that is no object, an object without fields, JSON cut short,
    /// plain words, and a trailing comma. The last holds a valid ad type, yet is refused because
    /// the text as a whole does not parse.
    /// </summary>
    internal static readonly string[] NoPayloads = ["", "   ", "null", "[]", "42", "\"text\"", "{}", "{\"ad_type\":", "not json at all", "{\"ad_type\":2722,}"];

    /// <summary>Each JSON answer and the field a refusal of its empty object names first.</summary>
    static readonly (string Message, string FirstField)[] JsonAnswers =
    [
        ("OnAdsExpanded", "ad_type"), ("OnAdsWillCollapse", "ad_type"), ("OnAdsCollapsed", "ad_type"), ("OnAdsFailed", "ad_type"),
        ("OnRewarded", "item_name"), ("MicrophoneStatusInfo", "state"), ("OnPickImageFinished", "path"),
    ];

    /// <summary>Payloads with one field missing or of the wrong kind, and the field each refusal names.</summary>
    static readonly (string Message, string Payload, string Field)[] BadFields =
    [
        ("OnAdsExpanded", "{\"ad_id\":\"x\"}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":null}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":\"banner\"}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":{}}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":[2722]}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":2722.5}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":0}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":2721}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":-1}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":99999999999}", "ad_type"),
        ("OnAdsExpanded", "{\"ad_type\":2722,\"ad_id\":7}", "ad_id"),
        ("OnAdsWillCollapse", "{\"ad_type\":\"\"}", "ad_type"),
        ("OnAdsCollapsed", "{\"ad_id\":\"r1\"}", "ad_type"),
        ("OnAdsCollapsed", "{\"ad_type\":\"2724x\"}", "ad_type"),
        ("OnAdsCollapsed", "{\"ad_type\":2724,\"ad_id\":{}}", "ad_id"),
        ("OnAdsFailed", "{\"error_msg\":\"VIDEO_PLAYBACK_ERROR\"}", "ad_type"),
        ("OnAdsFailed", "{\"ad_type\":2724}", "error_msg"),
        ("OnAdsFailed", "{\"ad_type\":2724,\"error_msg\":5}", "error_msg"),
        ("OnRewarded", "{\"amount\":1,\"isskipped\":0}", "item_name"),
        ("OnRewarded", "{\"item_name\":3,\"amount\":1,\"isskipped\":0}", "item_name"),
        ("OnRewarded", "{\"item_name\":\"coins\",\"isskipped\":0}", "amount"),
        ("OnRewarded", "{\"item_name\":\"coins\",\"amount\":\"lots\",\"isskipped\":0}", "amount"),
        ("OnRewarded", "{\"item_name\":\"coins\",\"amount\":1.5,\"isskipped\":0}", "amount"),
        ("OnRewarded", "{\"item_name\":\"coins\",\"amount\":1}", "isskipped"),
        ("OnRewarded", "{\"item_name\":\"coins\",\"amount\":1,\"isskipped\":{}}", "isskipped"),
        ("MicrophoneStatusInfo", "{\"volume\":3}", "state"),
        ("MicrophoneStatusInfo", "{\"state\":7,\"volume\":3}", "state"),
        ("MicrophoneStatusInfo", "{\"state\":\"OK\"}", "volume"),
        ("MicrophoneStatusInfo", "{\"state\":\"OK\",\"volume\":\"loud\"}", "volume"),
        ("MicrophoneStatusInfo", "{\"state\":\"ERROR\",\"error\":[]}", "error"),
        ("OnPickImageFinished", "{\"file\":\"/a.png\"}", "path"),
        ("OnPickImageFinished", "{\"path\":7}", "path"),
        ("OnPickImageFinished", "{\"path\":\"\"}", "path"),
    ];

    /// <summary>
    /// Crosses 7 messages with 10 texts, less the one empty pick, and adds the 33 single-field
    /// cases: 69 + 33 = 102 rows. When nothing can be read, the field named is the first one the
    /// message needs, so "{}" sent as OnRewarded names item_name.
    /// </summary>
    public static TheoryData<string, string, string> Refused()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (message, field) in JsonAnswers)
            foreach (var payload in NoPayloads)
                // An empty pick is the cancelled pick the native side sends on purpose.
                if (!(message == "OnPickImageFinished" && payload.Length == 0)) data.Add(message, payload, field);
        foreach (var (message, payload, field) in BadFields) data.Add(message, payload, field);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_payload_that_cannot_be_read_is_refused_naming_message_and_field_and_changes_nothing(string message, string payload, string field)
    {
        ArmRewardedVideoOnScreen();
        // Capture starts after the arming, so its log lines cannot count towards the single
        // warning expected below.
        using var log = Log.Capture();
        var status = pm.RewardStatus;

        Send(message, payload);
        // Gives anything the handler may have put off until the next frame the chance to show
        // itself.
        Host.RunFrames(1);

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        // The space after the field name ends it, so a longer name with the same beginning does
        // not match.
        Assert.StartsWith($"PluginManager>>{message}: payload refused, field {field} ", warning);
        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Messages(LogLevel.Error));
        // No ad marked showing or closed, no reward, no callback but the failed pick's.
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        // Goes through every other ad type, as a misread number could mark the wrong ad as
        // showing.
        Assert.DoesNotContain(Enum.GetValues<AdType>(), t => t != AdType.AdTypeRewardedAds && pm.CheckAdIsShowed(t));
        Assert.Equal(status, pm.RewardStatus);
        // A refused pick still has to answer the waiting game. It does so with a null texture,
        // logged as "none", while the path callback stays silent.
        Assert.Equal(message == "OnPickImageFinished" ? ["picked texture none"] : [], seen);
        // A refused payload must not reach back into the native layer, for instance to stop the
        // microphone or raise an alert.
        Assert.DoesNotContain(native.Native.MethodCalls, c => c.Member is "stopCheckingMicrophone" or "closeLoadingView" or "popAlertDialog");
        // Something closed, so the game is heard again; nothing else touches the audio.
        Assert.Equal(message == "OnAdsCollapsed" ? [true, false] : [true], audioPauses);
    }

    /// <summary>The answers whose argument is plain text, not JSON.</summary>
    static readonly string[] TextAnswers =
    [
        "OnNetworkIsReady", "OnUserDataIsReady", "OnRestoreUserDataSuccessfully", "OnRestoreUserDataFailed", "OnAdsLoaded",
        "OnAdsClicked", "OnShareSuccessed", "OnShareFailed", "OnSaveImageSuccessed", "OnSaveImageFailed", "onPermissionGranted",
        "onPermissionDenied", "OnNeedUpgradeVersion", "NBViewDidShow", "NBViewDidNotShow", "NBViewDidClickCancel",
        "viewDidClickOK", "willShowStoreProductViewController", "dismissedStoreProductViewController",
    ];

    /// <summary>
    /// 19 messages by 10 texts make 190 rows. The texts are the same as for the JSON answers, but
    /// here none of them is an error.
    /// </summary>
    public static TheoryData<string, string> TextCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var m in TextAnswers)
            foreach (var p in NoPayloads) data.Add(m, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(TextCases))]
    public void A_text_answer_takes_any_text_and_touches_no_ad(string message, string payload)
    {
        ArmRewardedVideoOnScreen();
        // Registered after the arming, like the watchers above, so that their entries come from
        // the message under test.
        pm.AddNetworkCheckCallBack(m => seen.Add("network " + m));
        pm.AddUserDataCallBack(m => seen.Add("user " + m));
        pm.OnUpgradeAction = up => seen.Add("upgrade " + up);
        using var log = Log.Capture();

        // No frame is run afterwards, because the handler has finished when Send returns.
        Send(message, payload);

        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        Assert.DoesNotContain(seen, s => s.StartsWith("reward", StringComparison.Ordinal));
        // None of the ten texts counts as a needed upgrade, so the action hears False each time,
        // and nothing else is called.
        if (message == "OnNeedUpgradeVersion") Assert.Equal(["upgrade False"], seen);
        // The text is passed on unchanged, blanks and broken JSON included.
        if (message == "OnNetworkIsReady") Assert.Equal(["network " + payload], seen);
    }

    [Fact]
    public void A_garbled_collapse_gives_the_game_its_sound_back_and_the_readable_one_closes_the_ad()
    {
        ArmRewardedVideoOnScreen();
        Send("OnAdsCollapsed", "{\"ad_type\":");
        // A collapse says that something closed even when its payload cannot tell what. The sound
        // therefore comes back at once, but the ad stays marked as showing until a readable
        // collapse names it.
        Assert.Equal([true, false], audioPauses);
        Assert.True(pm.CheckScreenAdIsShowed());

        Send("OnAdsCollapsed", "{\"ad_type\":2724,\"error_msg\":\"\",\"ad_id\":\"r1\"}");
        Assert.False(pm.CheckScreenAdIsShowed());
        // Only the readable collapse raises the two events, in this order; the garbled one left no
        // entry.
        Assert.Equal(["will remove AdTypeRewardedAds", "removed AdTypeRewardedAds"], seen);
    }

    /// <summary>
    /// Each row names the one subscriber that throws; Run compares the names and lets the others
    /// pass.
    /// </summary>
    public static TheoryData<string> ThrowingFirst() => new() { "reward action", "reward event", "shown", "cross reward action" };

    [Theory]
    [MemberData(nameof(ThrowingFirst))]
    public void A_subscriber_that_throws_keeps_none_of_the_others_from_running(string thrower)
    {
        var ran = new List<string>();
        // Notes the name before throwing, so the thrower appears in ran and the expected lists
        // include it.
        void Run(string who) { ran.Add(who); if (who == thrower) throw new InvalidOperationException(who + " broke"); }
        // There is one slot for the reward action, so its label follows the scenario; otherwise it
        // would not match the thrower's name in the cross reward case.
        pm.OnAdsRewardAction = (_, _, _) => Run(thrower.StartsWith("cross", StringComparison.Ordinal) ? "cross reward action" : "reward action");
        pm.OnAdsRewardHandler += (_, _, _) => Run("reward event");
        pm.OnAdsRewardHandler += (_, _, _) => Run("second reward event");
        pm.OnAdsShowHandler += _ => Run("shown");
        pm.OnAdsShowHandler += _ => Run("second shown");
        pm.OnAdsShowWithAdIdHandler += (_, _) => Run("shown with id");

        if (thrower == "shown")
        {
            Send("OnAdsExpanded", "{\"ad_type\":2722,\"ad_id\":\"i\"}");
            // Even the second subscriber of the same event runs after the first has thrown, so
            // subscribers are called one by one, each with its own guard.
            Assert.Equal(["shown", "second shown", "shown with id"], ran);
            Assert.Single(Logs.Messages(LogLevel.Error), e => e == "PluginManager>>OnAdsShowHandler 处理有异常:shown broke");
            return;
        }
        if (thrower == "cross reward action")
        {
            // A failed video whose fallback interstitial then closes grants the cross reward.
            Assert.True(pm.ShowRewardAdOrShowCrossIfRewardNotReady());
            Send("OnAdsFailed", "{\"ad_type\":2724,\"error_msg\":\"VIDEO_PLAYBACK_ERROR\"}");
            // 2722 is the interstitial shown in place of the failed video; its closing is what
            // grants the reward here.
            Send("OnAdsCollapsed", "{\"ad_type\":2722}");
        }
        else Send("OnRewarded", "{\"item_name\":\"coins\",\"amount\":2,\"isskipped\":0}");

        // The action runs first and the event subscribers follow in the order they were added,
        // whichever of them throws.
        Assert.Equal([thrower == "cross reward action" ? "cross reward action" : "reward action", "reward event", "second reward event"], ran);
        // The action and the event share one log text, so only the exception's message tells which
        // one broke. Exactly one such entry is expected.
        Assert.Single(Logs.Messages(LogLevel.Error), e => e == "PluginManager>>OnAdsRewardHandler 处理中有异常:" + thrower + " broke");
    }

    [Fact]
    public void Misspelt_answers_and_missing_receivers_are_logged()
    {
        // Sends answers to the scene itself, since this test is about finding the target object
        // and its method.
        NativeMessages.Deliver = NativeMessages.ToSceneObject;

        // The first answer has a wrong method name and the right object, the second the right
        // method and a wrong object, so each meets its own warning.
        NativeMessages.Send(PluginManager.ObjectName, "OnAdsExpand", "{\"ad_type\":2722}");
        NativeMessages.Send("[PluginManagr]", "OnAdsExpanded", "{\"ad_type\":2722}");

        // Compares all warnings in order, so any further one would fail as well.
        Assert.Equal(
            ["native answer OnAdsExpand dropped: nothing on \"[PluginManager]\" receives it",
             "native answer OnAdsExpanded dropped: no scene object \"[PluginManagr]\""],
            Logs.Messages(LogLevel.Warning));
        Assert.False(pm.CheckScreenAdIsShowed());
    }

    [Fact]
    public void An_answer_sent_from_another_thread_is_delivered_on_the_main_thread_at_the_next_frame()
    {
        NativeMessages.Deliver = NativeMessages.ToSceneObject;
        // Null means not delivered yet, which no thread id can be mistaken for.
        int? deliveredOn = null;
        pm.OnAdsShowHandler += _ => deliveredOn = Environment.CurrentManagedThreadId;
        int main = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => NativeMessages.Send(PluginManager.ObjectName, "OnAdsExpanded", "{\"ad_type\":2722}"));
        worker.Start();
        // After the join the worker's Send has certainly returned, so the null below shows that
        // the answer was queued and not merely late.
        worker.Join();
        Assert.Null(deliveredOn);
        Assert.False(pm.CheckScreenAdIsShowed());

        // Frames run on the thread that calls RunFrames, here the test's own, so the handler must
        // report that thread's id.
        Host.RunFrames(1);
        Assert.Equal(main, deliveredOn);
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeInterstitialAds));
    }
}
