/// <summary>
/// Where <see cref="Report"/> passes exceptions on: the native toast, analytics and the native
/// crash reporter, all reached through the platform services. Until a channel is attached there
/// is no native layer, which answers test mode and shows nothing.
/// </summary>
internal interface IReportChannel
{
    bool IsTestMode();
    void MakeToast(string message);
    void SendEvent(string eventName, Dictionary<string, string> parameters);
    void RecordCustomException(string name, string message, string stackTrace);
}
