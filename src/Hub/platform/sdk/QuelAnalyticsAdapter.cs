/*
 * Forwards sessions, events and user properties to the native analytics object, one native call
 * per method. The native method is found by its name string, so those strings must match the
 * native side exactly. The shared instance is made on first use and keeps nothing between calls;
 * the debug flag too is held natively and read back from there.
 */
using Hub.Platform;
using static Hub.Platform.NativeValue;

/// <summary>The native analytics layer.</summary>
public sealed class QuelAnalyticsAdapter
{
    static QuelAnalyticsAdapter? instance;

    public static QuelAnalyticsAdapter Instance => instance ??= new QuelAnalyticsAdapter();

    static NativeObject Obj => AndroidHelper.AnalyticsManagerJavaObj;

    public void startSession(int types) => Obj.Call("startSession", Of(types));
    public void startAllSessions() => Obj.Call("startAllSessions");
    public void endSession() => Obj.Call("endSession");
    public void sendEvent(string action, string label) => Obj.Call("sendEvent", Of(action), Of(label));
    /// <summary>
    /// Both overloads call the native name sendEvent; the number of arguments, two or four, tells
    /// them apart.
    /// </summary>
    public void sendEvent(string category, string action, string label, long value)
        => Obj.Call("sendEvent", Of(category), Of(action), Of(label), Of(value));
    /// <summary>
    /// The map comes from the static javaMapFromDic at the end of this class, which hands the
    /// dictionary to AndroidHelper.
    /// </summary>
    public void sendEventByMap(string eventName, Dictionary<string, string>? data)
        => Obj.Call("sendEventByMap", Of(eventName), Of(javaMapFromDic(data)));
    public void sendScreenEvent(string screenName) => Obj.Call("sendScreenEvent", Of(screenName));
    public void setSubAppName(string name) => Obj.Call("setSubAppName", Of(name));
    public void setDebugMode(bool isDebug) => Obj.Call("setDebugMode", Of(isDebug));
    public bool getDebugMode() => Obj.CallBool("getDebugMode");
    public void setUserProperties(string key, string value) => Obj.Call("setUserProperties", Of(key), Of(value));

    /// <summary>The same conversion as <see cref="AndroidHelper.javaMapFromDic"/>.</summary>
    public static NativeObject javaMapFromDic(Dictionary<string, string>? dic) => AndroidHelper.MapFromDic(dic);
}
