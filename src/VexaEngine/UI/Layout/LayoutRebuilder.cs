namespace VexaEngine;

/// <summary>
/// The layout pass of one canvas: for width then height, every layout element computes its
/// sizes children first, then every controller sets sizes parents first (a self controller
/// before a group on the same object). After a pass that changed anything, scroll views get
/// their post-layout rebuild.
/// </summary>
public static class LayoutRebuilder
{
    static readonly HashSet<UIRect> marked = new();

    /// <summary>Forces the next pass to count as a change for the canvas of this rectangle.</summary>
    public static void MarkForRebuild(UIRect rect) => marked.Add(rect);

    /// <summary>Runs the pass now for a subtree.</summary>
    public static void ForceRebuildLayoutImmediate(UIRect root) => Run(root, force: true);

    internal static void Run(UIRect root, bool force = false)
    {
        var order = new List<SceneObject>();
        foreach (var o in root.DepthFirst())
            if (o.ActiveInHierarchy && o.Transform is UIRect) order.Add(o);
        bool anyController = false;
        foreach (var o in order)
            foreach (var c in o.Components)
                if (c is ILayoutController && c.IsActiveAndEnabled) { anyController = true; break; }
        long before = UIRect.ChangeCount;
        if (anyController)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                for (int i = order.Count - 1; i >= 0; i--)
                    foreach (var c in order[i].Components)
                        if (c is ILayoutElement e && c.IsActiveAndEnabled)
                        {
                            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
                        }
                foreach (var o in order)
                {
                    foreach (var c in o.Components)
                        if (c is ILayoutSelfController s && c.IsActiveAndEnabled) Set(s, axis);
                    foreach (var c in o.Components)
                        if (c is ILayoutController lc && c is not ILayoutSelfController && c.IsActiveAndEnabled) Set(lc, axis);
                }
            }
        }
        bool changed = force || UIRect.ChangeCount != before;
        if (!changed && marked.Count > 0)
            foreach (var o in order)
                if (o.Transform is UIRect r && marked.Contains(r)) { changed = true; break; }
        if (changed)
            foreach (var o in order)
                foreach (var c in o.Components)
                    if (c is ScrollRect sr && c.IsActiveAndEnabled) sr.Rebuild(CanvasUpdate.PostLayout);
        foreach (var o in order) if (o.Transform is UIRect r) marked.Remove(r);
    }

    static void Set(ILayoutController c, int axis)
    {
        try { if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical(); }
        catch (Exception e) { Log.Exception(e, $"layout of {c.GetType().Name}"); }
    }
}
