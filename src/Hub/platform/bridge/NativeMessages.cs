namespace Hub.Platform;

/// <summary>
/// How answers reach the scene: a named message with one text argument to the scene object of the
/// given name. A missing receiver is not an error. The engine's named-message dispatch is plugged in
/// here; until then messages go nowhere.
/// </summary>
public static class NativeMessages
{
    /// <summary>(receiving object's name, method name, argument).</summary>
    public static Action<string, string, string> Deliver { get; set; } = (_, _, _) => { };

    public static void Send(string objectName, string method, string arg) => Deliver(objectName, method, arg);
}
