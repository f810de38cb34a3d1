namespace VexaEngine.Tests.Rendering;

public class ColorGradientTests
{
    static ColorGradient RedToBlue(ColorGradientMode mode = ColorGradientMode.Blend)
    {
        var g = new ColorGradient { Mode = mode };
        // given out of order on purpose: keys are sorted by time
        g.SetKeys([new(Color.Blue, 1f), new(Color.Red, 0.2f)], [new(0f, 1f), new(1f, 0f), new(0.5f, 0.5f)]);
        return g;
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]     // clamped to the start
    [InlineData(0.1f, 1f, 0f, 0f, 0.9f)]  // before the first colour key: it holds
    [InlineData(0.6f, 0.5f, 0f, 0.5f, 0.4f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Blend_interpolates_colour_and_alpha_keys_separately(float t, float r, float g, float b, float a)
    {
        var c = RedToBlue().Evaluate(t);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0.5f)]  // on the red key; alpha takes the next alpha key (0.5 at 0.5)
    [InlineData(0.21f, 1f, 0.5f)] // past red: the blue key ahead holds
    [InlineData(0.7f, 1f, 0f)]
    public void Fixed_mode_steps_to_the_next_key(float t, float blue, float alpha)
    {
        var c = RedToBlue(ColorGradientMode.Fixed).Evaluate(t);
        Assert.Equal(blue, c.B, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Fact]
    public void Key_times_outside_0_to_1_are_refused()
        => Assert.Throws<ArgumentOutOfRangeException>(() => new ColorGradient { AlphaKeys = [new(1, 1.5f)] });

    [Fact]
    public void New_gradient_is_opaque_white()
        => Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
}
