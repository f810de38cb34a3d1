/*
 * Follows a reward request from the facade through a desktop layer built from a settings file to
 * the ad screen and back. Each test writes its own JSON, attaches the layer made from it, asks for
 * a reward, and then checks the screen or alert, the reward callback, the audio pauses and the
 * order of the answers. The reward callback also sends an analytics event, so the log file shows
 * that the reward got as far as the game. Dispose resets the static network and audio hooks.
 */
using System.Text.Json;
using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>
/// The player's native layer, made from its settings file as the player makes it, under the
/// facade: a reward request goes all the way to a screen in the window and back to the game.
/// </summary>
public sealed class RewardedAdEndToEndTests : DesktopWindowTest
{
    readonly PluginManager pm;
    readonly List<bool> audioPauses = new();
    readonly List<(string Item, int Amount, bool Skipped)> rewards = new();

    public RewardedAdEndToEndTests()
    {
        Host.FrameDelta = 0.1f;
        // Fixes the reachability, so the outcome does not depend on the network of the machine
        // running the tests.
        Network.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        PluginManager.PauseGameAudio = audioPauses.Add;
        pm = PluginManager.Instance;
        pm.autoShowBanner = false;
        // One key=value pair to a line; the second value is the alert text that the last test
        // expects.
        pm.english = "Ad_Unlock_NoNetwork=no network\nAds_loading_problem=ads not ready\n";
    }

    public override void Dispose()
    {
        // These hooks are static, so they are put back before the base class cleans up.
        Network.Force(null);
        PluginManager.PauseGameAudio = PluginManager.ListenerPause;
        base.Dispose();
    }

    void AttachFromSettingsFile(string json)
    {
        // The file must be there before FromSettingsFile reads it. Attach() of the base class is
        // not used, as it would hand over the Settings object and pass the file by.
        File.WriteAllText(DesktopNativeSettings.DefaultPath, json);
        Layer = DesktopNativeLayer.FromSettingsFile();
        NativeBridge.Attach(Layer);
    }

    /// <summary>What a game does with a reward: keep it and tell analytics.</summary>
    void Rewarded(string item, int amount, bool skipped)
    {
        rewards.Add((item, amount, skipped));
        // Builds labels such as "rewardx1" or "rewardx1 skipped", which the first test looks up in
        // the log.
        pm.analyticsPlugin.SendEvent("reward_granted", $"{item}x{amount}{(skipped ? " skipped" : "")}");
    }

    void CloseAd()
    {
        var screen = Assert.Single(Overlay(DesktopAds.ScreenName));
        Click(screen.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == DesktopAds.CloseName));
        // One more frame, so that the answers sent on closing reach the facade.
        Host.RunFrames(1);
    }

    /// <summary>
    /// The log holds one JSON object per line. The documents are not disposed, because the returned
    /// elements still read from them.
    /// </summary>
    List<JsonElement> AnalyticsLines() => File.ReadAllLines(AnalyticsLog).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    /// <summary>
    /// At 0.1 s a frame, 15 frames outlast the one-second video. With 3 frames, the frame before
    /// and the click's own, at most 0.7 s have passed, so the ad is closed early.
    /// </summary>
    [Theory]
    [InlineData(15, false, "reward_granted", "rewardx1")]
    [InlineData(3, true, "reward_granted", "rewardx1 skipped")]
    public void A_rewarded_ad_is_shown_closed_and_rewarded_with_the_game_audio_paused_meanwhile(int frames, bool skipped, string action, string label)
    {
        AttachFromSettingsFile("{ \"rewardedSeconds\": 1 }");

        Assert.True(pm.ShowRewardAdOrShowCrossIfRewardNotReady(Rewarded));
        Host.RunFrames(1);
        Assert.True(pm.CheckAdIsShowed(AdType.AdTypeRewardedAds));
        Assert.True(pm.CheckScreenAdIsShowed());
        Assert.Equal([true], audioPauses);

        Host.RunFrames(frames);
        CloseAd();

        // Closing early still grants the reward; the flag tells the game that the video was
        // skipped.
        Assert.Equal([(DesktopAds.DefaultItemName, 1, skipped)], rewards);
        Assert.Equal([true, false], audioPauses);
        Assert.False(pm.CheckScreenAdIsShowed());
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusNone, pm.RewardStatus);
        // The reward comes before the collapse, so the game has it while the ad still counts as
        // showing.
        Assert.Equal(["OnAdsExpanded", "OnRewarded", "OnAdsWillCollapse", "OnAdsCollapsed"],
            Sent.Where(s => s.Target == "[PluginManager]").Select(s => s.Method));
        var line = Assert.Single(AnalyticsLines(), l => l.GetProperty("call").GetString() == "sendEvent");
        Assert.Equal((action, label), (line.GetProperty("action").GetString(), line.GetProperty("label").GetString()));
    }

    [Fact]
    public void A_failing_video_falls_back_to_an_interstitial_in_the_window_whose_closing_grants_the_cross_reward()
    {
        AttachFromSettingsFile("{ \"rewardedAds\": \"fail\" }");

        Assert.True(pm.ShowRewardAdOrShowCrossIfRewardNotReady(Rewarded));
        // Time for the video's failure to arrive and for the interstitial that replaces it to
        // open.
        Host.RunFrames(2);
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusCrossing, pm.RewardStatus);
        Assert.Equal((int)AdType.AdTypeInterstitialAds, Assert.Single(Overlay(DesktopAds.ScreenName)).GetComponent<DesktopAdScreen>()!.AdType);

        CloseAd();

        Assert.Equal([("RewardCross", 1, false)], rewards);
        Assert.Equal(PluginManager.RequestRewardAdStatus.RequestRewardAdStatusNone, pm.RewardStatus);
        // The first false precedes any pause: the failed video hands the sound back, then the
        // interstitial pauses the game and its closing resumes it.
        Assert.Equal([false, true, false], audioPauses);
        Assert.Contains(Logs.Messages(LogLevel.Info), m => m == "PluginManager>>Ad Timeout: VIDEO_PLAYBACK_ERROR");
    }

    [Fact]
    public void A_video_that_is_not_ready_gets_the_loading_problem_alert_in_the_window()
    {
        AttachFromSettingsFile("{ \"rewardedAds\": \"notReady\" }");

        // Nothing was shown, so the call returns false, and neither a reward nor an audio change
        // may follow.
        Assert.False(pm.ShowRewardAdOrShowCrossIfRewardNotReady(Rewarded));
        Host.RunFrames(1);

        var alert = Assert.Single(Overlay(DesktopDialogs.AlertName));
        Assert.Equal("ads not ready", alert.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Message").Value);
        Assert.Empty(rewards);
        Assert.Empty(audioPauses);
    }
}
