using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>The size of the window (or the virtual screen of a headless run), in pixels.</summary>
[LuaBind]
public static class Screen
{
    /// <summary>Width of the window in pixels.</summary>
    [LuaMember] public static int Width { get; private set; } = 1280;
    /// <summary>Height of the window in pixels.</summary>
    [LuaMember] public static int Height { get; private set; } = 720;
    /// <summary>Dots per inch of the screen (96 unless set); scalers that keep a physical size and the density scale read it.</summary>
    [LuaMember] public static float Dpi { get; set; } = 96f;

    /// <summary>Raised with the new width and height after the size changes.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Sets the size; the window backend calls this on resize, tests to simulate one.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        if (width == Width && height == Height) return;
        Width = width; Height = height;
        try { Resized?.Invoke(width, height); }
        catch (Exception e) { Log.Exception(e, "screen resize handler"); }
    }

    internal static void Reset() { Width = 1280; Height = 720; Dpi = 96f; Resized = null; }
}
