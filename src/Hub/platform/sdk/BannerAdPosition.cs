using VexaEngine.Lua;
/// <summary>Where the native layer places the banner; passed through unchanged.</summary>
[LuaBind]
public enum BannerAdPosition
{
    /// <summary>Top left corner.</summary>
    kLayoutTopLeft = 160,
    /// <summary>Top edge, centred.</summary>
    kLayoutTopCenter = 161,
    /// <summary>Top right corner.</summary>
    kLayoutTopRight = 162,
    /// <summary>Left edge, centred.</summary>
    kLayoutCenterLeft = 163,
    /// <summary>The middle of the screen.</summary>
    kLayoutCenter = 164,
    /// <summary>Right edge, centred.</summary>
    kLayoutCenterRight = 165,
    /// <summary>Bottom left corner.</summary>
    kLayoutBottomLeft = 166,
    /// <summary>Bottom edge, centred.</summary>
    kLayoutBottomCenter = 167,
    /// <summary>Bottom right corner.</summary>
    kLayoutBottomRight = 168,
}
