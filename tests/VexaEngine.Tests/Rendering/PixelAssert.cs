/*
 * Compares colours read back from a render with expected ones, channel by channel, and builds
 * colours from plain int values.
 */
namespace VexaEngine.Tests.Rendering;

public static class PixelAssert
{
    /// <summary>Channels within a tolerance (drivers round blending slightly differently).</summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance = 2)
    {
        bool ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"expected {expected} (±{tolerance}), got {actual}");
    }

    /// <summary>
    /// Pass 0 to 255: a byte cannot hold larger or negative values.
    /// </summary>
    public static Color32 Rgba(int r, int g, int b, int a) => new((byte)r, (byte)g, (byte)b, (byte)a);
}
