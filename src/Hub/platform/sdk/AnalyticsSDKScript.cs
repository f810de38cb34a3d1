using VexaEngine.Lua;
using Hub.Platform;

/// <summary>The app-facing analytics calls; off the device they do nothing.</summary>
[LuaBind]
public class AnalyticsSDKScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAnalyticsAdapter Native => QuelAnalyticsAdapter.Instance;

    [LuaMember]
    public void StartSession(int types) { if (OnDevice) Native.startSession(types); }
    [LuaMember]
    public void StartAllSessions() { if (OnDevice) Native.startAllSessions(); }
    [LuaMember]
    public void EndSession() { if (OnDevice) Native.endSession(); }
    [LuaMember]
    public void SendEvent(string action, string label) { if (OnDevice) Native.sendEvent(action, label); }

    [LuaMember]
    public void SendEvent(string category, string action, string label, long value)
    {
        if (OnDevice) Native.sendEvent(category, action, label, value);
    }

    [LuaMember]
    public void SendEvent(string eventName, Dictionary<string, string>? data) { if (OnDevice) Native.sendEventByMap(eventName, data); }

    /// <summary>The scripts' form: the parameters as a Lua table of text pairs (or nil).</summary>
    [LuaMember(Name = "SendEvent")]
    public void SendEventFromLua(string eventName, LuaTable? data) => SendEvent(eventName, data == null ? null : Util.ConvertTableToDic(data));
    [LuaMember]
    public void SendScreenEvent(string screenName) { if (OnDevice) Native.sendScreenEvent(screenName); }
    [LuaMember]
    public void SendSubAppName(string name) { if (OnDevice) Native.setSubAppName(name); }
    [LuaMember]
    public void SetDebugMode(bool bIsDebug) { if (OnDevice) Native.setDebugMode(bIsDebug); }
    [LuaMember]
    public bool GetDebugMode() => !OnDevice || Native.getDebugMode();
    [LuaMember]
    public void SetUserProperty(string key, string value) { if (OnDevice) Native.setUserProperties(key, value); }
}
