/*
 * Checks AppConst, a static configuration holder, from its defaults through SetConfig on JSON text
 * to LoadConfig on a file. Since its state is shared by the whole process, the constructor and
 * Dispose both call Reset, so a test does not start from values another one left. The two ways in
 * treat bad input differently: SetConfig throws a JsonException, while LoadConfig returns false
 * and logs the reason. In either case the values held before the call stay.
 */
using System.Text.Json;
using VexaEngine;

namespace Hub.Tests.App;

public sealed class AppConstTests : IDisposable
{
    readonly TempPersistentData data = new();

    public AppConstTests() => AppConst.Reset();

    public void Dispose()
    {
        AppConst.Reset();
        data.Dispose();
    }

    [Fact]
    public void Starts_with_defaults()
    {
        Assert.False(AppConst.UpdateMode);
        Assert.True(AppConst.DebugMode);
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.Equal(0, AppConst.resVersion);
        Assert.False(AppConst.isPrelaunch);
        Assert.Equal("", AppConst.getIosLocalPro());
        Assert.Equal("", AppConst.getAndroidLocalPro());
        // Pointers are 8 bytes wide in a 64-bit process, so the expected value follows the process
        // running the tests instead of being fixed.
        Assert.Equal(IntPtr.Size == 8, AppConst.Is64bit());
    }

    /// <summary>
    /// The rows are the full truth table: 42 becomes 0 when both flags are true, and either flag
    /// alone leaves it.
    /// </summary>
    [Theory]
    [InlineData(false, false, 42)]
    [InlineData(false, true, 42)]
    [InlineData(true, false, 42)]
    [InlineData(true, true, 0)]
    public void Prelaunch_with_native_test_mode_forces_wrapVersion_to_zero(bool prelaunch, bool testMode, int expected)
    {
        AppConst.NativeTestMode = () => testMode;
        AppConst.SetConfig("{\"wrapVersion\": 42, \"resVersion\": 3, \"prelaunch\": " + (prelaunch ? "true" : "false") + "}");
        Assert.Equal(expected, AppConst.wrapVersion);
        // The zero must also show in the config object, not just in the shortcut, while resVersion
        // stays 3 because the override touches wrapVersion alone.
        Assert.Equal(expected, AppConst.config.wrapVersion);
        Assert.Equal(3, AppConst.resVersion);
        Assert.Equal(prelaunch, AppConst.isPrelaunch);
    }

    [Fact]
    public void SetConfig_logs_every_field_in_one_line()
    {
        // Prelaunch is true in the text below, so test mode must be off for wrapVersion to stay 7.
        AppConst.NativeTestMode = () => false;
        using var log = Log.Capture();
        AppConst.SetConfig("{\"wrapVersion\":7,\"resVersion\":5,\"prelaunch\":true,\"testLocalUrl\":false,\"iosLocalPro\":\"a,b\",\"androidLocalPro\":\"c\"}");
        // Compares the exact text, uneven runs of spaces included, and requires it to be the sole
        // Info message.
        Assert.Equal(new[] { "wrapVersion:7     resVersion:5   isPrelaunch:True   testLocalUrl:False  iosLocalPro:a,b  androidLocalPro:c" },
            log.Messages(LogLevel.Info));
        Assert.Equal("a,b", AppConst.getIosLocalPro());
        Assert.Equal("c", AppConst.getAndroidLocalPro());
    }

    [Fact]
    public void Unknown_and_differently_cased_keys_are_ignored_and_absent_keys_keep_defaults()
    {
        // "WrapVersion" differs from the real key by case alone and must not count, so wrapVersion
        // stays 0. An explicit null for iosLocalPro still reads back as an empty string.
        AppConst.SetConfig("{\"resVersion\": 9, \"WrapVersion\": 5, \"extra\": {\"nested\": [1, 2]}, \"iosLocalPro\": null}");
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.Equal(9, AppConst.resVersion);
        Assert.False(AppConst.config.testLocalUrl);
        Assert.Equal("", AppConst.getIosLocalPro());
    }

    /// <summary>
    /// Some rows are well-formed JSON and must still raise: an array or null as the root, a quoted
    /// number, a fraction, and 3000000000, which exceeds the int maximum of 2147483647. The others
    /// are cut off, or use a trailing comma or a comment, which strict JSON forbids.
    /// </summary>
    [Theory]
    [InlineData("{\"wrapVersion\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"wrapVersion\": \"12\"}")]
    [InlineData("{\"wrapVersion\": 3000000000}")]
    [InlineData("{\"wrapVersion\": 1.5}")]
    [InlineData("{\"wrapVersion\": 1,}")]
    [InlineData("{\"wrapVersion\": 1 /* a comment */}")]
    public void Text_that_does_not_parse_raises_and_keeps_the_current_config(string text)
    {
        // Starts from 11 so that a kept value differs both from the default 0 and from the 1 that
        // some rows carry.
        AppConst.SetConfig("{\"wrapVersion\": 11}");
        Assert.ThrowsAny<JsonException>(() => AppConst.SetConfig(text));
        Assert.Equal(11, AppConst.wrapVersion);
    }

    [Fact]
    public void A_corrupt_config_file_keeps_the_defaults_and_logs_why()
    {
        var path = Path.Combine(data.Dir, "config.json");
        // The text breaks off after a complete wrapVersion of 12, so reading 0 below proves that
        // nothing from a half-read file is applied.
        File.WriteAllText(path, "{\"wrapVersion\": 12, \"resVersion\": ");
        using var log = Log.Capture();

        Assert.False(AppConst.LoadConfig(path));
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.Equal(0, AppConst.resVersion);
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("config.json is not valid, defaults kept: " + path, line);
        Assert.Contains("line", line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_missing_config_file_keeps_the_defaults_and_says_so()
    {
        using var log = Log.Capture();
        // The folder "nowhere" is not created, so the directory is missing as well as the file.
        // This logs a warning, where a corrupt file logs an error.
        Assert.False(AppConst.LoadConfig(Path.Combine(data.Dir, "nowhere", "config.json")));
        Assert.Equal(0, AppConst.wrapVersion);
        Assert.Contains("config.json not read, defaults kept", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_good_config_file_is_applied()
    {
        var path = Path.Combine(data.Dir, "config.json");
        File.WriteAllText(path, "{\"wrapVersion\": 12, \"androidLocalPro\": \"paint,puzzle\"}");
        Assert.True(AppConst.LoadConfig(path));
        Assert.Equal(12, AppConst.wrapVersion);
        Assert.Equal("paint,puzzle", AppConst.getAndroidLocalPro());
    }
}
