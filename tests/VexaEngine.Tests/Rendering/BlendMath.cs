/*
 * Works out source × source factor + target × target factor for each channel, with Factor turning
 * a blend code into the multiplier for that channel.
 */
namespace VexaEngine.Tests.Rendering;

/// <summary>What fixed-function blending should give, worked out on the CPU to compare against.</summary>
public static class BlendMath
{
    public static Color32 Blend(Color src, Color dst, BlendFactor fs, BlendFactor fd)
    {
        float[] s = [src.R, src.G, src.B, src.A], d = [dst.R, dst.G, dst.B, dst.A];
        var o = new float[4];
        for (int i = 0; i < 4; i++)
            o[i] = s[i] * Factor(fs, s, d, i) + d[i] * Factor(fd, s, d, i);
        // The sums are not limited here: One with One over blues of 0.2 and 1 gives 1.2 before the
        // conversion to bytes.
        return (Color32)new Color(o[0], o[1], o[2], o[3]);
    }

    /// <summary>
    /// Index 3 is alpha. SrcAlphaSaturate treats it apart: with alphas 0.6 and 0.5 the colours get
    /// min(0.6, 0.5) = 0.5, while alpha gets 1.
    /// </summary>
    static float Factor(BlendFactor f, float[] s, float[] d, int i) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.DstColor => d[i],
        BlendFactor.SrcColor => s[i],
        BlendFactor.OneMinusDstColor => 1 - d[i],
        BlendFactor.SrcAlpha => s[3],
        BlendFactor.OneMinusSrcColor => 1 - s[i],
        BlendFactor.DstAlpha => d[3],
        BlendFactor.OneMinusDstAlpha => 1 - d[3],
        BlendFactor.SrcAlphaSaturate => i == 3 ? 1 : MathF.Min(s[3], 1 - d[3]),
        BlendFactor.OneMinusSrcAlpha => 1 - s[3],
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };
}
