/// <summary>Passes exceptions to the native side through the internal services and analytics scripts.</summary>
internal sealed class PlatformReportChannel : IReportChannel
{
    public bool IsTestMode() => AppNative.internalSDk.isTestMode();
    public void MakeToast(string message) => AppNative.internalSDk.makeToast(message);
    public void SendEvent(string eventName, Dictionary<string, string> parameters) => AppNative.analyticsPlugin.SendEvent(eventName, parameters);
    public void RecordCustomException(string name, string message, string stackTrace) => AppNative.internalSDk.RecordCustomException(name, message, stackTrace);
}
