using Hub.Platform;

/// <summary>An album pick's payload.</summary>
public sealed class PickImageFinished
{
    public string path = "";

    /// <summary>The payload of <paramref name="messageName"/>, or null (and a warning) when it cannot be read.</summary>
    public static PickImageFinished? Read(string messageName, string? message)
    {
        var p = new NativePayload(messageName, message);
        if (!p.Text("path", out var path)) return null;
        if (path.Length == 0) { p.Refuse("path", "is empty"); return null; }
        return new PickImageFinished { path = path };
    }
}
