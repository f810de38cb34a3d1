/// <summary>Passes exceptions to the native side through the platform facade's internal services and analytics.</summary>
internal sealed class PlatformReportChannel : IReportChannel
{
    public bool IsTestMode() => PluginManager.Instance.internalSDk.isTestMode();
    public void MakeToast(string message) => PluginManager.Instance.internalSDk.makeToast(message);
    public void SendEvent(string eventName, Dictionary<string, string> parameters) => PluginManager.Instance.analyticsPlugin.SendEvent(eventName, parameters);
    public void RecordCustomException(string name, string message, string stackTrace) => PluginManager.Instance.internalSDk.RecordCustomException(name, message, stackTrace);
}
