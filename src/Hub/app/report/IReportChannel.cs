/// <summary>
/// Where <see cref="Report"/> passes exceptions on: the native toast, analytics and the native
/// crash reporter. The app uses the platform's; tests may record instead.
/// </summary>
internal interface IReportChannel
{
    bool IsTestMode();
    void MakeToast(string message);
    void SendEvent(string eventName, Dictionary<string, string> parameters);
    void RecordCustomException(string name, string message, string stackTrace);
}
