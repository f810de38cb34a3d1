/*
 * Passes the calls of MoreGameManagerScript to the native more-games object, one native call each.
 * That script tests for an attached native layer first, and turns its animation enum into the int
 * that show takes.
 */
using Hub.Platform;
using static Hub.Platform.NativeValue;

/// <summary>The native more-games page.</summary>
public sealed class QuelMoreGamesAdapter
{
    static QuelMoreGamesAdapter? instance;

    public static QuelMoreGamesAdapter Instance => instance ??= new QuelMoreGamesAdapter();

    static NativeObject Obj => AndroidHelper.MoregameManagerJavaObj;

    public void setGameObjName(string name) => Obj.Call("setGameObjName", Of(name));
    /// <summary>
    /// May be null, unlike the other paths; ParseIconList turns null or empty text into a null
    /// list, and "a,,b" into two paths.
    /// </summary>
    public string? getIconsPathForVxea3D() => Obj.CallNullableString("getIconsPathForVxea3D");
    public string getButtonImagePath() => Obj.CallString("getButtonImagePath");
    public string getDefaultAppIconPath() => Obj.CallString("getDefaultAppIconPath");
    public string getFirstAppIconPath() => Obj.CallString("getFirstAppIconPath");
    public string getSmallButtonImagePath() => Obj.CallString("getSmallButtonImagePath");
    public void init() => Obj.Call("init");
    public void show(int animation) => Obj.Call("show", Of(animation));
    public void clickedMoreGameButton(int index) => Obj.Call("clickedMoreGameButton", Of(index));
    public void moreGameIconChanged(int index) => Obj.Call("moreGameIconChanged", Of(index));
}
