using VexaEngine;

namespace Hub.Tests.Assets;

/// <summary>Real PNG files for the tests: one colour over the whole picture.</summary>
public static class Pictures
{
    public static byte[] Png(int width, int height, Color32 colour)
    {
        var pixels = Enumerable.Repeat(colour, width * height).ToArray();
        using var t = Texture2D.FromPixels(width, height, pixels);
        return t.EncodePng();
    }

    /// <summary>The stored form of a reversed picture: the file's bytes back to front.</summary>
    public static byte[] Reversed(byte[] bytes) => bytes.Reverse().ToArray();

    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
}
