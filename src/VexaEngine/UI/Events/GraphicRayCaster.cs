using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Finds the graphics of its canvas under a screen point: ray-cast targets that are active,
/// inside their rectangle, accepted by masks and hit filters, and not under a group that blocks
/// ray casts. Graphics below a nested canvas belong to that canvas (and its own ray caster).
/// </summary>
public sealed class GraphicRayCaster : Component
{
    [NonSerialized] readonly List<(Graphic g, int depth)> candidates = new();

    /// <summary>Skip graphics seen from behind (turned more than 90 degrees away from the camera).</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();
    public Camera? EventCamera => Canvas?.EventCamera;

    protected internal override void OnCreated()
    {
        if (GetComponent<Canvas>() is null) Log.Warning($"graphic ray caster on '{Name}' has no canvas on its object and will hit nothing");
    }

    /// <summary>Appends this canvas's hits at the point, topmost first.</summary>
    public void Raycast(PointerEvent e, List<RayCastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled || !IsActiveAndEnabled) return;
        var cam = canvas.EventCamera;
        var point = e.Position;
        var sorting = canvas.SortingCanvas;
        candidates.Clear();
        int depth = 0;
        Collect(sorting.Transform, canvas, null, ref depth, root: true);
        var ray = UIScreenPoints.RayThroughScreen(point, cam);
        int first = results.Count;
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            var (g, d) = candidates[i];
            if (!g.Raycast(point, cam)) continue;
            if (!CanvasGroup.AllowsRaycasts(g.Transform)) continue;
            float distance = 0;
            Vector3 world = new(point, 0);
            if (cam is not null)
            {
                var forward = g.Transform.TransformDirection(Vector3.UnitZ);
                if (IgnoreReversedGraphics && Vector3.Dot(forward, ray.Direction) <= 0) continue;
                if (UIScreenPoints.ScreenPointToWorldPointInRect(g.UIRect, point, cam, out world))
                    distance = Vector3.Distance(ray.Origin, world);
            }
            else
            {
                UIScreenPoints.ScreenPointToWorldPointInRect(g.UIRect, point, null, out world);
            }
            results.Add(new RayCastResult
            {
                SceneObject = g.SceneObject, Graphic = g, Module = this, Distance = distance,
                Index = results.Count - first, Depth = d, SortingLayer = sorting.SortingLayerOrder,
                SortingOrder = sorting.SortingOrder, WorldPosition = world, ScreenPosition = point,
            });
        }
    }

    // Numbers graphics in drawing order over the whole sorting canvas, keeping those that belong to this
    // canvas. The walk carries the nearest active and enabled canvas down (what a graphic's own lookup
    // upwards finds: every canvas above the walk's root is above this one too) instead of asking each
    // graphic to climb for it.
    void Collect(Transform t, Canvas mine, Canvas? owner, ref int depth, bool root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        // One pass over the components for the first canvas and the first graphic (as GetComponent
        // would find them): a generic lookup per type costs more than the rest of the walk.
        Canvas? c = null;
        Graphic? g = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count && (c is null || g is null); i++)
        {
            var x = comps[i];
            if (x.IsDestroyed) continue;
            if (c is null && x is Canvas xc) c = xc;
            else if (g is null && x is Graphic xg) g = xg;
        }
        if (c is not null)
        {
            if (!root && c.Enabled && c.OverrideSorting) return;
            if (c.IsActiveAndEnabled) owner = c;
        }
        if (g is not null && g.Enabled && !g.CanvasRenderer.Cull)
        {
            int d = depth++;
            if (g.RaycastTarget && ReferenceEquals(owner, mine)) candidates.Add((g, d));
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), mine, owner, ref depth, false);
    }
}
