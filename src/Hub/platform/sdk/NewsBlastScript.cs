using VexaEngine.Lua;
using Hub.Platform;

/// <summary>The native news-blast page, through the internal services.</summary>
[LuaBind]
public class NewsBlastScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    [LuaMember]
    public void SetGameObjectNameForNB(string gameObjectName) { if (OnDevice) Native.setGameObjectName(gameObjectName); }

    // The native page has no debug switch; the flag is kept for the callers' sake.
    [LuaMember]
    public void StartNews(bool isDebugMode = false) { if (OnDevice) Native.doNewsBlast(); }

    [LuaMember]
    public void CancelShowNewsBlast() { }
}
