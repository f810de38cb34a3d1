/*
 * Measures and places children in a single line, with the same code serving rows and columns. For
 * each axis, a measuring step combines the children's sizes into group totals, and a placing step
 * later compares those totals with the rectangle's real size. Along the line, sizes add up and
 * space is shared out; across it, the largest child decides and each child is fitted on its own.
 * Placing relies on totals from the same pass, so measuring an axis must come before setting it.
 */
namespace VexaEngine;

/// <summary>
/// Children in one row or column with spacing. With child control on, children get sizes
/// between their minimum and preferred, plus a share of any surplus by flexibility (forced
/// expansion counts every child as flexible); without it they keep their sizes and are aligned.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// The base call gathers the children, so it has to precede the measuring.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    void ChildSizes(UIRect child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // An uncontrolled child reports its current size as both minimum and preferred, so its
            // slot cannot shrink below that size.
            min = child.SizeDelta[axis]; preferred = min; flexible = 0;
        }
        else
        {
            min = LayoutSizes.GetMinSize(child, axis);
            preferred = LayoutSizes.GetPreferredSize(child, axis);
            flexible = LayoutSizes.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows with the surplus while they keep
        // their own size inside it.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float pad = PaddingOf(axis);
        float min = pad, pref = pad, flex = 0;
        // True when the axis runs across the line: the width of a column or the height of a row.
        bool across = IsVertical ^ (axis == 1);
        foreach (var c in Children)
        {
            ChildSizes(c, axis, out var cmin, out var cpref, out var cflex);
            if (across)
            {
                min = MathF.Max(cmin + pad, min); pref = MathF.Max(cpref + pad, pref); flex = MathF.Max(cflex, flex);
            }
            else
            {
                min += cmin + Spacing; pref += cpref + Spacing; flex += cflex;
            }
        }
        // The loop adds a spacing after every child, one too many: three children of 50 with
        // spacing 10 sum to 180 and need 170.
        if (!across && Children.Count > 0) { min -= Spacing; pref -= Spacing; }
        SetLayoutInputForAxis(min, MathF.Max(min, pref), flex, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        float size = Rect.Size[axis];
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float align = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - PaddingOf(axis);
            foreach (var c in Children)
            {
                ChildSizes(c, axis, out var min, out var pref, out var flex);
                // With size 200 and 20 of padding, inner is 180: a child preferring 120 gets 120
                // if it has no flexible share, and 180 if it has one.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - c.SizeDelta[axis]) * align);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With nobody flexible, the whole line is aligned as a block. GetStartOffset adds the
            // padding itself, so it is taken out of the total first. Otherwise the surplus is
            // split per unit of flexibility: 90 over a total of 3 gives 30 each.
            if (TotalFlexible(axis) == 0) pos = GetStartOffset(axis, TotalPreferred(axis) - PaddingOf(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        // How far all children move from minimum towards preferred: size 150 between totals of 100
        // and 200 gives 0.5. Equal totals would divide by zero, and there each child's minimum and
        // preferred coincide, so 0 serves.
        float lerp = TotalMin(axis) != TotalPreferred(axis)
            ? Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1) : 0;
        foreach (var c in Children)
        {
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            float childSize = float.Lerp(min, pref, lerp) + flex * flexMultiplier;
            // A controlled child fills its slot; an uncontrolled one is only shifted inside it by
            // the alignment.
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - c.SizeDelta[axis]) * align);
            // Advances by the slot, not by the child's own size, so neighbours keep their places
            // when a child is smaller than its slot.
            pos += childSize + Spacing;
        }
    }
}
