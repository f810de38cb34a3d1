namespace VexaEngine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a text, a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    UIRect Rect => (UIRect)Transform;

    protected internal override void OnCreated()
    {
        if (Transform is not UIRect) AddComponent<UIRect>();
    }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutSizes.GetMinSize(Rect, axis) : LayoutSizes.GetPreferredSize(Rect, axis);
        if (MathF.Abs(Rect.Size[axis] - size) > 1e-4f) Rect.SetSizeWithCurrentAnchors((UIRect.Axis)axis, size);
    }
}
