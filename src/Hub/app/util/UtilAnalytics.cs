using VexaEngine.Lua;
using Hub.Platform;

// Analytics and ads.
public static partial class Util
{
    /// <summary>Reused by every <see cref="SendEventMap"/> call, cleared each time.</summary>
    static readonly Dictionary<string, string> _eventMap = new();

    /// <summary>
    /// Sends an analytics event with the given pairs, each also logged as a warning; with no pairs
    /// at all the event goes with an empty parameter text.
    /// </summary>
    [LuaMember]
    public static void SendEventMap(string eventName, IEnumerable<KeyValuePair<string, string>>? table)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (table == null)
        {
            PluginManager.Instance.analyticsPlugin.SendEvent(eventName, "");
            return;
        }
        _eventMap.Clear();
        foreach (var (key, value) in table)
        {
            VexaEngine.Log.Warning("#### Event:[ " + eventName + "] : " + key + " = " + value);
            _eventMap[key] = value;
        }
        PluginManager.Instance.analyticsPlugin.SendEvent(eventName, _eventMap);
    }

    /// <summary>Tells the native layer whether interstitials may be shown; without one it does nothing.</summary>
    [LuaMember]
    public static void SendCanShowInterstitialAd(bool b)
    {
        if (!NativeBridge.IsAttached) return;
        AndroidHelper.getObj().Call("setCanShowAd", NativeValue.Of(b));
    }
}
