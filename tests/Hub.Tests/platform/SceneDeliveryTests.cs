/*
 * Follows answers of the desktop native layer all the way to components on live scene objects. The
 * headless host supplies the scene and its frames, and the constructor undoes the fixture's
 * message hook before it attaches the layer. Answers to vexaIsReady wait for the next frame, while
 * save results arrive during the call itself.
 */
using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform;

/// <summary>Answers of the native layer arrive as named messages on the scene object of the registered name.</summary>
public sealed class SceneDeliveryTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Made before the constructor body runs, which matters because the fixture's own constructor
    /// also sets Deliver and would otherwise overwrite the hook chosen there.
    /// </summary>
    readonly NativeLayerFixture fixture = new(attach: false);
    readonly string dir = Directory.CreateTempSubdirectory("vexa-delivery-").FullName;

    public SceneDeliveryTests()
    {
        // The fixture watches messages; here they must go to the scene.
        NativeMessages.Deliver = NativeMessages.ToSceneObject;
        NativeBridge.Attach(new DesktopNativeLayer(new DesktopNativeSettings { PicturesFolder = dir }, () => true, Path.Combine(dir, "analytics.log")));
    }

    public void Dispose()
    {
        fixture.Dispose();
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_network_answer_reaches_the_receiver_at_the_next_frame()
    {
        var receiver = new SceneObject("[PluginManager]").AddComponent<AnswerReceiver>();
        new AdsManagerScript().SetGameObjectName("[PluginManager]");

        AndroidHelper.Instance(AndroidHelper.VornSDKClassName).Call("vexaIsReady");
        // Nothing may arrive inside the call; the answer is queued until a frame runs.
        Assert.Empty(receiver.Received);
        host.RunFrames(1);

        Assert.Equal(["OnNetworkIsReady:available"], receiver.Received);
    }

    [Fact]
    public void Save_results_go_to_the_named_object_only()
    {
        var receiver = new SceneObject("[PluginManager]").AddComponent<AnswerReceiver>();
        var bystander = new SceneObject("[MoreGameButton]").AddComponent<AnswerReceiver>();
        var share = new ShareControllerScript();
        share.SetGameObjectNameForShare("[PluginManager]");

        share.SaveImage("Album", [0x89, 0x50, 0x4E, 0x47], 4);
        // This folder name leaves the pictures folder, so the second save fails and one receiver
        // sees both outcomes in order. No frame is run, because the fixture bound the main thread
        // to this one and such messages are delivered at once.
        share.SaveImage("../Album", [0x89, 0x50, 0x4E, 0x47], 4);

        Assert.Equal(["OnSaveImageSuccessed:saved successfully", "OnSaveImageFailed:saved failed"], receiver.Received);
        Assert.Empty(bystander.Received);
    }

    [Fact]
    public void An_answer_with_no_such_object_is_dropped_with_a_warning()
    {
        // The name is registered but no scene object carries it.
        new AdsManagerScript().SetGameObjectName("[Nobody]");
        using var log = Log.Capture();

        AndroidHelper.Instance(AndroidHelper.VornSDKClassName).Call("vexaIsReady");
        var ex = Record.Exception(() => host.RunFrames(1));

        Assert.Null(ex);
        // The dropped answer must not stay queued for a later frame, where it would be tried
        // again.
        Assert.Equal(0, MainThread.Pending);
        Assert.Equal(["native answer OnNetworkIsReady dropped: no scene object \"[Nobody]\""], log.Messages(LogLevel.Warning));
    }
}
