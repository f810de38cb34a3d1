/// <summary>The local icon configuration of the more-games button (its JSON text asset).</summary>
public sealed class AppClass
{
    public string btn_img { get; set; } = "";
    public string secondary_btn_img { get; set; } = "";
    public string default_app_icon { get; set; } = "";
    public List<AppIcon> apps { get; set; } = new();
}

/// <summary>One advertised app of the local configuration.</summary>
public sealed class AppIcon
{
    public string url { get; set; } = "";
    public string icon { get; set; } = "";
    public string icon_localpath { get; set; } = "";
}

/// <summary>A loaded icon, kept so the next round shows it without reading the file again.</summary>
public sealed class IconSprite
{
    public string path = "";
    public VexaEngine.Sprite? sprite;
}
