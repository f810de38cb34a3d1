using VexaEngine;

namespace Hub.Tests.Platform;

/// <summary>A component that notes the native answers it is sent, by message name.</summary>
public sealed class AnswerReceiver : Component
{
    public List<string> Received { get; } = new();

    public void OnNetworkIsReady(string message) => Received.Add("OnNetworkIsReady:" + message);
    public void OnSaveImageSuccessed(string message) => Received.Add("OnSaveImageSuccessed:" + message);
    public void OnSaveImageFailed(string message) => Received.Add("OnSaveImageFailed:" + message);
}
