using VexaEngine;

namespace Hub.Platform;

/// <summary>
/// How answers reach the scene: a named message with one text argument to the scene object of the
/// given name, always on the main thread. A missing receiver is not an error, but it is logged:
/// a misspelt answer would otherwise stall a flow without a trace.
/// </summary>
public static class NativeMessages
{
    /// <summary>(receiving object's name, method name, argument). Tests replace it to watch what is sent.</summary>
    public static Action<string, string, string> Deliver { get; set; } = ToSceneObject;

    /// <summary>Delivers now on the main thread; from any other thread, at the start of the next frame.</summary>
    public static void Send(string objectName, string method, string arg)
    {
        if (MainThread.IsMainThread) Deliver(objectName, method, arg);
        else MainThread.Post(() => Deliver(objectName, method, arg));
    }

    public static void ToSceneObject(string objectName, string method, string arg)
    {
        var target = SceneObject.Find(objectName);
        if (target == null)
        {
            Log.Warning($"native answer {method} dropped: no scene object \"{objectName}\"");
            return;
        }
        if (!target.HasMessageReceiver(method))
        {
            Log.Warning($"native answer {method} dropped: nothing on \"{objectName}\" receives it");
            return;
        }
        target.SendNamedMessage(method, arg);
    }
}
