using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Colour storage of a render texture; a device without a format gives the nearest, ARGB32.</summary>
[LuaBind]
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, red, green, blue and alpha.</summary>
    ARGB32 = 0,
    /// <summary>16 bits a pixel: 5 red, 6 green, 5 blue, no alpha (reads back opaque).</summary>
    RGB565 = 4,
    /// <summary>The device's usual colour target: ARGB32.</summary>
    Default = 7,
}
