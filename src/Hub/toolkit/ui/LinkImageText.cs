using VexaEngine;

/// <summary>A text with inline pictures and links; a click on a link calls OnCSCall of the bound Lua instance with its href.</summary>
public class LinkImageText : PictureLinkText
{
    /// <summary>The Lua instance that hears link clicks.</summary>
    public LuaComponent? lua;

    /// <summary>Turns a picture name into a sprite; none loads it from the packaged resources.</summary>
    public static Func<string, Sprite?>? funLoadSprite;

    protected override Func<string, Sprite?>? SpriteLoader => funLoadSprite;

    protected override void OnLinkClicked(string href)
    {
        if (lua != null && lua.luaTable != null) lua.CSCallLuaFun(href);
    }
}
