/*
 * Checks the Lua surface of the classes around launch: global settings, module entry and the
 * progress bar. Snippets set fields and callbacks, then C# raises the event or runs frames and
 * reads the result from the objects or from Lua globals. The last tests pin down what Lua must not
 * reach: internal members, writes to a read-only property and classes without a binding.
 */
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Lua;

public class LaunchSurfaceTests : LuaSurfaceTest
{
    [Fact]
    public void Global_settings_and_resume_handlers_are_set_from_Lua()
    {
        // The counter is a Lua global and not a local, so C# can read it after the chunk has
        // ended.
        var r = Run("""
            local G = GlobalManager.Instance
            G.frameRate = 30
            G.multiTouchEnabled = true
            G.resumeShowAd = false
            resumed = 0
            G.onAppResume = function() resumed = resumed + 1 end
            G.onInterstitialWillShow = function() end
            return G.frameRate, G.multiTouchEnabled, G.resumeShowAd, G.onAppResume ~= nil, GlobalManager.Instance == G
            """);
        Assert.Equal(new object?[] { 30.0, true, false, true, true }, r);
        var g = GlobalManager.Instance;
        Assert.Equal(30, g.frameRate);
        // Raised from C#, since this method is kept out of the Lua surface.
        g.OnApplicationWillEnterForeground();
        Assert.Equal(1.0, Lua["resumed"]);
        Run("GlobalManager.Instance.onAppResume = nil");
        Assert.Null(g.onAppResume);
    }

    [Fact]
    public void Entering_a_module_from_Lua_sends_its_screen_event_once()
    {
        using var native = new AttachedNativeLayer();
        var r = Run("""
            local M = ModuleManager.Instance
            return M:EnterModule("home", false), M:EnterModule("home", false), ModuleManager.Instance == M
            """);
        Assert.Equal(new object?[] { false, false, true }, r);
        // Both calls return false, so the return value cannot tell them apart. The recorded native
        // calls can: entering "home" a second time must add no further event.
        Assert.Single(native.Native.MethodCalls, c => c.Member == "sendScreenEvent" && c.Args[0].AsString() == "home");
    }

    [Fact]
    public void The_progress_bar_is_wired_and_driven_from_Lua()
    {
        Host.FrameDelta = 0.1f;
        var o = new SceneObject("bar", typeof(UIRect));
        var bar = o.AddComponent<MCProgressBar>();
        Lua["bar"] = bar;
        Lua["fill"] = new SceneObject("fill", typeof(UIRect)).AddComponent<Image>();
        var r = Run("""
            bar.fillImage = fill
            bar:Reset()
            bar:SetProgress(0.5, 1)
            return bar.BarType, bar.fillImage == fill, bar.slider, bar.numText, bar.moveImage, bar.moveMin, bar.moveMax
            """);
        // Lua numbers come back as doubles, so the enum is cast to a boxed double to compare
        // equal. Parts that were not assigned read as nil.
        Assert.Equal(new object?[] { (double)(int)MCProgressBarType.InnerFill, true, null, null, null, null, null }, r);
        Host.RunFrames(5);
        // Five frames of 0.1 cover 0.5 of the duration 1, so the way from 0 to 0.5 is half done:
        // 0.25.
        Assert.Equal(0.25f, bar.fillImage!.FillAmount, 3);
    }

    [Theory]
    [InlineData("GlobalManager.Instance", "OnApplicationWillEnterForeground")]
    [InlineData("ModuleManager.Instance", "_currentModuleName")]
    [InlineData("bar", "_progress")]
    [InlineData("bar", "_targetProgress")]
    [InlineData("bar", "_barType")]
    public void Members_outside_the_surface_are_unreachable(string on, string member)
    {
        Lua["bar"] = new SceneObject("bar", typeof(UIRect)).AddComponent<MCProgressBar>();
        Unreachable(on, member);
    }

    [Fact]
    public void The_bar_type_is_read_only_and_the_launch_classes_are_not_bound()
    {
        Lua["bar"] = new SceneObject("bar", typeof(UIRect)).AddComponent<MCProgressBar>();
        Assert.Contains("MCProgressBar.BarType is read-only", Fails("bar.BarType = 1"));
        // A class without a binding has no global table, so its name reads as nil and raises no
        // error.
        Assert.Equal(new object?[] { true, true, true }, Run("return MainAppLaunchController == nil, MainAppLaunchPageManager == nil, MainAppLoadingPage == nil"));
    }
}
