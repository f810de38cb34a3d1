/*
 * Drives the reporter without replacing its channel, so its calls end in the recording layer, and
 * the tests compare the recorded call texts whole. The two HandleLog tests begin with Started,
 * which fixes the isDebug answer, installs the reporter and runs one frame. The SetConfig test
 * needs no reporter and checks AppConst against the same native answer.
 */
using Hub.Platform;
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>The reporter through the real native scripts, with a recording native layer.</summary>
public sealed class ReportNativeTests : HostTest
{
    readonly AttachedNativeLayer layer = new();

    public override void Dispose()
    {
        layer.Dispose();
        base.Dispose();
    }

    Report Started(bool isDebug)
    {
        // This answer must be in place before the frame runs, because the reporter reads test mode
        // as it starts.
        layer.Native.Returns(AndroidHelper.InternalClassName, "isDebug", NativeValue.Of(isDebug));
        var report = Report.Install();
        Host.RunFrames(1);
        // Drops the calls made during the start, so the exact comparisons see only what HandleLog
        // causes.
        layer.Native.Clear();
        return report;
    }

    [Fact]
    public void Outside_test_builds_an_exception_goes_to_analytics_and_the_crash_reporter()
    {
        var report = Started(isDebug: false);
        var trace = new string('t', 500);

        report.HandleLog("KeyNotFoundException: no such key", trace, LogLevel.Exception);

        // Of 500 characters the event keeps 99, while the crash record gets them all.
        Assert.Equal(new[] { "exception{stackTrace=" + new string('t', 99) + "}" }, layer.MapEventTexts());
        Assert.Equal(new[] { "recordVexaException(KeyNotFoundException, no such key, " + trace + ")" }, layer.CallsOn(AndroidHelper.InternalClassName));
    }

    [Fact]
    public void In_test_builds_an_exception_is_a_toast_only()
    {
        var report = Started(isDebug: true);
        var trace = new string('t', 40);

        report.HandleLog("E: x", trace, LogLevel.Exception);

        Assert.Equal(new[] { "makeToast(E: x\n" + trace + ")" }, layer.CallsOn(AndroidHelper.InternalClassName));
        Assert.Empty(layer.CallsOn(AndroidHelper.AnalyticsClassName));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 8)]
    public void SetConfig_asks_the_native_layer_for_test_mode(bool isDebug, int wrapVersion)
    {
        layer.Native.Returns(AndroidHelper.InternalClassName, "isDebug", NativeValue.Of(isDebug));
        try
        {
            // The config says 8 both times; test mode turns that into 0.
            AppConst.SetConfig("{\"wrapVersion\": 8, \"prelaunch\": true}");
            Assert.Equal(wrapVersion, AppConst.wrapVersion);
            Assert.Contains("isDebug()", layer.CallsOn(AndroidHelper.InternalClassName));
        }
        finally { AppConst.Reset(); }
    }
}
