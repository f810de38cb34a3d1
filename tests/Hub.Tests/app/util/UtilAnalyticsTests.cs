/*
 * Checks what Util's analytics and ad helpers send to the native layer and what they log. A
 * recording layer stands in for the phone side; the constructor starts the plugin facade, clears
 * what that recorded, and only then opens the log capture. Each test calls a helper and reads the
 * recorder back, as rendered text or as raw calls. The attached layer is static state, so Dispose
 * has to detach it.
 */
using VexaEngine;

namespace Hub.Tests.App;

public sealed class UtilAnalyticsTests : HostTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the recorder is already attached
    /// while HostTest builds the host.
    /// </summary>
    readonly AttachedNativeLayer layer = new();
    readonly LogCapture log;

    public UtilAnalyticsTests()
    {
        // The facade registers itself with the native layer when it starts; only what follows counts here.
        _ = PluginManager.Instance;
        layer.Native.Clear();
        log = Log.Capture();
    }

    public override void Dispose()
    {
        // The capture opened last closes first, before base.Dispose ends the outer one and
        // restores the log sink.
        log.Dispose();
        layer.Dispose();
        base.Dispose();
    }

    static KeyValuePair<string, string> P(string k, string v) => new(k, v);

    [Fact]
    public void Each_SendEventMap_sends_only_its_own_pairs_and_logs_each_one()
    {
        Util.SendEventMap("launch", new[] { P("unzip", "ok"), P("time", "1200") });
        Util.SendEventMap("level_end", new[] { P("level", "3") });

        // If both calls shared one map, all three pairs would appear under both events, because
        // the recorder starts a new pair list only when a hash map is created.
        Assert.Equal(new[] { "launch{unzip=ok, time=1200}", "level_end{level=3}" }, layer.MapEventTexts());
        Assert.Equal(new[]
        {
            "#### Event:[ launch] : unzip = ok",
            "#### Event:[ launch] : time = 1200",
            "#### Event:[ level_end] : level = 3",
        }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_table_the_event_goes_with_an_empty_parameter_text()
    {
        Util.SendEventMap("home_show", (IEnumerable<KeyValuePair<string, string>>?)null);
        // The recorder prints a null text as "null", so nothing after the comma proves that an
        // empty string was passed.
        Assert.Equal(new[] { "sendEvent(home_show, )" }, layer.CallsOn(AndroidHelper.AnalyticsClassName));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void With_no_native_layer_nothing_is_sent_and_nothing_fails()
    {
        Hub.Platform.NativeBridge.Attach(null);
        Util.SendEventMap("launch", new[] { P("a", "1") });
        Util.SendCanShowInterstitialAd(true);
        Assert.Empty(layer.Native.Calls);
        // The warning is written even with no layer attached, so logging does not depend on the
        // send.
        Assert.Equal(new[] { "#### Event:[ launch] : a = 1" }, log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SendCanShowInterstitialAd_tells_the_current_activity(bool allowed)
    {
        Util.SendCanShowInterstitialAd(allowed);
        var call = Assert.Single(layer.Native.MethodCalls, c => c.Member == "setCanShowAd");
        Assert.Equal(Hub.Platform.RecordingNativeBridge.ActivityClass, call.ClassName);
        Assert.Equal("setCanShowAd", call.Member);
        Assert.Equal(new[] { Hub.Platform.NativeValue.Of(allowed) }, call.Args);
    }
}
