namespace VexaEngine;

/// <summary>Scene-wide rendering settings that content can read and change.</summary>
public static class RenderSettings
{
    static readonly Color DefaultAmbient = new(0.2f, 0.2f, 0.2f, 1f);
    static int pixelLightCount = 4;

    /// <summary>
    /// How many lights a shader may evaluate per pixel; never negative. At 0 shaders see no main
    /// light ("_MainLightColor" is zero), as reflections rendered without pixel lights want.
    /// </summary>
    public static int PerPixelLightLimit
    {
        get => pixelLightCount;
        set => pixelLightCount = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), value, "the per-pixel light limit cannot be negative") : value;
    }

    /// <summary>The light that reaches everything ("_AmbientColor"); dim grey until set.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    internal static void Reset() { pixelLightCount = 4; AmbientColor = DefaultAmbient; }
}
