using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The layout pass of one canvas: for width then height, every layout element computes its
/// sizes children first, then every controller sets sizes parents first (a self controller
/// before a group on the same object). Scroll views whose view or content the pass changed get
/// their post-layout rebuild.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Forces the next pass to count as a change for the canvas of this rectangle.</summary>
    public static void MarkForRebuild(UIRect rect) => UISystem.Current?.MarkedLayouts.Add(rect);

    /// <summary>Runs the pass now for a subtree.</summary>
    public static void ForceRebuildLayoutImmediate(UIRect root) => Run(root, force: true);

    // Kept between passes, so a pass over a settled canvas allocates nothing; a nested pass (a
    // controller forcing one) gets lists of its own.
    static readonly List<List<SceneObject>> OrderLists = new();
    static readonly List<List<(ScrollRect view, (Vector2, Vector2, Vector2, int, Vector2) before)>> ScrollLists = new();
    static int depth;

    internal static void Run(UIRect root, bool force = false)
    {
        if (OrderLists.Count <= depth) { OrderLists.Add(new()); ScrollLists.Add(new()); }
        var order = OrderLists[depth];
        var scrolls = ScrollLists[depth];
        depth++;
        try { Run(root, force, order, scrolls); }
        finally
        {
            depth--;
            order.Clear();
            scrolls.Clear();
        }
    }

    static void Collect(Transform t, List<SceneObject> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return; // nothing below is active either
        if (t is UIRect) into.Add(o);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    static void Run(UIRect root, bool force, List<SceneObject> order, List<(ScrollRect view, (Vector2, Vector2, Vector2, int, Vector2) before)> scrolls)
    {
        if (root.SceneObject.ActiveInHierarchy) Collect(root, order);
        bool anyController = false;
        foreach (var o in order)
        {
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is ScrollRect sr && c.IsActiveAndEnabled) scrolls.Add((sr, Snapshot(sr)));
                if (c is ILayoutController && c.IsActiveAndEnabled) anyController = true;
            }
        }
        if (anyController)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                for (int i = order.Count - 1; i >= 0; i--)
                {
                    var comps = order[i].Components;
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is ILayoutElement e && comps[k].IsActiveAndEnabled)
                        {
                            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
                        }
                }
                foreach (var o in order)
                {
                    var comps = o.Components;
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is ILayoutSelfController s && comps[k].IsActiveAndEnabled) Set(s, axis);
                    for (int k = 0; k < comps.Count; k++)
                        if (comps[k] is ILayoutController lc && comps[k] is not ILayoutSelfController && comps[k].IsActiveAndEnabled) Set(lc, axis);
                }
            }
        }
        // A scroll view hears of a pass that changed its own view or content, of a view, content size or page
        // count that differs from its last rebuild, and of a pass asked for on the view, its viewport or its
        // content. A mark deeper down (a text changing on a page) reaches it only through what it changed
        // there: paged views start over on every rebuild they hear of.
        var marked = UISystem.For(root.SceneObject.Host).MarkedLayouts;
        foreach (var (sr, before) in scrolls)
        {
            var shape = Shape(sr);
            bool changed = force || Snapshot(sr) != before || shape != sr.heardShape || marked.Contains((UIRect)sr.Transform)
                || (sr.Viewport is { } port && marked.Contains(port)) || (sr.Content is { } content && marked.Contains(content));
            if (!changed || !sr.IsActiveAndEnabled) continue;
            sr.heardShape = shape;
            sr.Rebuild(CanvasUpdate.PostLayout);
        }
        foreach (var o in order) if (o.Transform is UIRect r) marked.Remove(r);
    }

    static (Vector2, Vector2, Vector2, int, Vector2) Snapshot(ScrollRect sr)
    {
        var content = sr.Content;
        if (content is null || content.IsDestroyed) return (default, default, sr.ViewRect.Size, -1, default);
        var sum = Vector2.Zero;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is UIRect c) sum += c.AnchoredPosition + c.Size;
        return (content.Size, content.AnchoredPosition, sr.ViewRect.Size, content.ChildCount, sum);
    }

    // What scrolling never changes, so it can be compared across passes.
    static (Vector2, Vector2, int) Shape(ScrollRect sr)
    {
        var content = sr.Content;
        return content is null || content.IsDestroyed ? (default, sr.ViewRect.Size, -1) : (content.Size, sr.ViewRect.Size, content.ChildCount);
    }

    static void Set(ILayoutController c, int axis)
    {
        try { if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical(); }
        catch (Exception e) { Log.Exception(e, $"layout of {c.GetType().Name}"); }
    }
}
