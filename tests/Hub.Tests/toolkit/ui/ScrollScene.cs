using System.Numerics;
using Hub.Tests.Toolkit.Input;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

/// <summary>
/// Scroll views of the toolkit on an unscaled overlay canvas (screen pixels are UI units), driven
/// by injected mouse gestures, one frame (1/60 s) per step.
/// </summary>
public abstract class ScrollScene : InputScene
{
    protected static readonly Vector2 ViewCentre = new(640, 360);

    /// <summary>
    /// A view of the given size centred on the screen, its content anchored at its left (horizontal)
    /// or top (vertical) edge, with pages of the view's size laid side by side every <paramref name="step"/> units.
    /// </summary>
    protected T View<T>(int pages, bool horizontal, Vector2 size, float? step = null, Action<T>? setUp = null) where T : ScrollRect
    {
        var view = Element("view", ViewCentre, size);
        view.SceneObject.SetActive(false);
        var content = new SceneObject("content", typeof(UIRect));
        var c = (UIRect)content.Transform;
        c.SetParent(view.Transform, false);
        var edge = horizontal ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        c.AnchorMin = c.AnchorMax = c.Pivot = edge;
        float gap = step ?? (horizontal ? size.X : size.Y);
        c.SizeDelta = horizontal ? new Vector2(gap * pages, size.Y) : new Vector2(size.X, gap * pages);
        c.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < pages; i++)
        {
            var page = Element("page" + i, Vector2.Zero, size, content.Transform);
            var r = page.UIRect;
            r.AnchorMin = r.AnchorMax = r.Pivot = edge;
            r.AnchoredPosition = horizontal ? new Vector2(gap * i, 0) : new Vector2(0, -gap * i);
        }
        var v = view.SceneObject.AddComponent<T>();
        v.Content = c;
        v.Horizontal = horizontal;
        v.Vertical = !horizontal;
        setUp?.Invoke(v);
        view.SceneObject.SetActive(true);
        Host.RunFrames(1);
        return v;
    }

    protected static UIRect Content(ScrollRect v) => v.Content!;
    protected static Vector2 At(ScrollRect v) => v.Content!.AnchoredPosition;
    protected static string Order(ScrollRect v) => string.Join(",", Enumerable.Range(0, v.Content!.ChildCount).Select(i => v.Content.GetChild(i).Name));

    /// <summary>Press, move in equal steps of one frame each, release.</summary>
    protected void Drag(Vector2 from, Vector2 by, int steps, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(from + by * i / steps);
        if (release) Release();
    }

    /// <summary>Like <see cref="Drag"/>, but the last step and the release come in one frame, so the release carries that step's movement.</summary>
    protected void Fling(Vector2 from, Vector2 by, int steps)
    {
        Press(from);
        for (int i = 1; i < steps; i++) MoveTo(from + by * i / steps);
        Pointer.MoveMouse(from + by);
        Release();
    }

    protected void Settle(int frames = 120) => Host.RunFrames(frames);
}
