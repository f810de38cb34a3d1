using Hub.Platform;

/// <summary>The native more-games page; its answers go to the more-games button.</summary>
public class MoreGameManagerScript
{
    static bool OnDevice => NativeBridge.IsAttached;
    static QuelMoreGamesAdapter Native => QuelMoreGamesAdapter.Instance;

    public void setGameObjectNameForMGM(string gameObjectName) { if (OnDevice) Native.setGameObjName(gameObjectName); }

    /// <summary>The icon files of the page, or null when the native side has none.</summary>
    public List<string>? getIconsPath() => OnDevice ? ParseIconList(Native.getIconsPathForVxea3D()) : null;

    public string getButtonImagePath() => OnDevice ? Native.getButtonImagePath() : "";
    public string getDefaultAppIconPath() => OnDevice ? Native.getDefaultAppIconPath() : "";
    public string getFirstAppIconPath() => OnDevice ? Native.getFirstAppIconPath() : "";
    public string getSmallButtonImagePath() => OnDevice ? Native.getSmallButtonImagePath() : "";
    public void refresh() { if (OnDevice) Native.init(); }
    public void show(MoreGameAnimationType animation = MoreGameAnimationType.MGAT_EXPAND) { if (OnDevice) Native.show((int)animation); }
    public void clickedMoreGameButton(int index) { if (OnDevice) Native.clickedMoreGameButton(index); }
    public void moreGameIconChanged(int index) { if (OnDevice) Native.moreGameIconChanged(index); }

    /// <summary>Comma-separated paths; empty pieces dropped; nothing at all gives null.</summary>
    internal static List<string>? ParseIconList(string? text)
        => string.IsNullOrEmpty(text) ? null : text.Split(',').Where(p => p.Length > 0).ToList();
}
