using VexaEngine.Lua;
using Hub.Platform;

/// <summary>Rating and opening links, through the internal services.</summary>
[LuaBind]
public class RateToolScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    /// <summary>Names the object that receives the rating page's answers as named messages.</summary>
    [LuaMember]
    public void SetGameObjectNameForRT(string gameObjectName) { if (OnDevice) Native.setGameObjectName(gameObjectName); }

    // The native rating page takes no arguments; both are kept for the callers' sake.
    /// <summary>Opens the native rating prompt; the id and message change nothing.</summary>
    [LuaMember]
    public void RateForID(string id, string alterMessage) { if (OnDevice) Native.rateUs(); }

    /// <summary>Whether the player has rated the app; false without a native layer.</summary>
    [LuaMember]
    public bool HasRated() => OnDevice && Native.isRate();
    /// <summary>Opens the address (on the desktop, a page offering to open it in the browser).</summary>
    [LuaMember]
    public void OpenUrl(string url) { if (OnDevice) Native.openUrl(url); }
}
