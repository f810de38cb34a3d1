/*
 * Drives the desktop native layer through the script classes a game calls, then checks return
 * values, messages to scene objects, log lines and files. Most tests call Attach, which builds a
 * layer over a temporary folder, makes it the current bridge and drains the main-thread queue.
 * They then call a script, drain again where the answer is queued, and compare fixture.Messages
 * with the expected object, method and text. The bridge, AppPaths and the queue are static state,
 * so Dispose has to run between tests.
 */
using System.Text.Json;
using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform;

/// <summary>The desktop player's native layer, reached through the same scripts a phone's is.</summary>
public sealed class DesktopNativeLayerTests : IDisposable
{
    /// <summary>
    /// Made with attach: false because the tests attach a DesktopNativeLayer themselves; the
    /// fixture then serves to collect the messages sent.
    /// </summary>
    readonly NativeLayerFixture fixture = new(attach: false);
    readonly string dir = Directory.CreateTempSubdirectory("vexa-desktop-").FullName;
    /// <summary>
    /// Read through the delegate given to the layer in Attach, so a change made by a test is seen
    /// at the layer's next network check.
    /// </summary>
    bool network = true;

    // The layer keeps user data and the rating in the data folder: this test's own.
    public DesktopNativeLayerTests() => AppPaths.PersistentData = Path.Combine(dir, "data");

    /// <summary>
    /// Without settings, saved pictures go under this test's folder. A test that passes its own
    /// settings gives up that folder unless it sets PicturesFolder too.
    /// </summary>
    DesktopNativeLayer Attach(DesktopNativeSettings? settings = null)
    {
        var layer = new DesktopNativeLayer(settings ?? new DesktopNativeSettings { PicturesFolder = Path.Combine(dir, "Pictures") },
            () => network, Path.Combine(dir, "analytics.log"));
        NativeBridge.Attach(layer);
        // Runs what is already queued, so that a later drain delivers only what the test itself
        // started.
        MainThread.Drain();
        return layer;
    }

    public void Dispose()
    {
        AppPaths.ResetOverrides();
        fixture.Dispose();
        MainThread.Drain();
        // Deleted last, once queued work has run and AppPaths no longer points inside; recursive
        // because tests leave files and subfolders behind.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The rows are the keys of the shared bridge cases, so a case added there is run against this
    /// layer as well.
    /// </summary>
    public static TheoryData<string> ScriptMethods => new(BridgeCallTests.Cases.Keys);

    [Theory]
    [MemberData(nameof(ScriptMethods))]
    public void Every_script_method_finds_its_native_method(string name)
    {
        Attach();
        // Only the absence of an exception is checked here, not the answer each script gives.
        var ex = Record.Exception(() => BridgeCallTests.Cases[name].Invoke());
        Assert.Null(ex);
    }

    [Theory]
    [InlineData(true, "available")]
    [InlineData(false, "unavailable")]
    public void Start_up_notice_answers_the_network_check_on_the_next_drain(bool up, string answer)
    {
        network = up;
        Attach();
        new AdsManagerScript().SetGameObjectName("[PluginManager]");

        AndroidHelper.Instance(AndroidHelper.VornSDKClassName).Call("vexaIsReady");
        // Still empty after the call: the answer is queued, not sent from inside vexaIsReady, and
        // comes with the drain below.
        Assert.Empty(fixture.Messages);
        MainThread.Drain();

        Assert.Equal([("[PluginManager]", "OnNetworkIsReady", answer)], fixture.Messages);
        Assert.Equal(up, new InternalSDKManagerScript().checkNetworkAvailable());
    }

    [Fact]
    public void Start_up_notice_with_no_receiver_is_reported_not_sent()
    {
        Attach();
        using var log = Log.Capture();

        // No script has named a receiver object, so the answer has nowhere to go and must leave a
        // warning that names the message.
        AndroidHelper.Instance(AndroidHelper.VornSDKClassName).Call("vexaIsReady");
        MainThread.Drain();

        Assert.Empty(fixture.Messages);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("OnNetworkIsReady"));
    }

    [Fact]
    public void Analytics_calls_become_json_lines_in_order()
    {
        Attach();
        var a = new AnalyticsSDKScript();
        a.StartSession(3);
        a.SendEvent("tap", "play");
        // 5,000,000,000 is above the int limit of 2,147,483,647, so reading it back further down
        // shows that the value is not cut to 32 bits.
        a.SendEvent("ui", "tap", "play", 5_000_000_000L);
        a.SendEvent("resource_loading_finish", new Dictionary<string, string> { ["time_spent"] = "4", ["unzip"] = "succcess" });
        a.SendScreenEvent("home");
        a.SendSubAppName("puzzle");
        a.SetDebugMode(true);
        a.SetUserProperty("tier", "gold");
        a.StartAllSessions();
        a.EndSession();

        // Each line must parse as JSON by itself, and its position matches the order of the calls
        // above: lines[3] is the event sent with a dictionary.
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.log")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The names logged are the native ones: both SendEvent forms without a dictionary give
        // sendEvent, and SetUserProperty gives setUserProperties.
        Assert.Equal(
            ["startSession", "sendEvent", "sendEvent", "sendEventByMap", "sendScreenEvent", "setSubAppName", "setDebugMode", "setUserProperties", "startAllSessions", "endSession"],
            lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal(3, lines[0].GetProperty("types").GetInt32());
        Assert.Equal(("tap", "play"), (lines[1].GetProperty("action").GetString(), lines[1].GetProperty("label").GetString()));
        Assert.Equal(5_000_000_000L, lines[2].GetProperty("value").GetInt64());
        Assert.Equal("resource_loading_finish", lines[3].GetProperty("event").GetString());
        // Properties are enumerated in document order, so this checks the order of the pairs as
        // well as their text.
        Assert.Equal([("time_spent", "4"), ("unzip", "succcess")],
            lines[3].GetProperty("data").EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
        Assert.Equal("home", lines[4].GetProperty("screen").GetString());
        Assert.True(lines[6].GetProperty("debug").GetBoolean());
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void Debug_mode_starts_from_test_mode_and_follows_the_scripts()
    {
        Attach(new DesktopNativeSettings { TestMode = false });
        var a = new AnalyticsSDKScript();
        Assert.False(a.GetDebugMode());
        a.SetDebugMode(true);
        Assert.True(a.GetDebugMode());
    }

    [Fact]
    public void An_unwritable_analytics_log_is_reported_and_the_game_goes_on()
    {
        // A plain file stands where the log's folder should be, so the write fails without
        // depending on the user's permissions.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        NativeBridge.Attach(new DesktopNativeLayer(new DesktopNativeSettings(), () => true, Path.Combine(blocked, "analytics.log")));
        using var log = Log.Capture();

        // Must return normally even though nothing can be written; an exception here would fail
        // the test.
        new AnalyticsSDKScript().SendScreenEvent("home");

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("analytics log"));
    }

    [Fact]
    public void Settings_file_gives_test_mode_region_servers_and_picture_folder()
    {
        var path = Path.Combine(dir, "player-settings.json");
        File.WriteAllText(path, """
            {
              "testMode": true,
              "inChina": true,
              "countryCode": "CN",
              "contentServers": { "urls": [ { "url": "http://127.0.0.1:8080/", "slash": "/", "suffix": "" } ], "test_urls": [] },
              "picturesFolder": "/tmp/pics"
            }
            """);
        NativeBridge.Attach(DesktopNativeLayer.FromSettingsFile(path));
        var i = new InternalSDKManagerScript();

        Assert.True(i.isTestMode());
        Assert.True(i.isInCN());
        Assert.Equal("CN", i.getCountryCode());
        Assert.Equal("/tmp/pics", i.getSDCardPath());
        // The contentServers object comes back as JSON text. It is parsed rather than compared as
        // a string, so spacing does not matter.
        using var servers = JsonDocument.Parse(i.getMainAppUrls());
        Assert.Equal("http://127.0.0.1:8080/", servers.RootElement.GetProperty("urls")[0].GetProperty("url").GetString());
    }

    [Fact]
    public void Missing_settings_file_gives_the_defaults()
    {
        NativeBridge.Attach(DesktopNativeLayer.FromSettingsFile(Path.Combine(dir, "none.json")));
        var i = new InternalSDKManagerScript();

        Assert.False(i.isTestMode());
        Assert.False(i.isInCN());
        // With no contentServers the script gets empty text, not null, while the picture folder
        // below still has some path.
        Assert.Equal("", i.getMainAppUrls());
        Assert.False(string.IsNullOrEmpty(i.getSDCardPath()));
    }

    /// <summary>
    /// Three ways to be bad: JSON cut off in the middle, valid JSON whose root is an array, and an
    /// object with one value of the wrong type. Each must log an error with the file's path, and
    /// TestMode stays false.
    /// </summary>
    [Theory]
    [InlineData("{ \"testMode\": tru", "using defaults")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{ \"testMode\": \"yes\", \"inChina\": true }", "\"testMode\" has the wrong kind of value")]
    public void A_bad_settings_file_is_reported_and_left_as_it_is(string text, string error)
    {
        var path = Path.Combine(dir, "player-settings.json");
        File.WriteAllText(path, text);
        using var log = Log.Capture();

        var settings = DesktopNativeSettings.Load(path);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path) && m.Contains(error));
        Assert.False(settings.TestMode);
        // Load must not write defaults over a file it could not use, or the user's text would be
        // lost.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Saving_to_the_album_writes_a_png_into_the_pictures_folder()
    {
        Attach();
        byte[] png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
        var share = new ShareControllerScript();
        share.SetGameObjectNameForShare("[PluginManager]");

        var file = share.SaveImage("Vexa", png, png.Length);

        Assert.NotNull(file);
        // The album name becomes a folder under the pictures folder. The file's own name is left
        // open, so it may change without breaking this test.
        Assert.StartsWith(Path.Combine(dir, "Pictures") + "/Vexa/", file);
        Assert.Equal(png, File.ReadAllBytes(file));
        // Compared without a drain, so the success message has to arrive during SaveImage itself.
        Assert.Equal([("[PluginManager]", "OnSaveImageSuccessed", "saved successfully")], fixture.Messages);
    }

    [Fact]
    public void Permission_requests_are_granted_with_their_request_code()
    {
        Attach();
        var p = RuntimePermissionScript.getInstance();
        p.setGameObjectName("[PluginManager]");

        // The code 100 comes back as the text "100", which lets a script match an answer to its
        // request.
        p.requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage);
        MainThread.Drain();

        Assert.Equal([("[PluginManager]", "onPermissionGranted", "100")], fixture.Messages);
    }

    [Fact]
    public void Version_check_answers_no_upgrade()
    {
        Attach();
        var i = new InternalSDKManagerScript();
        i.setGameObjectNameForInternal("[PluginManager]");

        i.checkVersion();
        MainThread.Drain();

        Assert.Equal([("[PluginManager]", "OnNeedUpgradeVersion", "false")], fixture.Messages);
    }

    [Fact]
    public void Quitting_asks_the_player_to_close()
    {
        var layer = Attach();
        int closes = 0;
        layer.QuitRequested += () => closes++;

        // Both calls go straight to the native object and take effect at once: nothing is drained
        // before the checks.
        AndroidHelper.getObj().Call("quitGame");
        AndroidHelper.getObj().Call("setCanShowAd", NativeValue.Of(false));

        Assert.Equal(1, closes);
        Assert.False(layer.CanShowInterstitial);
    }

    [Fact]
    public void What_is_not_built_answers_its_default_and_says_so_once()
    {
        Attach();
        using var log = Log.Capture();
        var sdk = new InternalSDKManagerScript();

        sdk.getAppName();
        // The repeated call shows that the note is written once per method, not once per call.
        sdk.getAppName();
        Assert.Equal("", sdk.getUserID());

        var notes = log.Messages(LogLevel.Info).ToList();
        Assert.Single(notes, m => m.Contains(".getAppName()"));
        // The note carries the native spelling getUserId, although the script's method is
        // getUserID.
        Assert.Single(notes, m => m.Contains(".getUserId()"));
    }

    [Fact]
    public void With_no_window_ads_are_not_ready_and_alerts_go_to_the_log()
    {
        Attach();
        using var log = Log.Capture();

        Assert.False(new AdsManagerScript().ShowAd(AdType.AdTypeRewardedAds));
        new InternalSDKManagerScript().popAlertDialog("请检查网络连接");

        Assert.Contains(log.Messages(LogLevel.Info), m => m.EndsWith("alert with no window: 请检查网络连接"));
    }

    [Fact]
    public void With_no_window_what_a_game_waits_for_is_answered_as_dismissed()
    {
        Attach();
        var sdk = new InternalSDKManagerScript();
        sdk.setGameObjectNameForInternal("[PluginManager]");

        // Each of these starts something a game waits for, so each must be answered even when
        // nobody can act. The answers arrive in call order, and the share and news ones reach the
        // object named through the internal SDK.
        sdk.pickImageFromAlbum();
        sdk.startToCheckMicrophone();
        new ShareControllerScript().ShareToAll("hi", "");
        new NewsBlastScript().StartNews();
        MainThread.Drain();

        Assert.Equal(
            [("[PluginManager]", "OnPickImageFinished", ""),
             ("[PluginManager]", "MicrophoneStatusInfo", "{\"volume\":0,\"error\":\"no microphone on this computer\",\"state\":\"ERROR\"}"),
             ("[PluginManager]", "OnShareFailed", "no window to share from"),
             ("[PluginManager]", "NBViewDidNotShow", "")],
            fixture.Messages);
    }

    [Fact]
    public void User_data_that_cannot_be_written_is_a_native_failure_not_a_quiet_success()
    {
        File.WriteAllText(Path.Combine(dir, "blocked"), "a file where the data folder should be");
        // Set before Attach, so the layer has the blocked path from the start.
        AppPaths.PersistentData = Path.Combine(dir, "blocked");
        Attach();

        // A failed save must throw to the caller, unlike the analytics log, where a failed write
        // only warns.
        Assert.Throws<NativeCallException>(() => new InternalSDKManagerScript().setUserData("{}"));
    }

    /// <summary>
    /// Every row is called with one int argument, 2720. The first fails on its name; the second
    /// asks for an Int where the script's ShowAd gives a bool, so a known name alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(AndroidHelper.InternalClassName, "noSuchMethod", NativeType.Void)]
    [InlineData(AndroidHelper.AdsClassName, "showAd", NativeType.Int)]
    [InlineData(AndroidHelper.InternalClassName, "disableNotification", NativeType.Void)]
    public void Calls_outside_the_contract_are_refused(string cls, string method, NativeType result)
    {
        Attach();
        var obj = AndroidHelper.Instance(cls);

        Assert.Throws<NativeCallException>(() => NativeBridge.Current!.Call(obj, method, result, NativeValue.Of(2720)));
    }

    [Fact]
    public void Unknown_classes_and_fields_are_refused()
    {
        var layer = Attach();

        Assert.Throws<NativeCallException>(() => layer.GetStatic("com.example.Nothing", "instance"));
        Assert.Throws<NativeCallException>(() => layer.GetStatic(AndroidHelper.AdsClassName, "shared"));
        // The map class is known, but this signature means one String in and nothing back, while
        // Java's put takes a key and a value and returns an object.
        Assert.Throws<NativeCallException>(() => layer.GetMethod(layer.NewObject(AndroidHelper.HashMapClassName), "put", "(Ljava/lang/String;)V"));
    }

    [Fact]
    public void A_converted_map_holds_the_pairs()
    {
        Attach();

        var map = AndroidHelper.javaMapFromDic(new() { ["a"] = "1", ["b"] = "2" });

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, map.Payload);
    }
}
