namespace VexaEngine;

/// <summary>
/// The sizes the layout asks of a rectangle: among the enabled layout elements on its object,
/// for each value the highest priority that has a say (not negative) answers.
/// </summary>
public static class LayoutSizes
{
    public static float GetMinSize(UIRect r, int axis) => axis == 0 ? Get(r, e => e.MinWidth, 0) : Get(r, e => e.MinHeight, 0);

    public static float GetPreferredSize(UIRect r, int axis)
        => axis == 0 ? MathF.Max(GetMinSize(r, 0), Get(r, e => e.PreferredWidth, 0)) : MathF.Max(GetMinSize(r, 1), Get(r, e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(UIRect r, int axis) => axis == 0 ? Get(r, e => e.FlexibleWidth, 0) : Get(r, e => e.FlexibleHeight, 0);

    static float Get(UIRect r, Func<ILayoutElement, float> value, float fallback)
    {
        float result = fallback;
        int best = int.MinValue;
        foreach (var c in r.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            float v = value(e);
            if (v < 0) continue;
            int p = e.LayoutPriority;
            if (p > best) { best = p; result = v; }
            else if (p == best && v > result) result = v;
        }
        return result;
    }
}
