using static Hub.Platform.NativeType;

namespace Hub.Platform.Desktop;

/// <summary>The more-games page needs the window's UI; until then it has no icons and shows nothing.</summary>
internal sealed class DesktopMoreGames : DesktopService
{
    public DesktopMoreGames() : base(AndroidHelper.MoreGamesClassName)
    {
        OnVoid("setGameObjName", Args(Str), a => Receiver = a[0].AsString());

        Unbuilt("getIconsPathForVxea3D", None, Str);
        Unbuilt("getButtonImagePath", None, Str);
        Unbuilt("getDefaultAppIconPath", None, Str);
        Unbuilt("getFirstAppIconPath", None, Str);
        Unbuilt("getSmallButtonImagePath", None, Str);
        Unbuilt("init", None, NoResult);
        Unbuilt("show", Args(Int), NoResult);
        Unbuilt("clickedMoreGameButton", Args(Int), NoResult);
        Unbuilt("moreGameIconChanged", Args(Int), NoResult);
    }
}
