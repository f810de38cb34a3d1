using Hub.Platform;

/// <summary>A microphone status message's payload.</summary>
public sealed class MicrophoneStatus
{
    public int volume;
    public string error = "";
    public string state = "";

    /// <summary>The payload of <paramref name="messageName"/>, or null (and a warning) when it cannot be read. The volume is needed while blowing.</summary>
    public static MicrophoneStatus? Read(string messageName, string? message)
    {
        var p = new NativePayload(messageName, message);
        if (!p.Text("state", out var state) || !p.Text("error", out var error, required: false)) return null;
        if (!p.Int("volume", out var volume, required: state == "OK")) return null;
        return new MicrophoneStatus { volume = volume, error = error, state = state };
    }
}
