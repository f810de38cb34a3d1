using Hub.Platform;

/// <summary>A microphone status message's payload.</summary>
public sealed class MicrophoneStatus
{
    public int volume;
    public string error = "";
    public string state = "";

    public static MicrophoneStatus Parse(string? message)
    {
        var o = NativePayload.Parse(message);
        return new MicrophoneStatus { volume = NativePayload.Int(o, "volume"), error = NativePayload.Text(o, "error"), state = NativePayload.Text(o, "state") };
    }
}
