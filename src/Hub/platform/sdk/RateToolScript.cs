using VexaEngine.Lua;
using Hub.Platform;

/// <summary>Rating and opening links, through the internal services.</summary>
[LuaBind]
public class RateToolScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    [LuaMember]
    public void SetGameObjectNameForRT(string gameObjectName) { if (OnDevice) Native.setGameObjectName(gameObjectName); }

    // The native rating page takes no arguments; both are kept for the callers' sake.
    [LuaMember]
    public void RateForID(string id, string alterMessage) { if (OnDevice) Native.rateUs(); }

    [LuaMember]
    public bool HasRated() => OnDevice && Native.isRate();
    [LuaMember]
    public void OpenUrl(string url) { if (OnDevice) Native.openUrl(url); }
}
