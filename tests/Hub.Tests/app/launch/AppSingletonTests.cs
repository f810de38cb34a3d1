/*
 * Runs GlobalManager, ModuleManager and LoadingArrangeContainer in a test host over a fake native
 * layer. Each showAd call lands in shows and is answered from accept, so a test can see which ads
 * were asked for and decide whether they succeed. Tests that need ads first call GoHome, since the
 * Launch scene is below the banner threshold and no ad is requested there.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Tests.Platform;
using VexaEngine;

namespace Hub.Tests.App;

public class AppSingletonTests : HostTest
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so the fake native layer exists
    /// before the HostTest constructor runs.
    /// </summary>
    readonly NativeLayerFixture native = new();
    readonly List<int> shows = new();
    bool accept = true;

    public AppSingletonTests()
    {
        // The lambda reads accept at the time of the call, so a test may change the answer after
        // construction.
        native.Native.Returns(AndroidHelper.AdsClassName, "showAd", c => { shows.Add(c.Args[0].AsInt()); return NativeValue.Of(accept); });
        Scenes.Register("Launch");
        Scenes.Register("Home");
        // Keeps automatic banners out of shows, which the tests compare as an exact list.
        PluginManager.Instance.autoShowBanner = false;
    }

    public override void Dispose() { native.Dispose(); base.Dispose(); }

    void GoHome() { Scenes.Load("Home"); Host.RunFrames(1); }

    [Fact]
    public void Global_manager_applies_frame_rate_and_multi_touch_once_on_creation()
    {
        var o = new SceneObject("settings");
        // Inactive while the fields are set, because the settings are applied on activation; the
        // values must be in place before SetActive(true).
        o.SetActive(false);
        var g = o.AddComponent<GlobalManager>();
        g.frameRate = 30;
        g.multiTouchEnabled = true;
        o.SetActive(true);
        Assert.Equal("[GlobalManager]", o.Name);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.True(Input.MultiTouchEnabled);
        // A later change to the field has no effect: the target stays at 30.
        g.frameRate = 10;
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Same(g, GlobalManager.Instance);
    }

    [Theory]
    [InlineData(true, true, false, true)]   // home scene, nothing on screen: shows
    [InlineData(false, true, false, false)] // resume ads off
    [InlineData(true, false, false, false)] // launch scene is below the banner threshold
    [InlineData(true, true, true, false)]   // a screen ad is already up
    public void Coming_back_to_the_foreground_may_show_an_interstitial(bool resumeShowAd, bool home, bool screenAdUp, bool shown)
    {
        var g = GlobalManager.Instance;
        g.resumeShowAd = resumeShowAd;
        int resumed = 0, willShow = 0;
        g.onAppResume += () => resumed++;
        g.onInterstitialWillShow += () => willShow++;
        if (home) GoHome();
        if (screenAdUp) PluginManager.Instance.SceneObject.SendNamedMessage("OnAdsExpanded", "{\"ad_type\":2723}");
        g.SceneObject.SendNamedMessage("OnApplicationWillEnterForeground");
        // The resume event fires once in all four cases; only the ad and its
        // onInterstitialWillShow event depend on the conditions.
        Assert.Equal(1, resumed);
        Assert.Equal(shown ? new[] { 2722 } : Array.Empty<int>(), shows);
        Assert.Equal(shown ? 1 : 0, willShow);
        Assert.Equal(shown, Logs.Contains("OnApplicationWillEnterForeground: will show interstitial."));
    }

    [Fact]
    public void Entering_a_module_sends_one_screen_event_per_new_name_and_asks_twice_for_an_ad()
    {
        var m = ModuleManager.Instance;
        Assert.Equal("[ModuleManager]", m.SceneObject.Name);
        GoHome();
        int n = 0;
        accept = true;
        // Replaces the constructor's answer with one that refuses the first request and accepts
        // the second, which makes the retry visible.
        native.Native.Returns(AndroidHelper.AdsClassName, "showAd", c => { shows.Add(c.Args[0].AsInt()); return NativeValue.Of(++n == 2); });
        // Traced: "paint" is refused, asks again, is accepted and returns true. Entering "paint"
        // again returns false with no new event or request. "puzzle" with false sends its screen
        // event but asks for no ad, so shows ends with two entries.
        Assert.True(m.EnterModule("paint", true));
        Assert.False(m.EnterModule("paint", true));
        Assert.False(m.EnterModule("puzzle", false));
        var screens = native.Native.MethodCalls.Where(c => c.Member == "sendScreenEvent").Select(c => c.Args[0].AsString());
        Assert.Equal(new[] { "paint", "puzzle" }, screens);
        Assert.Equal(new[] { 2722, 2722 }, shows);
    }

    [Fact]
    public void Entering_a_module_below_the_banner_scene_shows_no_ad()
    {
        // GoHome is not called, so even with true passed the module gets no ad and showAd is not
        // reached.
        Assert.False(ModuleManager.Instance.EnterModule("menu", true));
        Assert.Empty(shows);
    }

    /// <summary>
    /// Rows marked unchanged expect 0 and 0.5, the values the camera and background start with. The
    /// same 1536 by 2048 screen is adjusted on Desktop but not on Android, so the platform matters
    /// as well as the shape.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, 1080, 2400, 0.72f, 1f)]     // notched phone
    [InlineData(PlatformKind.Android, 1536, 2048, 0f, 0.5f)]      // 4:3, unchanged
    [InlineData(PlatformKind.Desktop, 1536, 2048, 0.53f, 0.92f)]  // 4:3 elsewhere
    [InlineData(PlatformKind.Desktop, 1080, 1920, 0f, 0.5f)]      // plain 16:9, unchanged
    [InlineData(PlatformKind.Desktop, 2400, 1080, 0.72f, 1f)]     // wide counts as notched too
    public void The_three_d_page_fits_the_screen_shape(PlatformKind platform, int w, int h, float cameraZ, float bgScale)
    {
        var o = new SceneObject("page");
        // The object stays inactive throughout, so the result comes from the explicit Arrange call
        // with the size and platform of the row.
        o.SetActive(false);
        var c = o.AddComponent<LoadingArrangeContainer>();
        c.bg = new SceneObject("bg").Transform;
        c.bg.LocalScale = new Vector3(0.5f);
        c.camera3d = new SceneObject("cam").Transform;
        c.Arrange(w, h, platform);
        // Compared to three decimals, since values such as 0.72 have no exact float form.
        Assert.Equal(cameraZ, c.camera3d.LocalPosition.Z, 3);
        Assert.Equal(bgScale, c.bg.LocalScale.X, 3);
    }
}
