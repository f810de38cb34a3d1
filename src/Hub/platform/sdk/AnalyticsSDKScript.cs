using VexaEngine.Lua;
using Hub.Platform;

/// <summary>The app-facing analytics calls; off the device they do nothing.</summary>
[LuaBind]
public class AnalyticsSDKScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelAnalyticsAdapter Native => QuelAnalyticsAdapter.Instance;

    /// <summary>Starts the analytics sessions chosen by these type bits.</summary>
    [LuaMember]
    public void StartSession(int types) { if (OnDevice) Native.startSession(types); }
    /// <summary>Starts every analytics session.</summary>
    [LuaMember]
    public void StartAllSessions() { if (OnDevice) Native.startAllSessions(); }
    /// <summary>Ends the analytics sessions.</summary>
    [LuaMember]
    public void EndSession() { if (OnDevice) Native.endSession(); }
    /// <summary>Records an event of this action and label.</summary>
    [LuaMember]
    public void SendEvent(string action, string label) { if (OnDevice) Native.sendEvent(action, label); }

    /// <summary>Records an event with a category, action, label and whole-number value.</summary>
    [LuaMember]
    public void SendEvent(string category, string action, string label, long value)
    {
        if (OnDevice) Native.sendEvent(category, action, label, value);
    }

    /// <summary>Records a named event with parameters (text pairs).</summary>
    [LuaMember]
    public void SendEvent(string eventName, Dictionary<string, string>? data) { if (OnDevice) Native.sendEventByMap(eventName, data); }

    /// <summary>The scripts' form: the parameters as a Lua table of text pairs (or nil).</summary>
    [LuaMember(Name = "SendEvent")]
    public void SendEventFromLua(string eventName, LuaTable? data) => SendEvent(eventName, data == null ? null : Util.ConvertTableToDic(data));
    /// <summary>Records that this screen was shown.</summary>
    [LuaMember]
    public void SendScreenEvent(string screenName) { if (OnDevice) Native.sendScreenEvent(screenName); }
    /// <summary>Tells analytics which sub app is running.</summary>
    [LuaMember]
    public void SendSubAppName(string name) { if (OnDevice) Native.setSubAppName(name); }
    /// <summary>Turns the analytics layer's debug mode on or off.</summary>
    [LuaMember]
    public void SetDebugMode(bool bIsDebug) { if (OnDevice) Native.setDebugMode(bIsDebug); }
    /// <summary>Whether analytics runs in debug mode; true without a native layer.</summary>
    [LuaMember]
    public bool GetDebugMode() => !OnDevice || Native.getDebugMode();
    /// <summary>Sets a user property for analytics.</summary>
    [LuaMember]
    public void SetUserProperty(string key, string value) { if (OnDevice) Native.setUserProperties(key, value); }
}
