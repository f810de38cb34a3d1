/*
 * Checks the alerts, toasts and loading view by calling InternalSDKManagerScript and finding the
 * resulting objects by name in the overlay. The constructor attaches the layer before it makes the
 * script. Tests then run frames, click at buttons or window positions, and read texts, sorting
 * order and transparency.
 */
using System.Numerics;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>Alerts, toasts and the loading view drawn in the window.</summary>
public sealed class DesktopDialogTests : DesktopWindowTest
{
    readonly InternalSDKManagerScript sdk;

    public DesktopDialogTests()
    {
        Attach();
        sdk = new InternalSDKManagerScript();
    }

    /// <summary>
    /// A dialog can hold other texts, such as the label of its button, so the message is picked by
    /// object name.
    /// </summary>
    Text MessageOf(SceneObject dialog) => dialog.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Message");

    /// <summary>
    /// One Chinese and one Latin message, since the chosen font has to cover both scripts.
    /// </summary>
    [Theory]
    [InlineData("请检查网络连接后重试")]
    [InlineData("Saved to your album")]
    public void An_alert_shows_its_text_in_a_font_that_has_it_and_OK_closes_it(string message)
    {
        sdk.popAlertDialog(message);
        Host.RunFrames(1);

        var alert = Assert.Single(Overlay(DesktopDialogs.AlertName));
        var text = MessageOf(alert);
        Assert.Equal(message, text.Value);
        // Spaces are skipped, and a missing glyph fails the test with the character named.
        Assert.All(message.Where(c => c != ' '), c => Assert.True(text.Font.TryGetGlyph(c, text.FontSize, out _), $"no glyph for {c}"));

        var ok = alert.GetComponentInChildren<Button>()!;
        // The button's tint must not wash it out to the colour of its own label.
        Assert.NotEqual(ok.SceneObject.GetComponentInChildren<Text>()!.Color, ok.TargetGraphic!.Color);
        Click(ok);
        Assert.Empty(Overlay(DesktopDialogs.AlertName));
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_alert_keeps_clicks_from_the_game_under_it()
    {
        // A small game scene with its own canvas, ray caster and event system, so that a click has
        // a real button to hit beneath the alerts.
        var game = new SceneObject("GameCanvas", typeof(UIRect));
        game.AddComponent<Canvas>();
        game.AddComponent<GraphicRayCaster>();
        new SceneObject("events").AddComponent<EventSystem>();
        var under = DesktopOverlay.Fill("GameButton", game.Transform).SceneObject;
        under.AddComponent<Image>();
        int gamePresses = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => gamePresses++);

        Click(new Vector2(100, 100));
        // The control: with no alert open, a click at this point does reach the game button.
        // Without it, the unchanged count further down would prove nothing.
        Assert.Equal(1, gamePresses);

        sdk.popAlertDialog("two");
        sdk.showNetworkAlert();
        Host.RunFrames(1);
        Click(new Vector2(100, 100));
        Assert.Equal(1, gamePresses);
        // Alerts pile up, whereas a new toast takes the place of the old one.
        Assert.Equal(2, Overlay(DesktopDialogs.AlertName).Count);

        // The newest is on top: its OK closes it and leaves the first.
        Click(Overlay(DesktopDialogs.AlertName)[1].GetComponentInChildren<Button>()!);
        // The alert that remains is the one opened first, whose text happens to be "two".
        var left = Assert.Single(Overlay(DesktopDialogs.AlertName));
        Assert.Equal("two", MessageOf(left).Value);
    }

    [Theory]
    [InlineData(false, DesktopDialogs.NetworkAlertEnglish)]
    [InlineData(true, DesktopDialogs.NetworkAlertChinese)]
    public void The_network_alert_speaks_the_region_language(bool inChina, string expected)
    {
        // The region is set after the layer was attached, so the language has to be chosen when
        // the alert is asked for.
        Settings.InChina = inChina;
        sdk.showNetworkAlert();
        Host.RunFrames(1);
        Assert.Equal(expected, MessageOf(Assert.Single(Overlay(DesktopDialogs.AlertName))).Value);
    }

    [Fact]
    public void A_toast_stays_about_two_seconds_then_fades_away_and_a_new_one_replaces_it()
    {
        // At 0.1 seconds a frame, the toast is 0.2 seconds old at the first check, fully opaque at
        // 1.9, partly faded at 2.2 and gone at 2.7.
        Host.FrameDelta = 0.1f;
        sdk.makeToast("first");
        sdk.makeToast("已保存");
        Host.RunFrames(2);
        var toast = Assert.Single(Overlay(DesktopDialogs.ToastName));
        Assert.Equal("已保存", MessageOf(toast).Value);

        Host.RunFrames(17);
        Assert.Equal(1f, toast.GetComponent<CanvasGroup>()!.Alpha);
        Host.RunFrames(3);
        Assert.InRange(toast.GetComponent<CanvasGroup>()!.Alpha, 0.01f, 0.99f);
        Host.RunFrames(5);
        Assert.Empty(Overlay(DesktopDialogs.ToastName));
    }

    [Fact]
    public void A_toast_is_drawn_above_an_ad_screen_and_the_screen_above_the_banner()
    {
        var ads = new AdsManagerScript();
        ads.ShowAd(AdType.AdTypeBannerAds);
        ads.ShowAd(AdType.AdTypeInterstitialAds);
        sdk.makeToast("saved");
        Host.RunFrames(1);

        // Compares effective sorting orders, which decide what is drawn on top, and fails if the
        // named object is missing or doubled.
        int Order(string name) => Assert.Single(Overlay(name)).GetComponent<Graphic>()!.Canvas!.EffectiveSortingOrder;
        Assert.True(Order(DesktopDialogs.ToastName) > Order(DesktopAds.ScreenName));
        Assert.True(Order(DesktopAds.ScreenName) > Order(DesktopAds.BannerName));
    }

    [Fact]
    public void The_loading_view_shows_once_however_often_asked_and_closes()
    {
        sdk.showLoadingView();
        sdk.showLoadingView();
        Host.RunFrames(1);
        Assert.Single(Overlay(DesktopDialogs.LoadingViewName));

        // Requests are not counted: one removal closes the view although it was asked for twice.
        sdk.removeLoadingView();
        Host.RunFrames(1);
        Assert.Empty(Overlay(DesktopDialogs.LoadingViewName));

        // Removing a view that is not open must do no harm, and must not cancel the request that
        // follows.
        sdk.removeLoadingView();
        sdk.showLoadingView();
        Host.RunFrames(1);
        Assert.Single(Overlay(DesktopDialogs.LoadingViewName));
    }
}
