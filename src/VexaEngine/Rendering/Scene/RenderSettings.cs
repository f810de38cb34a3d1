namespace VexaEngine;

/// <summary>Scene-wide rendering settings that content can read and change.</summary>
public static class RenderSettings
{
    static int pixelLightCount = 4;

    /// <summary>How many lights a shader may evaluate per pixel; never negative.</summary>
    public static int PerPixelLightLimit
    {
        get => pixelLightCount;
        set => pixelLightCount = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), value, "the per-pixel light limit cannot be negative") : value;
    }

    internal static void Reset() => pixelLightCount = 4;
}
