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
            float x = i % 40 * 32, y = i / 40 * 28;
            images.Add(Put(co.Transform, x, y, 30, 26));
            rects[i] = new Rect(x, y, 30, 26);
        }
        host.RunFrames(2);

        var rng = new Random(7);
        var points = Enumerable.Range(0, 256).Select(_ => new Vector2(rng.Next(1280), rng.Next(720))).ToArray();
        var results = new List<RayCastResult>();
        var e = new PointerEvent(events);
        double cast = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) { e.Position = points[i & 255]; events.RayCastAll(e, results); }
        }, 2_000);
        var hits = new List<int>();
        double plainCast = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++)
            {
                var p = points[i & 255];
                hits.Clear();
                for (int k = rects.Length - 1; k >= 0; k--) if (rects[k].Contains(p)) hits.Add(k);
            }
        }, 200_000);
        report.Add("ray cast over 1,000 rectangles", cast, "ns", plainCast, "plain rect-test loop");

        var system = UISystem.For(host);
        double rebuild = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
            {
                foreach (var img in images) img.SetVerticesDirty();
                system.RebuildGraphics();
            }
        }, 50) / Count;
        var quads = new UIVertex[Count * 4];
        double plainRebuild = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
                for (int i = 0; i < rects.Length; i++)
                {
                    var r = rects[i];
                    var c = new Color32(255, 255, 255, 255);
                    quads[i * 4] = new UIVertex(new Vector3(r.XMin, r.YMin, 0), c, Vector2.Zero);
                    quads[i * 4 + 1] = new UIVertex(new Vector3(r.XMin, r.YMax, 0), c, Vector2.UnitY);
                    quads[i * 4 + 2] = new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, Vector2.One);
                    quads[i * 4 + 3] = new UIVertex(new Vector3(r.XMax, r.YMin, 0), c, Vector2.UnitX);
                }
        }, 5_000) / Count;
        report.Add("rebuild one graphic (of 1,000)", rebuild, "ns", plainRebuild, "plain quad-writing loop");
        UIDrawing.Drawer = null;
    }

    static void WholeFrame(BenchReport report)
    {
        using var host = new HeadlessHost();
        UIDrawing.Drawer = null; // the render layer's drawer, on the null device
        var co = new SceneObject("Canvas", typeof(UIRect));
        co.AddComponent<Canvas>();
        var graphics = new List<Graphic>();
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
        int quadCount = graphics.Sum(g => g.CanvasRenderer.VertexCount / 4);
        double frame = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
            {
                foreach (var g in graphics) g.SetVerticesDirty();
                host.RunFrames(1);
            }
        }, 30);

        var verts = new RenderVertex[4];
        var idx = new ushort[] { 0, 1, 2, 2, 3, 0 };
        var material = Render.DefaultMaterial;
        double direct = BenchReport.NanosPerOp(n =>
        {
            for (long f = 0; f < n; f++)
                for (int q = 0; q < quadCount; q++)
                {
                    float x = q % 50 * 25, y = q / 50 * 18;
                    var c = new Color32(255, 255, 255, 255);
                    verts[0] = new RenderVertex(new Vector3(x, y, 0), Vector2.Zero, c);
                    verts[1] = new RenderVertex(new Vector3(x, y + 16, 0), Vector2.UnitY, c);
                    verts[2] = new RenderVertex(new Vector3(x + 24, y + 16, 0), Vector2.One, c);
                    verts[3] = new RenderVertex(new Vector3(x + 24, y, 0), Vector2.UnitX, c);
                    Render.Submit(material, Matrix4x4.Identity, verts, idx, null);
                }
        }, 30);
        report.Add($"frame: 2,000 images + 200 texts ({quadCount} quads)", frame / 1e6, "ms", direct / 1e6, "the same quads submitted directly");
    }

    sealed class NoDrawer : IUIDrawer
    {
        public void Begin(Canvas sortingCanvas) { }
        public void Draw(UIDrawItem item) { }
        public void End(Canvas sortingCanvas) { }
    }
}
