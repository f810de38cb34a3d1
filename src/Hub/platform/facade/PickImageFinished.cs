using Hub.Platform;

/// <summary>An album pick's payload.</summary>
public sealed class PickImageFinished
{
    public string path = "";

    public static PickImageFinished Parse(string? message)
        => new() { path = NativePayload.Text(NativePayload.Parse(message), "path") };
}
