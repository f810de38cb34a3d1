using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>
/// The UI's part of the frame for one host: canvas placement, layout and graphic rebuilds in the
/// UI layout phase; camera and world canvases in camera rendering; overlays in overlay UI.
/// </summary>
internal sealed class UISystem
{
    static readonly ConditionalWeakTable<EngineHost, UISystem> Systems = new();

    readonly List<Canvas> canvases = new();
    readonly HashSet<Graphic> dirty = new(ReferenceEqualityComparer.Instance);
    readonly List<Graphic> rebuildScratch = new();
    readonly UIDrawPass drawPass = new();

    /// <summary>Rectangles whose layout must count as changed at the next pass.</summary>
    internal readonly HashSet<UIRect> MarkedLayouts = new(ReferenceEqualityComparer.Instance);

    public static UISystem For(EngineHost host) => Systems.GetValue(host, h => new UISystem(h));

    public static UISystem? Current => EngineHost.Current is { } h ? For(h) : null;

    UISystem(EngineHost host)
    {
        host.Systems.Add(FramePhase.UILayout, 0, _ => Update(), "ui layout");
        host.Systems.Add(FramePhase.CameraRendering, 100, _ => Draw(overlay: false), "ui camera canvases");
        host.Systems.Add(FramePhase.OverlayUI, 0, _ => Draw(overlay: true), "ui overlay");
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    public void Unregister(Canvas c) => canvases.Remove(c);

    public static void MarkDirty(Graphic g)
    {
        var sys = Current;
        if (sys is null) return;
        sys.dirty.Add(g);
        g.queued = true;
    }

    /// <summary>Placement, layout, then the geometry of every graphic marked dirty.</summary>
    public void Update()
    {
        foreach (var c in canvases.ToArray())
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) scaler.Apply();
            c.PlaceRoot();
        }
        foreach (var c in canvases.ToArray())
            if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutRebuilder.Run(c.Rect);
        // Marks outside every canvas would otherwise wait forever.
        MarkedLayouts.Clear();
        RebuildGraphics();
    }

    static readonly CanvasUpdate[] LateStages = [CanvasUpdate.PreRender, CanvasUpdate.LatePreRender];

    public void RebuildGraphics()
    {
        // A rebuild may mark others (a font atlas that grew moves every text's glyphs): those are
        // rebuilt in this frame too, a few rounds at most.
        for (int round = 0; round < 3 && dirty.Count > 0; round++)
        {
            rebuildScratch.Clear();
            rebuildScratch.AddRange(dirty);
            dirty.Clear();
            foreach (var g in rebuildScratch) g.queued = false;
            foreach (var stage in LateStages)
                foreach (var g in rebuildScratch)
                {
                    if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                    try { g.Rebuild(stage); }
                    catch (Exception e) { Log.Exception(e, $"rebuilding {g.GetType().Name} on '{g.Name}'"); }
                }
        }
    }

    /// <summary>Sorting canvases by layer, then order; overlays after camera and world canvases.</summary>
    public List<Canvas> SortedSortingCanvases(bool? overlay)
    {
        var list = new List<Canvas>();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.SortingCanvas, c)) continue;
            if (overlay is { } o && c.IsScreenOverlay != o) continue;
            list.Add(c);
        }
        // Stable: equal keys keep registration order.
        return list.Select((c, i) => (c, i))
            .OrderBy(p => p.c.IsScreenOverlay ? 1 : 0)
            .ThenBy(p => p.c.SortingLayerOrder)
            .ThenBy(p => p.c.SortingOrder)
            .ThenBy(p => p.i)
            .Select(p => p.c).ToList();
    }

    void Draw(bool overlay)
    {
        var drawer = UIDrawing.Drawer;
        foreach (var c in SortedSortingCanvases(overlay)) drawPass.Draw(c, drawer);
    }
}
