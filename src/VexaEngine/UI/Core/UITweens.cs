using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Tweens of UI values; the target is the rectangle, group or graphic, so Tweens.Kill(it) stops them.</summary>
[LuaBind]
public static class UITweens
{
    /// <summary>Moves the rectangle's anchored position to this value (UI units) over duration seconds.</summary>
    [LuaMember] public static Tween AnchoredMoveTo(this UIRect r, Vector2 to, float duration)
        => Tweens.To(r, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration);

    /// <summary>Tweens the rectangle's size delta to this value (UI units) over duration seconds.</summary>
    [LuaMember] public static Tween SizeTo(this UIRect r, Vector2 to, float duration)
        => Tweens.To(r, () => r.SizeDelta, v => r.SizeDelta = v, to, duration);

    /// <summary>Fades the group's alpha to this value over duration seconds.</summary>
    [LuaMember] public static Tween FadeTo(this CanvasGroup g, float alpha, float duration)
        => Tweens.To(g, () => g.Alpha, v => g.Alpha = v, alpha, duration);

    /// <summary>Fades the graphic's colour alpha to this value over duration seconds, leaving r, g and b.</summary>
    [LuaMember] public static Tween FadeTo(this Graphic g, float alpha, float duration)
        => Tweens.To(g, () => g.Color.A, v => g.Color = g.Color with { A = v }, alpha, duration);

    /// <summary>Tweens the graphic's colour, alpha included, to this colour over duration seconds.</summary>
    [LuaMember] public static Tween ColorTo(this Graphic g, Color to, float duration)
        => Tweens.To(g, () => g.Color, v => g.Color = v, to, duration, Color.LerpUnclamped);
}
