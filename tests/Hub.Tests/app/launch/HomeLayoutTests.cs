/*
 * Checks the home screen by starting it on a window of a chosen size and measuring the rectangles
 * and printed lines that result. ShowHome runs the usual start and waits for the home to show; a
 * test then reads positions through At, RectAt and OnScreen, or drives the home with Lua snippets,
 * button presses and simulated banner events. Animation and idle checks count the frames run by
 * the host, so their limits depend on the length of a frame.
 */
using System.Numerics;
using Hub.Platform;
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>
/// The home's fit to the window (portrait, landscape, a long phone, room for a banner) and its
/// small behaviours: parts that slide in, popup messages, the idle hint and the more-games button.
/// </summary>
public sealed class HomeLayoutTests : HomeTest
{
    /// <summary>
    /// Lines are captured from the constructor on, because the tests read PrintedLines to learn
    /// what the home has reported.
    /// </summary>
    public HomeLayoutTests() : base("mainapp", "puzzle") => CapturePrints();

    /// <summary>
    /// Fails with the path in the message, so an absent object shows up by name rather than as a
    /// null reference further on.
    /// </summary>
    static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    static UIRect RectAt(string path) => (UIRect)At(path).Transform;
    static readonly string[] Games = ["puzzle", "catch", "sorting", "roam"];

    // The common bundle as the launch page leaves it loaded, then the home on a window of that size,
    // listing the four games whose cards these tests measure (one page, however many the hub ships).
    void ShowHome(int w, int h)
    {
        // The list and the window size are set before the hand-over, so the home has them when it
        // builds its cards and first fits its page.
        ListOnly(Games);
        Screen.SetSize(w, h);
        LoadCommonBundle();
        HandOverFromLaunchPage();
        RunUntilHomeShows();
    }

    void LoadCommonBundle()
    {
        AssetBundle? comm = null;
        AssetBundleManager.Instance.LoadAsset(MainAppLoadingPage.CommonBundle, b => comm = b, null);
        RunUntilDone(() => comm != null, "the common bundle");
    }

    /// <summary>A rectangle's screen extent (overlay canvases draw in screen pixels).</summary>
    static Rect OnScreen(UIRect r)
    {
        // Takes the minimum and maximum over the corners, so the order in which they arrive does
        // not matter.
        var c = r.GetWorldCorners();
        return VexaEngine.Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: in a window 720 wide, a right edge at 720.4
    /// counts as inside and one at 720.6 does not.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) => inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The portrait rows expect the smaller of width / 720 and height / 1180 as the scale:
    /// 1080x2340 gives min(1.5, 1.98) = 1.5 and a page of 720x1560, while 768x1024 gives min(1.07,
    /// 0.87) = 0.87 and a page about 885 wide and 1180 high. In each row the page size times the
    /// scale gives back the window.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280, 1)]
    [InlineData(1280, 720, 1280, 720, 1)]
    [InlineData(1080, 2340, 720, 1560, 1.5)]
    [InlineData(768, 1024, 768 / (1024 / 1180f), 1180, 1024 / 1180f)]
    [InlineData(2340, 1080, 1560, 720, 1.5)]
    public void The_home_fills_the_window_and_every_card_fits_on_it(int w, int h, float pageW, float pageH, float scale)
    {
        ShowHome(w, h);
        var page = RectAt("HomeScreen/Page");
        Assert.Equal(pageW, page.SizeDelta.X, 1);
        Assert.Equal(pageH, page.SizeDelta.Y, 1);
        Assert.Equal(scale, page.LocalScale.X, 3);
        var screen = new Rect(0, 0, w, h);
        Assert.True(Inside(OnScreen(page), screen), $"the page {OnScreen(page)} in the window");
        var cards = Games.Select(g => OnScreen(RectAt("HomeScreen/Page/App_" + g))).ToList();
        foreach (var c in cards) Assert.True(Inside(c, screen), $"a card {c} in the {w}x{h} window");
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                Assert.False(cards[i].Overlaps(cards[j]), $"cards {Games[i]} and {Games[j]} overlap");
        Assert.True(Inside(OnScreen(RectAt("HomeScreen/Page/[MoreGameButton]")), screen));
        Assert.False(OnScreen(RectAt("HomeScreen/Page/[MoreGameButton]")).Overlaps(OnScreen(RectAt("HomeScreen/Page/Featured"))));
        // Landscape lays the cards out two by two; portrait one under another.
        bool landscape = w > h;
        // These two checks bind both ways: landscape must put the first two cards on one row,
        // within a pixel, and on opposite sides of the middle, and portrait must do neither.
        Assert.Equal(landscape, Math.Abs(cards[0].Center.Y - cards[1].Center.Y) < 1);
        Assert.Equal(landscape, cards[0].Center.X < w / 2f && cards[1].Center.X > w / 2f);
    }

    [Fact]
    public void On_a_phone_shaped_window_the_first_card_sits_430_units_below_the_top()
    {
        ShowHome(360, 640);
        var page = RectAt("HomeScreen/Page");
        Assert.Equal(0.5f, page.LocalScale.X, 4);
        // The window is half of 720x1280, so the page is 1280 units high at scale 0.5. Measured
        // from the page's centre its top is at 640, which puts the card at 640 - 430 = 210.
        Assert.Equal(640 - 430, page.InverseTransformPoint(At("HomeScreen/Page/App_puzzle").Transform.Position).Y, 1);
    }

    [Fact]
    public void The_parts_slide_in_once_then_the_home_shows_at_once()
    {
        // Repeats the steps of ShowHome without its final wait, because the parts have to be
        // caught while they are still moving.
        ListOnly(Games);
        Screen.SetSize(720, 1280);
        LoadCommonBundle();
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        var card = RectAt("HomeScreen/Page/App_puzzle");
        Assert.DoesNotContain(PrintedLines, l => l.StartsWith("home: showing", StringComparison.Ordinal));
        Assert.True(card.AnchoredPosition.Y < -430 - 50, $"still on its way up: {card.AnchoredPosition.Y}");
        Assert.True(RectAt("HomeScreen/Page/Featured").AnchoredPosition.X < -50);
        RunUntilHomeShows(30);
        Assert.Equal(-430, card.AnchoredPosition.Y, 1);
        Assert.Equal(0, RectAt("HomeScreen/Page/Featured").AnchoredPosition.X, 1);

        // A second Show brings the count of the line to two. No frame runs before the position is
        // read, so the card must already stand at -430 without sliding again.
        LuaManager.Instance.DoLuaString("Home.Show()", "test");
        Assert.Equal(2, PrintedLines.Count(l => l == "home: showing 4 sub app(s)"));
        Assert.Equal(-430, RectAt("HomeScreen/Page/App_puzzle").AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The native answers are set before the event is raised, so code that asks for the banner's
    /// size while handling it gets these values.
    /// </summary>
    void ShowBanner(int height)
    {
        Native.Native.Returns(AndroidHelper.AdsClassName, "getAdBannerHeight", NativeValue.Of(height))
            .Returns(AndroidHelper.AdsClassName, "getAdBannerWidth", NativeValue.Of(320));
        PluginManager.Instance.OnAdsExpanded("{\"ad_type\":2720,\"error_msg\":\"\",\"ad_id\":\"\"}");
    }

    [Fact]
    public void A_banner_shrinks_the_page_above_it_and_a_sub_app_page_fits_above_it_too()
    {
        ShowHome(720, 1280);
        var before = At("HomeScreen/Page/App_puzzle").Transform.Position;
        ShowBanner(100);
        Host.RunFrames(1);
        var page = RectAt("HomeScreen/Page");
        // The banner takes 100 of the 1280 pixels and leaves 1180, which is still enough for scale
        // 1. So the page gets shorter instead of smaller, and its bottom edge rises to y = 100.
        Assert.Equal(1180, page.SizeDelta.Y, 1);
        Assert.Equal(100, OnScreen(page).YMin, 1);
        Assert.Equal(1280, OnScreen(page).YMax, 1);
        Assert.Equal(before, At("HomeScreen/Page/App_puzzle").Transform.Position); // the cards stay where they were
        Assert.Contains("home: fitted the page to 720x1280 with a banner of 100", PrintedLines);

        LuaManager.Instance.DoLuaString("Home.Open({ name = 'nothing', title = 'Nothing', module = 'Nothing/Game' })", "test");
        Host.RunFrames(1);
        var sub = RectAt("SubApp/Page");
        // A sub app's page keeps its 720x1280 units and is scaled instead: 1180 / 1280 = 0.922
        // makes it 1180 pixels high and about 664 wide, centred at 360.
        Assert.Equal(new Vector2(720, 1280), sub.SizeDelta);
        Assert.Equal(1180 / 1280f, sub.LocalScale.X, 4);
        var r = OnScreen(sub);
        Assert.Equal(100, r.YMin, 1);
        Assert.Equal(1280, r.YMax, 1);
        Assert.Equal(360, r.Center.X, 1);

        PluginManager.Instance.OnAdsCollapsed("{\"ad_type\":2720,\"error_msg\":\"\",\"ad_id\":\"\"}");
        Host.RunFrames(1);
        Assert.Equal(1, sub.LocalScale.X, 4);
    }

    [Fact]
    public void A_popup_fades_in_with_its_outline_then_fades_out_and_hides()
    {
        ShowHome(720, 1280);
        LuaManager.Instance.DoLuaString("Home.Popup('Catch is ready to play')", "test");
        var popup = At("HomeScreen/Page/Popup");
        var group = popup.GetComponent<CanvasGroup>()!;
        var outline = popup.GetComponentInChildren<Outline>()!;
        Assert.Equal("Catch is ready to play", popup.GetComponentInChildren<Text>()!.Value);
        Host.RunFrames(3); // fading in: the outline follows at half the group's alpha (as the frame starts)
        float alpha = group.Alpha;
        Assert.InRange(alpha, 0.01f, 0.9f);
        // The outline takes the alpha the group had before this frame's step, so it is compared
        // with the value read one frame earlier.
        Host.RunFrames(1);
        Assert.Equal(alpha * 0.5f, outline.EffectColor.A, 3);
        Host.RunFrames(10);
        Assert.Equal(1, group.Alpha, 3);
        Host.RunFrames(20); // a second of frames: still there
        Assert.True(popup.ActiveSelf);
        Host.RunUntil(() => !popup.ActiveSelf, 40);
        Assert.Equal(0, group.Alpha, 2);
        Assert.Contains("home: popup Catch is ready to play", PrintedLines);
    }

    [Fact]
    public void The_hint_shows_after_five_idle_seconds_and_hides_at_a_touch()
    {
        var pointer = InputInjector.Attach();
        ShowHome(720, 1280);
        var hint = At("HomeScreen/Page/Hint").GetComponent<Image>()!;
        Assert.False(hint.Enabled);
        // Five seconds are 100 frames of 0.05 s; the limit of 140 leaves two seconds to spare.
        Host.RunUntil(() => hint.Enabled, 140);
        pointer.PressMouse();
        Host.RunFrames(1);
        Assert.False(hint.Enabled);
        pointer.ReleaseMouse();
        // Sixty frames are three seconds, less than the idle time, so the hint stays hidden only
        // if the touch restarted the count.
        Host.RunFrames(60);
        Assert.False(hint.Enabled);
        // Beside the first card's button, not over it.
        var button = OnScreen(RectAt("HomeScreen/Page/App_puzzle/Open"));
        var ring = OnScreen(hint.UIRect);
        Assert.False(button.Overlaps(ring));
        // With no overlap and the ring's centre between the button's sides, the ring must lie
        // above or below the button.
        Assert.InRange(ring.Center.X, button.XMin, button.XMax);
    }

    [Fact]
    public void Installing_tells_so_in_a_popup()
    {
        ShowHome(720, 1280);
        SceneObject.Find("HomeScreen")!.Transform.Find("Page/App_catch/Install")!.SceneObject.GetComponent<Button>()!.Press();
        // The install goes on over later frames, and the printed line marks its end; the popup is
        // read two frames after that.
        RunUntilDone(() => PrintedLines.Contains("home: installed catch"), "the install of catch");
        Host.RunFrames(2);
        Assert.Equal("Catch is ready to play", At("HomeScreen/Page/Popup").GetComponentInChildren<Text>()!.Value);
    }
}
