using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Ease curves of tweens; each maps progress 0..1 to eased progress.</summary>
[LuaBind]
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Starts slow and speeds up: a sine quarter wave, the gentlest curve.</summary>
    InSine,
    /// <summary>Starts fast and slows down at the end: a sine quarter wave, the gentlest curve.</summary>
    OutSine,
    /// <summary>Slow at both ends, fastest in the middle: a sine quarter wave, the gentlest curve.</summary>
    InOutSine,
    /// <summary>Starts slow and speeds up: progress squared.</summary>
    InQuad,
    /// <summary>Starts fast and slows down at the end: progress squared (the default ease).</summary>
    OutQuad,
    /// <summary>Slow at both ends, fastest in the middle: progress squared.</summary>
    InOutQuad,
    /// <summary>Starts slow and speeds up: progress cubed.</summary>
    InCubic,
    /// <summary>Starts fast and slows down at the end: progress cubed.</summary>
    OutCubic,
    /// <summary>Slow at both ends, fastest in the middle: progress cubed.</summary>
    InOutCubic,
    /// <summary>Starts slow and speeds up: progress to the fourth power.</summary>
    InQuart,
    /// <summary>Starts fast and slows down at the end: progress to the fourth power.</summary>
    OutQuart,
    /// <summary>Slow at both ends, fastest in the middle: progress to the fourth power.</summary>
    InOutQuart,
    /// <summary>Starts slow and speeds up: progress to the fifth power, the steepest power curve.</summary>
    InQuint,
    /// <summary>Starts fast and slows down at the end: progress to the fifth power, the steepest power curve.</summary>
    OutQuint,
    /// <summary>Slow at both ends, fastest in the middle: progress to the fifth power, the steepest power curve.</summary>
    InOutQuint,
    /// <summary>Starts slow and speeds up: an exponential curve, nearly still at the slow end.</summary>
    InExpo,
    /// <summary>Starts fast and slows down at the end: an exponential curve, nearly still at the slow end.</summary>
    OutExpo,
    /// <summary>Slow at both ends, fastest in the middle: an exponential curve, nearly still at the slow end.</summary>
    InOutExpo,
    /// <summary>Starts slow and speeds up: a quarter circle.</summary>
    InCirc,
    /// <summary>Starts fast and slows down at the end: a quarter circle.</summary>
    OutCirc,
    /// <summary>Slow at both ends, fastest in the middle: a quarter circle.</summary>
    InOutCirc,
    /// <summary>Starts by moving back below 0, then speeds to the end.</summary>
    InBack,
    /// <summary>Overshoots past 1 near the end, then settles back.</summary>
    OutBack,
    /// <summary>Moves back below 0 at the start and overshoots past 1 at the end.</summary>
    InOutBack,
    /// <summary>Swings round the start with growing strokes, then snaps to the end (goes below 0).</summary>
    InElastic,
    /// <summary>Snaps to the end and swings round it with shrinking strokes (goes past 1).</summary>
    OutElastic,
    /// <summary>Swings round the start, snaps across, and swings round the end.</summary>
    InOutElastic,
    /// <summary>Bounces on the start with growing hops, then leaves it.</summary>
    InBounce,
    /// <summary>Falls to the end and bounces on it with shrinking hops, like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces away from the start, then onto the end.</summary>
    InOutBounce,
}

public static class Easing
{
    /// <summary>The ease a tween gets when none is set.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1, c4 = 2 * MathF.PI / 3, c5 = 2 * MathF.PI / 4.5f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => MathF.Pow(t, 4),
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - MathF.Pow(t - 1, 2)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * c4),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => t,
        };
    }

    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
