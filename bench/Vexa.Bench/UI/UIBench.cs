/*
 * Compares the UI's ray casts, graphic rebuilds and whole frames with hand-written loops doing
 * similar rectangle work. Run mutes the log and calls two tests, each with its own HeadlessHost
 * and canvas. RayCastsAndRebuilds swaps in a drawer that does nothing, while WholeFrame clears
 * UIDrawing.Drawer so that drawing is part of the figure. That static is shared, so each test sets
 * it before running frames. Both step the host twice before measuring, and the loops take their
 * matrices from the UI only after that.
 */
using System.Numerics;
using VexaEngine;

namespace Vexa.Bench.UI;

/// Ray casting and rebuilding UI against plain C# loops doing the same rectangle work, and a whole
/// UI frame (rebuild and draw on the null device) against submitting the same quads directly.
public sealed class UIBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "ray casts over 1,000 rectangles; 1,000 graphic rebuilds; a 2,000-image, 200-text frame";

    public void Run(BenchReport report)
    {
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            RayCastsAndRebuilds(report);
            WholeFrame(report);
        }
        finally { Log.Sink = sink; }
    }

    /// <summary>
    /// Places an image by its corner: with anchors and pivot all at zero, SizeDelta is the full
    /// size and AnchoredPosition the offset from the parent's corner. The object is created with
    /// UIRect so that its Transform can be cast to one.
    /// </summary>
    static Image Put(Transform parent, float x, float y, float w, float h)
    {
        var o = new SceneObject("img", typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(parent, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return o.AddComponent<Image>();
    }

    static void RayCastsAndRebuilds(BenchReport report)
    {
        const int Count = 1000;
        using var host = new HeadlessHost();
        UIDrawing.Drawer = new NoDrawer();
        var co = new SceneObject("Canvas", typeof(UIRect));
        co.AddComponent<Canvas>();
        co.AddComponent<GraphicRayCaster>();
        var events = new SceneObject("events").AddComponent<EventSystem>();
        var images = new List<Image>();
        var rects = new Rect[Count];
        for (int i = 0; i < Count; i++)
        {
            // Integer division makes 40 columns and 25 rows: image 41 lands at (32, 28). Cells of
            // 32 × 28 around images of 30 × 26 leave gaps of 2, so no two images overlap.
            float x = i % 40 * 32, y = i / 40 * 28;
            images.Add(Put(co.Transform, x, y, 30, 26));
            rects[i] = new Rect(x, y, 30, 26);
        }
        host.RunFrames(2);

        var rng = new Random(7);
        // 256 points is a power of two, which lets the loops below wrap with i & 255. Points in
        // the gaps or above the last row, which ends at 698, hit nothing.
        var points = Enumerable.Range(0, 256).Select(_ => new Vector2(rng.Next(1280), rng.Next(720))).ToArray();
        var results = new List<RayCastResult>();
        var e = new PointerEvent(events);
        double cast = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) { e.Position = points[i & 255]; events.RayCastAll(e, results); }
        }, 2_000);
        // The baseline does what a cast must: the point into each rectangle's own space through its world
        // matrix (inverted once, as a cache would), the test there, and the hits sorted front to back.
        var inverse = images.Select(img => img.Transform.WorldToLocal).ToArray();
        // Read once outside the timed loop, like the inverse matrices, so the baseline pays only
        // for transforming, testing and sorting.
        var local = images.Select(img => ((UIRect)img.Transform).Rect).ToArray();
        var depth = Enumerable.Range(0, Count).ToArray();
        var hits = new List<int>();
        // Depth equals creation order here and b is compared with a, so later images come first:
        // hits 3 and 17 are sorted to 17, 3.
        Comparison<int> frontFirst = (a, b) => depth[b].CompareTo(depth[a]);
        var plain = BenchReport.Measure(n =>
        {
            for (long i = 0; i < n; i++)
            {
                var p = points[i & 255];
                hits.Clear();
                for (int k = 0; k < local.Length; k++)
                {
                    var q = Vector3.Transform(new Vector3(p, 0), inverse[k]);
                    if (local[k].Contains(new Vector2(q.X, q.Y))) hits.Add(k);
                }
                hits.Sort(frontFirst);
            }
        }, 20_000);
        report.Add("ray cast over 1,000 rectangles", cast, "ns", plain.Nanos, "transform, test and sort loop");

        var system = UISystem.For(host);
        // One operation dirties and rebuilds all 1,000 images, and dividing by Count gives the
        // cost of one: 2,000,000 ns per pass is reported as 2,000 ns.
        double rebuild = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
            {
                // Every image is marked again in each pass, so that each pass has the full
                // thousand to rebuild.
                foreach (var img in images) img.SetVerticesDirty();
                system.RebuildGraphics();
            }
        }, 50) / Count;
        var quads = new UIVertex[Count * 4];
        var parentSize = new Vector2(1280, 720);
        Vector2 anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero;
        var toCanvas = images.Select(img => img.Transform.LocalToWorld).ToArray();
        double plainRebuild = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
                for (int i = 0; i < rects.Length; i++)
                {
                    // Layout (anchors at the corner, pivot at the corner, size from the size delta), then the
                    // four corners through the rectangle's matrix, as a rebuild writes them.
                    var r = rects[i];
                    // With both anchors and the pivot at zero this leaves the size at (30, 26) and
                    // min at (0, 0). The image's place on the canvas comes from its matrix, not
                    // from r.
                    var size = r.Size + (anchorMax - anchorMin) * parentSize;
                    var min = -size * pivot;
                    var m = toCanvas[i];
                    var c = new Color32(255, 255, 255, 255);
                    // Corners go from min up to the top, across, and back down, each with the
                    // matching texture coordinate from (0, 0) to (1, 1).
                    quads[i * 4] = new UIVertex(Vector3.Transform(new Vector3(min, 0), m), c, Vector2.Zero);
                    quads[i * 4 + 1] = new UIVertex(Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m), c, Vector2.UnitY);
                    quads[i * 4 + 2] = new UIVertex(Vector3.Transform(new Vector3(min + size, 0), m), c, Vector2.One);
                    quads[i * 4 + 3] = new UIVertex(Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m), c, Vector2.UnitX);
                }
        }, 5_000) / Count;
        report.Add("rebuild one graphic (of 1,000)", rebuild, "ns", plainRebuild, "layout and corner-transform loop");
        UIDrawing.Drawer = null;
    }

    static void WholeFrame(BenchReport report)
    {
        using var host = new HeadlessHost();
        UIDrawing.Drawer = null; // the render layer's drawer, on the null device
        var co = new SceneObject("Canvas", typeof(UIRect));
        co.AddComponent<Canvas>();
        var graphics = new List<Graphic>();
        // 50 columns by 40 rows, in steps of 25 × 18 for images of 24 × 16.
        for (int i = 0; i < 2000; i++) graphics.Add(Put(co.Transform, i % 50 * 25, i / 50 * 18, 24, 16));
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("text", typeof(UIRect));
            var r = (UIRect)o.Transform;
            r.SetParent(co.Transform, false);
            r.SizeDelta = new Vector2(200, 20);
            var t = o.AddComponent<Text>();
            t.Value = "score " + i;
            graphics.Add(t);
        }
        host.RunFrames(2);
        // Read after the two frames, when the texts have their vertices. Text adds a varying
        // number of quads, so the baseline takes its size from this count instead of from the
        // 2,200 objects.
        int quadCount = graphics.Sum(g => g.CanvasRenderer.VertexCount / 4);
        var frame = BenchReport.Measure(n =>
        {
            for (long f = 0; f < n; f++)
            {
                foreach (var g in graphics) g.SetVerticesDirty();
                host.RunFrames(1);
            }
        }, 30);

        // The baseline does the frame's work by hand: each quad laid out and its corners transformed to the
        // canvas, the draw items sorted by depth, then submitted.
        var verts = new RenderVertex[4];
        // Two triangles per quad, 0-1-2 and 2-3-0, sharing the diagonal between corners 0 and 2.
        var idx = new ushort[] { 0, 1, 2, 2, 3, 0 };
        var material = Render.DefaultMaterial;
        var corners = new Vector3[quadCount * 4];
        var order = new int[quadCount];
        var depth = new int[quadCount];
        // Scatters the depths so that the sort below has real work: with 3,400 quads, quads 0, 1
        // and 2 would get depths 0, 1119 and 2238.
        for (int q = 0; q < quadCount; q++) depth[q] = (q * 7919) % quadCount;
        var canvasMatrix = co.Transform.LocalToWorld;
        var direct = BenchReport.Measure(n =>
        {
            for (long f = 0; f < n; f++)
            {
                for (int q = 0; q < quadCount; q++)
                {
                    // Quads past the 2,000th continue the image grid, so each text quad is
                    // represented by one of 24 × 16 as well.
                    float x = q % 50 * 25, y = q / 50 * 18;
                    var m = Matrix4x4.CreateTranslation(x, y, 0) * canvasMatrix;
                    corners[q * 4] = Vector3.Transform(Vector3.Zero, m);
                    corners[q * 4 + 1] = Vector3.Transform(new Vector3(0, 16, 0), m);
                    corners[q * 4 + 2] = Vector3.Transform(new Vector3(24, 16, 0), m);
                    corners[q * 4 + 3] = Vector3.Transform(new Vector3(24, 0, 0), m);
                    // Reset each frame; otherwise the second frame would sort an array that is
                    // already in order.
                    order[q] = q;
                }
                Array.Sort(order, (a, b) => depth[a].CompareTo(depth[b]));
                var c = new Color32(255, 255, 255, 255);
                for (int k = 0; k < quadCount; k++)
                {
                    // order holds quad numbers from the lowest depth to the highest, so corners
                    // are fetched through it while verts is refilled for each submit.
                    int q = order[k];
                    verts[0] = new RenderVertex(corners[q * 4], Vector2.Zero, c);
                    verts[1] = new RenderVertex(corners[q * 4 + 1], Vector2.UnitY, c);
                    verts[2] = new RenderVertex(corners[q * 4 + 2], Vector2.One, c);
                    verts[3] = new RenderVertex(corners[q * 4 + 3], Vector2.UnitX, c);
                    Render.Submit(material, Matrix4x4.Identity, verts, idx, null);
                }
            }
        }, 30);
        report.Add($"frame: 2,000 images + 200 texts ({quadCount} quads), all rebuilt", frame.Millis, "ms", direct.Millis, "layout, transforms, sort and submit by hand",
            alloc: frame.BytesPerOp, allocUnit: "frame");
        // Steady state: the same UI drawn again with nothing changed.
        var still = BenchReport.Measure(n => host.RunFrames((int)n), 30);
        report.Add($"frame: the same UI, nothing changed", still.Millis, "ms", alloc: still.BytesPerOp, allocUnit: "frame");
    }

    /// <summary>
    /// Discards what the canvas would draw, which keeps drawing out of the ray cast and rebuild
    /// test.
    /// </summary>
    sealed class NoDrawer : IUIDrawer
    {
        public void Begin(Canvas sortingCanvas) { }
        public void Draw(UIDrawItem item) { }
        public void End(Canvas sortingCanvas) { }
    }
}
