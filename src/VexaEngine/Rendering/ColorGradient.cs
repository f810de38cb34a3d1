using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Colour along 0..1 from colour keys and alpha keys, kept sorted by time. Before the first key
/// and after the last the end keys hold. With no keys the gradient is opaque white.
/// </summary>
[LuaBind]
public sealed class ColorGradient
{
    ColorGradientKey[] colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    AlphaGradientKey[] alphaKeys = [new(1, 0), new(1, 1)];

    /// <summary>A gradient of opaque white (white keys at 0 and 1, alpha 1).</summary>
    [LuaMember] public ColorGradient() { }

    /// <summary>Blend (the default) or Fixed steps between keys.</summary>
    [LuaMember] public ColorGradientMode Mode { get; set; } = ColorGradientMode.Blend;

    /// <summary>A copy of the colour keys, sorted by time; setting sorts them, and a time outside 0..1 is an error.</summary>
    [LuaMember] public ColorGradientKey[] ColorKeys
    {
        get => (ColorGradientKey[])colorKeys.Clone();
        set => colorKeys = Sorted(value, k => k.Time);
    }

    /// <summary>A copy of the alpha keys, sorted by time; setting sorts them, and a time outside 0..1 is an error.</summary>
    [LuaMember] public AlphaGradientKey[] AlphaKeys
    {
        get => (AlphaGradientKey[])alphaKeys.Clone();
        set => alphaKeys = Sorted(value, k => k.Time);
    }

    /// <summary>Replaces the colour keys and the alpha keys together.</summary>
    [LuaMember] public void SetKeys(ColorGradientKey[] colors, AlphaGradientKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    /// <summary>The colour at a time, clamped to 0..1 (NaN reads as 0); the colour keys give r, g and b, the alpha keys a.</summary>
    [LuaMember] public Color Evaluate(float time)
    {
        float t = Math.Clamp(float.IsNaN(time) ? 0 : time, 0, 1);
        var rgb = Sample(colorKeys, t, k => k.Time, k => k.Color, Color.LerpUnclamped, Color.White);
        float a = Sample(alphaKeys, t, k => k.Time, k => k.Alpha, (x, y, f) => x + (y - x) * f, 1f);
        return new Color(rgb.R, rgb.G, rgb.B, a);
    }

    T Sample<TKey, T>(TKey[] keys, float t, Func<TKey, float> time, Func<TKey, T> value, Func<T, T, float, T> lerp, T none)
    {
        if (keys.Length == 0) return none;
        if (t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = time(keys[i]);
            if (t > t1) continue;
            if (Mode == ColorGradientMode.Fixed) return value(keys[i]);
            float t0 = time(keys[i - 1]);
            return t1 == t0 ? value(keys[i]) : lerp(value(keys[i - 1]), value(keys[i]), (t - t0) / (t1 - t0));
        }
        return value(keys[^1]);
    }

    static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
            if (!(time(k) >= 0 && time(k) <= 1)) throw new ArgumentOutOfRangeException(nameof(keys), time(k), "gradient key times run from 0 to 1");
        return keys.OrderBy(time).ToArray(); // stable, so equal times keep their order
    }
}
