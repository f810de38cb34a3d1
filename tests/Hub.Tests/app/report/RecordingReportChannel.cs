namespace Hub.Tests.App;

/// <summary>Records what the reporter passes on, in order.</summary>
internal sealed class RecordingReportChannel : IReportChannel
{
    public bool TestMode;
    public readonly List<string> Toasts = new();
    public readonly List<(string Event, Dictionary<string, string> Parameters)> Events = new();
    public readonly List<(string Name, string Message, string StackTrace)> Exceptions = new();

    public bool IsTestMode() => TestMode;
    public void MakeToast(string message) => Toasts.Add(message);
    // A copy: the reporter reuses its map for the next event.
    public void SendEvent(string eventName, Dictionary<string, string> parameters) => Events.Add((eventName, new Dictionary<string, string>(parameters)));
    public void RecordCustomException(string name, string message, string stackTrace) => Exceptions.Add((name, message, stackTrace));
}
