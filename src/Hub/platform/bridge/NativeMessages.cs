using VexaEngine;

namespace Hub.Platform;

/// <summary>
/// How answers reach the scene: a named message with one text argument to the scene object of the
/// given name. A missing receiver is not an error.
/// </summary>
public static class NativeMessages
{
    /// <summary>(receiving object's name, method name, argument). Tests replace it to watch what is sent.</summary>
    public static Action<string, string, string> Deliver { get; set; } = ToSceneObject;

    public static void Send(string objectName, string method, string arg) => Deliver(objectName, method, arg);

    public static void ToSceneObject(string objectName, string method, string arg)
        => SceneObject.Find(objectName)?.SendNamedMessage(method, arg);
}
