using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>The more-games page: shown in the window; the desktop has no promotion icons to hand out.</summary>
internal sealed class DesktopMoreGames : DesktopService
{
    public DesktopMoreGames(DesktopPages pages) : base(AndroidHelper.MoreGamesClassName)
    {
        OnVoid("setGameObjName", Args(Str), a => Receiver = a[0].AsString());

        Unbuilt("getIconsPathForVxea3D", None, Str);
        Unbuilt("getButtonImagePath", None, Str);
        Unbuilt("getDefaultAppIconPath", None, Str);
        Unbuilt("getFirstAppIconPath", None, Str);
        Unbuilt("getSmallButtonImagePath", None, Str);
        Unbuilt("init", None, NoResult);
        OnVoid("show", Args(Int), _ => pages.ShowMoreGames());
        Unbuilt("clickedMoreGameButton", Args(Int), NoResult);
        Unbuilt("moreGameIconChanged", Args(Int), NoResult);
    }
}
