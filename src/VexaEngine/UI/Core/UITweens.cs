using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Tweens of UI values; the target is the rectangle, group or graphic, so Tweens.Kill(it) stops them.</summary>
[LuaBind]
public static class UITweens
{
    [LuaMember] public static Tween AnchoredMoveTo(this UIRect r, Vector2 to, float duration)
        => Tweens.To(r, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration);

    [LuaMember] public static Tween SizeTo(this UIRect r, Vector2 to, float duration)
        => Tweens.To(r, () => r.SizeDelta, v => r.SizeDelta = v, to, duration);

    [LuaMember] public static Tween FadeTo(this CanvasGroup g, float alpha, float duration)
        => Tweens.To(g, () => g.Alpha, v => g.Alpha = v, alpha, duration);

    [LuaMember] public static Tween FadeTo(this Graphic g, float alpha, float duration)
        => Tweens.To(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration);

    [LuaMember] public static Tween ColorTo(this Graphic g, Color to, float duration)
        => Tweens.To(g, () => g.Color, v => g.Color = v, to, duration, Color.LerpUnclamped);
}
