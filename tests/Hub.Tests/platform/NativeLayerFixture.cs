using Hub.Platform;

namespace Hub.Tests.Platform;

/// <summary>Attaches a recording native layer, catches delivered messages and keeps the log quiet; restores everything on dispose.</summary>
public sealed class NativeLayerFixture : IDisposable
{
    public RecordingNativeBridge Native { get; } = new();
    public List<(string Target, string Method, string Arg)> Messages { get; } = new();

    readonly Action<VexaEngine.LogEntry>? sink = VexaEngine.Log.Sink;

    public NativeLayerFixture(bool attach = true)
    {
        VexaEngine.Log.Sink = null;
        // Answers sent on the main thread are delivered at once; the test's thread is that thread,
        // whichever thread the last host was made on.
        VexaEngine.MainThread.BindToCurrentThread();
        NativeBridge.Attach(attach ? Native : null);
        NativeMessages.Deliver = (target, method, arg) => Messages.Add((target, method, arg));
    }

    public void Dispose()
    {
        NativeBridge.Attach(null);
        NativeMessages.Deliver = NativeMessages.ToSceneObject;
        QuelInternalAdapter.Now = () => DateTime.Now;
        VexaEngine.Screen.SetSize(1280, 720);
        VexaEngine.Log.Sink = sink;
    }
}
