using VexaEngine.Lua;
using Hub.Platform;

/// <summary>The native news-blast page, through the internal services.</summary>
[LuaBind]
public class NewsBlastScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    /// <summary>Names the object that receives the news page's answers as named messages.</summary>
    [LuaMember]
    public void SetGameObjectNameForNB(string gameObjectName) { if (OnDevice) Native.setGameObjectName(gameObjectName); }

    // The native page has no debug switch; the flag is kept for the callers' sake.
    /// <summary>Opens the native news page; the flag changes nothing.</summary>
    [LuaMember]
    public void StartNews(bool isDebugMode = false) { if (OnDevice) Native.doNewsBlast(); }

    /// <summary>Does nothing: the native page has no cancel.</summary>
    [LuaMember]
    public void CancelShowNewsBlast() { }
}
