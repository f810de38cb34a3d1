using VexaEngine;

/// <summary>A text with inline pictures and links; a click on a link raises <see cref="callBackFunc"/> with its href.</summary>
public class LinkImageTextEx : PictureLinkText
{
    public delegate void DelegateBack(string href);

    /// <summary>Turns a picture name into a sprite; none loads it from the packaged resources.</summary>
    public static Func<string, Sprite?>? funLoadSprite;

    [NonSerialized] DelegateBack? callBack;

    public event DelegateBack callBackFunc { add => callBack += value; remove => callBack -= value; }

    protected override Func<string, Sprite?>? SpriteLoader => funLoadSprite;

    protected override void OnLinkClicked(string href)
        => Hub.Toolkit.Input.Handlers.Raise(callBack, this, nameof(callBackFunc), h => h(href));
}
