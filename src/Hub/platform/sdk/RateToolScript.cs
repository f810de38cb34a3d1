using Hub.Platform;

/// <summary>Rating and opening links, through the internal services.</summary>
public class RateToolScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelInternalAdapter Native => QuelInternalAdapter.Instance;

    public void SetGameObjectNameForRT(string gameObjectName) { if (OnDevice) Native.setGameObjectName(gameObjectName); }

    // The native rating page takes no arguments; both are kept for the callers' sake.
    public void RateForID(string id, string alterMessage) { if (OnDevice) Native.rateUs(); }

    public bool HasRated() => OnDevice && Native.isRate();
    public void OpenUrl(string url) { if (OnDevice) Native.openUrl(url); }
}
