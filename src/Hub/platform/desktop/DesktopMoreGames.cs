using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>
/// The more-games page. Its pictures ship with the player (the built-in resources' "moregames"
/// folder: the button picture and one icon per advertised game, named after the game), so they are
/// "downloaded" from the start; "init" says so again. A tap on the button opens the page in the
/// window, featuring the game whose icon was tapped, framed by the appear and disappear messages.
/// </summary>
internal sealed class DesktopMoreGames : DesktopService
{
    public const string Folder = "moregames";
    public const string ButtonPicture = "button.png";

    readonly DesktopPages pages;
    int iconShown = -1;

    public DesktopMoreGames(DesktopPages pages) : base(AndroidHelper.MoreGamesClassName)
    {
        this.pages = pages;
        OnVoid("setGameObjName", Args(Str), a => Receiver = a[0].AsString());
        On("getIconsPathForVxea3D", None, Str, _ => NativeValue.Of(string.Join(",", Icons())));
        On("getButtonImagePath", None, Str, _ => NativeValue.Of(ButtonPath()));
        On("getSmallButtonImagePath", None, Str, _ => NativeValue.Of(ButtonPath()));
        On("getDefaultAppIconPath", None, Str, _ => NativeValue.Of(Icons().FirstOrDefault() ?? ""));
        On("getFirstAppIconPath", None, Str, _ => NativeValue.Of(Icons().FirstOrDefault() ?? ""));
        OnVoid("init", None, _ => Answer("OnMoreGameDownloadImagesFinished", ""));
        OnVoid("show", Args(Int), _ => Open(iconShown));
        OnVoid("clickedMoreGameButton", Args(Int), a => Open(a[0].AsInt()));
        OnVoid("moreGameIconChanged", Args(Int), a => iconShown = a[0].AsInt());
    }

    static string Art => Path.Combine(Path.GetFullPath(VexaEngine.Resources.Root), Folder);

    static string ButtonPath()
    {
        var path = Path.Combine(Art, ButtonPicture);
        return File.Exists(path) ? path : "";
    }

    /// <summary>The icon files, in name order; the game each advertises is its file name.</summary>
    static List<string> Icons()
    {
        var dir = Path.Combine(Art, "icons");
        try { return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).ToList() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VexaEngine.Log.Warning($"desktop native: cannot list the more-games icons in {dir}: {e.Message}");
            return [];
        }
    }

    void Open(int index)
    {
        var icons = Icons();
        string? featured = index >= 0 && index < icons.Count ? Path.GetFileNameWithoutExtension(icons[index]) : null;
        if (pages.ShowMoreGames(featured, () => Answer("OnMoreGameDidDisappear", "")))
            Answer("OnMoreGameDidAppear", "");
    }
}
