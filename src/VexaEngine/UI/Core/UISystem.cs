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
        // A copy kept between frames: scalers and layout may add or remove canvases.
        updateScratch.Clear();
        updateScratch.AddRange(canvases);
        foreach (var c in updateScratch)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var scaler = c.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) scaler.Apply();
            c.PlaceRoot();
        }
        foreach (var c in updateScratch)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutRebuilder.Run(c.Rect);
        updateScratch.Clear();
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
        SortInto(list, overlay);
        return list;
    }

    /// <summary>Fills the list with the sorting canvases in drawing order; stable, so equal keys keep registration order.</summary>
    internal void SortInto(List<Canvas> list, bool? overlay)
    {
        list.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(c.SortingCanvas, c)) continue;
            if (overlay is { } o && c.IsScreenOverlay != o) continue;
            int at = list.Count;
            while (at > 0 && Before(c, list[at - 1])) at--;
            list.Insert(at, c);
        }
    }

    static bool Before(Canvas a, Canvas b)
    {
        int ao = a.IsScreenOverlay ? 1 : 0, bo = b.IsScreenOverlay ? 1 : 0;
        if (ao != bo) return ao < bo;
        if (a.SortingLayerOrder != b.SortingLayerOrder) return a.SortingLayerOrder < b.SortingLayerOrder;
        return a.SortingOrder < b.SortingOrder;
    }

    void Draw(bool overlay)
    {
        var drawer = UIDrawing.Drawer;
        var list = overlay ? overlayScratch : cameraScratch;
        SortInto(list, overlay);
        foreach (var c in list) drawPass.Draw(c, drawer);
        list.Clear();
    }

    readonly List<Canvas> updateScratch = new(), overlayScratch = new(), cameraScratch = new();
}
