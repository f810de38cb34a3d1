using Hub.Platform;

/// <summary>The app-facing analytics calls; off the device they do nothing.</summary>
public class AnalyticsSDKScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAnalyticsAdapter Native => QuelAnalyticsAdapter.Instance;

    public void StartSession(int types) { if (OnDevice) Native.startSession(types); }
    public void StartAllSessions() { if (OnDevice) Native.startAllSessions(); }
    public void EndSession() { if (OnDevice) Native.endSession(); }
    public void SendEvent(string action, string label) { if (OnDevice) Native.sendEvent(action, label); }

    public void SendEvent(string category, string action, string label, long value)
    {
        if (OnDevice) Native.sendEvent(category, action, label, value);
    }

    public void SendEvent(string eventName, Dictionary<string, string>? data) { if (OnDevice) Native.sendEventByMap(eventName, data); }
    public void SendScreenEvent(string screenName) { if (OnDevice) Native.sendScreenEvent(screenName); }
    public void SendSubAppName(string name) { if (OnDevice) Native.setSubAppName(name); }
    public void SetDebugMode(bool bIsDebug) { if (OnDevice) Native.setDebugMode(bIsDebug); }
    public bool GetDebugMode() => !OnDevice || Native.getDebugMode();
    public void SetUserProperty(string key, string value) { if (OnDevice) Native.setUserProperties(key, value); }
}
