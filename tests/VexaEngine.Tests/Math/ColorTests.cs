/*
 * Checks colour arithmetic on float channels and the conversion to and from bytes. The float
 * operations may leave the range 0 to 1, while the byte conversion clamps.
 */
namespace VexaEngine.Tests.MathTypes;

public class ColorTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0.5f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f, 0f)]   // clamped below
    [InlineData(2f, 1f, 0.5f, 1f, 1f)]  // clamped above
    public void Lerp_blends_each_channel_with_t_clamped(float t, float r, float g, float b, float a)
    {
        var from = new Color(0, 0, 0, 0);
        var to = new Color(1, 0.5f, 1, 1);
        var c = Color.Lerp(from, to, t);
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// Alpha is 1 in both colours and stays 1, while red runs on from 0 through 1 to 2.
    /// </summary>
    [Fact]
    public void LerpUnclamped_extrapolates()
        => Assert.Equal(new Color(2, 0, 0, 1), Color.LerpUnclamped(Color.Black, Color.Red, 2f));

    /// <summary>
    /// Channels are scaled by 255 and rounded: 0.5 gives 127.5 and so 128, and 0.2 gives 51. NaN
    /// has no place in the range and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, 255, 0, 128, 255)]
    [InlineData(-0.5f, 2f, 0.2f, 0f, 0, 255, 51, 0)]
    [InlineData(float.NaN, 1f, 1f, 1f, 0, 255, 255, 255)]
    public void To_bytes_clamps_and_rounds(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
        => Assert.Equal(new Color32(er, eg, eb, ea), (Color32)new Color(r, g, b, a));

    /// <summary>
    /// Most bytes divided by 255 have no exact float value, so the way back must round: cutting off
    /// could lose one.
    /// </summary>
    [Fact]
    public void Bytes_to_floats_and_back_is_exact_for_every_byte()
    {
        for (int i = 0; i < 256; i++)
        {
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)i, (byte)(i / 2));
            Assert.Equal(c32, (Color32)(Color)c32);
        }
    }

    [Fact]
    public void ToString_uses_three_decimals_and_invariant_culture()
    {
        var prev = Thread.CurrentThread.CurrentCulture;
        // German formatting writes a decimal comma, which would show up if ToString used the
        // thread's culture. The culture is restored in a finally because the thread may go on to
        // run other tests.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal("RGBA(1.000, 0.500, 0.000, 0.250)", new Color(1, 0.5f, 0, 0.25f).ToString()); }
        finally { Thread.CurrentThread.CurrentCulture = prev; }
    }

    [Fact]
    public void Constants_have_their_documented_values()
    {
        Assert.Equal(new Color(0, 0, 0, 0), Color.Clear);
        Assert.Equal(new Color(1, 1, 1, 1), Color.White);
        Assert.Equal(new Color(0, 0, 0, 1), Color.Black);
        Assert.Equal(new Color(1, 0, 0, 1), Color.Red);
    }

    [Fact]
    public void Operators_work_per_channel()
    {
        var a = new Color(0.5f, 0.25f, 1, 1);
        Assert.Equal(new Color(0.25f, 0.0625f, 1, 1), a * a);
        // The factor applies to alpha as well, and results above 1 are not clamped.
        Assert.Equal(new Color(1, 0.5f, 2, 2), a * 2);
        Assert.Equal(new Color(1, 0.5f, 2, 2), a + a);
    }
}
