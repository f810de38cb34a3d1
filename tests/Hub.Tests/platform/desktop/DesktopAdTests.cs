/*
 * Drives the simulated ads through AdsManagerScript, as game scripts do, and checks return values,
 * the objects drawn in the overlay and the messages sent back. Use attaches a layer with given
 * settings; a test that needs others writes a JSON file, loads it and calls Use again. Messages
 * are collected in Sent and appear only once a frame has run, so tests run frames between an
 * action and its check.
 */
using System.Numerics;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>The simulated ads: what shows, what the ad layer answers, and in which order.</summary>
public sealed class DesktopAdTests : DesktopWindowTest
{
    const string Receiver = "[PluginManager]";
    /// <summary>
    /// Filled by Use, which the constructor calls, and replaced each time Use runs again.
    /// </summary>
    AdsManagerScript ads = null!;

    public DesktopAdTests()
    {
        // A step of 0.1 seconds makes frame counts readable as time: the one-second video set
        // below needs about ten frames.
        Host.FrameDelta = 0.1f;
        Settings.RewardedSeconds = 1;
        Use(Settings);
    }

    void Use(DesktopNativeSettings settings)
    {
        Layer = new DesktopNativeLayer(settings, () => true, AnalyticsLog);
        Hub.Platform.NativeBridge.Attach(Layer);
        ads = new AdsManagerScript();
        // The name is registered after attaching, because a newly made layer has not been told of
        // any receiver yet.
        ads.SetGameObjectName(Receiver);
    }

    /// <summary>
    /// OnRewarded is left out because its argument is read as a RewardClass, not an AdClass. The
    /// list is built anew on each read, and each read also checks that the messages went to the
    /// registered receiver.
    /// </summary>
    List<(string Method, AdClass Ad)> AdMessages => Sent.Where(s => s.Method != "OnRewarded")
        .Select(s => { Assert.Equal(Receiver, s.Target); return (s.Method, AdClass.Read(s.Method, s.Arg)!); }).ToList();

    /// <summary>
    /// Also an assertion: reading it fails unless exactly one full-window ad is open.
    /// </summary>
    Button CloseButton => Assert.Single(Overlay(DesktopAds.ScreenName)).GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == DesktopAds.CloseName);

    /// <summary>Clicks the close button; the answers arrive at the next frame, as on a phone.</summary>
    void CloseAd()
    {
        Click(CloseButton);
        Host.RunFrames(1);
    }

    /// <summary>
    /// The rows lie on either side of a width limit: 1280 gives the large strip and 800 the small
    /// one. The limit itself is not pinned down here.
    /// </summary>
    [Theory]
    [InlineData(1280, 728, 90)]
    [InlineData(800, 320, 50)]
    public void The_banner_strip_has_the_size_it_answers_and_comes_and_goes_with_its_messages(int screenWidth, int w, int h)
    {
        VexaEngine.Screen.SetSize(screenWidth, 720);
        Assert.True(ads.ShowAd(AdType.AdTypeBannerAds));
        // Showing the banner again succeeds but must add neither a second strip nor a second
        // message, which the two Single checks below confirm.
        Assert.True(ads.ShowAd(AdType.AdTypeBannerAds));
        Host.RunFrames(1);

        var strip = Assert.Single(Overlay(DesktopAds.BannerName));
        Assert.Equal(new Vector2(w, h), ((UIRect)strip.Transform).Rect.Size);
        Assert.Equal(new Vector2(w, h), ads.GetBannerSize());
        Assert.True(ads.IsBannerShowing());
        var shown = Assert.Single(AdMessages);
        Assert.Equal(("OnAdsExpanded", (int)AdType.AdTypeBannerAds, ""), (shown.Method, shown.Ad.ad_type, shown.Ad.error_msg));

        ads.RemoveAd(AdType.AdTypeBannerAds);
        // The second removal finds no banner and must stay silent, so only one OnAdsCollapsed is
        // expected.
        ads.RemoveAd(AdType.AdTypeBannerAds);
        Host.RunFrames(1);
        Assert.Empty(Overlay(DesktopAds.BannerName));
        Assert.False(ads.IsBannerShowing());
        Assert.Equal(["OnAdsExpanded", "OnAdsCollapsed"], AdMessages.Select(m => m.Method));
        // The closing message carries the id of the opening one, so a receiver can pair the two.
        Assert.Equal(shown.Ad.ad_id, AdMessages[1].Ad.ad_id);
    }

    [Theory]
    [InlineData(BannerAdPosition.kLayoutTopLeft, 0f, 1f)]
    [InlineData(BannerAdPosition.kLayoutCenter, 0.5f, 0.5f)]
    [InlineData(BannerAdPosition.kLayoutTopRight, 1f, 1f)]
    [InlineData(BannerAdPosition.kLayoutBottomLeft, 0f, 0f)]
    public void The_banner_moves_to_the_position_asked_for(BannerAdPosition position, float x, float y)
    {
        ads.ShowAd(AdType.AdTypeBannerAds);
        var r = (UIRect)Assert.Single(Overlay(DesktopAds.BannerName)).Transform;
        // Before a position is asked for, the banner sits at the bottom centre. Anchors run from 0
        // at the left and bottom to 1 at the right and top.
        Assert.Equal(new Vector2(0.5f, 0), r.AnchorMin);

        ads.SetPosition(AdType.AdTypeBannerAds, position);
        Assert.Equal(new Vector2(x, y), r.AnchorMin);
        // With the pivot equal to the anchor, the strip's own corner lies on the window's corner,
        // so the strip stays inside the window. The same object is read before and after, so it is
        // moved and not rebuilt.
        Assert.Equal(new Vector2(x, y), r.Pivot);
    }

    [Theory]
    [InlineData(AdType.AdTypeInterstitialAds)]
    [InlineData(AdType.AdTypeCrossPromoAds)]
    public void A_full_window_ad_shows_one_at_a_time_and_its_close_button_collapses_it(AdType type)
    {
        Assert.True(ads.ShowAd(type));
        // While one full-window ad is open, another is refused even if it is of a different kind,
        // and the refusal sends no message.
        Assert.False(ads.ShowAd(AdType.AdTypeRewardedAds));
        Host.RunFrames(1);
        Assert.Equal(["OnAdsExpanded"], AdMessages.Select(m => m.Method));

        CloseAd();

        Assert.Empty(Overlay(DesktopAds.ScreenName));
        Assert.Equal(["OnAdsExpanded", "OnAdsWillCollapse", "OnAdsCollapsed"], AdMessages.Select(m => m.Method));
        Assert.All(AdMessages, m => Assert.Equal(((int)type, "", AdMessages[0].Ad.ad_id), (m.Ad.ad_type, m.Ad.error_msg, m.Ad.ad_id)));
        // Rules out that the ids above matched only because they were all empty.
        Assert.NotEqual("", AdMessages[0].Ad.ad_id);
        Assert.True(ads.ShowAd(type));
    }

    /// <summary>
    /// Five frames are 0.5 seconds of a one-second video, so closing counts as a skip; twelve are
    /// 1.2 seconds, a little over the full length.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(12, 0)]
    public void A_rewarded_video_rewards_once_watched_and_reports_a_skip_when_closed_early(int frames, int skipped)
    {
        Assert.True(ads.ShowAd(AdType.AdTypeRewardedAds));
        Host.RunFrames(frames);
        CloseAd();

        // OnRewarded is sent even after an early close, ahead of the collapse messages. Only
        // isskipped tells the two cases apart, so a receiver has to look at it before granting
        // anything.
        Assert.Equal(["OnAdsExpanded", "OnRewarded", "OnAdsWillCollapse", "OnAdsCollapsed"], SentMethods);
        var reward = RewardClass.Read("OnRewarded", Sent[1].Arg)!;
        Assert.Equal((DesktopAds.DefaultItemName, 1, skipped), (reward.item_name, reward.amount, reward.isskipped));
        Assert.All(AdMessages, m => Assert.Equal((int)AdType.AdTypeRewardedAds, m.Ad.ad_type));
    }

    [Fact]
    public void A_rewarded_video_shown_with_info_rewards_the_item_named_and_one_removed_by_the_scripts_rewards_nothing()
    {
        Assert.True(ads.ShowAdWithInfo(AdType.AdTypeRewardedAds, new() { ["item_name"] = "coins" }));
        Host.RunFrames(12);
        CloseAd();
        Assert.Equal("coins", RewardClass.Read("OnRewarded", Sent.Single(s => s.Method == "OnRewarded").Arg)!.item_name);

        Sent.Clear();
        Assert.True(ads.ShowAd(AdType.AdTypeRewardedAds));
        Host.RunFrames(12);
        // Twelve frames would have earned the reward through the close button; removal by a script
        // sends the collapse messages alone.
        ads.RemoveAd(AdType.AdTypeRewardedAds);
        Host.RunFrames(1);
        Assert.Equal(["OnAdsExpanded", "OnAdsWillCollapse", "OnAdsCollapsed"], SentMethods);
        Assert.Empty(Overlay(DesktopAds.ScreenName));
    }

    [Theory]
    [InlineData("rewardedAds", AdType.AdTypeRewardedAds, "VIDEO_PLAYBACK_ERROR")]
    [InlineData("interstitialAds", AdType.AdTypeInterstitialAds, "INTERSTITIAL_SHOWING_ERROR")]
    [InlineData("crossPromoAds", AdType.AdTypeCrossPromoAds, "INTERSTITIAL_SHOWING_ERROR")]
    public void A_kind_set_to_fail_accepts_the_show_then_reports_its_failure(string key, AdType type, string error)
    {
        var path = Path.Combine(AppPaths.PersistentData, "player-settings.json");
        // The doubled braces are escapes, so the file reads { "rewardedAds": "fail" } for the
        // first row.
        File.WriteAllText(path, $"{{ \"{key}\": \"fail\" }}");
        Use(DesktopNativeSettings.Load(path));

        Assert.True(ads.ShowAd(type));
        // The show is accepted and nothing is sent yet; the failure arrives with the next frame,
        // so a true result does not mean that an ad appeared.
        Assert.Empty(Sent);
        Host.RunFrames(1);

        Assert.Empty(Overlay(DesktopAds.ScreenName));
        var failed = Assert.Single(AdMessages);
        Assert.Equal(("OnAdsFailed", (int)type, error), (failed.Method, failed.Ad.ad_type, failed.Ad.error_msg));
    }

    [Theory]
    [InlineData("bannerAds", AdType.AdTypeBannerAds)]
    [InlineData("rewardedAds", AdType.AdTypeRewardedAds)]
    [InlineData("interstitialAds", AdType.AdTypeInterstitialAds)]
    public void A_kind_set_not_ready_refuses_to_show_and_sends_nothing(string key, AdType type)
    {
        var path = Path.Combine(AppPaths.PersistentData, "player-settings.json");
        File.WriteAllText(path, $"{{ \"{key}\": \"notReady\" }}");
        Use(DesktopNativeSettings.Load(path));

        // Here the refusal is the return value itself, and unlike a kind set to fail, no message
        // follows even after a frame.
        Assert.False(ads.ShowAd(type));
        Host.RunFrames(1);
        Assert.Empty(Sent);
        Assert.Empty(Overlay(DesktopAds.ScreenName));
        Assert.Empty(Overlay(DesktopAds.BannerName));
    }

    /// <summary>
    /// Three kinds of misfit: a mode other ads accept but the banner does not, a word that is no
    /// mode at all, and a negative duration.
    /// </summary>
    [Theory]
    [InlineData("{ \"bannerAds\": \"fail\" }", "\"bannerAds\"")]
    [InlineData("{ \"rewardedAds\": \"broken\" }", "\"rewardedAds\"")]
    [InlineData("{ \"rewardedSeconds\": -3 }", "\"rewardedSeconds\"")]
    public void An_ad_setting_that_does_not_fit_is_reported_and_keeps_its_default(string json, string key)
    {
        var path = Path.Combine(AppPaths.PersistentData, "player-settings.json");
        File.WriteAllText(path, json);
        var settings = DesktopNativeSettings.Load(path);

        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains(key));
        Assert.Equal((DesktopAdMode.Ready, DesktopAdMode.Ready, 5f), (settings.BannerAds, settings.RewardedAds, settings.RewardedSeconds));
        // Loading must leave the file as the user wrote it, faulty value included.
        Assert.Equal(json, File.ReadAllText(path));
    }
}
