/*
 * Shared base of the layout groups: it gathers the children to arrange, stores the sizes the group
 * asks for on each axis, and offers helpers for alignment and placement. In a pass, the horizontal
 * input step refills the child list, and subclasses store their totals through
 * SetLayoutInputForAxis, from where the layout element properties answer. The set steps then place
 * the same children against the rectangle's actual size.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Places the active child rectangles (those not ignoring layout) inside its own rectangle with
/// padding and alignment, and reports the sizes it needs as a layout element.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    /// <summary>
    /// Refilled only by the horizontal input step; the other steps work on what it found, in
    /// hierarchy order.
    /// </summary>
    protected readonly List<UIRect> Children = new();
    /// <summary>
    /// Index 0 holds the width values, index 1 the height values.
    /// </summary>
    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    public LayoutPadding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected UIRect Rect => (UIRect)Transform;

    protected internal override void OnCreated()
    {
        // Rect casts Transform to UIRect, so an object without one is given it here.
        if (Transform is not UIRect) AddComponent<UIRect>();
    }

    protected void CollectChildren()
    {
        Children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not UIRect r || !r.SceneObject.ActiveInHierarchy) continue;
            // The ignore flag counts only while its LayoutElement is enabled; a disabled one
            // leaves the child in the layout.
            if (r.SceneObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.Enabled) continue;
            Children.Add(r);
        }
    }

    /// <summary>
    /// An override must call this before using Children, or it measures the children of the
    /// previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() => CollectChildren();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    /// <summary>
    /// Below the default priority 1 of LayoutElement, so a value set there overrides the one the
    /// group computes.
    /// </summary>
    public int LayoutPriority => 0;

    protected float TotalMin(int axis) => totalMin[axis];
    protected float TotalPreferred(int axis) => totalPreferred[axis];
    protected float TotalFlexible(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min; totalPreferred[axis] = preferred; totalFlexible[axis] = flexible;
    }

    protected float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0, 0.5 or 1: left/centre/right across, upper/middle/lower down.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of this size starts, from the left or the top, after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        // Example: size 200, padding 10 on both sides and content 100 leave a surplus of 80, so
        // centred content starts at 10 + 40 = 50. When content is too large the surplus is
        // negative, and centred content overhangs equally on both sides.
        float required = requiredWithoutPadding + PaddingOf(axis);
        float surplus = Rect.Size[axis] - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the group's top-left corner, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(UIRect child, int axis, float pos, float? size = null)
    {
        // Both anchors go to the top-left corner, so the position below is measured from there and
        // SizeDelta serves as the child's size.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        float s = size ?? child.SizeDelta[axis];
        if (size is { } sz)
        {
            var sd = child.SizeDelta;
            if (axis == 0) sd.X = sz; else sd.Y = sz;
            child.SizeDelta = sd;
        }
        // The anchored position refers to the pivot, and y points up, so distances from the top
        // are negated. With pos 10, size 100 and a centred pivot, X becomes 60 and Y becomes -60.
        var ap = child.AnchoredPosition;
        if (axis == 0) ap.X = pos + s * child.Pivot.X;
        else ap.Y = -pos - s * (1 - child.Pivot.Y);
        child.AnchoredPosition = ap;
    }
}
